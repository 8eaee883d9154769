using System.Collections.Concurrent;
using Engine.Logging;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>The scripts' way back to the managers (as <c>Kelvane.LuaHelper</c>), and two call-back relays.</summary>
public static class LuaHelper
{
    private const int MaxCachedNames = 4096;
    private static readonly ConcurrentDictionary<string, Type?> Types = new(StringComparer.Ordinal);
    private static readonly Lazy<Dictionary<string, Type>> ShortNames = new(BuildShortNames);

    /// <summary>
    /// The client's type of that name: a full name ("Kelvane.Util", "Engine.Scene.SceneObject") or, as the
    /// scripts write it, the short name of one of the client's own types ("Button", "LuaBehaviour"); none
    /// when there is no such type. Each name is looked up once; later calls read the answer back.
    /// </summary>
    public static Type? GetType(string classname)
    {
        if (string.IsNullOrEmpty(classname))
        {
            return null;
        }
        if (Types.TryGetValue(classname, out var known))
        {
            return known;
        }
        Type? type = Resolve(classname);
        if (type is not null || Types.Count < MaxCachedNames)
        {
            Types[classname] = type;
        }
        if (type is null)
        {
            // a misspelt component or class name gives nil, and one warning with the nearest names
            Unknown.Warn("no type is named", classname, KnownTypeNames);
        }
        return type;
    }

    private static readonly Scripting.Binding.UnknownNames Unknown = new();

    // the full and the short names of the client's own public types
    private static IEnumerable<string> KnownTypeNames() =>
        new[] { typeof(LuaHelper).Assembly, typeof(Component).Assembly }
            .SelectMany(a => a.GetExportedTypes())
            .Where(t => !t.IsNested && !t.IsGenericTypeDefinition && t.FullName is not null)
            .Select(t => t.FullName!)
            .Concat(ShortNames.Value.Keys);

    private static Type? Resolve(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(name, throwOnError: false) is { } type)
            {
                return type;
            }
        }
        return ShortNames.Value.GetValueOrDefault(name);
    }

    // The short names of the client's public types. A name two types share goes to a component (what
    // scripts look up by name), then to the shell's type over the engine's; a tie beyond that has no short name.
    private static Dictionary<string, Type> BuildShortNames()
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(LuaHelper).Assembly, typeof(Component).Assembly })
        {
            foreach (var t in assembly.GetExportedTypes())
            {
                if (t.IsNested || t.IsGenericTypeDefinition)
                {
                    continue;
                }
                if (!byName.TryGetValue(t.Name, out var list))
                {
                    byName[t.Name] = list = [];
                }
                list.Add(t);
            }
        }
        var result = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var (name, types) in byName)
        {
            if (Pick(types) is { } chosen)
            {
                result[name] = chosen;
            }
        }
        return result;
    }

    private static Type? Pick(List<Type> types)
    {
        if (types.Count == 1)
        {
            return types[0];
        }
        var components = types.Where(t => typeof(Component).IsAssignableFrom(t)).ToList();
        var pool = components.Count > 0 ? components : types;
        if (pool.Count == 1)
        {
            return pool[0];
        }
        var shell = pool.Where(t => t.Assembly == typeof(LuaHelper).Assembly).ToList();
        return shell.Count == 1 ? shell[0] : null;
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
