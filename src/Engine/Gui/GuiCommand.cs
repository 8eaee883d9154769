using Engine.Rendering;
using Engine.UI;

namespace Engine.Gui;

/// <summary>One thing to draw from an immediate-mode pass: a mesh in screen pixels (origin bottom-left) with its texture, clipped to a screen rectangle.</summary>
public readonly record struct GuiCommand(UIMesh Mesh, Texture? Texture, Rect Clip, string? Text);
