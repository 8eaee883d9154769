using System.Globalization;
using Engine.Application;
using Engine.Logging;

namespace Kelvane;

public static partial class Util
{
    /// <summary>True unless the platform reports no reachability.</summary>
    public static bool NetAvailable => App.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Whether the reachability is the local-area (Wi-Fi) kind.</summary>
    public static bool IsWifi => App.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Logs the seconds since start, ":" and the text.</summary>
    public static void Log(string str) =>
        Engine.Logging.Log.Info(((float)Rt.Time.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture) + ":" + str);

    /// <summary>A line for developers, with the time as <see cref="Log"/> gives it, written only at the debug log level ("LogLevel": "debug").</summary>
    public static void LogDebug(string str)
    {
        if (Engine.Logging.Log.DebugEnabled)
        {
            Engine.Logging.Log.Debug(((float)Rt.Time.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture) + ":" + str);
        }
    }

    public static void LogWarning(string str) => Engine.Logging.Log.Warning(str);

    /// <summary>Has no effect in this client.</summary>
    public static void LogError(string str)
    {
    }

    /// <summary>A full collection, the release of unused engine assets and a full collection of the VM.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        UnloadUnusedAssets();
        Lua?.LuaGC();
    }

    /// <summary>
    /// Releases engine assets no longer referenced: the managed collector frees unreferenced assets, and the
    /// graphics backend frees the GPU copies of textures not drawn in the last frame.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (Engine.Core.Runtime.Current is { } rt)
        {
            Engine.Rendering.RenderWorld.For(rt).Device.ReleaseUnusedTextures();
        }
    }

    public static void OpenUrl(string strUrl) => App.OpenURL(strUrl);

    public static void ApplicationQuit() => App.Quit();

    /// <summary>The platform's system-language code (also logged).</summary>
    public static string GetSystemLanguage()
    {
        string language = App.SystemLanguage;
        Engine.Logging.Log.Info("SystemLanguage " + language);
        return language;
    }

    /// <summary>The platform's battery-status code: 0 (unknown) on platforms that do not report it.</summary>
    public static int GetBatteryStatus() => 0;
}
