using Engine.Logging;
using Scripting;

namespace Kelvane;

/// <summary>The scripts' way back to the managers (as <c>Kelvane.LuaHelper</c>), and two call-back relays.</summary>
public static class LuaHelper
{
    /// <summary>The client's type of that full name ("Kelvane.Util", "Engine.Scene.SceneObject"), or none.</summary>
    public static Type? GetType(string classname)
    {
        if (string.IsNullOrEmpty(classname))
        {
            return null;
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(classname, throwOnError: false);
            if (type is not null)
            {
                return type;
            }
        }
        return null;
    }

    public static NetworkManager? GetNetManager() => Get<NetworkManager>(ManagerName.Network);

    public static SoundManager? GetSoundManager() => Get<SoundManager>(ManagerName.Sound);

    public static GameManager? GetGameManager() => Get<GameManager>(ManagerName.Game);

    public static ObjectPoolManager? GetPoolManager() => Get<ObjectPoolManager>(ManagerName.ObjectPool);

    public static ResourceManager? GetResourceManager() => Get<ResourceManager>(ManagerName.Resource);

    public static LuaManager? GetLuaManager() => Get<LuaManager>(ManagerName.Lua);

    /// <summary>Calls <paramref name="func"/> (when set) with the bytes, then logs their length.</summary>
    public static void OnCallLuaFunc(byte[] data, LuaFunction? func)
    {
        if (func is { IsAlive: true })
        {
            func.Call(data);
        }
        Log.Warning("OnCallLuaFunc length:>>" + (data?.Length ?? 0));
    }

    /// <summary>Logs the text and its length, then calls <paramref name="func"/> (when set) with it.</summary>
    public static void OnJsonCallFunc(string data, LuaFunction? func)
    {
        Log.Warning("OnJsonCallback data:>>" + data + " lenght:>>" + (data?.Length ?? 0));
        if (func is { IsAlive: true })
        {
            func.Call(data);
        }
    }

    private static T? Get<T>(string name) where T : class => AppFacade.Instance.GetManager<T>(name);
}
