using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A polyline drawn as a strip of quads of <see cref="Thickness"/> units, through points given in the
/// rectangle's local space. Points can be added, moved (point 0 follows a pointer, for example) and cleared.
/// </summary>
public sealed class UILine : Graphic
{
    private readonly List<Vector2> _points = new();
    private float _thickness = 4f;

    public float Thickness
    {
        get => _thickness;
        set
        {
            _thickness = Math.Max(0f, value);
            SetVerticesDirty();
        }
    }

    public int PointCount => _points.Count;

    public IReadOnlyList<Vector2> Points => _points;

    public Vector2 GetPoint(int index) => _points[index];

    public void AddPoint(Vector2 point)
    {
        _points.Add(point);
        SetVerticesDirty();
    }

    /// <summary>Moves point <paramref name="index"/>; an index past the end appends points up to it.</summary>
    public void SetPoint(int index, Vector2 point)
    {
        if (index < 0)
        {
            return;
        }
        while (_points.Count <= index)
        {
            _points.Add(point);
        }
        _points[index] = point;
        SetVerticesDirty();
    }

    public void ClearPoints()
    {
        _points.Clear();
        SetVerticesDirty();
    }

    /// <summary>Moves point <paramref name="index"/> to a screen position, seen through <paramref name="camera"/> (none for overlay canvases).</summary>
    public bool SetPointAtScreen(int index, Vector2 screenPoint, Rendering.Camera? camera)
    {
        if (!UIConversions.ScreenPointToLocalPointInRectangle(Rectangle, screenPoint, camera, out var local))
        {
            return false;
        }
        SetPoint(index, local);
        return true;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        float h = _thickness * 0.5f;
        for (int i = 0; i + 1 < _points.Count; i++)
        {
            Vector2 a = _points[i], b = _points[i + 1];
            Vector2 d = b - a;
            float len = d.Length();
            if (len < 1e-5f)
            {
                continue;
            }
            Vector2 n = new Vector2(-d.Y, d.X) / len * h;
            var c = Color;
            mesh.AddQuad(
                new UIVertex(new Vector3(a - n, 0), c, new Vector2(0, 0)),
                new UIVertex(new Vector3(a + n, 0), c, new Vector2(0, 1)),
                new UIVertex(new Vector3(b + n, 0), c, new Vector2(1, 1)),
                new UIVertex(new Vector3(b - n, 0), c, new Vector2(1, 0)));
        }
    }
}
