using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

// drawing order of whole subtrees: every canvas, then every renderer under a root (the root included)
public static partial class Util
{
    /// <summary>Scratch list of the re-pack (main thread only); empty between calls.</summary>
    public static readonly List<object> sortingOrderList = new();

    public static readonly ArrayListOrderSort sortingOrderComparer = new();

    /// <summary>Gives every canvas, then every renderer of the subtree the sorting order <paramref name="orderInLayer"/>.</summary>
    public static void SetRenderOrder(SceneObject? root, int orderInLayer, bool includeInactive)
    {
        if (root is null)
        {
            return;
        }
        foreach (var c in root.GetComponentsInChildren<Canvas>(includeInactive))
        {
            c.SortingOrder = orderInLayer;
        }
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive))
        {
            r.SortingOrder = orderInLayer;
        }
    }

    /// <summary>Gives every canvas, then every renderer of the subtree the sorting layer <paramref name="sortingLayerName"/>.</summary>
    public static void SetRenderLayer(SceneObject? root, string sortingLayerName, bool includeInactive)
    {
        if (root is null)
        {
            return;
        }
        foreach (var c in root.GetComponentsInChildren<Canvas>(includeInactive))
        {
            c.SortingLayerName = sortingLayerName;
        }
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive))
        {
            r.SortingLayerName = sortingLayerName;
        }
    }

    /// <summary>Shifts the subtree's orders up so none lies below <paramref name="orderInLayer"/>; returns <paramref name="orderInLayer"/> plus the shift.</summary>
    public static int AdjustRenderOrder(SceneObject? root, int orderInLayer, bool includeInactive) =>
        Shift(root, null, orderInLayer, includeInactive);

    /// <summary>The same shift, and every item also gets the sorting layer id <paramref name="layerID"/>.</summary>
    public static int AdjustRenderOrderAndLayer(SceneObject? root, int layerID, int orderInLayer, bool includeInactive) =>
        Shift(root, layerID, orderInLayer, includeInactive);

    /// <summary>Re-packs the subtree's orders into consecutive values above <paramref name="minOrder"/>; returns the highest order used.</summary>
    public static int UpdateRenderOrder(SceneObject? root, int minOrder, bool includeInactive) =>
        Repack(root, null, minOrder, includeInactive);

    /// <summary>Sets the sorting layer id on every item, then re-packs as <see cref="UpdateRenderOrder"/>.</summary>
    public static int UpdateRenderOrderAndLayer(SceneObject? root, int layerID, int minOrder, bool includeInactive) =>
        Repack(root, layerID, minOrder, includeInactive);

    /// <summary>The sorting order of a canvas or a renderer; anything else reads as 0.</summary>
    public static int GetRenderOrder(object? a) => a switch
    {
        Canvas c => c.SortingOrder,
        Renderer r => r.SortingOrder,
        _ => 0,
    };

    /// <summary>Writes the sorting order of a canvas or a renderer; anything else is left alone.</summary>
    public static void SetRenderOrder(object? a, int order)
    {
        switch (a)
        {
            case Canvas c:
                c.SortingOrder = order;
                break;
            case Renderer r:
                r.SortingOrder = order;
                break;
        }
    }

    private static void SetLayerId(object a, int layerId)
    {
        switch (a)
        {
            case Canvas c:
                c.SortingLayerID = layerId;
                break;
            case Renderer r:
                r.SortingLayerID = layerId;
                break;
        }
    }

    private static void Collect(SceneObject root, int? layerId, bool includeInactive)
    {
        sortingOrderList.Clear();
        foreach (var c in root.GetComponentsInChildren<Canvas>(includeInactive))
        {
            sortingOrderList.Add(c);
        }
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive))
        {
            sortingOrderList.Add(r);
        }
        if (layerId is { } id)
        {
            foreach (var item in sortingOrderList)
            {
                SetLayerId(item, id);
            }
        }
    }

    private static int Shift(SceneObject? root, int? layerId, int orderInLayer, bool includeInactive)
    {
        if (root is null)
        {
            return orderInLayer;
        }
        try
        {
            Collect(root, null, includeInactive);
            long delta = 0;
            foreach (var item in sortingOrderList)
            {
                delta = Math.Max(delta, (long)orderInLayer - GetRenderOrder(item));
            }
            foreach (var item in sortingOrderList)
            {
                SetRenderOrder(item, Clamp(GetRenderOrder(item) + delta));
                if (layerId is { } id)
                {
                    SetLayerId(item, id);
                }
            }
            return Clamp(orderInLayer + delta);
        }
        finally
        {
            sortingOrderList.Clear();
        }
    }

    private static int Repack(SceneObject? root, int? layerId, int minOrder, bool includeInactive)
    {
        if (root is null)
        {
            return minOrder;
        }
        try
        {
            Collect(root, layerId, includeInactive);
            if (sortingOrderList.Count == 0)
            {
                return minOrder;
            }
            // items that share an order get one rank, so the order among them does not matter
            sortingOrderList.Sort(sortingOrderComparer);
            var sorted = sortingOrderList;
            int rank = 1;
            int previous = GetRenderOrder(sorted[0]);
            SetRenderOrder(sorted[0], Clamp((long)minOrder + 1));
            for (int i = 1; i < sorted.Count; i++)
            {
                int old = GetRenderOrder(sorted[i]);
                if (old > previous)
                {
                    rank++;
                    previous = old;
                }
                SetRenderOrder(sorted[i], Clamp((long)minOrder + rank));
            }
            return Clamp((long)minOrder + rank);
        }
        finally
        {
            sortingOrderList.Clear();
        }
    }

    // orders are int32: a shift past the ends stops there instead of wrapping round to the other end
    private static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}
