using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>Clips a particle system to a UI rectangle inside a scroll view, again whenever the view scrolls.</summary>
public class ParticleMask : Component
{
    public UIRectangle? mask;
    public ScrollArea? scrollRect;
    public Material? mt;

    [NotCloned]
    private Action<Vector2>? _listener;

    protected override void OnStart()
    {
        if (GetComponent<ParticleSystem>() is { } ps)
        {
            mt = ps.Material;
        }
        if (scrollRect is not null)
        {
            _listener = _ => Clip();
            scrollRect.OnValueChanged.AddListener(_listener);
        }
        Clip();
    }

    /// <summary>Sets "_ClipRect" to the mask's world corners (bottom-left, top-right) and "_UseClipRect" to 1.</summary>
    public void Clip()
    {
        if (mt is null || mask is null)
        {
            return;
        }
        var r = mask.Rect;
        var bl = mask.Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        var tr = mask.Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        mt.SetVector("_ClipRect", new Vector4(bl.X, bl.Y, tr.X, tr.Y));
        mt.SetFloat("_UseClipRect", 1f);
    }

    protected override void OnDestroyed()
    {
        if (scrollRect is not null && _listener is not null)
        {
            scrollRect.OnValueChanged.RemoveListener(_listener);
        }
    }
}
