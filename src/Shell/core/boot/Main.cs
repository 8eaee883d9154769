using Engine.Core;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The boot component of the "GameManager" object: records the device, starts the facade and
/// forwards the application's pause and focus to the scripts.
/// </summary>
public sealed class Main : Component
{
    public const string PauseFunction = "Game.OnApplicationPause";
    public const string FocusFunction = "Game.OnApplicationFocus";

    /// <summary>The device maker recorded at start-up.</summary>
    public static DEVICE_NAME DeviceName { get; private set; } = DEVICE_NAME.OTHERS;

    /// <summary>The device family recorded at start-up.</summary>
    public static DEVICE_TYPE DeviceType { get; private set; } = DEVICE_TYPE.OTHERS;

    /// <summary>
    /// The device of a model name: shorter than 10 characters (or none) is (OTHERS, ANDROID); else XIAOMI
    /// when the name contains "Xiaomi", otherwise OTHERS; the type is ANDROID in every case.
    /// </summary>
    public static (DEVICE_NAME Name, DEVICE_TYPE Type) ClassifyDevice(string? model)
    {
        if (string.IsNullOrEmpty(model) || model.Length < 10)
        {
            return (DEVICE_NAME.OTHERS, DEVICE_TYPE.ANDROID);
        }
        return (model.Contains("Xiaomi", StringComparison.Ordinal) ? DEVICE_NAME.XIAOMI : DEVICE_NAME.OTHERS, DEVICE_TYPE.ANDROID);
    }

    protected override void OnCreated()
    {
        string? model = (SceneObject.Runtime ?? Runtime.Current)?.Application.DeviceModel;
        (DeviceName, DeviceType) = ClassifyDevice(model);
    }

    protected override void OnStart() => AppFacade.Instance.StartUp();

    protected override void OnApplicationPause(bool paused) => CallGame(PauseFunction, paused);

    protected override void OnApplicationFocus(bool focused) => CallGame(FocusFunction, focused);

    private static void CallGame(string function, bool flag)
    {
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        if (lua?.GetFunction(function) is null)
        {
            return;
        }
        lua.CallFunction(function, flag);
    }
}
