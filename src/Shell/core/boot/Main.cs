using Engine.Core;
using Engine.Input;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The boot component of the "GameManager" object: records the device, switches multi-touch off,
/// starts the facade, asks the scripts whether to quit while the back key (Escape) is held, and
/// forwards the application's pause and focus to the scripts.
/// </summary>
public sealed class Main : Component
{
    public const string PauseFunction = "Game.OnApplicationPause";
    public const string FocusFunction = "Game.OnApplicationFocus";
    public const string QuitModule = "Game";
    public const string QuitFunction = "CheckApplicationQuit";

    /// <summary>Whether more than one finger at a time reaches the game; switched off when the boot object is created.</summary>
    public static bool MultiTouchEnabled
    {
        get => Runtime.Current is { } rt && Engine.Input.InputState.For(rt).MultiTouchEnabled;
        set
        {
            if (Runtime.Current is { } rt)
            {
                Engine.Input.InputState.For(rt).MultiTouchEnabled = value;
            }
        }
    }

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
        var (name, type) = ClassifyDevice(model);
        Util.SetDeviceInformation(name, type);
        MultiTouchEnabled = false;
    }

    protected override void OnStart() => AppFacade.Instance.StartUp();

    protected override void OnFrame()
    {
        var rt = SceneObject.Runtime;
        if (rt is not null && InputState.For(rt).GetKey(Key.Escape))
        {
            Util.CallMethod(QuitModule, QuitFunction);
        }
    }

    protected override void OnApplicationPause(bool paused) => CallGame(PauseFunction, paused);

    protected override void OnApplicationFocus(bool focused) => CallGame(FocusFunction, focused);

    /// <summary>Calls the script function with the flag when the scripts define it; a missing one is not logged.</summary>
    private static void CallGame(string function, bool flag)
    {
        using var f = Util.GetFunction(function, false);
        f?.Call(flag);
    }
}
