using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>An item object of a list view: a copy of its template, shown at one record's slot while bound.</summary>
public class ListViewItemBase
{
    public SceneObject? itemObject;
    public UIRectangle? itemRect;
    public bool visible;
}
