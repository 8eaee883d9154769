/*
 * Keeps an editable string and a caret index, and mirrors them into a label, a placeholder and a
 * small caret image. A click or ActivateInputField starts the edit; while the object is selected,
 * OnUpdateSelected turns key presses into caret moves and edits, and OnLateFrame places and blinks
 * the caret. Text changes go through SetText, which applies the limit, clamps the caret, refreshes
 * the label and then notifies. Escape, Return, deselection and disabling all end in
 * DeactivateInputField, which reports only if the field was focused.
 */
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A text box: a click focuses it, keyboard text is inserted at the caret (filtered by the content type and the
/// character limit), Backspace, Delete, the arrows, Home and End edit and move the caret. Return (single-line) or
/// Escape, or clicking elsewhere, ends the edit. <see cref="OnValueChanged"/> reports every change of the text,
/// <see cref="OnEndEdit"/> the text when the edit ends. The text shows in <see cref="TextComponent"/>; the
/// placeholder graphic shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private string _text = "";

    public Label? TextComponent;

    public Graphic? Placeholder;

    /// <summary>Maximum length in UTF-16 code units (0: none).</summary>
    public int CharacterLimit;

    public InputContentType ContentType;

    public InputLineType LineType;

    public bool ReadOnly;

    public char AsteriskChar = '*';

    /// <summary>Caret blinks per second (0: steady).</summary>
    public float CaretBlinkRate = 0.85f;

    public float CaretWidth = 2f;

    public Color CaretColor = new(0.2f, 0.2f, 0.2f, 1f);

    public EventChannel<string> OnValueChanged = new();

    public EventChannel<string> OnEndEdit = new();

    [NotCloned]
    private bool _focused;

    /// <summary>
    /// Index into _text in UTF-16 code units, from 0 (before the first) to the text's length (after
    /// the last).
    /// </summary>
    [NotCloned]
    private int _caret;

    /// <summary>
    /// Created on demand in OnLateFrame and destroyed by HideCaret. It is not cloned, so a copied
    /// field never holds the caret object of its source.
    /// </summary>
    [NotCloned]
    private SceneObject? _caretObject;

    [NotCloned]
    private double _blinkStart;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null counts as empty text, and text that is unchanged after the cut to the limit raises no
    /// event. State and label are updated before the event, so listeners read the new text.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        ShowText();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Focuses the field with the caret at the end and makes it the selected object.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        var dispatcher = UISystem.For(SceneObject.Runtime!).Dispatcher;
        // Focus is set before the selection changes, so code that runs on selection already sees a
        // focused field.
        _focused = true;
        _caret = _text.Length;
        _blinkStart = SceneObject.Runtime!.Time.UnscaledTime;
        if (dispatcher is not null && dispatcher.SelectedObject != SceneObject)
        {
            dispatcher.SetSelectedObject(SceneObject);
        }
        ShowText();
    }

    /// <summary>Ends the edit: the field loses focus and <see cref="OnEndEdit"/> reports the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }
        // Cleared before OnEndEdit runs, so a listener that disables the field or ends the edit
        // again does not cause a second report. The selection itself is left alone.
        _focused = false;
        HideCaret();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && !_focused)
        {
            ActivateInputField();
        }
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>
    /// Handles one frame of input in a fixed order: Escape, caret moves, deletions, typed text,
    /// then Return. Text typed in the same frame as Return is therefore part of what OnEndEdit
    /// reports.
    /// </summary>
    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!_focused || SceneObject.Runtime is not { } rt)
        {
            return;
        }
        var input = InputState.For(rt);
        if (input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        bool moved = false;
        if (input.GetKeyDown(Key.LeftArrow))
        {
            _caret = Math.Max(0, _caret - 1);
            moved = true;
        }
        if (input.GetKeyDown(Key.RightArrow))
        {
            _caret = Math.Min(_text.Length, _caret + 1);
            moved = true;
        }
        if (input.GetKeyDown(Key.Home))
        {
            _caret = 0;
            moved = true;
        }
        if (input.GetKeyDown(Key.End))
        {
            _caret = _text.Length;
            moved = true;
        }
        if (!ReadOnly)
        {
            if (input.GetKeyDown(Key.Backspace) && _caret > 0)
            {
                // A character outside the basic plane takes two code units, and both must go
                // together or half a surrogate pair would remain. The caret steps back first
                // because removal starts at its new position.
                int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                _caret -= n;
                SetText(_text.Remove(_caret, n), true);
            }
            if (input.GetKeyDown(Key.Delete) && _caret < _text.Length)
            {
                int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
                SetText(_text.Remove(_caret, n), true);
            }
            string typed = input.InputString;
            if (typed.Length > 0)
            {
                Insert(typed);
            }
        }
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter))
        {
            if (LineType == InputLineType.MultiLineNewline && !ReadOnly)
            {
                Insert("\n");
            }
            else
            {
                DeactivateInputField();
                return;
            }
        }
        if (moved)
        {
            // Restarting the blink makes the caret visible straight after a move.
            _blinkStart = rt.Time.UnscaledTime;
        }
    }

    /// <summary>
    /// Builds the new text as the part before the caret, the accepted characters, then the part
    /// after it. Rejected characters are skipped one by one, so pasting "1a2" into an integer field
    /// inserts "12".
    /// </summary>
    private void Insert(string typed)
    {
        var sb = new StringBuilder(_text.Length + typed.Length);
        sb.Append(_text, 0, _caret);
        int at = _caret;
        foreach (char c in typed)
        {
            if (c is '\r' || (c == '\n' && LineType != InputLineType.MultiLineNewline) || (char.IsControl(c) && c != '\n'))
            {
                continue;
            }
            // Counts the tail too, so the limit stops new input and does not push existing text
            // off the end. With limit 5, "abcd", caret 2 and "xy" typed, x fits (4 < 5) and y does
            // not, giving "abxcd".
            if (CharacterLimit > 0 && sb.Length + (_text.Length - _caret) >= CharacterLimit)
            {
                break;
            }
            if (!Accepts(c, sb, at))
            {
                continue;
            }
            sb.Append(c);
            at++;
        }
        if (at == _caret)
        {
            return;
        }
        sb.Append(_text, _caret, _text.Length - _caret);
        // Moved before SetText, so listeners of OnValueChanged see the caret behind the inserted
        // text.
        _caret = at;
        SetText(sb.ToString(), true);
    }

    /// <summary>
    /// Judges one character against the text already built before it and the rest after the caret;
    /// at is the index it would take. In a decimal field holding "1.5" a second point is refused on
    /// either side of the first, and a minus is taken only at index 0 when none follows.
    /// </summary>
    private bool Accepts(char c, StringBuilder before, int at)
    {
        string rest = _text[_caret..];
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !rest.StartsWith('-'));
            case InputContentType.DecimalNumber:
                if (c == '.')
                {
                    return !before.ToString().Contains('.') && !rest.Contains('.');
                }
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !rest.StartsWith('-'));
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void ShowText()
    {
        if (TextComponent is not null)
        {
            // Rich text is turned off so that typed markup shows as plain characters.
            TextComponent.SupportRichText = false;
            // One asterisk per code unit keeps caret indices valid for the masked text.
            TextComponent.Text = ContentType == InputContentType.Password ? new string(AsteriskChar, _text.Length) : _text;
        }
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowText();
    }

    /// <summary>
    /// Ends a running edit first, so listeners still get the text when the field is disabled while
    /// focused.
    /// </summary>
    protected internal override void OnDisabled()
    {
        DeactivateInputField();
        base.OnDisabled();
    }

    protected internal override void OnLateFrame()
    {
        if (!_focused || TextComponent is null || SceneObject.Runtime is not { } rt)
        {
            HideCaret();
            return;
        }
        if (_caretObject is null || _caretObject.IsDestroyed)
        {
            _caretObject = new SceneObject("Caret");
            _caretObject.Transform.SetParent(TextComponent.Transform, false);
            var image = _caretObject.AddComponent<Image>();
            // The caret must not catch pointer rays, or it could block clicks meant for the field.
            image.RaycastTarget = false;
        }
        var (pos, height) = TextComponent.GetCaret(_caret);
        var rect = (UIRectangle)_caretObject.Transform;
        // Anchoring at the label's pivot makes pos an offset from that pivot, and the caret's own
        // bottom-centre pivot lets it stand upwards from pos.
        rect.AnchorMin = rect.AnchorMax = TextComponent.Rectangle.Pivot;
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(CaretWidth, height);
        rect.AnchoredPosition = pos;
        var img = _caretObject.GetComponent<Image>()!;
        img.Color = CaretColor;
        // Visible for the first half of each cycle: at 0.85 blinks per second a cycle lasts about
        // 1.18 seconds, with the caret shown for 0.59.
        bool on = CaretBlinkRate <= 0 || ((rt.Time.UnscaledTime - _blinkStart) * CaretBlinkRate % 1.0) < 0.5;
        if (_caretObject.ActiveSelf != on)
        {
            _caretObject.SetActive(on);
        }
    }

    private void HideCaret()
    {
        if (_caretObject is not null)
        {
            SceneObject.Destroy(_caretObject);
            _caretObject = null;
        }
    }
}
