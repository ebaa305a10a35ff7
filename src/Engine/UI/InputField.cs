namespace Engine;

/// <summary>Which characters an input field takes.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the characters typed this
/// frame (<see cref="Input.TypedChars"/>), Backspace removes the last one, and Enter or Escape,
/// a press elsewhere, or disabling it ends the edit. Characters always go at the end (there is no
/// caret to move). <see cref="OnValueChanged"/> is raised for every change of <see cref="Text"/>
/// that is set, and once for each frame of typing; <see cref="OnEndEdit"/> when an edit ends.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    private int characterLimit;
    private Text? textComponent;
    private Graphic? placeholder;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public InputContentType ContentType { get; set; }

    /// <summary>Most characters the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": a character limit is 0 (none) or more.");
            characterLimit = value;
            if (value > 0 && text.Length > value) Text = text[..value];
        }
    }

    /// <summary>The label that shows the text (as written: tags are not styles here).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Show();
        }
    }

    /// <summary>Shown instead while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    /// <summary>The text, never null; setting it keeps only the characters the content type allows, up to the limit.</summary>
    public string Text
    {
        get => text;
        set
        {
            var accepted = Accept(value ?? "");
            if (accepted == text) return;
            text = accepted;
            Show();
            OnValueChanged.Invoke(text);
        }
    }

    public bool IsFocused => EventSystem.FocusedInput == this;

    /// <summary>Starts an edit, as a click would.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable()) EventSystem.Focus(this);
    }

    /// <summary>Ends the edit, if one runs.</summary>
    public void DeactivateInputField() => LoseFocus();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => ActivateInputField();

    internal void LoseFocus()
    {
        if (!IsFocused) return;
        EventSystem.Unfocus(this);
        OnEndEdit.Invoke(text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            LoseFocus();
            return;
        }
        var typed = Input.TypedChars;
        if (typed.Length > 0)
        {
            var edited = text;
            foreach (var c in typed) edited = Append(edited, c);
            Text = edited;
        }
        if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) Text = text[..^1];
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) LoseFocus();
    }

    protected override void OnDisable() => LoseFocus();

    private string Accept(string value)
    {
        var kept = "";
        foreach (var c in value) kept = Append(kept, c);
        return kept;
    }

    /// <summary><paramref name="to"/> with <paramref name="c"/> added when the field takes it there.</summary>
    private string Append(string to, char c)
    {
        if (char.IsControl(c)) return to;
        if (characterLimit > 0 && to.Length >= characterLimit) return to;
        if (ContentType == InputContentType.IntegerNumber && !char.IsAsciiDigit(c) && !(c == '-' && to.Length == 0)) return to;
        return to + c;
    }

    private void Show()
    {
        if (textComponent != null)
        {
            textComponent.RichText = false;
            textComponent.Value = text;
        }
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }
}
