using System.Numerics;

namespace Kelvane;

/// <summary>Gives the size of the item showing <paramref name="data"/>, instead of its measured rectangle.</summary>
public delegate Vector2 OnGetSizeDelegate(ListViewItemData data);
