using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The base of interactive UI elements: it follows the pointer (inside, pressed), the selection and its own
/// and its canvas groups' interactable flags, and shows the resulting state, by default as a colour tint of
/// the target graphic. Subclasses extend <see cref="DoStateTransition"/> to react to state changes.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;

    public SelectableTransition Transition = SelectableTransition.ColorTint;

    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The graphic tinted by the state (the first graphic on the object when not set).</summary>
    public Graphic? TargetGraphic;

    [NotCloned]
    private bool _pointerInside;

    [NotCloned]
    private bool _pointerDown;

    [NotCloned]
    private bool _hasSelection;

    [NotCloned]
    private bool _groupAllows = true;

    [NotCloned]
    private bool _applied;

    [NotCloned]
    private SelectionState _state;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                Evaluate(false);
            }
        }
    }

    public SelectionState CurrentState => _state;

    protected bool IsPointerInside => _pointerInside;

    protected bool IsPointerDown => _pointerDown;

    protected bool HasSelection => _hasSelection;

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable() => _interactable && _owner is not null && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnabled()
    {
        _groupAllows = CanvasGroup.AllowsInteraction(Transform);
        _applied = false;
        Evaluate(true);
    }

    protected internal override void OnDisabled()
    {
        _pointerInside = _pointerDown = _hasSelection = false;
        _state = SelectionState.Normal;
        DoStateTransition(SelectionState.Normal, true);
    }

    protected internal override void OnFrame()
    {
        TargetGraphic?.StepTint(SceneObject.Runtime?.Time.UnscaledDeltaTime ?? 0f);
        bool group = CanvasGroup.AllowsInteraction(Transform);
        if (group != _groupAllows)
        {
            _groupAllows = group;
            Evaluate(false);
        }
    }

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }
        if (_pointerDown && _pointerInside)
        {
            return SelectionState.Pressed;
        }
        if (_hasSelection)
        {
            return SelectionState.Selected;
        }
        return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    /// <summary>Recomputes the state and shows it when it changed.</summary>
    protected void Evaluate(bool instant)
    {
        var s = ComputeState();
        if (s == _state && _applied)
        {
            return;
        }
        _state = s;
        _applied = true;
        DoStateTransition(s, instant);
    }

    /// <summary>Shows a state; the default tints the target graphic with the state's colour.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition == SelectableTransition.ColorTint && TargetGraphic is not null)
        {
            TargetGraphic.CrossFadeColor(Colors.ColorFor(state) * Colors.ColorMultiplier, instant ? 0f : Colors.FadeDuration);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        _pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        _pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Evaluate(false);
    }

    public virtual void OnSelect(PointerEventData eventData)
    {
        _hasSelection = true;
        Evaluate(false);
    }

    public virtual void OnDeselect(PointerEventData eventData)
    {
        _hasSelection = false;
        Evaluate(false);
    }
}
