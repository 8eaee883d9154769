/*
 * Draws an image whose corners are shifted by four separate offsets. The base class builds the
 * mesh first, then OnPopulateMesh moves each vertex and, with NeedVary, its texture coordinates.
 * The OffsetX-style properties mark the vertices dirty so that the mesh is rebuilt.
 */
using System.Numerics;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// An image whose corners can be pulled apart: each corner moves by its offset and, with
/// <see cref="NeedVary"/>, its texture coordinates move with it, so the picture extends instead of stretching.
/// </summary>
public sealed class UISkewImage : Image
{
    public bool NeedVary;
    /// <summary>
    /// Writing one of these four fields directly does not mark the mesh dirty; the matching
    /// property does.
    /// </summary>
    public Vector3 offsetLeftButtom;
    public Vector3 offsetLeftTop;
    public Vector3 offsetRightTop;
    public Vector3 offsetRightButtom;

    public Vector3 OffsetLeftButtom { get => offsetLeftButtom; set { offsetLeftButtom = value; SetVerticesDirty(); } }

    public Vector3 OffsetLeftTop { get => offsetLeftTop; set { offsetLeftTop = value; SetVerticesDirty(); } }

    public Vector3 OffsetRightTop { get => offsetRightTop; set { offsetRightTop = value; SetVerticesDirty(); } }

    public Vector3 OffsetRightButtom { get => offsetRightButtom; set { offsetRightButtom = value; SetVerticesDirty(); } }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        base.OnPopulateMesh(mesh);
        int n = mesh.VertexCount;
        if (n == 0)
        {
            return;
        }
        float du = 1f, dv = 1f, w = 0f, h = 0f;
        // Only a four-vertex mesh is measured. For any other count w and h stay 0, which switches
        // the texture shift off below.
        if (n == 4 && NeedVary)
        {
            // Vertices 0 and 2 are opposite corners, so their differences give the full width,
            // height and texture span.
            var a = mesh.GetVertex(0);
            var c = mesh.GetVertex(2);
            du = c.UV.X - a.UV.X;
            dv = c.UV.Y - a.UV.Y;
            w = c.Position.X - a.Position.X;
            h = c.Position.Y - a.Position.Y;
        }
        for (int i = 0; i < n; i++)
        {
            // Vertex order is left bottom, left top, right top, right bottom; any index above 2
            // takes the last offset.
            var offset = i switch { 0 => offsetLeftButtom, 1 => offsetLeftTop, 2 => offsetRightTop, _ => offsetRightButtom };
            var v = mesh.GetVertex(i);
            var uv = v.UV;
            // The zero tests also prevent a division by zero on a flat image.
            if (NeedVary && w != 0f && h != 0f)
            {
                // The offset is converted to texture units: 10 across a width of 100 with a span
                // of 1 shifts U by 0.1.
                uv += new Vector2(du * offset.X / w, dv * offset.Y / h);
            }
            mesh.SetVertex(i, v with { Position = v.Position + offset, UV = uv });
        }
    }
}
