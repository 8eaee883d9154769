using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The vertex list of a UI graphic, in its local space, with triangles as index triples. Mesh modifiers edit
/// it before it is drawn; the triangle stream view (three vertices per triangle, six per quad) is there for
/// modifiers written against that shape.
/// </summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = new();

    public List<int> Indices { get; } = new();

    public int VertexCount => Vertices.Count;

    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public UIVertex GetVertex(int index) => Vertices[index];

    public void SetVertex(int index, UIVertex vertex) => Vertices[index] = vertex;

    public int AddVertex(UIVertex vertex)
    {
        Vertices.Add(vertex);
        return Vertices.Count - 1;
    }

    public int AddVertex(Vector3 position, Color color, Vector2 uv) => AddVertex(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds a quad from four vertices in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int i = Vertices.Count;
        Vertices.Add(v0);
        Vertices.Add(v1);
        Vertices.Add(v2);
        Vertices.Add(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Adds an axis-aligned quad over <paramref name="rect"/> with texture coordinates <paramref name="uv"/>.</summary>
    public void AddRect(Rect rect, Rect uv, Color color)
    {
        AddQuad(
            new UIVertex(new Vector3(rect.XMin, rect.YMin, 0), color, new Vector2(uv.XMin, uv.YMin)),
            new UIVertex(new Vector3(rect.XMin, rect.YMax, 0), color, new Vector2(uv.XMin, uv.YMax)),
            new UIVertex(new Vector3(rect.XMax, rect.YMax, 0), color, new Vector2(uv.XMax, uv.YMax)),
            new UIVertex(new Vector3(rect.XMax, rect.YMin, 0), color, new Vector2(uv.XMax, uv.YMin)));
    }

    /// <summary>Writes the triangle stream: the three vertices of every triangle in order.</summary>
    public void GetTriangleStream(List<UIVertex> into)
    {
        into.Clear();
        foreach (int i in Indices)
        {
            into.Add(Vertices[i]);
        }
    }

    /// <summary>Replaces the mesh with a triangle stream (every three vertices make one triangle).</summary>
    public void SetTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        Clear();
        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            Vertices.Add(stream[i]);
            Vertices.Add(stream[i + 1]);
            Vertices.Add(stream[i + 2]);
            AddTriangle(i, i + 1, i + 2);
        }
    }

    public void CopyFrom(UIMesh other)
    {
        Clear();
        Vertices.AddRange(other.Vertices);
        Indices.AddRange(other.Indices);
    }
}
