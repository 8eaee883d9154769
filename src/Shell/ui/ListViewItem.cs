namespace Kelvane;

/// <summary>A list view item and the record it shows (none while pooled).</summary>
public class ListViewItem : ListViewItemBase
{
    public ListViewItemData? data;
}
