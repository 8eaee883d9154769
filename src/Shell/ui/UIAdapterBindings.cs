/*
 * Registers the screen, canvas and image helper components with the Lua state, so that scripts can
 * read and change the members listed here. Bind only describes the types; the getters and setters
 * run later, when a script touches a member.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The visual adapters the scripts reach.</summary>
internal static class UIAdapterBindings
{
    public static void Bind(LuaState lua)
    {
        // These are static values, so a write from a script is seen by all code that reads them,
        // not by one object.
        lua.Bind<FixScreenRatio>(b => b
            .StaticProperty("width", () => FixScreenRatio.width, v => FixScreenRatio.width = v)
            .StaticProperty("height", () => FixScreenRatio.height, v => FixScreenRatio.height = v)
            .StaticProperty("screenRate", () => FixScreenRatio.screenRate, v => FixScreenRatio.screenRate = v)
            .StaticProperty("windowRate", () => FixScreenRatio.windowRate, v => FixScreenRatio.windowRate = v));
        // Bound with an empty description: the type is known to scripts, but no members of its own
        // are added here.
        lua.Bind<FixScreenRatioShare>(_ => { });
        lua.Bind<UIStretchAdaptater>(_ => { });
        // The members have getters only, so scripts can't assign them through this binding.
        lua.Bind<GetCanvasSize>(b => b
            .StaticProperty("Ins", () => GetCanvasSize.Ins)
            .Field("canvasSizeX", g => g.canvasSizeX)
            .Field("canvasSizeY", g => g.canvasSizeY));
        lua.Bind<Gray>(b => b
            .Method("EnableGray", (Gray g) => g.EnableGray())
            .Method("DisableGray", (Gray g) => g.DisableGray())
            .Method("Init", (Gray g) => g.Init())
            .Method("Clear", (Gray g) => g.Clear())
            .Field("isGray", g => g.isGray));
        // the guide mask is bound with the utility library's effects (UtilEffectBindings)
        lua.Bind<TextSpacing>(b => b
            .Property("_textSpacing", t => t._textSpacing, (t, v) => t._textSpacing = v));
        // All eight coordinates are set before the single Refresh, so the image is never refreshed
        // with half of its corners moved.
        lua.Bind<VariantImage>(b => b
            .Method("SetCorners", (VariantImage v, Vector2 lb, Vector2 lt, Vector2 rt, Vector2 rb) =>
            {
                (v.leftBottomX, v.leftBottomY, v.leftTopX, v.leftTopY) = (lb.X, lb.Y, lt.X, lt.Y);
                (v.rightTopX, v.rightTopY, v.rightBottomX, v.rightBottomY) = (rt.X, rt.Y, rb.X, rb.Y);
                v.Refresh();
            }));
        // NeedVary is a plain field, so its setter marks the vertices dirty itself; the corner
        // offsets go straight through their own properties.
        lua.Bind<UISkewImage>(b => b
            .Field("NeedVary", s => s.NeedVary, (s, v) => { s.NeedVary = v; s.SetVerticesDirty(); })
            .Property("OffsetLeftButtom", s => s.OffsetLeftButtom, (s, v) => s.OffsetLeftButtom = v)
            .Property("OffsetLeftTop", s => s.OffsetLeftTop, (s, v) => s.OffsetLeftTop = v)
            .Property("OffsetRightTop", s => s.OffsetRightTop, (s, v) => s.OffsetRightTop = v)
            .Property("OffsetRightButtom", s => s.OffsetRightButtom, (s, v) => s.OffsetRightButtom = v));
        lua.Bind<AddPoint>(_ => { });
    }
}
