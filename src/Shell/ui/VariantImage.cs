using System.Numerics;
using Engine.UI;

namespace Kelvane;

/// <summary>Moves the four corners of the graphic on its object (bottom-left, top-left, top-right, bottom-right) by their offsets.</summary>
public sealed class VariantImage : MeshModifier
{
    public float leftBottomX, leftBottomY, leftTopX, leftTopY, rightTopX, rightTopY, rightBottomX, rightBottomY;

    /// <summary>Call after changing the offsets so the graphic is built again.</summary>
    public void Refresh() => SetGraphicDirty();

    public override void ModifyMesh(UIMesh mesh)
    {
        if (mesh.VertexCount < 4)
        {
            return;
        }
        Move(mesh, 0, leftBottomX, leftBottomY);
        Move(mesh, 1, leftTopX, leftTopY);
        Move(mesh, 2, rightTopX, rightTopY);
        Move(mesh, 3, rightBottomX, rightBottomY);
    }

    private static void Move(UIMesh mesh, int i, float x, float y)
    {
        var v = mesh.GetVertex(i);
        mesh.SetVertex(i, v with { Position = v.Position + new Vector3(x, y, 0) });
    }
}
