using Engine.Input;
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>The boot object's input hooks: multi-touch off, and the held back key asking the scripts whether to quit.</summary>
[Collection(ShellStatics.Name)]
public sealed class BootInputTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly List<string> _calls = new();

    public BootInputTests()
    {
        Main.ScriptMethodCaller = (module, func) => _calls.Add(module + "." + func);
    }

    public void Dispose() => _f.Dispose();

    private InputState Input => InputState.For(_f.Runtime);

    private void BootObject()
    {
        new SceneObject("GameManager").AddComponent<Main>();
        _f.Step();
        _calls.Clear();
    }

    [Fact]
    public void Creating_the_boot_object_switches_multi_touch_off()
    {
        Assert.True(Main.MultiTouchEnabled);
        new SceneObject("GameManager").AddComponent<Main>();
        Assert.False(Main.MultiTouchEnabled);
    }

    [Fact]
    public void Every_frame_the_back_key_is_held_asks_the_scripts_once_and_none_after_release()
    {
        BootObject();
        _f.Step(3);
        Assert.Empty(_calls);

        Input.SetKey(Key.Escape, true);
        _f.Step(4);
        Assert.Equal(Enumerable.Repeat("Game.CheckApplicationQuit", 4), _calls);

        Input.SetKey(Key.Escape, false);
        _f.Step(3);
        Assert.Equal(4, _calls.Count);
    }

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Q)]
    public void Other_keys_ask_nothing(Key key)
    {
        BootObject();
        Input.SetKey(key, true);
        _f.Step(2);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_tap_between_two_frames_is_not_a_held_key()
    {
        BootObject();
        Input.TapKey(Key.Escape);
        _f.Step(2);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Without_scripts_a_held_back_key_is_harmless()
    {
        Main.ScriptMethodCaller = Util.CallMethod;
        BootObject();
        int before = _f.Entries.Count;
        Input.SetKey(Key.Escape, true);
        _f.Step(3);
        Assert.NotNull(SceneObject.Find("GameManager"));
        // the boot itself may complain that there is no "Main.lua"; the back key adds no failure of its own
        Assert.DoesNotContain(_f.Entries.Skip(before), e => e.Level is Engine.Logging.LogLevel.Exception
            || (e.Level is Engine.Logging.LogLevel.Error && e.Message.Contains(Main.QuitFunction, StringComparison.Ordinal)));
    }
}
