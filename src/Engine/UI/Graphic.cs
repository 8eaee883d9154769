using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A drawable UI element on a UI rectangle: it builds a mesh in its local space, which mesh modifiers on the
/// same object may edit, and the canvas draws it in tree order (later siblings on top). Pointer rays hit it
/// when <see cref="RaycastTarget"/> is set and no canvas group above stops them.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Material? _material;

    public bool RaycastTarget = true;

    [NotCloned]
    private UIMesh? _mesh;

    [NotCloned]
    private UIMesh? _modified;

    [NotCloned]
    private bool _dirty = true;

    [NotCloned]
    private Rect _builtRect;

    [NotCloned]
    private Color _tint = Color.White;

    [NotCloned]
    private Color _tintFrom = Color.White;

    [NotCloned]
    private Color _tintTo = Color.White;

    [NotCloned]
    private float _fadeTime;

    [NotCloned]
    private float _fadeDuration;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The material drawn with (none: the default UI material).</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A colour multiplied over the graphic at draw time (colour-tint transitions use it).</summary>
    public Color TintColor => _tint;

    public UIRectangle Rectangle => Transform as UIRectangle ?? SceneObject.AddComponent<UIRectangle>();

    /// <summary>The nearest enabled canvas on or above the object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = _owner is null ? null : Transform; t is not null; t = t.Parent)
            {
                // an index loop: a foreach over the read-only list would box an enumerator on every call
                var components = t.SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Canvas canvas && canvas.Enabled)
                    {
                        return canvas;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>The texture the mesh samples (none: plain colour).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Drawing order within its canvas, from the last refresh (-1: not drawn).</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>Asks for the mesh to be built again before it is next drawn.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Starts fading the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0f)
        {
            _tint = _tintFrom = _tintTo = target;
            _fadeDuration = 0f;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _fadeTime = 0f;
        _fadeDuration = duration;
    }

    /// <summary>Advances a running tint fade by <paramref name="deltaTime"/> seconds.</summary>
    public void StepTint(float deltaTime)
    {
        if (_fadeDuration <= 0f)
        {
            return;
        }
        _fadeTime += deltaTime;
        float t = Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f)
        {
            _fadeDuration = 0f;
        }
    }

    /// <summary>The mesh to draw, in local space, after the mesh modifiers.</summary>
    public UIMesh GetMesh()
    {
        var rect = Rectangle.Rect;
        _mesh ??= new UIMesh();
        if (_dirty || rect != _builtRect || NeedsRebuild())
        {
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            _builtRect = rect;
            _dirty = false;
        }
        var modifiers = SceneObject.Components;
        bool any = false;
        for (int i = 0; i < modifiers.Count; i++)
        {
            if (modifiers[i] is MeshModifier m && m.Enabled)
            {
                if (!any)
                {
                    _modified ??= new UIMesh();
                    _modified.CopyFrom(_mesh);
                    any = true;
                }
                m.ModifyMesh(_modified!);
            }
        }
        return any ? _modified! : _mesh;
    }

    /// <summary>Builds the mesh of the graphic over its rectangle.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh);

    /// <summary>True when a source of the mesh changed without <see cref="SetVerticesDirty"/> (a texture, a font atlas).</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>A further test for pointer rays, at a point in the rectangle's local space.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 localPoint) => true;

    protected internal override void OnCreated() => _ = Rectangle;

    protected internal override void OnEnabled() => SetVerticesDirty();
}
