/*
 * Turns pointer samples into UI events once per frame. OnFrame passes each sample to Process,
 * which raycasts first, then sends hover, press, drag, release and scroll in that order; the later
 * steps rely on the PointerEventData fields the earlier ones filled. That data stays in _pointers
 * between frames, so a press, a drag and a click can span many of them. OnFrame does nothing until
 * OnEnabled has registered this component as the dispatcher of its UISystem, and stops when
 * another one takes that place. Events go out through PointerEvents, which logs a handler's
 * exception instead of letting it break the frame.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Turns the pointers of <see cref="InputState"/> into UI events, once per frame: it raycasts each pointer
/// over the canvases' graphics (top-most first, honouring raycast targets, canvas groups and masks), and sends
/// enter and exit, down, up, click, select and deselect, begin drag (after <see cref="DragThreshold"/> pixels),
/// drag, end drag and drop to the handler components, and update-selected to the selected object. One
/// dispatcher per scene: the one enabled last handles the input.
/// </summary>
public sealed class PointerEventDispatcher : Component
{
    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold = 10f;

    /// <summary>Seconds between presses that still count as one multi-click.</summary>
    public float MultiClickTime = 0.3f;

    /// <summary>
    /// Keyed by pointer id. Mouse entries stay until the component is disabled; a finger's entry is
    /// removed in the frame it lifts.
    /// </summary>
    [NotCloned]
    private readonly Dictionary<int, PointerEventData> _pointers = new();

    // the pointer ids of this frame, walked while lifted ones are removed (kept to spare an array a frame)
    private readonly List<int> _lifted = new();

    /// <summary>
    /// Scratch list shared by Process and the parameterless IsPointerOverUIElement. A handler may
    /// call the latter in mid-dispatch and overwrite it, so read what you need before sending an
    /// event.
    /// </summary>
    [NotCloned]
    private readonly List<UIRaycastResult> _hits = new();

    [NotCloned]
    private readonly List<CanvasItem> _items = new();

    /// <summary>
    /// May still refer to a destroyed object until OnFrame clears it; read SelectedObject to have
    /// that case filtered out.
    /// </summary>
    [NotCloned]
    private SceneObject? _selected;

    [NotCloned]
    private UISystem? _system;

    /// <summary>
    /// Event data for selection events that no pointer caused, made on first use. It is a separate
    /// object from the left mouse entry in _pointers, although both carry id -1.
    /// </summary>
    [NotCloned]
    private PointerEventData? _selectionData;

    /// <summary>The dispatcher of the current runtime.</summary>
    public static PointerEventDispatcher? Current => Core.Runtime.Current is { } rt ? UISystem.For(rt).Dispatcher : null;

    public SceneObject? SelectedObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The state of a pointer the dispatcher has seen (none otherwise).</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>Makes <paramref name="obj"/> the selected object (deselect, then select events).</summary>
    public void SetSelectedObject(SceneObject? obj, PointerEventData? data = null)
    {
        if (ReferenceEquals(obj, _selected))
        {
            return;
        }
        data ??= _selectionData ??= new PointerEventData(-1);
        var old = _selected;
        // Set before the events go out, so both the deselect and the select handlers already see
        // the new object in SelectedObject.
        _selected = obj;
        PointerEvents.Execute<IDeselectHandler>(old, data, static (h, d) => h.OnDeselect(d));
        PointerEvents.Execute<ISelectHandler>(obj, data, static (h, d) => h.OnSelect(d));
    }

    /// <summary>True when the mouse (or, without a mouse, any finger) is over a UI graphic that takes pointer rays.</summary>
    public bool IsPointerOverUIElement()
    {
        var rt = SceneObject.Runtime;
        if (rt is null)
        {
            return false;
        }
        var input = InputState.For(rt);
        if (input.MousePresent)
        {
            RaycastAll(input.MousePosition, _hits);
            return _hits.Count > 0;
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            RaycastAll(input.GetTouch(i).Position, _hits);
            if (_hits.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the given pointer was over a UI graphic in this frame's dispatch.</summary>
    public bool IsPointerOverUIElement(int pointerId) => GetPointerData(pointerId)?.PointerCurrentRaycast is not null;

    /// <summary>Every graphic under a screen point, the top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIRaycastResult> into)
    {
        into.Clear();
        // _system is set only while the component is enabled; the lookup through the runtime lets
        // a raycast work outside that time. With neither, the caller gets the emptied list.
        var system = _system ?? (SceneObject.Runtime is { } rt ? UISystem.For(rt) : null);
        if (system is null)
        {
            return;
        }
        var canvases = system.SortedCanvases();
        // Canvases and their items are both walked from the end of their lists, which puts the
        // top-most hit at index 0, the entry Process uses.
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            // A nested canvas is skipped if either it or its root refuses pointer events.
            if (!canvas.RootCanvas.ReceivesPointerEvents || !canvas.ReceivesPointerEvents)
            {
                continue;
            }
            var camera = canvas.EventCamera;
            // A camera that draws to part of the screen takes no points outside its pixel
            // rectangle. Without a camera there is no such limit.
            if (camera is not null && !UIConversions.Contains(camera.PixelRect, screenPoint))
            {
                continue;
            }
            canvas.CollectItems(_items);
            Vector2 canvasPoint = default;
            bool haveCanvasPoint = false;
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                var g = item.Graphic;
                if (!g.RaycastTarget || !item.BlocksRaycasts)
                {
                    continue;
                }
                var rect = g.Rectangle;
                if (!UIConversions.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) || !UIConversions.Contains(rect.Rect, local))
                {
                    continue;
                }
                if (item.HasClip)
                {
                    // The clip is tested in the canvas's local space, not the graphic's. The point
                    // is converted only when a clipped item is reached, then reused for the rest
                    // of this canvas.
                    if (!haveCanvasPoint)
                    {
                        haveCanvasPoint = UIConversions.ScreenPointToLocalPointInRectangle(canvas.Rectangle, screenPoint, camera, out canvasPoint);
                    }
                    if (!haveCanvasPoint || !UIConversions.Contains(item.Clip, canvasPoint))
                    {
                        continue;
                    }
                }
                if (!g.IsRaycastLocationValid(local))
                {
                    continue;
                }
                var world = rect.TransformPoint(new Vector3(local, 0));
                // The count before the add serves as the result's index: 0 for the top-most hit, 1
                // for the next below it.
                into.Add(new UIRaycastResult(g, canvas, camera, screenPoint, world, into.Count));
            }
        }
    }

    protected internal override void OnEnabled()
    {
        if (SceneObject.Runtime is { } rt)
        {
            _system = UISystem.For(rt);
            if (_system.Dispatcher is { } other && other != this && other.IsActiveAndEnabled)
            {
                Log.Warning($"ui: a second event dispatcher ({SceneObject.Name}) takes over from {other.SceneObject.Name}");
            }
            // The dispatcher replaced here stays enabled, but its OnFrame returns early because it
            // is no longer the registered one.
            _system.Dispatcher = this;
        }
    }

    protected internal override void OnDisabled()
    {
        // Unregisters only itself: disabling a dispatcher that was already replaced must not
        // remove its successor.
        if (_system?.Dispatcher == this)
        {
            _system.Dispatcher = null;
        }
        _system = null;
        // Objects still hovered get their exit event now, since no later frame of this dispatcher
        // would send it.
        foreach (var d in _pointers.Values)
        {
            ExitAll(d);
        }
        _pointers.Clear();
    }

    protected internal override void OnFrame()
    {
        var rt = SceneObject.Runtime;
        if (rt is null || _system is null || _system.Dispatcher != this)
        {
            return;
        }
        var input = InputState.For(rt);
        var samples = input.Pointers;
        for (int i = 0; i < samples.Count; i++)
        {
            Process(samples[i], input, (float)rt.Time.UnscaledTime);
        }
        // fingers that lifted are gone
        _lifted.Clear();
        foreach (var id in _pointers.Keys)
        {
            _lifted.Add(id);
        }
        foreach (var id in _lifted)
        {
            // Negative ids are mouse buttons and are kept, so that their position and hover state
            // carry over to the next frame.
            if (id >= 0 && !ContainsPointer(samples, id))
            {
                ExitAll(_pointers[id]);
                _pointers.Remove(id);
            }
        }
        if (SelectedObject is { } selected)
        {
            PointerEvents.Execute<IUpdateSelectedHandler>(selected, _selectionData ??= new PointerEventData(-1), static (h, d) => h.OnUpdateSelected(d));
        }
        else
        {
            // Reached when nothing is selected or the selected object was destroyed; clearing the
            // field lets go of the destroyed one.
            _selected = null;
        }
    }

    private static bool ContainsPointer(IReadOnlyList<PointerSample> samples, int id)
    {
        for (int i = 0; i < samples.Count; i++)
        {
            // A sample that reports only a release does not count, so a finger is dropped in the
            // same frame in which Process sent its up event.
            if (samples[i].PointerId == id && (samples[i].IsDown || samples[i].PressedThisFrame))
            {
                return true;
            }
        }
        return false;
    }

    private void Process(PointerSample sample, InputState input, float now)
    {
        bool fresh = !_pointers.TryGetValue(sample.PointerId, out var data);
        if (fresh)
        {
            // Starting at the sample's position makes the first Delta zero instead of a jump from
            // the origin.
            data = new PointerEventData(sample.PointerId) { Position = sample.Position };
            _pointers[sample.PointerId] = data;
        }
        data!.Reset();
        data.Button = sample.Button;
        // Must come before Position is overwritten. Moving from (100, 50) to (104, 47) gives (4,
        // -3).
        data.Delta = sample.Position - data.Position;
        data.Position = sample.Position;
        // The mouse has one pointer per button; giving the wheel to the left one alone keeps a
        // single turn from being sent three times.
        data.ScrollDelta = sample.PointerId == -1 ? input.ScrollDelta : Vector2.Zero;
        RaycastAll(sample.Position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : null;
        var over = _hits.Count > 0 ? _hits[0].SceneObject : null;

        // hover: the left mouse pointer always, fingers while they touch
        if (sample.PointerId == -1 || (!sample.IsMouse && (sample.IsDown || sample.PressedThisFrame)))
        {
            // The right and middle mouse pointers skip this, so an object gets one enter event
            // from the mouse rather than one per button.
            HandleEnterExit(data, over);
        }
        if (sample.PressedThisFrame)
        {
            Press(data, over, now);
        }
        // Runs after Press, so a drag without threshold can begin in the frame of the press.
        Drag(data, sample.IsDown);
        if (sample.ReleasedThisFrame)
        {
            Release(data, over);
            if (!sample.IsMouse)
            {
                // A lifted finger is no longer over anything, whereas the mouse still hovers after
                // a release.
                ExitAll(data);
            }
        }
        if (data.ScrollDelta != Vector2.Zero)
        {
            PointerEvents.ExecuteHierarchy<IScrollHandler>(over, data, static (h, d) => h.OnScroll(d));
        }
    }

    private void Press(PointerEventData data, SceneObject? over, float now)
    {
        data.EligibleForClick = true;
        // With no movement left, the frame of the press sends no OnDrag, even if the drag begins
        // at once.
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // The nearest selectable object upward from the hit is selected before the down event. If
        // there is none, this is null and the current selection is cleared.
        var selectable = PointerEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, _selected))
        {
            SetSelectedObject(selectable, data);
        }

        // Without a down handler the nearest click handler counts as pressed, so objects that only
        // take clicks still get multi-click counting.
        var pressed = PointerEvents.ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d))
            ?? PointerEvents.GetEventHandler<IPointerClickHandler>(over);
        // Time runs from press to press on the same object. With the default 0.3, presses at 10.0,
        // 10.2 and 10.4 seconds count 1, 2 and 3; one at 10.8 starts again at 1.
        if (pressed is not null && ReferenceEquals(pressed, _lastPressed.GetValueOrDefault(data.PointerId)) && now - data.ClickTime < MultiClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = now;
        _lastPressed[data.PointerId] = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerClick = PointerEvents.GetEventHandler<IPointerClickHandler>(over);
        data.PointerDrag = PointerEvents.GetEventHandler<IDragHandler>(over) ?? PointerEvents.GetEventHandler<IBeginDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            // Sent after UseDragThreshold was reset to true, so a handler can turn it off here for
            // this press.
            PointerEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    /// <summary>
    /// The last pressed object per pointer id. PointerPress cannot serve for this, as it is cleared
    /// on release; null is stored when the press hit no handler.
    /// </summary>
    [NotCloned]
    private readonly Dictionary<int, SceneObject?> _lastPressed = new();

    private void Drag(PointerEventData data, bool down)
    {
        if (data.PointerDrag is null || !down)
        {
            return;
        }
        if (!data.Dragging)
        {
            // Compares squared lengths, measured from the press position. With a threshold of 10,
            // a move of (6, 8) gives 100 and begins the drag; (6, 7) gives 85 and waits.
            bool pass = !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!pass)
            {
                return;
            }
            PointerEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        // a begin-drag handler may have handed the drag to another object
        if (data.PointerDrag is null)
        {
            return;
        }
        // When a parent takes the drag, such as a list around a pressed button, the pressed object
        // gets its up event early and loses its click. If the pressed object is itself the dragged
        // one, it stays eligible.
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            PointerEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.IsPointerMoving)
        {
            PointerEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        PointerEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        // The click needs the same click handler under the release as under the press. The hit
        // graphics may differ, for example two children of one button.
        var clickHandler = PointerEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.EligibleForClick && clickHandler is not null && ReferenceEquals(data.PointerClick, clickHandler))
        {
            PointerEvents.Execute<IPointerClickHandler>(clickHandler, data, static (h, d) => h.OnPointerClick(d));
        }
        // Drop goes out before end drag, while PointerDrag is still set, so the drop target can
        // read what was dropped on it.
        if (data.PointerDrag is not null && data.Dragging)
        {
            PointerEvents.ExecuteHierarchy<IDropHandler>(over, data, static (h, d) => h.OnDrop(d));
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            PointerEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private static void HandleEnterExit(PointerEventData data, SceneObject? enter)
    {
        // Moving from or to empty space has no shared ancestor to spare, so the whole hovered path
        // is exited.
        if (enter is null || data.PointerEnter is null)
        {
            ExitAll(data);
            if (enter is null)
            {
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, enter))
        {
            return;
        }
        // Ancestors shared by both objects get neither event. Going from Panel/A/Label to Panel/B
        // exits Label and A and enters B; Panel notices nothing.
        var common = CommonRoot(data.PointerEnter, enter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && t != common; t = t.Parent)
            {
                PointerEvents.Execute<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
                data.Hovered.Remove(t.SceneObject);
            }
        }
        // Set between the two walks: exit handlers still see the old object in PointerEnter, enter
        // handlers the new one.
        data.PointerEnter = enter;
        for (var t = enter.Transform; t is not null && t != common; t = t.Parent)
        {
            PointerEvents.Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static void ExitAll(PointerEventData data)
    {
        // the exit handlers see (and may change) the hovered list: they are called on a copy of it, in a rented
        // buffer so that leaving the UI allocates nothing
        int n = data.Hovered.Count;
        if (n > 0)
        {
            var hovered = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(n);
            try
            {
                data.Hovered.CopyTo(hovered);
                // Bounded by n because a rented array may be longer than asked for.
                for (int i = 0; i < n; i++)
                {
                    PointerEvents.Execute<IPointerExitHandler>(hovered[i], data, static (x, d) => x.OnPointerExit(d));
                }
            }
            finally
            {
                // Cleared before the return so that the shared pool does not keep scene objects
                // alive.
                Array.Clear(hovered, 0, n);
                System.Buffers.ArrayPool<SceneObject>.Shared.Return(hovered);
            }
        }
        data.Hovered.Clear();
        data.PointerEnter = null;
    }

    /// <summary>
    /// Climbs from a to the first transform that b lies under. Null, for a missing object or
    /// separate trees, makes the caller's walks run up to the top.
    /// </summary>
    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }
        return null;
    }
}
