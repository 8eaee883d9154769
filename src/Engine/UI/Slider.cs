/*
 * Keeps one stored number in step with pointer input, code that sets it, and the anchors of two
 * optional rectangles. A left press or drag goes through UpdateDrag, which turns the pointer
 * position into a fraction from 0 to 1 and assigns NormalizedValue. That setter and Value both end
 * in Set, which clamps, rounds, stores, moves the rectangles and then notifies. Changing a bound
 * or the direction also moves the rectangles, because the same value then sits elsewhere.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider; the fill rectangle grows and the handle moves with it. <see cref="OnValueChanged"/> reports changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;

    /// <summary>
    /// Assigning this field or HandleRect moves nothing by itself; the anchors are written by the
    /// next UpdateVisuals, such as the one in OnEnabled.
    /// </summary>
    public UIRectangle? FillRect;

    public UIRectangle? HandleRect;

    public EventChannel<float> OnValueChanged = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
            // Set returns early when the value still fits, yet its fraction shifts with the bound:
            // 5 in 0 to 10 sits at 0.5, and lowering MinValue to -10 moves it to 0.75.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            // Rounds the stored value itself, so 2.6 becomes 3 and is reported; switching whole
            // numbers off again does not bring 2.6 back.
            Set(_value, true);
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of a division by zero. Swapped bounds work because both
        // differences change sign: 4 between MinValue 10 and MaxValue 0 gives -6 / -10 = 0.6.
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum, as it would with
        // MinValue above MaxValue.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            // Raised last, so listeners read the new value and find the rectangles already moved.
            OnValueChanged.Invoke(v);
        }
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // With n = 0.25 the fill spans 0 to 0.25 of the axis, or 0.75 to 1 when reversed; the
            // other axis keeps its full 0 to 1.
            if (Reversed)
            {
                Set(ref min, axis, 1f - n);
            }
            else
            {
                Set(ref max, axis, n);
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }

        static void Set(ref Vector2 v, int axis, float x)
        {
            if (axis == 0)
            {
                v.X = x;
            }
            else
            {
                v.Y = x;
            }
        }
    }

    private void UpdateDrag(PointerEventData data)
    {
        // The anchors are fractions of the parent, so the pointer is measured in the handle's
        // parent, else the fill's, else the slider's own rectangle.
        var area = HandleRect?.Parent as UIRectangle ?? FillRect?.Parent as UIRectangle ?? Transform as UIRectangle;
        if (area is null || !UIConversions.ScreenPointToLocalPointInRectangle(area, data.Position, data.PressEventCamera, out var local))
        {
            return;
        }
        var r = area.Rect;
        float size = Axis == 0 ? r.Width : r.Height;
        if (size <= 0)
        {
            return;
        }
        // Local coordinates count from the pivot, so the edge is subtracted first: r.X = -50,
        // width 200 and local.X = 0 give 0.25.
        float n = Axis == 0 ? (local.X - r.X) / size : (local.Y - r.Y) / size;
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }
}
