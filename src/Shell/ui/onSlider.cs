/*
 * Passes pointer presses and releases on its object to two Lua functions assigned from outside,
 * and holds those functions until the component is destroyed.
 */
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>Tells the script when the slider on its object is pressed and released.</summary>
public sealed class onSlider : Component, IPointerDownHandler, IPointerUpHandler
{
    public Slider? controlSlider;

    [NotCloned]
    public LuaFunction? onSliderDown;

    [NotCloned]
    public LuaFunction? onSliderUp;

    protected override void OnStart()
    {
        Log.Info("Util.Onslider");
        controlSlider = GetComponent<Slider>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ScriptCalls.Call(onSliderDown);
        Log.Info("Util.Onslider Down  ");
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ScriptCalls.Call(onSliderUp);
        Log.Info("Util.Onslider Up  ");
    }

    protected override void OnDestroyed()
    {
        // Both functions are released before the fields are cleared, because afterwards this
        // component has no reference left to release them through.
        ScriptCalls.Release(onSliderDown);
        ScriptCalls.Release(onSliderUp);
        onSliderDown = onSliderUp = null;
    }
}
