/*
 * Turns a sprite and its display settings into quads or a triangle fan for the canvas. Setters
 * only mark the mesh dirty; Graphic.GetMesh later clears it and calls OnPopulateMesh, which picks
 * the simple, sliced or filled path, and filled images branch again by fill method. Positions are
 * in the rectangle's local space with y up, and texture coordinates are cut along with them, so a
 * partial fill uncovers the sprite instead of squashing it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shows a sprite (or plain colour without one) over its rectangle: stretched, nine-sliced by the sprite's
/// border, or filled in part (horizontal, vertical or radial) by <see cref="FillAmount"/>.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    /// <summary>
    /// Horizontal and vertical fills start at the right or top for 1, otherwise at the left or
    /// bottom. Radial fills use the low two bits: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // Compares by reference, so assigning the same sprite again after changing it in place
            // does not rebuild the mesh; call SetVerticesDirty for that.
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SetVerticesDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Where filling starts: see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The drawn part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // NaN has to be caught first: Math.Clamp would return it, and it would then differ
            // from every stored value and slip past the empty and full tests in PopulateFilled.
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v != _fillAmount)
            {
                _fillAmount = v;
                SetVerticesDirty();
            }
        }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set
        {
            _fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sliced images: draw the centre slice.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            _fillCenter = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Simple images: keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixel size (at 100 pixels per canvas unit... per unit of reference).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }
        // A 64 by 32 sprite at 50 pixels per unit gives k = 2 and a size of 128 by 64; a density
        // of zero or less counts as 100.
        float k = 100f / (_sprite.PixelsPerUnit > 0 ? _sprite.PixelsPerUnit : 100f);
        Rectangle.SetSize(new Vector2(_sprite.Rect.Width, _sprite.Rect.Height) * k);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var rect = Rectangle.Rect;
        var uv = _sprite?.UV ?? new Rect(0, 0, 1, 1);
        var color = Color;
        switch (_type)
        {
            // A sliced image without a sprite or border falls through to the default case and is
            // drawn as a simple one.
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                PopulateSliced(mesh, rect, color);
                break;
            case ImageType.Filled:
                PopulateFilled(mesh, rect, uv, color);
                break;
            default:
                if (_preserveAspect && _sprite is not null && _sprite.Rect.Height > 0 && rect.Height > 0)
                {
                    rect = FitAspect(rect, _sprite.Rect.Width / _sprite.Rect.Height);
                }
                mesh.AddRect(rect, uv, color);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side and centres the result. A 200 by 100 rectangle with aspect 1 has ratio 2,
    /// so the width becomes 100 and x moves right by 50.
    /// </summary>
    private static Rect FitAspect(Rect rect, float aspect)
    {
        float ra = rect.Width / rect.Height;
        if (ra > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void PopulateSliced(UIMesh mesh, Rect rect, Color color)
    {
        var s = _sprite!;
        var tex = s.Texture;
        float k = 100f / (s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 100f);
        // border: x left, y bottom, z right, w top (pixels)
        float l = s.Border.X * k, b = s.Border.Y * k, r = s.Border.Z * k, t = s.Border.W * k;
        // Borders that do not fit are shrunk in proportion, each axis on its own. With l = r = 30
        // and a width of 40, fx is 2/3 and both become 20, leaving a middle column of no width
        // that the loop skips.
        float fx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        float fy = b + t > rect.Height && b + t > 0 ? rect.Height / (b + t) : 1f;
        l *= fx;
        r *= fx;
        b *= fy;
        t *= fy;
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b, rect.YMax - t, rect.YMax };
        var sr = s.Rect;
        // Texture cuts use the unscaled pixel border, so shrunken corners still show their whole
        // artwork.
        Span<float> us = stackalloc float[] { sr.XMin / tex.Width, (sr.XMin + s.Border.X) / tex.Width, (sr.XMax - s.Border.Z) / tex.Width, sr.XMax / tex.Width };
        Span<float> vs = stackalloc float[] { sr.YMin / tex.Height, (sr.YMin + s.Border.Y) / tex.Height, (sr.YMax - s.Border.W) / tex.Height, sr.YMax / tex.Height };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter)
                {
                    continue;
                }
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }
                mesh.AddRect(Rect.FromMinMax(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1])),
                    Rect.FromMinMax(new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1])), color);
            }
        }
    }

    private void PopulateFilled(UIMesh mesh, Rect rect, Rect uv, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }
        if (f >= 1f)
        {
            mesh.AddRect(rect, uv, color);
            return;
        }
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                if (_fillOrigin == 1)
                {
                    // With width 200 and f = 0.25 this covers the right-hand 50 units and the last
                    // quarter of the sprite's texture range.
                    mesh.AddRect(new Rect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height),
                        new Rect(uv.XMax - uv.Width * f, uv.Y, uv.Width * f, uv.Height), color);
                }
                else
                {
                    mesh.AddRect(new Rect(rect.X, rect.Y, rect.Width * f, rect.Height), new Rect(uv.X, uv.Y, uv.Width * f, uv.Height), color);
                }
                break;
            case FillMethod.Vertical:
                if (_fillOrigin == 1)
                {
                    mesh.AddRect(new Rect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f),
                        new Rect(uv.X, uv.YMax - uv.Height * f, uv.Width, uv.Height * f), color);
                }
                else
                {
                    mesh.AddRect(new Rect(rect.X, rect.Y, rect.Width, rect.Height * f), new Rect(uv.X, uv.Y, uv.Width, uv.Height * f), color);
                }
                break;
            default:
                PopulateRadial(mesh, rect, uv, color, f);
                break;
        }
    }

    /// <summary>
    /// Builds a fan from the centre to points on the rectangle's border, adding each corner the
    /// sweep passes so the outline stays square. For a square filled clockwise from the bottom with
    /// f = 0.25, the sweep is 90 degrees, only the bottom-left corner at 45 lies inside it, and the
    /// stops 0, 45, 90 give two triangles.
    /// </summary>
    private void PopulateRadial(UIMesh mesh, Rect rect, Rect uv, Color color, float f)
    {
        var c = rect.Center;
        float hw = rect.Width / 2f, hh = rect.Height / 2f;
        if (hw <= 0 || hh <= 0)
        {
            return;
        }
        float start = (_fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f;
        float sign = _fillClockwise ? -1f : 1f;
        // Six slots are enough: the start, at most four corners, and the end.
        Span<float> stops = stackalloc float[6];
        int n = 0;
        stops[n++] = 0f;
        Span<float> cornerAngles = stackalloc float[]
        {
            Deg(MathF.Atan2(hh, hw)), Deg(MathF.Atan2(hh, -hw)), Deg(MathF.Atan2(-hh, -hw)), Deg(MathF.Atan2(-hh, hw)),
        };
        foreach (float a in cornerAngles)
        {
            float s = Mod360(sign > 0 ? a - start : start - a);
            // Strict bounds drop a corner lying exactly on the start or end, which would only add
            // an empty triangle.
            if (s > 0f && s < sweep)
            {
                stops[n++] = s;
            }
        }
        stops[n++] = sweep;
        // Corners were collected in a fixed order, not in sweep order; unsorted, the fan would
        // fold over itself. The start and end are already in place and stay out of the sort.
        stops[1..(n - 1)].Sort();
        var centre = Vertex(c);
        int ci = mesh.AddVertex(centre);
        int prev = mesh.AddVertex(Vertex(BorderPoint(start)));
        for (int i = 1; i < n; i++)
        {
            int next = mesh.AddVertex(Vertex(BorderPoint(start + sign * stops[i])));
            // Swapping the last two vertices gives both fill directions the same winding.
            if (_fillClockwise)
            {
                mesh.AddTriangle(ci, prev, next);
            }
            else
            {
                mesh.AddTriangle(ci, next, prev);
            }
            prev = next;
        }

        // Follows a ray from the centre to whichever side it meets first. With hw = 100, hh = 50
        // and 45 degrees, the distances are about 141 and 71, so the point is (50, 50) from the
        // centre. A ray parallel to a side never meets it, hence MaxValue.
        Vector2 BorderPoint(float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }

        UIVertex Vertex(Vector2 p)
        {
            var t = new Vector2((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
            return new UIVertex(new Vector3(p, 0), color, new Vector2(uv.X + t.X * uv.Width, uv.Y + t.Y * uv.Height));
        }

        static float Deg(float rad) => rad * 180f / MathF.PI;

        // The % operator keeps the sign of its left operand, so -45 stays -45 until 360 is added,
        // giving 315.
        static float Mod360(float a) => ((a % 360f) + 360f) % 360f;
    }
}
