/*
 * Holds an on/off state and, while enabled, negotiates each change with an optional group. Clicks,
 * IsOn and SetIsOnWithoutNotify all go through Set, which may refuse, then stores the state, has
 * the group turn the others off, updates the check graphic and notifies. Membership follows the
 * enabled state: OnEnabled registers with the group and OnDisabled leaves it, while _group itself
 * is kept for the next enabling.
 */
using Engine.Input;

namespace Engine.UI;

/// <summary>An on/off selectable: a click flips it, <see cref="OnValueChanged"/> reports the new state and the check graphic shows it.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;

    public EventChannel<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            // A disabled toggle only remembers the group; OnEnabled registers it later.
            if (_group is not null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn)
                {
                    _group.NotifyToggleOn(this, true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        if (!value && _group is not null && IsActiveAndEnabled && !_group.AllowSwitchOff && !_group.Toggles.Any(t => t != this && t.IsOn))
        {
            return; // the group keeps one toggle on
        }
        // Stored before the group is told, because each sibling's own Set refuses to switch off
        // unless it finds another toggle on.
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }
        ShowGraphic();
        if (notify)
        {
            // Comes after the group call, so siblings report off before this toggle reports on.
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is not null)
        {
            Graphic.CrossFadeColor(_isOn ? Color.White : Color.Clear, 0f);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        IsOn = !IsOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisabled()
    {
        _group?.Unregister(this);
        base.OnDisabled();
    }
}
