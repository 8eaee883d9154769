namespace Kelvane;

/// <summary>Orders drawable items (canvases and renderers) by their sorting order, lowest first.</summary>
public sealed class ArrayListOrderSort : IComparer<object>
{
    // compared, not subtracted: the difference of two far-apart orders would overflow and flip the result
    public int Compare(object? x, object? y) => Util.GetRenderOrder(x).CompareTo(Util.GetRenderOrder(y));
}
