using Engine.Scene;

namespace Kelvane;

/// <summary>One element of a grid scroll view and the element index it shows (0 for a fresh copy).</summary>
public sealed class Template
{
    public Transform ts;
    public int index;

    public Template(Transform ts, int index)
    {
        this.ts = ts;
        this.index = index;
    }
}
