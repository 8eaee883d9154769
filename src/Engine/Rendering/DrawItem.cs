using Engine.UI;

namespace Engine.Rendering;

/// <summary>One entry of a camera's draw list: a renderer or a canvas, with the keys it was placed by.</summary>
public readonly record struct DrawItem(Renderer? Renderer, Canvas? Canvas, int LayerRank, int Order, int Queue, long Sequence);
