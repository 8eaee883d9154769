namespace Kelvane;

/// <summary>Inner padding of a grid, in whole units.</summary>
public struct GridPadding
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public GridPadding(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}
