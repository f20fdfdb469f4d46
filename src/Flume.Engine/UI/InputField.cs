namespace Flume.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it gives it the focus (and takes it from any other field); a press elsewhere,
/// <see cref="Submit"/> or a disable ends the edit and calls <see cref="OnEndEdit"/>. While focused the host feeds
/// it keys through <see cref="TypeCharacter"/>, <see cref="Backspace"/> and <see cref="Submit"/>
/// (<see cref="UiSystem.FocusedInputField"/> says which field has the focus).
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;

    /// <summary>
    /// The entered text. Setting it turns line breaks and control characters into spaces (<see cref="OneLineText.Clean"/>),
    /// cuts it to <see cref="CharacterLimit"/>, puts the caret at the end and calls <see cref="OnValueChanged"/> on a change.
    /// </summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Largest number of characters; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, notify: true);
        }
    }

    /// <summary>Index in <see cref="Text"/> where the next character goes, 0..length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>True while the field takes typed characters.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshDisplay();
        }
    }

    /// <summary>Shown (enabled) only while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshDisplay();
        }
    }

    /// <summary>Called with the new text after each change.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when an edit ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Replaces the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Gives the field the focus, the caret at the end; nothing when it is not usable.</summary>
    public void Focus()
    {
        if (!IsInteractable() || IsFocused) return;
        World.UI.SetFocus(this);
        IsFocused = true;
        _caret = _text.Length;
    }

    /// <summary>Ends the edit: drops the focus and calls <see cref="OnEndEdit"/>. Nothing when not focused.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        World.UI.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Enter: ends the edit.</summary>
    public void Submit() => EndEdit();

    /// <summary>
    /// Inserts a typed character at the caret while focused and below the limit. '\b' deletes, '\n' and '\r'
    /// submit, other control characters and line or paragraph separators are ignored (<see cref="OneLineText"/>).
    /// </summary>
    public void TypeCharacter(char c)
    {
        if (!IsFocused || !IsInteractable()) return;
        if (c == '\b')
        {
            Backspace();
            return;
        }
        if (c is '\n' or '\r')
        {
            Submit();
            return;
        }
        if (OneLineText.IsBreaking(c)) return;
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        Changed();
    }

    /// <summary>Deletes the character before the caret while focused.</summary>
    public void Backspace()
    {
        if (!IsFocused || !IsInteractable()) return;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (_caret == 0) return;
        _text = _text.Remove(_caret - 1, 1);
        _caret--;
        Changed();
    }

    /// <summary>A press on the field gives it the focus; runs in the input phase.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Focus();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    private void SetText(string? value, bool notify)
    {
        value = OneLineText.Clean(value ?? "");
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = value.Length;
        RefreshDisplay();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Changed()
    {
        RefreshDisplay();
        OnValueChanged.Invoke(_text);
    }

    private void RefreshDisplay()
    {
        if (_textComponent != null) _textComponent.Content = _text;
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
    }
}
