namespace Marksman.Engine;

/// <summary>
/// A one-line text entry. A press on it gives it the focus; while focused it takes the typed
/// characters (up to the character limit, 0 for none), Backspace removes the last one (repeating
/// while held), Enter or a press elsewhere ends the edit, Escape ends it and restores the text it
/// had when the focus came. Its text shows in <see cref="TextComponent"/>; the placeholder shows
/// while the text is empty.
/// </summary>
public sealed class UiInputField : UiSelectable, IUiLayout
{
    const double RepeatDelay = 0.5, RepeatInterval = 0.05, BlinkPeriod = 1.06;

    string text = "";
    int characterLimit;
    UiText? textComponent;
    string textAtFocus = "";
    double focusTime, backspaceNext;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiGraphic? Placeholder { get; set; }
    public bool IsFocused { get; private set; }

    public UiText? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent != null && textComponent.caretOwner == this) textComponent.caretOwner = null;
            textComponent = value;
            if (value != null) value.caretOwner = this;
            LayoutNow();
        }
    }

    public string Text { get => text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CharacterLimit
    {
        get => characterLimit;
        set { characterLimit = Math.Max(0, value); SetText(text, true); }
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = Cut(value, characterLimit);
        if (value == text) return;
        text = value;
        LayoutNow();
        if (notify) OnValueChanged.Invoke(text);
    }

    static string Cut(string s, int length) =>
        length > 0 && length < s.Length && char.IsHighSurrogate(s[length - 1]) ? s[..(length - 1)] : s[..length];

    /// <summary>Gives this field the focus, as a press on it would.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable()) World.Ui.SetSelected(GameObject);
    }

    /// <summary>Ends the edit (its end-edit actions run) and drops the focus.</summary>
    public void DeactivateInputField()
    {
        if (World.Ui.Selected == GameObject) World.Ui.SetSelected(null);
        else EndEdit();
    }

    protected internal override void OnSelect()
    {
        if (IsFocused) return;
        IsFocused = true;
        textAtFocus = text;
        focusTime = World.Time.RealTime;
    }

    protected internal override void OnDeselect() => EndEdit();

    void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    internal bool ShowsCaret => IsFocused && (World.Time.RealTime - focusTime) % BlinkPeriod < BlinkPeriod / 2;

    /// <summary>Applies this frame's typing; the UI calls it for the focused field after pointer events.</summary>
    internal void ProcessKeyboard(InputState input, double now)
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        foreach (var c in input.TypedChars)
        {
            if (c is '\n' or '\r') { DeactivateInputField(); return; }
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) continue;
            SetText(text + c, true);
        }
        if (input.GetKeyDown(Key.Backspace)) { Backspace(); backspaceNext = now + RepeatDelay; }
        else if (input.GetKey(Key.Backspace) && now >= backspaceNext) { Backspace(); backspaceNext = now + RepeatInterval; }
        if (input.GetKeyDown(Key.Enter)) { DeactivateInputField(); return; }
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(textAtFocus, true);
            DeactivateInputField();
        }
    }

    void Backspace()
    {
        if (text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) ? 2 : 1;
        SetText(text[..^cut], true);
    }

    public void LayoutNow()
    {
        if (textComponent != null) textComponent.Text = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }
}
