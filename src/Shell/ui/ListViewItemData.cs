namespace Kelvane;

/// <summary>One record of a list view: where it stands, and the item showing it (none while it is off screen).</summary>
public class ListViewItemData
{
    public int dataIndex;
    public ListViewItemBase? item;
    public float cachedPosition;
    public float cachedItemSize;

    /// <summary>A free slot for the scripts' own record (a table, a string).</summary>
    public object? userData;
}
