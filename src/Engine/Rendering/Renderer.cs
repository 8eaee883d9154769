using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A component that draws something in world space through the cameras. Renderers and canvases in a
/// camera's view are drawn by sorting layer, then order in layer, then render queue, then the order they
/// were enabled.
/// </summary>
public abstract class Renderer : Component
{
    private static long s_sequence;

    private int _sortingLayerId;
    private Material? _sharedMaterial;

    [NotCloned]
    private Material? _ownMaterial;

    [NotCloned]
    private RenderWorld? _world;

    [NotCloned]
    internal int _slot = -1;

    public int SortingOrder;

    public int SortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    /// <summary>The material as authored, shared with every renderer using it.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of the material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_ownMaterial is null && _sharedMaterial is not null)
            {
                _ownMaterial = new Material(_sharedMaterial);
                _sharedMaterial = _ownMaterial;
            }
            return _ownMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The render queue of the material (3000, transparent, without one).</summary>
    public int RenderQueue => _sharedMaterial?.RenderQueue ?? 3000;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Order of enabling, the last tie-breaker of drawing order.</summary>
    public long Sequence { get; private set; }

    /// <summary>Adds this renderer's quads for the frame being drawn.</summary>
    public abstract void CollectQuads(List<RenderQuad> into);

    protected internal override void OnEnabled() => Sequence = RenderWorld.Enter(this, ref _world, ref s_sequence);

    protected internal override void OnDisabled() => RenderWorld.Leave(this, ref _world);
}
