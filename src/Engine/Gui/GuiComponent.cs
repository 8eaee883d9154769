using Engine.Scene;

namespace Engine.Gui;

/// <summary>
/// A component that draws diagnostic windows and labels through the immediate-mode layer: <see cref="OnGui"/>
/// runs once a frame, after the other late-frame call-backs of its kind, and what it draws shows over the UI.
/// </summary>
public abstract class GuiComponent : Component
{
    protected abstract void OnGui(ImmediateGui gui);

    protected internal override void OnLateFrame()
    {
        if (SceneObject.Runtime is { } rt)
        {
            var gui = ImmediateGui.For(rt);
            gui.BeginPassIfNeeded();
            OnGui(gui);
        }
    }
}
