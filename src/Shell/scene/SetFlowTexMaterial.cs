using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>Sets up the flowing-light material of a UI graphic: a light band texture scrolling over the sprite's own region of its atlas.</summary>
public class SetFlowTexMaterial : Component
{
    public Texture? flowTex;
    public Color tintCol = Color.White;
    public float speed = 2f;
    public Vector2 tiling = Vector2.One;
    public float amScale = 0.05f;
    public float width = 1f;
    public float widthRate = 1f;
    public float heightRate = 1f;
    public float xOffsetRate;
    public float yOffsetRate;
    public Graphic? maskableGraphic;

    protected override void OnCreated()
    {
        maskableGraphic ??= GetComponent<Graphic>();
        if (maskableGraphic is Image { Sprite: { } sprite })
        {
            var tex = sprite.Texture;
            var r = sprite.Rect;
            widthRate = r.Width / tex.Width;
            heightRate = r.Height / tex.Height;
            xOffsetRate = r.XMin / tex.Width;
            yOffsetRate = r.YMin / tex.Height;
            Log.Info(string.Format(CultureInfo.InvariantCulture, " widthRate{0}, heightRate{1}， xOffsetRate{2}， yOffsetRate{3}", widthRate, heightRate, xOffsetRate, yOffsetRate));
        }
    }

    protected override void OnStart()
    {
        var m = maskableGraphic?.Material;
        if (m is null)
        {
            return;
        }
        if (flowTex is not null)
        {
            m.SetTexture("_FlowTex", flowTex);
        }
        m.SetColor("_FlowlightColor", tintCol);
        m.SetFloat("_MoveSpeed", speed);
        m.SetVector("_Tiling", new Vector4(tiling.X, tiling.Y, 0, 0));
        m.SetFloat("_AmScale", amScale);
        m.SetFloat("_WidthRate", widthRate);
        m.SetFloat("_HeightRate", heightRate);
        m.SetFloat("_XOffset", xOffsetRate);
        m.SetFloat("_YOffset", yOffsetRate);
        m.SetFloat("_ClipSoftX", 10f);
        m.SetFloat("_ClipSoftY", 10f);
        m.SetFloat("_Width", width);
    }
}
