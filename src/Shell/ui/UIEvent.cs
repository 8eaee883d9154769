/*
 * Lets scripts listen to toggles, sliders and input fields and set a few layout values by
 * transform. The three Add methods find the control, tie the function to its object through
 * ScriptFunctions.Hold, then add a listener that calls it through ScriptCalls. The setters write
 * straight to the component.
 */
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>
/// Value bindings that hand the new value to the script function, and a few layout setters. Each one catches
/// any failure and logs it as an information line; none reports an error to its caller. A call-back whose
/// function was released is skipped.
/// </summary>
public static class UIEvent
{
    /// <summary>
    /// A null transform throws inside the try and ends as a log line, while an object without a
    /// Toggle is passed over silently. Each call adds one more listener; earlier ones stay.
    /// </summary>
    public static void AddToggleValueChange(Transform? tf, LuaFunction? func)
    {
        try
        {
            var toggle = tf!.SceneObject.GetComponent<Toggle>();
            if (toggle is not null)
            {
                // Held on the control's own object, so the function is released when that object
                // is destroyed, which is as long as the listener can be of use.
                ScriptFunctions.Hold(tf.SceneObject, func);
                toggle.OnValueChanged.AddListener(isOn => ScriptCalls.Call(func, isOn));
            }
        }
        catch (Exception ex)
        {
            Log.Info("function AddToggleValueChange is error: " + ex.Message);
        }
    }

    /// <summary>
    /// Works as AddToggleValueChange does, but the function receives the slider's new number.
    /// </summary>
    public static void AddSliderOnValueChange(Transform? tf, LuaFunction? func)
    {
        try
        {
            var slider = tf!.SceneObject.GetComponent<Slider>();
            if (slider is not null)
            {
                ScriptFunctions.Hold(tf.SceneObject, func);
                slider.OnValueChanged.AddListener(v => ScriptCalls.Call(func, v));
            }
        }
        catch (Exception ex)
        {
            Log.Info("function AddSliderOnValueChange is error: " + ex.Message);
        }
    }

    /// <summary>
    /// The function receives the whole new text, not just the characters that changed.
    /// </summary>
    public static void AddInputFieldOnValueChange(Transform? tf, LuaFunction? func)
    {
        try
        {
            var input = tf!.SceneObject.GetComponent<InputField>();
            if (input is not null)
            {
                ScriptFunctions.Hold(tf.SceneObject, func);
                input.OnValueChanged.AddListener(text => ScriptCalls.Call(func, text));
            }
        }
        catch (Exception ex)
        {
            Log.Info("function AddInputFieldOnValueChange is error: " + ex.Message);
        }
    }

    /// <summary>
    /// Unlike the Add methods, a missing component isn't skipped silently: the access throws and is
    /// logged, as in the other setters below.
    /// </summary>
    public static void SetVerticalLayoutGroupSpacing(Transform? tf, float spacing)
    {
        try
        {
            tf!.SceneObject.GetComponent<VerticalLayoutGroup>()!.Spacing = spacing;
        }
        catch (Exception ex)
        {
            Log.Info("function SetVerticalLayoutGroupSpacing is error: " + ex.Message);
        }
    }

    public static void SetHorizontalLayoutGroupSpacing(Transform? tf, float spacing)
    {
        try
        {
            tf!.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Spacing = spacing;
        }
        catch (Exception ex)
        {
            Log.Info("function SetHorizontalLayoutGroupSpacing is error: " + ex.Message);
        }
    }

    /// <summary>
    /// The position is handed to the scroll area unchanged; no range is checked here.
    /// </summary>
    public static void SetScrollRectVerticalNormalizedPosition(Transform? tf, float position)
    {
        try
        {
            tf!.SceneObject.GetComponent<ScrollArea>()!.VerticalNormalizedPosition = position;
        }
        catch (Exception ex)
        {
            Log.Info("function SetScrollRectVerticalNormalizedPosition is error: " + ex.Message);
        }
    }

    public static void SetScrollRectHorizontalNormalizedPosition(Transform? tf, float position)
    {
        try
        {
            tf!.SceneObject.GetComponent<ScrollArea>()!.HorizontalNormalizedPosition = position;
        }
        catch (Exception ex)
        {
            Log.Info("function SetScrollRectHhorizontalNormalizedPosition is error: " + ex.Message);
        }
    }
}
