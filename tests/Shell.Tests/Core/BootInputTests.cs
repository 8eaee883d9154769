/*
 * Drives the boot object with simulated keys, pauses and focus changes, and reads back what the
 * Lua scripts saw. The constructor starts the VM, adds Main to the manager object and steps once.
 * A test then runs GameScript if it wants the hooks defined, raises its input, and evaluates Lua
 * expressions against the records kept in Game.
 */
using System.Globalization;
using Engine.Input;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Script;

namespace Shell.Tests.Core;

/// <summary>
/// The boot object's hooks into the scripts, in the game's VM: multi-touch off, the held back key asking
/// "Game.CheckApplicationQuit", and pause and focus forwarded when the scripts define their functions.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class BootInputTests : IDisposable
{
    /// <summary>
    /// Records the calls so that tests can count them. The flags are stored as strings because
    /// table.concat rejects booleans.
    /// </summary>
    private const string GameScript = """
        Game = { quitAsks = 0, pauses = {}, focuses = {} }
        function Game.CheckApplicationQuit() Game.quitAsks = Game.quitAsks + 1 end
        function Game.OnApplicationPause(p) table.insert(Game.pauses, tostring(p)) end
        function Game.OnApplicationFocus(f) table.insert(Game.focuses, tostring(f)) end
        """;

    private readonly LuaHostFixture _f = new(updateMode: false);

    public BootInputTests()
    {
        _f.Manager.InitStart();
        _f.ManagerObject.AddComponent<Main>();
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    private InputState Input => InputState.For(_f.Shell.Runtime);

    private long QuitAsks() => Convert.ToInt64(Eval("Game.quitAsks"), CultureInfo.InvariantCulture);

    /// <summary>
    /// Goes through a global: the chunk assigns the expression to __probe, and the host then reads
    /// that name.
    /// </summary>
    private object? Eval(string expression)
    {
        _f.Run("__probe = " + expression);
        return _f.Global("__probe");
    }

    [Fact]
    public void Creating_the_boot_object_switches_multi_touch_off()
    {
        // Set to true first, because the constructor has already added one Main and the flag may
        // be false before the new one is created.
        Main.MultiTouchEnabled = true;
        new SceneObject("Another").AddComponent<Main>();
        Assert.False(Main.MultiTouchEnabled);
    }

    [Fact]
    public void Every_frame_the_back_key_is_held_asks_the_scripts_once_and_none_after_release()
    {
        _f.Run(GameScript);
        _f.Step(3);
        Assert.Equal(0, QuitAsks());

        Input.SetKey(Key.Escape, true);
        // One ask per frame: four frames with the key down give 4, and the three after release
        // leave it at 4.
        _f.Step(4);
        Assert.Equal(4, QuitAsks());

        Input.SetKey(Key.Escape, false);
        _f.Step(3);
        Assert.Equal(4, QuitAsks());
    }

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Q)]
    public void Other_keys_ask_nothing(Key key)
    {
        _f.Run(GameScript);
        Input.SetKey(key, true);
        _f.Step(2);
        Assert.Equal(0, QuitAsks());
    }

    [Fact]
    public void A_tap_between_two_frames_is_not_a_held_key()
    {
        _f.Run(GameScript);
        // No frame sees the key down, so a hook that reacted to the press instead of the held
        // state would show up here as a count above 0.
        Input.TapKey(Key.Escape);
        _f.Step(2);
        Assert.Equal(0, QuitAsks());
    }

    [Fact]
    public void Pause_and_focus_reach_the_scripts_with_their_flags()
    {
        _f.Run(GameScript);
        // No frame is stepped in between, so the calls must reach Lua at once and in the order
        // sent.
        _f.Shell.Runtime.SendApplicationPause(true);
        _f.Shell.Runtime.SendApplicationFocus(false);
        _f.Shell.Runtime.SendApplicationPause(false);
        _f.Shell.Runtime.SendApplicationFocus(true);
        Assert.Equal("true,false", Eval("table.concat(Game.pauses, ',')"));
        Assert.Equal("false,true", Eval("table.concat(Game.focuses, ',')"));
    }

    [Fact]
    public void Scripts_without_the_functions_are_left_alone_pause_and_focus_log_no_miss()
    {
        // Messages from the start are skipped, so only lines logged from here on count.
        int before = _f.Messages.Count;
        _f.Shell.Runtime.SendApplicationPause(true);
        _f.Shell.Runtime.SendApplicationFocus(true);
        Assert.DoesNotContain(_f.Messages.Skip(before), m => m.Contains("Game.OnApplication", StringComparison.Ordinal));

        // a held back key without the function: the call's miss is logged, the game goes on
        Input.SetKey(Key.Escape, true);
        _f.Step(2);
        Assert.Contains("LuaManager CallFunction func is null funcName = Game.CheckApplicationQuit", _f.Messages);
        Assert.NotNull(SceneObject.Find("GameManager"));
    }

    [Fact]
    public void The_boot_object_records_the_device_for_the_utility_library()
    {
        // Puts in values the new Main must overwrite, so the asserts cannot pass on what the
        // constructor's Main left behind.
        Util.SetDeviceInformation(DEVICE_NAME.XIAOMI, DEVICE_TYPE.OTHERS);
        new SceneObject("Another").AddComponent<Main>();
        // the desktop's model name is not a Xiaomi phone's; the family is always the phone one
        Assert.Equal(DEVICE_TYPE.ANDROID, Util.GetDeviceType());
        Assert.Equal(Main.ClassifyDevice(_f.Shell.Runtime.Application.DeviceModel).Name, Util.GetDeviceName());
    }
}
