using System.Text;
using Engine.Application;
using Engine.Core;
using Scripting;

namespace Kelvane;

/// <summary>
/// Small services for the scripts (as <c>Kelvane.Util</c>) and the host: calling script functions by
/// module and name, the data-folder paths, files and hashes, time stamps, number and text formatting,
/// scene-object lookup and device queries. Main thread only.
/// </summary>
public static partial class Util
{
    /// <summary>The alphabet of <see cref="GetVKey"/>: digits, then a-z, then A-Z.</summary>
    public const string constant = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>The shared scratch of <see cref="BuildString(string, string)"/>.</summary>
    private static readonly StringBuilder TempBuild = new(100);


    // ------------------------------------------------------------------ calling the scripts

    /// <summary>Calls module.func without arguments; a missing function is logged and nothing is called.</summary>
    public static void CallMethod(string module, string func) => Lua?.CallFunction(BuildString(module, ".", func));

    /// <summary>Calls module.func(t1); a missing function is logged.</summary>
    public static void CallMethod<T1>(string module, string func, T1 t1)
    {
        var lua = Lua;
        if (lua?.lua is null)
        {
            return;
        }
        string name = BuildString(module, ".", func);
        using var f = lua.Fetch(name, false, out bool failed);
        if (f is null)
        {
            if (!failed)
            {
                LogCallMiss(name);
            }
            return;
        }
        f.Call(t1);
    }

    /// <summary>Calls module.func() and returns its first result; the type's default without the function or the VM.</summary>
    public static TR? CallMethod<TR>(string module, string func)
    {
        var lua = Lua;
        if (lua?.lua is null)
        {
            return default;
        }
        using var f = lua.GetLuaFunction(BuildString(module, ".", func), false);
        return f is null ? default : f.Invoke<TR>();
    }

    /// <summary>Calls module.func(t1) and returns its first result; a miss is logged and gives the type's default.</summary>
    public static TR? CallMethod<T1, TR>(string module, string func, T1 t1)
    {
        var lua = Lua;
        if (lua?.lua is null)
        {
            return default;
        }
        string name = BuildString(module, ".", func);
        using var f = lua.Fetch(name, false, out bool failed);
        if (f is null)
        {
            if (!failed)
            {
                LogCallMiss(name);
            }
            return default;
        }
        return f.Invoke<T1, TR>(t1);
    }

    /// <summary>The script function of that global dotted name; none without the Lua host. The caller disposes it.</summary>
    public static LuaFunction? GetFunction(string funcName, bool beLogMiss) => Lua?.GetLuaFunction(funcName, beLogMiss);

    /// <summary>The script function module.func (a miss is logged); none without the Lua host. The caller disposes it.</summary>
    public static LuaFunction? GetLuaFuncion(string module, string func) => Lua?.GetLuaFunction(BuildString(module, ".", func), true);

    /// <summary>Calls module.func() when it exists; a miss is logged only when asked.</summary>
    public static void CallLuaMethod(string module, string func, bool beLogMiss)
    {
        using var f = Lua?.GetLuaFunction(BuildString(module, ".", func), beLogMiss);
        f?.Call();
    }

    /// <summary>The two texts joined; the first unchanged when the second is missing.</summary>
    public static string BuildString(string v1, string? v2)
    {
        if (v2 is null)
        {
            return v1;
        }
        TempBuild.Clear();
        TempBuild.Append(v1).Append(v2);
        return TempBuild.ToString();
    }

    /// <summary>The three texts joined; the first unchanged when the third is missing.</summary>
    public static string BuildString(string v1, string? v2, string? v3)
    {
        if (v3 is null)
        {
            return v1;
        }
        TempBuild.Clear();
        TempBuild.Append(v1).Append(v2).Append(v3);
        return TempBuild.ToString();
    }

    private static void LogCallMiss(string name) => Engine.Logging.Log.Warning(
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "LuaManager CallFunction func is null funcName = {0}", name));

    private static LuaManager? Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);

    // ------------------------------------------------------------------ data-folder paths

    /// <summary>The writable data folder (no trailing separator).</summary>
    public static string DataPath => AppPaths.DataPath;

    /// <summary>The folder of the downloaded archives (no trailing separator).</summary>
    public static string DataZipPath => AppPaths.DataZipPath;

    /// <summary>The shipped streaming-assets folder with a trailing "/".</summary>
    public static string GetStreamingAssetUrl() => App.StreamingAssetsPath + "/";

    // ------------------------------------------------------------------ device information

    public static void SetDeviceInformation(DEVICE_NAME deviceName, DEVICE_TYPE deviceType)
    {
        var device = Device;
        device.Name = deviceName;
        device.Type = deviceType;
    }

    public static DEVICE_NAME GetDeviceName() => Device.Name;

    public static DEVICE_TYPE GetDeviceType() => Device.Type;

    // the device the boot recorded for the run
    private static DeviceRecord Device => RunState.Current(static _ => new DeviceRecord());

    private sealed class DeviceRecord
    {
        public DEVICE_NAME Name = DEVICE_NAME.OTHERS;
        public DEVICE_TYPE Type = DEVICE_TYPE.OTHERS;
    }

    private static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("Util needs a running runtime");

    private static ApplicationServices App => Rt.Application;
}
