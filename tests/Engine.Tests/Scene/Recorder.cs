/*
 * Turns lifecycle callbacks into "label.event" strings in a list supplied by the test, so order
 * can be compared as plain text, and can run a test's action inside the frame callback.
 */
using Engine.Scene;

namespace Engine.Tests.Scene;

/// <summary>A component that writes every call-back it receives to a shared journal.</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";
    public Action<Recorder>? OnFrameAction;

    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStart() => Note("start");
    protected override void OnFrame()
    {
        // Noted before the action runs, so the entry precedes whatever the action writes and
        // remains even if it throws.
        Note("frame");
        OnFrameAction?.Invoke(this);
    }
    protected override void OnLateFrame() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}
