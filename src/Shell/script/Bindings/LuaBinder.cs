using Scripting;

namespace Kelvane;

/// <summary>
/// Binds the client's script-visible classes into a VM, base classes before the classes derived
/// from them (a derived class finds its inherited members through its base's tables).
/// </summary>
public static class LuaBinder
{
    public static void Bind(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        ValueTypeBindings.Bind(lua);
        SceneBindings.Bind(lua);
        AssetBindings.Bind(lua);
        UIBindings.Bind(lua);
        UIToolkitBindings.Bind(lua);
        EngineSceneBindings.Bind(lua);
        FishSceneBindings.Bind(lua);
        ManagerBindings.Bind(lua);
        BehaviourBindings.Bind(lua);
        LuaHostBindings.Bind(lua);
        ConfigBindings.Bind(lua);
        SecurityBindings.Bind(lua);
        PlatformBindings.Bind(lua);
        TweenBindings.Bind(lua);
        UtilBindings.Bind(lua);
        UpdateBindings.Bind(lua);
        HotUpdateBindings.Bind(lua);
        PipelineBindings.Bind(lua);
    }
}
