using System.Text;

namespace Korvane.Engine.UI;

/// <summary>
/// An editable text. Selecting it (click, submit, <see cref="ActivateInputField"/>) starts the edit and
/// selects everything; while it has focus it takes the typed characters, backspace, delete, the arrows,
/// home and end, and keeps the keys from the rest of the toolkit (tab ends the edit and moves on). Return ends the edit (unless
/// multi-line with new lines), escape ends it restoring the text it had when the edit began, and leaving
/// the field ends it too; every end fires <see cref="OnEndEdit"/>. <see cref="OnValueChanged"/> fires for
/// every change of the text, by typing or by code. While it is edited it captures the keyboard
/// (<see cref="Korvane.Engine.Input.KeyboardCaptured"/>), so the game's key reads see none of the typing; a
/// click on the field while it is not edited always starts an edit.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, ISubmitHandler, IPointerClickHandler
{
    [SerializeField] private Text? textComponent;
    [SerializeField] private Graphic? placeholder;
    [SerializeField] private string text = "";
    [SerializeField] private int characterLimit;
    [SerializeField] private InputContentType contentType = InputContentType.Standard;
    [SerializeField] private InputLineType lineType = InputLineType.SingleLine;
    [SerializeField] private bool readOnly;
    [SerializeField] private float caretBlinkRate = 0.85f;
    [SerializeField] private char asteriskChar = '*';
    [SerializeField] private UIEvent<string> onValueChanged = new();
    [SerializeField] private UIEvent<string> onEndEdit = new();
    [SerializeField] private UIEvent<string> onSubmit = new();

    private int caret;
    private int anchor;
    private string textAtFocus = "";
    private float focusTime;

    public UIEvent<string> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<string>(); }

    /// <summary>Fired with the text whenever an edit ends (return, escape, leaving the field, deactivation).</summary>
    public UIEvent<string> OnEndEdit { get => onEndEdit; set => onEndEdit = value ?? new UIEvent<string>(); }

    /// <summary>Fired with the text when return ends the edit, before <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit { get => onSubmit; set => onSubmit = value ?? new UIEvent<string>(); }

    public Text? TextComponent { get => textComponent; set { textComponent = value; UpdateLabel(); } }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; UpdateLabel(); } }

    public string Text
    {
        get => text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text[..characterLimit], sendCallback: true);
        }
    }

    public InputContentType ContentType { get => contentType; set { contentType = value; SetText(text, sendCallback: true); UpdateLabel(); } }

    public InputLineType LineType { get => lineType; set => lineType = value; }

    public bool MultiLine => lineType != InputLineType.SingleLine;

    public bool ReadOnly { get => readOnly; set => readOnly = value; }

    public float CaretBlinkRate { get => caretBlinkRate; set => caretBlinkRate = Math.Max(0f, value); }

    public char AsteriskChar { get => asteriskChar; set { asteriskChar = value; UpdateLabel(); } }

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Caret index in the text (0 = before the first character).</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = anchor = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The other end of the selection; equals the caret when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public int SelectionFocusPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Whether the caret shows now (it blinks on unscaled time while the field has focus).</summary>
    public bool CaretVisible =>
        IsFocused && (caretBlinkRate <= 0f || ((Time.UnscaledTime - focusTime) * caretBlinkRate * 2f) % 2f < 1f);

    /// <summary>The text as shown: masked for passwords and pins.</summary>
    public string DisplayText => contentType is InputContentType.Password or InputContentType.Pin ? new string(asteriskChar, text.Length) : text;

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // An authored text is held to the same rules as a typed one.
        SetText(text, sendCallback: false);
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Starts editing: the field becomes the selected element and everything is selected.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (!IsFocused)
        {
            IsFocused = true;
            // Typing into the field is not playing the game: the game's key reads see none of it.
            Korvane.Engine.Input.CaptureKeyboard(this);
            textAtFocus = text;
            focusTime = Time.UnscaledTime;
            anchor = 0;
            caret = text.Length;
        }
        var es = EventSystem.Current;
        if (es is not null && es.CurrentSelectedGameObject != GameObject && !es.AlreadySelecting) es.SetSelectedGameObject(GameObject);
        UpdateLabel();
    }

    /// <summary>Ends the edit (firing <see cref="OnEndEdit"/>) when the field is being edited.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Korvane.Engine.Input.ReleaseKeyboard(this);
        anchor = caret;
        UpdateLabel();
        onEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        if (!IsFocused) ActivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (!IsFocused)
        {
            // Still selected after Return or Escape ended the edit: a click starts a new one.
            ActivateInputField();
            return;
        }
        // A click on a field that was already being edited moves the caret to the click.
        if (eventData.ClickCount > 1 || eventData.PointerPressRaycast.GameObject is null) return;
        if (focusTime < eventData.ClickTime) CaretPosition = IndexAt(eventData.Position);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused) return;
        var input = eventData.EventSystem?.CurrentInput ?? default;
        if (input.IsDown(UIKeys.Tab))
        {
            // Tab ends the edit and leaves the key to navigation, which moves to the next field.
            DeactivateInputField();
            return;
        }
        eventData.Use();

        if (input.IsDown(UIKeys.Cancel))
        {
            SetText(textAtFocus, sendCallback: true);
            DeactivateInputField();
            return;
        }
        var shift = input.IsHeld(UIKeys.Shift);
        if (input.IsDown(UIKeys.Left)) MoveCaret(caret - 1, shift);
        if (input.IsDown(UIKeys.Right)) MoveCaret(caret + 1, shift);
        if (input.IsDown(UIKeys.Home)) MoveCaret(0, shift);
        if (input.IsDown(UIKeys.End)) MoveCaret(text.Length, shift);
        if (input.IsDown(UIKeys.Delete) && !readOnly) Delete(forward: true);

        foreach (var c in input.Typed ?? "")
        {
            if (!IsFocused) break;
            switch (c)
            {
                case '\b':
                    if (!readOnly) Delete(forward: false);
                    break;
                case '\u007f':
                    if (!readOnly) Delete(forward: true);
                    break;
                case '\n' or '\r':
                    if (lineType == InputLineType.MultiLineNewline)
                    {
                        if (!readOnly) Insert('\n');
                    }
                    else
                    {
                        onSubmit.Invoke(text);
                        DeactivateInputField();
                    }
                    break;
                default:
                    if (!readOnly && !char.IsControl(c)) Insert(c);
                    break;
            }
        }
    }

    private void MoveCaret(int to, bool extend)
    {
        if (!extend && anchor != caret)
        {
            // Without shift an arrow collapses the selection to its edge.
            var (start, end) = Selection;
            caret = anchor = to < caret ? start : end;
            return;
        }
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
    }

    private (int Start, int End) Selection => (Math.Min(anchor, caret), Math.Max(anchor, caret));

    private string WithoutSelection(out int at)
    {
        var (start, end) = Selection;
        at = start;
        return text.Remove(start, end - start);
    }

    private void Delete(bool forward)
    {
        if (anchor != caret)
        {
            var rest = WithoutSelection(out var at);
            Replace(rest, at);
            return;
        }
        if (forward && caret < text.Length) Replace(text.Remove(caret, 1), caret);
        else if (!forward && caret > 0) Replace(text.Remove(caret - 1, 1), caret - 1);
    }

    private void Insert(char c)
    {
        var rest = WithoutSelection(out var at);
        if (characterLimit > 0 && rest.Length >= characterLimit) return;
        var accepted = Validate(rest, at, c);
        if (accepted == '\0') return;
        Replace(rest.Insert(at, accepted.ToString()), at + 1);
    }

    private void Replace(string newText, int newCaret)
    {
        caret = anchor = Math.Clamp(newCaret, 0, newText.Length);
        if (newText == text) return;
        text = newText;
        UpdateLabel();
        onValueChanged.Invoke(text);
    }

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        if (contentType != InputContentType.Standard && contentType != InputContentType.Autocorrected && contentType != InputContentType.Password)
        {
            var filtered = new StringBuilder();
            foreach (var c in value)
            {
                var ok = Validate(filtered.ToString(), filtered.Length, c);
                if (ok != '\0') filtered.Append(ok);
            }
            value = filtered.ToString();
        }
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
        UpdateLabel();
        if (sendCallback) onValueChanged.Invoke(text);
    }

    /// <summary>The character to insert at <paramref name="pos"/> of <paramref name="current"/>, or '\0' to refuse it.</summary>
    protected virtual char Validate(string current, int pos, char c)
    {
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return pos == 0 && current.StartsWith('-') ? '\0' : c;
                return c == '-' && pos == 0 && !current.Contains('-') ? c : '\0';
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return pos == 0 && current.StartsWith('-') ? '\0' : c;
                if (c == '-' && pos == 0 && !current.Contains('-')) return c;
                if ((c == '.' || c == ',') && !current.Contains('.') && !(pos == 0 && current.StartsWith('-'))) return '.';
                return '\0';
            case InputContentType.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case InputContentType.Name:
                if (char.IsLetter(c))
                {
                    var startOfWord = pos == 0 || current[pos - 1] == ' ';
                    return startOfWord ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                }
                if (c == '\'') return pos > 0 && current[pos - 1] != '\'' && current[pos - 1] != ' ' && !current.Contains('\'') ? c : '\0';
                if (c == ' ') return pos > 0 && current[pos - 1] != ' ' && (pos >= current.Length || current[pos] != ' ') ? c : '\0';
                return '\0';
            case InputContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c)) return c;
                if (c == '@') return current.Contains('@') ? '\0' : c;
                if (c == '.') return (pos > 0 && current[pos - 1] == '.') || (pos < current.Length && current[pos] == '.') ? '\0' : c;
                return "!#$%&'*+-/=?^_`{|}~".Contains(c) ? c : '\0';
            default:
                return c;
        }
    }

    /// <summary>The caret index nearest to a screen point, on the line under it.</summary>
    private int IndexAt(System.Numerics.Vector2 screenPoint)
    {
        if (!textComponent.Exists() || !textComponent!.RectTransform.TryScreenPointToLocal(screenPoint, out var local)) return text.Length;
        var r = textComponent.RectTransform.Rect;
        var x = local.X - r.X;
        var shown = DisplayText;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= shown.Length; i++)
        {
            var w = UI.Text.Measurer.MeasureWidth(shown[..i], textComponent.FontSize, textComponent.FontStyle);
            var d = Math.Abs(w - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private void UpdateLabel()
    {
        if (GameObject is null) return;
        if (textComponent.Exists()) textComponent!.Value = DisplayText;
        if (placeholder.Exists() && placeholder!.Enabled != (text.Length == 0)) placeholder.Enabled = text.Length == 0;
    }

    /// <summary>The caret and selection, in characters of the shown text, for drawing.</summary>
    internal (int Caret, int SelectionStart, int SelectionEnd) CaretForDrawing =>
        (CaretVisible ? caret : -1, Selection.Start, Selection.End);
}
