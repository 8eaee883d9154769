namespace Engine.Rendering;

/// <summary>
/// Named drawing layers. Layers are drawn in the order they were defined ("Default", id 0, first); an
/// unknown name is defined on first use, so content can name the layers it needs.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly object Gate = new();
    private static readonly List<(string name, int id)> Layers = new() { (DefaultName, 0) };
    private static int s_nextId = 1;

    // the ids in drawing order, replaced whole when a layer is defined: read every frame per renderer, without the lock
    private static volatile int[] s_ranks = [0];

    /// <summary>Defines a layer after the existing ones (or returns the id of an existing one).</summary>
    public static int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            foreach (var (n, id) in Layers)
            {
                if (n == name)
                {
                    return id;
                }
            }
            int newId = s_nextId++;
            Layers.Add((name, newId));
            s_ranks = [.. s_ranks, newId];
            return newId;
        }
    }

    /// <summary>The id of a layer, defining it when unknown; empty names mean "Default".</summary>
    public static int NameToID(string? name) => string.IsNullOrEmpty(name) ? 0 : Define(name);

    /// <summary>The name of a layer id; unknown ids read as "Default".</summary>
    public static string IDToName(int id)
    {
        lock (Gate)
        {
            foreach (var (n, i) in Layers)
            {
                if (i == id)
                {
                    return n;
                }
            }
        }
        return DefaultName;
    }

    public static bool IsValid(int id)
    {
        lock (Gate)
        {
            return Layers.Exists(l => l.id == id);
        }
    }

    /// <summary>The drawing rank of a layer (0 for the first); unknown ids rank as "Default".</summary>
    public static int GetLayerValueFromID(int id)
    {
        var ranks = s_ranks;
        for (int i = 0; i < ranks.Length; i++)
        {
            if (ranks[i] == id)
            {
                return i;
            }
        }
        return 0;
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
            {
                return Layers.ConvertAll(l => l.name);
            }
        }
    }
}
