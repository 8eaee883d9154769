using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI graphic's mesh, in the graphic's local space.</summary>
public record struct UIVertex(Vector3 Position, Color Color, Vector2 UV);
