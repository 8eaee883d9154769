using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// A full-screen tutorial mask: a dark overlay with a round or rectangular hole that starts uncovering the
/// whole canvas and shrinks onto its target. The hole is drawn by the mask's material (shader
/// "UI/GuideHighlightMask", properties "_Center", "_Center2", "_IsSetCenter2", "_Silder", "_Width", "_Height").
/// </summary>
public sealed class GuideHighlightMask : Component
{
    public const float DefaultDiameter = 115f;

    public float speed = 0.3f;
    [NotCloned] public Image? target;
    [NotCloned] public Canvas? canvas;
    public Vector2 centerV2;
    public Vector2 center2V2;
    [NotCloned] public Material? material;
    public float diameter;
    public float current;
    public bool isSquare;
    public float widthValue;
    public float heightValue;
    public float curWidth;
    public float curHeight;
    public Vector3[] corners = new Vector3[4];
    public float yVelocity;

    [NotCloned] private Vector2 _center;
    [NotCloned] private float _shownSilder = float.NaN;
    [NotCloned] private float _shownWidth = float.NaN;
    [NotCloned] private float _shownHeight = float.NaN;

    /// <summary>The hole centre, in the canvas rectangle's local units.</summary>
    public Vector2 Center => _center;

    private Material EnsureMaterial()
    {
        // the mask image's own material (from the content) when it has one; else one of the built-in mask shader
        var graphic = GetComponent<Graphic>();
        if (material is null && graphic?.Material is { } own)
        {
            material = own;
        }
        if (material is null)
        {
            UIShaders.Ensure();
            material = new Material(UIShaders.MaskShaderName);
        }
        if (graphic is { } g && !ReferenceEquals(g.Material, material))
        {
            g.Material = material;
        }
        return material;
    }

    public void Execute(Image? tar, Canvas? canv, Vector2 cen, Vector2 cen2, float silder)
    {
        isSquare = false;
        target = tar;
        canvas = canv;
        centerV2 = cen;
        center2V2 = cen2;
        diameter = silder;
        ShowRound();
    }

    public void SquareExecute(SceneObject? mask, SceneObject? area, SceneObject? canv)
    {
        isSquare = true;
        target = area?.GetComponent<Image>();
        canvas = canv?.GetComponent<Canvas>() ?? canvas;
        var r = (area?.Transform as UIRectangle)?.Rect ?? default;
        widthValue = r.Width;
        heightValue = r.Height;
        ShowSquare();
    }

    private bool Prepare()
    {
        canvas ??= SceneObject.Find("Canvas")?.GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        if (canvas is null || target is null || target.IsDestroyed)
        {
            return false;
        }
        var m = EnsureMaterial();
        target.Rectangle.GetWorldCorners(corners);
        var world = (corners[0] + corners[2]) / 2f;
        // both centres are screen points (the target's centre moved by centerV2, and center2V2 itself),
        // converted to the canvas rectangle's local units with the canvas's camera
        var camera = canvas.EventCamera;
        _center = ScreenToCanvas(UIConversions.WorldToScreenPoint(camera, world) + centerV2, camera);
        m.SetVector("_Center", new Vector4(_center, 0, 0));
        if (center2V2 != Vector2.Zero)
        {
            m.SetVector("_Center2", new Vector4(ScreenToCanvas(center2V2, camera), 0, 0));
            m.SetInt("_IsSetCenter2", 1);
        }
        else
        {
            m.SetInt("_IsSetCenter2", 0);
        }
        m.SetFloat("_IsSquare", isSquare ? 1f : 0f);
        _shownMaskRect = default;
        UpdateMaskRect();
        return true;
    }

    [NotCloned] private Vector4 _shownMaskRect;

    /// <summary>Hands the shader the mask's own rectangle in canvas units (so it can place each pixel), when it changed.</summary>
    private void UpdateMaskRect()
    {
        if (canvas is null || canvas.IsDestroyed || material is null)
        {
            return;
        }
        var self = (Transform as UIRectangle) ?? SceneObject.AddComponent<UIRectangle>();
        Span<Vector3> c = stackalloc Vector3[4];
        self.GetWorldCorners(c);
        Vector2 min = ToCanvas(c[0]), max = ToCanvas(c[2]);
        var r = new Vector4(min, max.X - min.X, max.Y - min.Y);
        if (r != _shownMaskRect)
        {
            _shownMaskRect = r;
            material.SetVector("_MaskRect", r);
        }
    }

    private Vector2 ScreenToCanvas(Vector2 screen, Engine.Rendering.Camera? camera) =>
        UIConversions.ScreenPointToLocalPointInRectangle(canvas!.Rectangle, screen, camera, out var local) ? local : Vector2.Zero;

    private Vector2 ToCanvas(Vector3 world)
    {
        var p = canvas!.Transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The largest distance from the hole centre to a corner of the canvas.</summary>
    private float FarthestCorner()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        canvas!.Rectangle.GetWorldCorners(c);
        float far = 0f;
        foreach (var w in c)
        {
            far = MathF.Max(far, Vector2.Distance(ToCanvas(w), _center));
        }
        return far;
    }

    private void ShowRound()
    {
        if (!Prepare())
        {
            return;
        }
        if (diameter == 0f)
        {
            diameter = DefaultDiameter;
        }
        current = MathF.Max(current, FarthestCorner());
        material!.SetFloat("_Silder", current);
        _shownSilder = current;
        SceneObject.SetActive(true);
    }

    private void ShowSquare()
    {
        if (!Prepare())
        {
            return;
        }
        if (widthValue == 0f)
        {
            widthValue = 1500f;
        }
        if (heightValue == 0f)
        {
            heightValue = 200f;
        }
        float far = FarthestCorner();
        curWidth = MathF.Max(curWidth, far);
        curHeight = MathF.Max(curHeight, far);
        material!.SetFloat("_Width", curWidth);
        material.SetFloat("_Height", curHeight);
        _shownWidth = curWidth;
        _shownHeight = curHeight;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (material is null)
        {
            return;
        }
        float dt = SceneObject.Runtime?.Time.DeltaTime ?? 0f;
        // the canvas may be laid out (or resized) after the hole was placed
        UpdateMaskRect();
        if (!isSquare)
        {
            current = UIMath.SmoothDamp(current, diameter, ref yVelocity, speed, float.PositiveInfinity, dt);
            if (current != _shownSilder)
            {
                material.SetFloat("_Silder", current);
                _shownSilder = current;
            }
        }
        else
        {
            float v = yVelocity;
            curWidth = UIMath.SmoothDamp(curWidth, widthValue, ref v, 0.1f, float.PositiveInfinity, dt);
            curHeight = UIMath.SmoothDamp(curHeight, heightValue, ref yVelocity, 0.1f, float.PositiveInfinity, dt);
            if (curWidth != _shownWidth || curHeight != _shownHeight)
            {
                material.SetFloat("_Width", curWidth);
                material.SetFloat("_Height", curHeight);
                _shownWidth = curWidth;
                _shownHeight = curHeight;
            }
        }
    }
}
