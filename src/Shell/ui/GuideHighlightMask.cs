using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// A full-screen mask image whose material draws a dark overlay with a round or rectangular hole over a
/// target. <see cref="Execute"/> (round) and <see cref="SquareExecute"/> (rectangle) place the hole; it starts
/// by uncovering the whole canvas and shrinks onto the target, frame by frame. The hole is handed to the
/// material as "_Center", "_Center2", "_IsSetCenter2", "_Silder", "_Width" and "_Height".
/// </summary>
public class GuideHighlightMask : Component
{
    public float speed = 0.3f;
    public Image? target;
    public Canvas? canvas;
    public Vector2 centerV2;
    public Vector2 center2V2;
    public Material? material;
    public float diameter;
    public float current;
    public bool isSquare;
    public float widthValue;
    public float heightValue;
    public float curWidth;
    public float curHeight;
    public Vector3[] corners = new Vector3[4];
    public float yVelocity;

    /// <summary>Round mode on <paramref name="tar"/> within <paramref name="canv"/>, hole centre offsets and final diameter (0: 115).</summary>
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

    /// <summary>Rectangle mode: the hole sized like <paramref name="area"/>'s rectangle, over its image, within <paramref name="canv"/>'s canvas.</summary>
    public void SquareExecute(SceneObject? mask, SceneObject? area, SceneObject? canv)
    {
        isSquare = true;
        target = area?.GetComponent<Image>();
        canvas = canv?.GetComponent<Canvas>();
        var size = area?.Transform is UIRectangle r ? r.Rect.Size : Vector2.Zero;
        widthValue = size.X;
        heightValue = size.Y;
        ShowSquare();
    }

    private Material? Mat => material ??= GetComponent<Image>()?.Material;

    private bool Place(out Vector2 centre, out float farthest)
    {
        centre = default;
        farthest = 0f;
        canvas ??= SceneObject.Find("Canvas")?.GetComponent<Canvas>();
        if (target is null || canvas is null)
        {
            return false;
        }
        target.Rectangle.GetWorldCorners(corners);
        var mid = (corners[0] + corners[2]) / 2f;
        var canvasRect = canvas.Rectangle;
        var camera = canvas.EventCamera;
        centre = ToCanvas(canvasRect, new Vector2(mid.X, mid.Y) + centerV2, camera);
        var m = Mat;
        m?.SetVector("_Center", new Vector4(centre, 0, 0));
        bool second = center2V2 != Vector2.Zero;
        if (second)
        {
            m?.SetVector("_Center2", new Vector4(ToCanvas(canvasRect, center2V2, camera), 0, 0));
        }
        m?.SetInt("_IsSetCenter2", second ? 1 : 0);
        Span<Vector3> canvasCorners = stackalloc Vector3[4];
        canvasRect.GetWorldCorners(canvasCorners);
        foreach (var c in canvasCorners)
        {
            farthest = MathF.Max(farthest, Vector2.Distance(ToCanvas(canvasRect, new Vector2(c.X, c.Y), camera), centre));
        }
        return true;
    }

    // a world x, y taken as a screen point, in the canvas rectangle's local space
    private static Vector2 ToCanvas(UIRectangle canvasRect, Vector2 point, Camera? camera) =>
        UIConversions.ScreenPointToLocalPointInRectangle(canvasRect, point, camera, out var local) ? local : point;

    private void ShowRound()
    {
        if (diameter == 0f)
        {
            diameter = 115f;
        }
        if (!Place(out _, out float farthest))
        {
            return;
        }
        current = MathF.Max(current, farthest);
        Mat?.SetFloat("_Silder", current);
        SceneObject.SetActive(true);
    }

    private void ShowSquare()
    {
        if (widthValue == 0f)
        {
            widthValue = 1500f;
        }
        if (heightValue == 0f)
        {
            heightValue = 200f;
        }
        if (!Place(out _, out float farthest))
        {
            return;
        }
        curWidth = MathF.Max(curWidth, farthest);
        curHeight = MathF.Max(curHeight, farthest);
        Mat?.SetFloat("_Width", curWidth);
        Mat?.SetFloat("_Height", curHeight);
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        float dt = SceneObject.Runtime?.Time.DeltaTime ?? 0f;
        if (!isSquare)
        {
            float next = MathUtil.SmoothDamp(current, diameter, ref yVelocity, speed, dt);
            if (next != current)
            {
                current = next;
                Mat?.SetFloat("_Silder", current);
            }
            return;
        }
        // both sides share one velocity
        float w = MathUtil.SmoothDamp(curWidth, widthValue, ref yVelocity, 0.1f, dt);
        float h = MathUtil.SmoothDamp(curHeight, heightValue, ref yVelocity, 0.1f, dt);
        if (w != curWidth || h != curHeight)
        {
            curWidth = w;
            curHeight = h;
            Mat?.SetFloat("_Width", curWidth);
            Mat?.SetFloat("_Height", curHeight);
        }
    }
}
