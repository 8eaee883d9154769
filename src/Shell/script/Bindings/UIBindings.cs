/*
 * Publishes UI, camera and pointer-event types to Lua as tables of named accessors, each a small
 * lambda over the C# member. Bind does it all in one pass over a Lua state: first two enums, then
 * graphics and controls, then layout and canvas types, and last the pointer record. A member
 * registered with a getter alone is read-only for scripts. Setters hand the script's value
 * straight to the engine, apart from texts, where null becomes an empty string, and the click
 * count, which is kept from going below zero.
 */
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>The engine's UI types the scripts use: rectangles, graphics, texts, buttons and inputs, scroll areas, canvases, pointer data.</summary>
internal static class UIBindings
{
    /// <summary>
    /// Must run for each Lua state that uses these types. In the pointer record at the end, a
    /// script that calls the constructor without arguments gets pointer id -1, and one that passes
    /// a number gets that id. Setting clickCount to -3 stores 0, while 2 stays 2. The used flag has
    /// no setter, so a script changes it only by calling Use.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        lua.BindEnum<TextAnchor>();
        lua.BindEnum<PointerButton>();

        // Values that cross as tables, such as a Vector2, are built anew on each read. Changing a
        // field of a table that was read does not move the rectangle; the script has to assign the
        // whole value back.
        lua.Bind<UIRectangle>(b => b
            .Property("anchoredPosition", r => r.AnchoredPosition, (r, v) => r.AnchoredPosition = v)
            .Property("sizeDelta", r => r.SizeDelta, (r, v) => r.SizeDelta = v)
            .Property("anchorMin", r => r.AnchorMin, (r, v) => r.AnchorMin = v)
            .Property("anchorMax", r => r.AnchorMax, (r, v) => r.AnchorMax = v)
            .Property("pivot", r => r.Pivot, (r, v) => r.Pivot = v)
            .Property("rect", r => r.Rect)
            .Method("SetSizeWithCurrentAnchors", (UIRectangle r, int axis, float size) => r.SetSizeWithCurrentAnchors(axis, size)));

        // The script name rectTransform maps to the C# member Rectangle and cannot be reassigned.
        lua.Bind<Graphic>(b => b
            .Property("color", g => g.Color, (g, v) => g.Color = v)
            .Property("raycastTarget", g => g.RaycastTarget, (g, v) => g.RaycastTarget = v)
            .Property("rectTransform", g => g.Rectangle));
        lua.Bind<Image>(b => b
            .Property("sprite", i => i.Sprite, (i, v) => i.Sprite = v)
            .Property("fillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v)
            .Method("SetNativeSize", (Image i) => i.SetNativeSize()));
        lua.Bind<RawImage>(b => b
            .Property("texture", i => i.Texture, (i, v) => i.Texture = v)
            .Property("uvRect", i => i.UVRect, (i, v) => i.UVRect = v));
        lua.Bind<SkeletalImage>(b => b
            .Property("playing", s => s.Playing, (s, v) => s.Playing = v)
            .Property("time", s => s.Time, (s, v) => s.Time = v));
        // The script-side name is given explicitly here, unlike the other types in this method.
        // Assigning nil to text clears the label, because null is replaced before it reaches the
        // engine.
        lua.Bind<Label>("Engine.UI.Label", b => b
            .Property("text", l => l.Text, (l, v) => l.Text = v ?? string.Empty)
            .Property("fontSize", l => l.FontSize, (l, v) => l.FontSize = v)
            .Property("alignment", l => l.Alignment, (l, v) => l.Alignment = v));

        // The button, slider, toggle and input blocks below do not list interactable themselves;
        // it is bound here and, separately, on the canvas group.
        lua.Bind<Selectable>(b => b
            .Property("interactable", s => s.Interactable, (s, v) => s.Interactable = v));
        // AddListener takes a plain Action, so no LuaFunction is handed to an owner here as the
        // tween call-backs do. Scripts get no way to remove a single listener: RemoveAllListeners
        // drops the whole set, including listeners that other code added.
        lua.Bind<EventChannel>(b => b
            .Method("AddListener", (EventChannel c, Action listener) => c.AddListener(listener))
            .Method("RemoveAllListeners", (EventChannel c) => c.RemoveAllListeners())
            .Method("Invoke", (EventChannel c) => c.Invoke())
            .Property("listenerCount", c => c.ListenerCount));
        // Only a getter, so a script cannot swap the channel; it subscribes with
        // btn.onClick:AddListener(...).
        lua.Bind<Button>(b => b
            .Field("onClick", btn => btn.OnClick));
        // Both value and normalizedValue are writable views of the slider. No range check happens
        // here, so any limiting to minValue and maxValue is up to the engine type.
        lua.Bind<Slider>(b => b
            .Property("value", s => s.Value, (s, v) => s.Value = v)
            .Property("minValue", s => s.MinValue, (s, v) => s.MinValue = v)
            .Property("maxValue", s => s.MaxValue, (s, v) => s.MaxValue = v)
            .Property("normalizedValue", s => s.NormalizedValue, (s, v) => s.NormalizedValue = v));
        lua.Bind<Toggle>(b => b
            .Property("isOn", t => t.IsOn, (t, v) => t.IsOn = v));
        // As with the label, nil becomes an empty string. Focus can be read but not set from here.
        lua.Bind<InputField>(b => b
            .Property("text", i => i.Text, (i, v) => i.Text = v ?? string.Empty)
            .Property("isFocused", i => i.IsFocused));

        // Scripts can set the scroll position as a pair or one axis at a time. DragBehaviour may
        // feed drags into the same scroll area, so a script that moves it can compete with a drag
        // in progress.
        lua.Bind<ScrollArea>(b => b
            .Property("content", s => s.Content, (s, v) => s.Content = v)
            .Property("horizontal", s => s.Horizontal, (s, v) => s.Horizontal = v)
            .Property("vertical", s => s.Vertical, (s, v) => s.Vertical = v)
            .Property("normalizedPosition", s => s.NormalizedPosition, (s, v) => s.NormalizedPosition = v)
            .Property("horizontalNormalizedPosition", s => s.HorizontalNormalizedPosition, (s, v) => s.HorizontalNormalizedPosition = v)
            .Property("verticalNormalizedPosition", s => s.VerticalNormalizedPosition, (s, v) => s.VerticalNormalizedPosition = v)
            .Method("StopMovement", (ScrollArea s) => s.StopMovement()));
        // DragBehaviour writes blocksRaycasts on its own object's group: false when a drag with a
        // begin function starts, true when one with an end function finishes. A script that had
        // set it to false therefore finds it true after such a drag.
        lua.Bind<CanvasGroup>(b => b
            .Field("alpha", g => g.Alpha, (g, v) => g.Alpha = v)
            .Field("interactable", g => g.Interactable, (g, v) => g.Interactable = v)
            .Field("blocksRaycasts", g => g.BlocksRaycasts, (g, v) => g.BlocksRaycasts = v));
        lua.Bind<CanvasScaler>(b => b
            .Field("referenceResolution", c => c.ReferenceResolution, (c, v) => c.ReferenceResolution = v)
            .Field("matchWidthOrHeight", c => c.MatchWidthOrHeight, (c, v) => c.MatchWidthOrHeight = v)
            .Field("scaleFactor", c => c.ScaleFactor, (c, v) => c.ScaleFactor = v));
        lua.Bind<Canvas>(b => b
            .Field("sortingOrder", c => c.SortingOrder, (c, v) => c.SortingOrder = v)
            .Property("worldCamera", c => c.WorldCamera));
        // The point methods spell out System.Numerics.Vector3 because the namespace is not
        // imported here. The static main is evaluated on each read, so scripts see the current
        // main camera and not the one present at binding time.
        lua.Bind<Camera>(b => b
            .Field("orthographic", c => c.Orthographic, (c, v) => c.Orthographic = v)
            .Field("orthographicSize", c => c.OrthographicSize, (c, v) => c.OrthographicSize = v)
            .Field("backgroundColor", c => c.BackgroundColor, (c, v) => c.BackgroundColor = v)
            .Field("depth", c => c.Depth, (c, v) => c.Depth = v)
            .Field("cullingMask", c => c.CullingMask, (c, v) => c.CullingMask = v)
            .Field("rect", c => c.Rect, (c, v) => c.Rect = v)
            .Property("aspect", c => c.Aspect)
            .Method("ScreenToWorldPoint", (Camera c, System.Numerics.Vector3 p) => c.ScreenToWorldPoint(p))
            .Method("WorldToScreenPoint", (Camera c, System.Numerics.Vector3 p) => c.WorldToScreenPoint(p))
            .StaticProperty("main", () => Camera.Main));

        // scripts make and fill their own records to call pointer handlers by hand
        lua.Bind<PointerEventData>(b => b
            .Constructor(() => new PointerEventData(-1))
            .Constructor((int pointerId) => new PointerEventData(pointerId))
            .Property("pointerId", d => d.PointerId, (d, v) => d.PointerId = v)
            .Property("button", d => d.Button, (d, v) => d.Button = v)
            .Property("position", d => d.Position, (d, v) => d.Position = v)
            .Property("delta", d => d.Delta, (d, v) => d.Delta = v)
            .Property("pressPosition", d => d.PressPosition, (d, v) => d.PressPosition = v)
            .Property("scrollDelta", d => d.ScrollDelta, (d, v) => d.ScrollDelta = v)
            .Property("pointerEnter", d => d.PointerEnter, (d, v) => d.PointerEnter = v)
            .Property("pointerPress", d => d.PointerPress, (d, v) => d.PointerPress = v)
            .Property("pointerDrag", d => d.PointerDrag, (d, v) => d.PointerDrag = v)
            .Property("clickCount", d => d.ClickCount, (d, v) => d.ClickCount = Math.Max(0, v))
            .Property("dragging", d => d.Dragging, (d, v) => d.Dragging = v)
            .Property("used", d => d.Used)
            .Method("Use", (PointerEventData d) => d.Use()));
    }
}
