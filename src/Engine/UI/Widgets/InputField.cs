/*
 * Keeps an editable string with a caret and a selection anchor, and turns input into edits while
 * focused. Selecting or clicking the field focuses it; OnUpdateSelected then passes the frame's
 * keys to ApplyKey and its typed text to Insert, which filters characters through Accept. Changes
 * to the string end in SetText, which enforces the length limit, refreshes the display and raises
 * OnValueChanged. Deselecting, Escape, or Return in a single-line field ends the edit through
 * DeactivateInputField.
 */
using Qmx.Engine.Input;

namespace Qmx.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Password,
    Pin,
}

/// <summary>
/// Editable text: focused by a press, it takes typed characters and editing keys while selected.
/// The caret and the selection anchor are character indices; text between them is selected.
/// Shows its text through <see cref="TextComponent"/> (masked for passwords) and
/// <see cref="Placeholder"/> while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private string _text = "";
    /// <summary>
    /// Either may be the larger, so the start of the selection is their minimum; SetText pulls both
    /// back when the text gets shorter.
    /// </summary>
    private int _caret, _anchor;
    private bool _focused;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool MultiLine { get; set; }
    public bool ReadOnly { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public int CaretWidth { get; set; } = 1;
    public float CaretBlinkRate { get; set; } = 0.85f;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public UIEvent<string> OnValueChanged { get; set; } = new();
    public UIEvent<string> OnEndEdit { get; set; } = new();
    public UIEvent<string> OnSubmit { get; set; } = new();
    public UIEvent<string> OnSelectEvent { get; set; } = new();
    public UIEvent<string> OnDeselectEvent { get; set; } = new();

    /// <summary>Checks each typed character (text so far, caret, character) and returns it or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => _focused;

    [Templates.NotCopied]
    public int CaretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); }
    }

    [Templates.NotCopied]
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, _text.Length);
    }

    [Templates.NotCopied]
    public int SelectionFocusPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text.Substring(Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    public void ActivateInputField()
    {
        if (!IsInteractable() || _focused) return;
        _focused = true;
        // Selects the whole text, so the first accepted character typed replaces it.
        _anchor = 0;
        _caret = _text.Length;
        OnSelectEvent.Invoke(_text);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the events go out, so a handler that deactivates the field again returns
        // at the guard instead of ending the edit twice.
        _focused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
        OnDeselectEvent.Invoke(_text);
        Refresh();
    }

    public void MoveTextEnd(bool shift) { _caret = _text.Length; if (!shift) _anchor = _caret; }
    public void MoveTextStart(bool shift) { _caret = 0; if (!shift) _anchor = 0; }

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

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Return and Escape end the edit without deselecting, so a click has to be able to start
        // it again on its own.
        if (IsInteractable()) ActivateInputField();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        // A read-only field can be focused, but takes no keys at all, caret movement included.
        if (!_focused || ReadOnly) return;
        var input = World.Input;
        foreach (var key in input.Keys) ApplyKey(key, input.Clipboard);
        if (input.TypedText.Length > 0) Insert(input.TypedText);
    }

    private void ApplyKey(KeyCode key, string? clipboard)
    {
        switch (key)
        {
            case KeyCode.Backspace:
                if (HasSelection) DeleteSelection();
                else if (_caret > 0) { var at = _caret - 1; SetText(_text.Remove(at, 1), true); _caret = _anchor = at; }
                break;
            case KeyCode.Delete:
                if (HasSelection) DeleteSelection();
                else if (_caret < _text.Length) SetText(_text.Remove(_caret, 1), true);
                break;
            // With a selection the arrows go to its edge instead of stepping: with 2 to 5
            // selected, left goes to 2 and right to 5. The setter clamps a step past either end.
            case KeyCode.LeftArrow: CaretPosition = HasSelection ? Math.Min(_caret, _anchor) : _caret - 1; break;
            case KeyCode.RightArrow: CaretPosition = HasSelection ? Math.Max(_caret, _anchor) : _caret + 1; break;
            case KeyCode.Home: CaretPosition = 0; break;
            case KeyCode.End: CaretPosition = _text.Length; break;
            case KeyCode.SelectAll: _anchor = 0; _caret = _text.Length; break;
            case KeyCode.Paste: if (!string.IsNullOrEmpty(clipboard)) Insert(clipboard); break;
            case KeyCode.Return:
                // A single-line field raises OnSubmit while still focused, then OnEndEdit from the
                // deactivation.
                if (MultiLine) Insert("\n");
                else { OnSubmit.Invoke(_text); DeactivateInputField(); }
                break;
            case KeyCode.Escape: DeactivateInputField(); break;
        }
        Refresh();
    }

    /// <summary>Inserts text at the caret (replacing the selection), filtering each character.</summary>
    public void Insert(string typed)
    {
        foreach (var ch in typed)
        {
            if (ch == '\n' && !MultiLine) continue;
            var c = Accept(ch);
            if (c == '\0') continue;
            // Comes after the filter, so a refused character leaves the selection alone, and
            // before the limit check, so a full field can be overtyped: with a limit of 3 and one
            // of three characters selected, the length drops to 2 and the new one fits.
            if (HasSelection) DeleteSelection();
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit) break;
            var at = _caret;
            SetText(_text.Insert(at, c.ToString()), true);
            // SetText does not advance the caret, so it is stepped past the new character here: b
            // put into ac at 1 leaves it at 2.
            _caret = _anchor = at + 1;
        }
        Refresh();
    }

    /// <summary>
    /// A set OnValidateInput replaces the ContentType rules entirely and may return a different
    /// character. Otherwise the number types take a minus once and only at index 0, and the default
    /// case refuses control characters other than newline, so a pasted carriage return is dropped.
    /// </summary>
    private char Accept(char c)
    {
        if (OnValidateInput is { } validate) return validate(_text, _caret, c);
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.Contains('-')) ? c : '\0',
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !_text.Contains('.')) || (c == '-' && _caret == 0 && !_text.Contains('-')) ? c : '\0',
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
            InputContentType.Pin => char.IsAsciiDigit(c) ? c : '\0',
            _ => char.IsControl(c) && c != '\n' ? '\0' : c,
        };
    }

    private void DeleteSelection()
    {
        int start = Math.Min(_caret, _anchor), len = Math.Abs(_caret - _anchor);
        SetText(_text.Remove(start, len), true);
        _caret = _anchor = start;
    }

    /// <summary>
    /// Null becomes empty, an overlong value is cut to the limit (0 or less means none), and an
    /// unchanged value returns without an event. The indices are clamped before notifying, so
    /// handlers see a valid caret. Text assigned from code does not pass through Accept.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The text as shown (masked for password and pin fields).</summary>
    public string DisplayText => ContentType is InputContentType.Password or InputContentType.Pin ? new string(AsteriskChar, _text.Length) : _text;

    private void Refresh()
    {
        if (TextComponent is { } t && SceneObject.IsAlive(t))
        {
            t.SupportRichText = false; // what the player typed shows as typed, markup characters included
            t.Content = DisplayText;
        }
        if (Placeholder is { } p && SceneObject.IsAlive(p)) p.Enabled = _text.Length == 0;
    }

    /// <summary>
    /// SetText skips Refresh when the text is unchanged, so a field that starts empty needs this
    /// call to show its placeholder.
    /// </summary>
    protected override void Start() => Refresh();
}
