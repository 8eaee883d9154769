/*
 * Spreads letters by shifting finished quads instead of laying the text out again. It relies on
 * the mesh holding four vertices per character in text order, with a quad for each line break too.
 */
using System.Numerics;
using Engine.Logging;
using Engine.UI;

namespace Kelvane;

/// <summary>Letter spacing for the text on its object: the k-th character of every line moves right by k times the spacing.</summary>
public sealed class TextSpacing : MeshModifier
{
    private float _spacing = 1f;
    /// <summary>
    /// Keeps the missing label from being logged again at every mesh rebuild.
    /// </summary>
    private bool _reported;

    public float _textSpacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            // The shift is applied only in ModifyMesh, so a new value needs a rebuild.
            SetGraphicDirty();
        }
    }

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var label = GetComponent<Label>();
        if (label is null)
        {
            if (!_reported)
            {
                _reported = true;
                Log.Error("Missing Text component");
            }
            return;
        }
        string text = label.Text;
        int quads = mesh.VertexCount / 4;
        int q = 0;
        int lineStart = 0;
        while (lineStart <= text.Length && q < quads)
        {
            int lf = text.IndexOf('\n', lineStart);
            bool last = lf < 0;
            int chars = (last ? text.Length : lf) - lineStart;
            // Counts the line break's own quad so that q stays in step: in "ab\ncd" the first line
            // takes quads 0 to 2, and c, at quad 3, starts again with no shift.
            int count = last ? chars : chars + 1;
            for (int k = 0; k < count && q + k < quads; k++)
            {
                if (k == 0)
                {
                    continue; // the first character stays put
                }
                var shift = new Vector3(_spacing * k, 0, 0);
                int v = (q + k) * 4;
                for (int j = 0; j < 4; j++)
                {
                    var vertex = mesh.GetVertex(v + j);
                    mesh.SetVertex(v + j, vertex with { Position = vertex.Position + shift });
                }
            }
            q += count;
            if (last)
            {
                break;
            }
            lineStart = lf + 1;
        }
    }
}
