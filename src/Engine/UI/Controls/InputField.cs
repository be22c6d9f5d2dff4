/*
 * Edits one line of text from the keyboard while focused and mirrors it to a label and a
 * placeholder. A click, selection or code gives the focus, and Update then folds the frame's typed
 * characters and key presses into a new string. Typed and assigned text both end in Set, which
 * stores it, redraws and can raise OnValueChanged. The edit ends in DeactivateInputField, whether
 * by key, deselection or disabling, and that raises OnEndEdit.
 */
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text field: a click gives it the focus, typed characters go in (filtered by
/// <see cref="ContentType"/> and <see cref="CharacterLimit"/>), Backspace removes the last one, Enter
/// or a click elsewhere ends the edit. Its label is drawn without rich-text tags, so what is typed is
/// what shows.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = string.Empty;
    private float _blink;

    public string Text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    /// <summary>Shows the text.</summary>
    public UI.Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    public void ActivateInputField()
    {
        if (IsInteractable())
        {
            IsFocused = true;
            _blink = 0f;
            Refresh();
        }
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the event, so a handler that deactivates the field again stops at the
        // guard and OnEndEdit is raised once per edit.
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && !IsFocused)
        {
            ActivateInputField();
        }
    }

    public void OnSelect(PointerEventData eventData) => ActivateInputField();

    public void OnDeselect(PointerEventData eventData) => DeactivateInputField();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        var input = Ui.Input;
        // Changes gather in a local copy and reach Set once, so several characters typed in one
        // frame raise OnValueChanged at most once.
        var text = _text;
        foreach (var c in input.Current.TypedCharacters)
        {
            if (!char.IsControl(c))
            {
                text = Append(text, c);
            }
        }

        if (Pressed(input, Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }

        Set(text, notify: true);
        if (Pressed(input, Key.Enter) || Pressed(input, Key.Escape))
        {
            // Dropping the selection may already end the edit through OnDeselect; the call below
            // then finds IsFocused false and does nothing.
            if (Ui.EventSystem.SelectedGameObject == GameObject)
            {
                Ui.EventSystem.SetSelectedGameObject(null);
            }

            DeactivateInputField();
        }

        _blink += World.Time.UnscaledDeltaTime;
        Refresh();
    }

    /// <summary>
    /// True only in the frame the key goes down, so holding Backspace removes one character, not
    /// one per frame.
    /// </summary>
    private static bool Pressed(InputSystem input, Key key) => input.Current.KeysDown.Contains(key) && !input.Previous.KeysDown.Contains(key);

    private string Append(string text, char c)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit)
        {
            return text;
        }

        // The minus is accepted only as the first character and the point only once: with
        // DecimalNumber, typing -1.5.2- gives -1.52.
        var ok = ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0) || (c == '.' && !text.Contains('.')),
            _ => true,
        };
        return ok ? text + c : text;
    }

    /// <summary>
    /// Assigned text is cut to the limit but not checked against ContentType, which only Append
    /// applies. Null counts as empty, and an equal value returns without an event.
    /// </summary>
    private void Set(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void Refresh()
    {
        if (TextComponent is { IsDestroyed: false } label)
        {
            label.RichText = false;
            // The caret shows in the first half of each second: at 2.3 the remainder 0.3 shows it,
            // at 2.7 it is hidden. It goes into the label only, not into the stored text.
            var caret = IsFocused && (_blink % 1f) < 0.5f ? "|" : string.Empty;
            label.Value = _text + caret;
        }

        if (Placeholder is { IsDestroyed: false } placeholder)
        {
            placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }
    }
}
