using System.Runtime.CompilerServices;
using Scripting;

namespace Kelvane;

/// <summary>
/// Binds the client's script-visible classes into a VM: one line per binding file, each beside the
/// subsystem it binds (the engine's own types in <c>script/Bindings</c>). Base classes come before the
/// classes derived from them (a derived class finds its inherited members through its base's tables).
/// </summary>
public static class LuaBinder
{
    private static readonly Lazy<bool> ConversionsRegistered = new(() =>
    {
        BindingConversions.Register();
        return true;
    });

    public static void Bind(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        // a natively compiled build makes no generic code at run time: the conversions the bindings use come
        // from the generated list (a build that compiles as it runs makes them on first use)
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            _ = ConversionsRegistered.Value;
        }
        // the engine's types
        ValueTypeBindings.Bind(lua);
        SceneBindings.Bind(lua);
        AssetBindings.Bind(lua);
        UIBindings.Bind(lua);
        // ui/
        UIToolkitBindings.Bind(lua);
        UIListBindings.Bind(lua);
        UIScrollBindings.Bind(lua);
        UIAdapterBindings.Bind(lua);
        // the engine's types
        EngineSceneBindings.Bind(lua);
        // scene/
        FishSceneBindings.Bind(lua);
        // core/
        ManagerBindings.Bind(lua);
        // net/
        NetworkBindings.Bind(lua);
        // platform/
        SoundBindings.Bind(lua);
        // script/
        PoolBindings.Bind(lua);
        ResourceBindings.Bind(lua);
        BehaviourBindings.Bind(lua);
        LuaHostBindings.Bind(lua);
        // core/
        ConfigBindings.Bind(lua);
        // security/
        SecurityBindings.Bind(lua);
        // platform/
        PlatformBindings.Bind(lua);
        NativeBridgeBindings.Bind(lua);
        DesktopBindings.Bind(lua);
        // the engine's types
        TweenBindings.Bind(lua);
        // script/
        UtilBindings.Bind(lua);
        // update/
        UpdateBindings.Bind(lua);
        HotUpdateBindings.Bind(lua);
        // pipeline/
        PipelineBindings.Bind(lua);
    }
}
