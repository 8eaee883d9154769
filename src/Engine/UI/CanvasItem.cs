namespace Engine.UI;

/// <summary>
/// One graphic of a canvas in drawing order, with what the tree above it adds: the canvas-group alpha, whether
/// pointer rays may hit it, and the clip rectangle of the masks above it (in the canvas's local space).
/// </summary>
public readonly record struct CanvasItem(Graphic Graphic, float Alpha, bool BlocksRaycasts, bool HasClip, Rect Clip);
