using System.Text;
using Lumvex.Engine.Input;

namespace Lumvex.Engine.UI.Widgets;

public enum InputLineType
{
    SingleLine,
    /// <summary>Wraps; Enter finishes.</summary>
    MultiLineSubmit,
    /// <summary>Wraps; Enter starts a new line.</summary>
    MultiLineNewline,
}

public enum InputContentType { Standard, Password, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// An editable text: single or multi-line, a character limit counted in UTF-16 units, password masking, a
/// placeholder while empty, a caret and a selection, clipboard copy, cut and paste, read-only mode. A tap (or
/// <see cref="ActivateInputField"/>) focuses it and makes it the input system's selected control; losing
/// selection or Enter on a single line ends the edit.
/// </summary>
public partial class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    string text = "";
    [NonCloned] bool focused;
    [NonCloned] int caret, anchor;
    [NonCloned] float blinkStart;
    [NonCloned] Vector2 scroll;

    /// <summary>The label that shows the text (its rect is moved to keep the caret in view).</summary>
    public Label? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Draws the caret and the selection; made on first use when not set.</summary>
    public InputCaret? CaretGraphic { get; set; }

    public InputLineType LineType { get; set; } = InputLineType.SingleLine;
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool ReadOnly { get; set; }
    public char MaskCharacter { get; set; } = '•';
    public Color CaretColor { get; set; } = Theme.Accent;
    public Color SelectionColor { get; set; } = Theme.Secondary.WithAlpha(0.3f);
    public float CaretWidth { get; set; } = 3;
    /// <summary>Seconds per blink; 0 keeps the caret lit.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>After every change of the text by the user or by <see cref="Text"/>.</summary>
    public event Action<string>? ValueChanged;
    /// <summary>When editing ends (focus lost or done).</summary>
    public event Action<string>? EndEdit;
    /// <summary>Enter on a single line or a submitting multi-line field ("done").</summary>
    public event Action<string>? Submitted;

    public bool IsFocused => focused;
    public bool MultiLine => LineType != InputLineType.SingleLine;

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Caret index (UTF-16) in the text.</summary>
    public int CaretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, text.Length); anchor = caret; Changed(false); }
    }

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Selects a range (anchor to caret).</summary>
    public void SetSelection(int anchorIndex, int caretIndex)
    {
        anchor = SnapIndex(Math.Clamp(anchorIndex, 0, text.Length));
        caret = SnapIndex(Math.Clamp(caretIndex, 0, text.Length));
        Changed(false);
    }

    public void SelectAll() => SetSelection(0, text.Length);

    /// <summary>Focuses the field as a tap would: it becomes the selected control and the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var input = Engine.GetSystem<InputSystem>();
        if (input.Selected != GameObject) input.Select(GameObject);
        else Focus();
    }

    /// <summary>Ends editing (raises <see cref="EndEdit"/>) and lets go of the selection.</summary>
    public void DeactivateInputField()
    {
        var input = Engine.FindSystem<InputSystem>();
        if (input != null && input.Selected == GameObject) input.Select(null);
        else Unfocus();
    }

    public void OnSelect() => Focus();
    public void OnDeselect() => Unfocus();

    void Focus()
    {
        if (focused || !IsInteractable()) return;
        focused = true;
        caret = anchor = text.Length;
        RestartBlink();
        Changed(false);
    }

    void Unfocus()
    {
        if (!focused) return;
        focused = false;
        anchor = caret;
        Changed(false);
        RaiseSafely(EndEdit, text, "end-edit handler");
    }

    protected override void Awake()
    {
        base.Awake();
        TextComponent ??= GetComponentInChildren<Label>(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Changed(false);
    }

    protected override void OnDisable()
    {
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!focused) return;
        var i = IndexAtScreenPoint(e.Position);
        if (i < 0) return;
        if ((Engine.FindSystem<InputSystem>()?.Modifiers & KeyModifiers.Shift) != 0) caret = i;
        else caret = anchor = i;
        RestartBlink();
        Changed(false);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (focused && e.ClickCount >= 2) SelectAll();
    }

    // ---- editing ----

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!MultiLine) value = value.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        value = Clip(value, CharacterLimit);
        if (value == text) { Changed(false); return; }
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Changed(notify);
    }

    /// <summary>Cuts to the limit without splitting a surrogate pair.</summary>
    static string Clip(string s, int limit)
    {
        if (limit <= 0 || s.Length <= limit) return s;
        var n = limit;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    int SnapIndex(int i)
    {
        if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i--;
        return i;
    }

    int Prev(int i) => i <= 0 ? 0 : (i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1);
    int Next(int i) => i >= text.Length ? text.Length : (i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1);

    /// <summary>Types <paramref name="s"/> at the caret, over the selection, as the keyboard would.</summary>
    public void Insert(string s)
    {
        if (ReadOnly) return;
        var filtered = Filter(s);
        var start = SelectionStart;
        var end = SelectionEnd;
        var room = CharacterLimit > 0 ? CharacterLimit - (text.Length - (end - start)) : int.MaxValue;
        if (room <= 0 && filtered.Length > 0 && start == end) return;
        if (filtered.Length > room) filtered = Clip(filtered, Math.Max(0, room));
        if (filtered.Length == 0 && start == end) return;
        text = text[..start] + filtered + text[end..];
        caret = anchor = start + filtered.Length;
        RestartBlink();
        Changed(true);
    }

    string Filter(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '\r') { if (i + 1 < s.Length && s[i + 1] == '\n') continue; c = '\n'; }
            if (c == '\n')
            {
                if (LineType == InputLineType.MultiLineNewline) sb.Append('\n');
                else if (!MultiLine) sb.Append(' ');
                continue;
            }
            if (char.IsControl(c)) continue;
            switch (ContentType)
            {
                case InputContentType.IntegerNumber:
                    if (char.IsAsciiDigit(c) || (c == '-' && SelectionStart == 0 && sb.Length == 0 && !text.StartsWith('-'))) sb.Append(c);
                    break;
                case InputContentType.DecimalNumber:
                    if (char.IsAsciiDigit(c) || (c == '-' && SelectionStart == 0 && sb.Length == 0 && !text.StartsWith('-'))
                        || (c == '.' && !text.Contains('.') && !sb.ToString().Contains('.'))) sb.Append(c);
                    break;
                case InputContentType.Alphanumeric:
                    if (char.IsLetterOrDigit(c) || char.IsSurrogate(c)) sb.Append(c);
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    void DeleteRange(int start, int end)
    {
        if (ReadOnly || start >= end) return;
        text = text[..start] + text[end..];
        caret = anchor = start;
        RestartBlink();
        Changed(true);
    }

    protected override void Update()
    {
        if (!focused) return;
        var input = Engine.FindSystem<InputSystem>();
        if (input == null) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var mods = input.Modifiers;
        var ctrl = (mods & (KeyModifiers.Control | KeyModifiers.Super)) != 0;
        var shift = (mods & KeyModifiers.Shift) != 0;

        if (ctrl && input.KeyPressed(Key.A)) SelectAll();
        if (ctrl && input.KeyPressed(Key.C) && HasSelection && ContentType != InputContentType.Password) input.SetClipboardText(SelectedText);
        if (ctrl && input.KeyPressed(Key.X) && HasSelection && !ReadOnly && ContentType != InputContentType.Password)
        {
            input.SetClipboardText(SelectedText);
            DeleteRange(SelectionStart, SelectionEnd);
        }
        if (ctrl && input.KeyPressedOrRepeated(Key.V) && !ReadOnly)
        {
            var clip = input.GetClipboardText();
            if (!string.IsNullOrEmpty(clip)) Insert(clip);
        }
        // Typed text is what the keyboard produced; a chord makes none. Control may still count as held in the
        // frame after a quick chord, so it must not throw away the letters typed right after one.
        if (input.TypedText.Length > 0) Insert(input.TypedText);

        if (input.KeyPressedOrRepeated(Key.Backspace))
        {
            if (HasSelection) DeleteRange(SelectionStart, SelectionEnd);
            else DeleteRange(Prev(caret), caret);
        }
        if (input.KeyPressedOrRepeated(Key.Delete))
        {
            if (HasSelection) DeleteRange(SelectionStart, SelectionEnd);
            else DeleteRange(caret, Next(caret));
        }
        if (input.KeyPressedOrRepeated(Key.Left)) MoveCaret(HasSelection && !shift ? SelectionStart : Prev(caret), shift);
        if (input.KeyPressedOrRepeated(Key.Right)) MoveCaret(HasSelection && !shift ? SelectionEnd : Next(caret), shift);
        if (input.KeyPressedOrRepeated(Key.Home)) MoveCaret(MultiLine ? LineEdge(caret, false) : 0, shift);
        if (input.KeyPressedOrRepeated(Key.End)) MoveCaret(MultiLine ? LineEdge(caret, true) : text.Length, shift);
        if (MultiLine && input.KeyPressedOrRepeated(Key.Up)) MoveCaret(VerticalNeighbour(-1), shift);
        if (MultiLine && input.KeyPressedOrRepeated(Key.Down)) MoveCaret(VerticalNeighbour(1), shift);

        if (input.KeyPressedOrRepeated(Key.Enter) || input.KeyPressedOrRepeated(Key.KeypadEnter))
        {
            if (LineType == InputLineType.MultiLineNewline && !ctrl) Insert("\n");
            else
            {
                RaiseSafely(Submitted, text, "submit handler");
                DeactivateInputField();
            }
        }
    }

    void MoveCaret(int to, bool extend)
    {
        caret = SnapIndex(Math.Clamp(to, 0, text.Length));
        if (!extend) anchor = caret;
        RestartBlink();
        Changed(false);
    }

    void RestartBlink() => blinkStart = Engine.Time.UnscaledDeltaTime >= 0 ? (float)Engine.Time.UnscaledTime : 0;

    /// <summary>Whether the caret is lit now (it blinks while focused).</summary>
    public bool CaretLit
    {
        get
        {
            if (!focused) return false;
            if (CaretBlinkRate <= 0) return true;
            var t = (float)Engine.Time.UnscaledTime - blinkStart;
            return (int)(t / (CaretBlinkRate / 2)) % 2 == 0;
        }
    }

    void Changed(bool notify)
    {
        if (!IsAlive) return;
        ShowText();
        if (notify) RaiseSafely(ValueChanged, text, "value handler");
    }
}
