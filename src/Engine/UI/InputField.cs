/*
 * Edits one string through an anchor and a focus index, and mirrors it into a separate label.
 * OnSelect starts an edit; OnDeselect and DeactivateInputField both end it through EndEdit, whose
 * _focused guard keeps the end listeners to one run per edit. During an edit, OnUpdateSelected
 * turns keys into changes and the pointer handlers turn screen points into indices. User edits
 * finish in Changed and assignments go through SetText; both refresh the label before listeners
 * run. The draw hook scrolls the label to the caret and paints the selection before the children
 * and the caret after them.
 */
using System.Numerics;
using System.Text;

namespace Sideways.Engine.UI;

/// <summary>
/// A single-line text field. A click focuses it (the first click selects everything); typing comes from
/// <see cref="Input.TypedCharacters"/>; the caret and selection move with the arrows, Home and End (Shift
/// extends, Ctrl jumps words), the mouse (drag to select, double-click a word); Backspace and Delete erase;
/// Ctrl+A selects all, Ctrl+C/X/V copy, cut and paste through the input state's clipboard. Enter submits and ends
/// the edit, as does focus moving elsewhere; Tab moves to the next field (Shift+Tab the previous).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdateSelectedHandler, IUiDrawHook
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.035f;

    private string _text = "";
    /// <summary>
    /// What the label shows: the text, or one dot per character for passwords. Both have the same
    /// length, so indices fit either, and measuring uses this one to match what is drawn.
    /// </summary>
    private string _display = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private InputContentType _contentType;
    /// <summary>
    /// Selection ends, each in 0..text length and in either order; equal values mean a bare caret.
    /// Code that shortens the text must pull both back into range.
    /// </summary>
    private int _anchor, _focus;
    private bool _focused;
    private bool _selectAllOnFocus = true;
    private float _blinkStart;
    /// <summary>
    /// A single key repeats at a time: pressing another repeatable key takes over, and the earlier
    /// one stops repeating even if still held.
    /// </summary>
    private Key _repeatKey;
    private float _repeatNext;
    private bool _draggingSelection;
    private UiEvent<string> _onValueChanged = new(), _onEndEdit = new(), _onSubmit = new();

    /// <summary>Listeners run with the new text after every edit (and when <see cref="Text"/> is set to something different).</summary>
    public UiEvent<string> OnValueChanged => _onValueChanged;

    /// <summary>Listeners run with the text when editing ends: Enter, Tab, or focus moving elsewhere.</summary>
    public UiEvent<string> OnEndEdit => _onEndEdit;

    /// <summary>Listeners run with the text when Enter is pressed (before <see cref="OnEndEdit"/>).</summary>
    public UiEvent<string> OnSubmit => _onSubmit;

    /// <summary>The text. Setting it applies the character limit and content type and notifies when it changed.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>The label that shows the text (it should not wrap).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                value.HorizontalOverflow = HorizontalWrapMode.Overflow;
                // The hook sits on the field's own transform, not the label's. It stays when the
                // label is later set to null, and the draw methods then return early.
                RectTransform.DrawHook = this;
            }
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Running the current text through SetText cuts it: "abcdef" under a limit of 4
            // becomes "abcd", and listeners are told.
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, true);
        }
    }

    /// <summary>
    /// Existing text is filtered by the new type at once: "a1b2" becomes "12" under IntegerNumber.
    /// </summary>
    public InputContentType ContentType { get => _contentType; set { _contentType = value; SetText(_text, true); } }

    /// <summary>Shows and selects the text but refuses edits.</summary>
    public bool ReadOnly { get; set; }

    public bool IsFocused => _focused;

    /// <summary>Selects the whole text when the field gains focus (default on).</summary>
    public bool SelectAllOnFocus { get => _selectAllOnFocus; set => _selectAllOnFocus = value; }

    /// <summary>Outline the field's background image takes while focused; null leaves it alone.</summary>
    public Color? FocusOutlineColor { get; set; }

    /// <summary>
    /// Outline saved by BeginEdit and put back by EndEdit; it has meaning only during an edit.
    /// </summary>
    private Color _unfocusedOutline;

    public Color CaretColor { get; set; } = new(0.92f, 0.95f, 1f);
    public Color SelectionColor { get; set; } = new(0.33f, 0.6f, 1f, 0.42f);

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3;

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret index (0..text length); setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _focus;
        set { _focus = _anchor = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }

    /// <summary>The moving end of the selection (where the caret is).</summary>
    public int SelectionFocusPosition { get => _focus; set => _focus = Math.Clamp(value, 0, _text.Length); }

    public bool HasSelectedText => _anchor != _focus;
    public string SelectedText => HasSelectedText ? _text.Substring(SelStart, SelEnd - SelStart) : "";

    private int SelStart => Math.Min(_anchor, _focus);
    private int SelEnd => Math.Max(_anchor, _focus);

    public void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
        ResetBlink();
    }

    /// <summary>Focuses the field (selects it in the event system).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Becoming selected starts the edit through OnSelect. A field that is already selected,
        // for example one that was not interactable at that moment, gets no such event, so the
        // edit is started directly.
        if (Ui.EventSystem.SelectedObject != SceneObject) Ui.EventSystem.SetSelectedObject(SceneObject);
        else BeginEdit();
    }

    /// <summary>Ends editing (runs <see cref="OnEndEdit"/>) and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Ending the edit first clears _focused, so the OnDeselect caused by dropping the
        // selection finds nothing left to end and listeners do not run twice.
        EndEdit();
        if (Ui.EventSystem.SelectedObject == SceneObject) Ui.EventSystem.SetSelectedObject(null);
    }

    private void BeginEdit()
    {
        // Without this guard a second call would save the focus colour as the unfocused outline,
        // and the highlight would stay after the edit.
        if (_focused) return;
        _focused = true;
        if (FocusOutlineColor is { } ring && TargetGraphic is Image img)
        {
            _unfocusedOutline = img.OutlineColor;
            img.OutlineColor = ring;
        }
        if (_selectAllOnFocus) SelectAll();
        else CaretPosition = _text.Length;
        ResetBlink();
    }

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        if (FocusOutlineColor != null && TargetGraphic is Image img) img.OutlineColor = _unfocusedOutline;
        _anchor = _focus;
        _draggingSelection = false;
        // Listeners run last, when the field has already left the editing state, so a listener
        // that calls DeactivateInputField returns at once.
        _onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // A field that is not interactable can be selected without being edited; OnUpdateSelected
        // then ignores it.
        if (IsInteractable()) BeginEdit();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    /// <summary>
    /// Filters, cuts and stores an assigned value; null counts as empty. ReadOnly is not consulted,
    /// so code can still change a field the user cannot.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_contentType != InputContentType.Standard && _contentType != InputContentType.Password)
        {
            // Each character is tested as if typed after those already accepted, so "1-2" becomes
            // "12" under IntegerNumber.
            var sb = new StringBuilder(value.Length);
            foreach (char c in value)
                if (Accepts(sb.ToString(), sb.Length, c)) sb.Append(c);
            value = sb.ToString();
        }
        // Line breaks go before the limit is applied, so they do not use up any of it.
        value = value.Replace("\n", "").Replace("\r", "");
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        // Returning on equal text also stops a listener that assigns the same text again from
        // looping.
        if (value == _text) return;
        _text = value;
        // Indices are only pulled back: a caret at 5 moves to 3 when the text shrinks to 3, and
        // stays put when it grows.
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
        UpdateLabel();
        if (notify) _onValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        _display = _contentType == InputContentType.Password ? new string('•', _text.Length) : _text;
        if (_textComponent != null) _textComponent.Content = _display;
        // The placeholder is hidden through its alpha and stays enabled.
        if (_placeholder != null) _placeholder.WidgetAlpha = _text.Length == 0 ? 1f : 0f;
    }

    /// <summary>Whether <paramref name="c"/> may go at <paramref name="pos"/> of <paramref name="text"/> under the content type.</summary>
    private bool Accepts(string text, int pos, char c)
    {
        // Control characters are refused under each content type, so a tab or backspace among the
        // typed characters is not inserted.
        if (c < ' ' || c == '\u007f') return false;
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
            case InputContentType.DecimalNumber:
            {
                bool hasMinus = text.Length > 0 && text[0] == '-';
                // Nothing may go before an existing minus: a digit at position 0 of "-5" is
                // refused.
                if (c >= '0' && c <= '9') return !(hasMinus && pos == 0);
                if (c == '-') return pos == 0 && !hasMinus;
                if (_contentType == InputContentType.DecimalNumber && (c == '.' || c == ','))
                    return text.IndexOf('.') < 0 && !(hasMinus && pos == 0);
                return false;
            }
            case InputContentType.Alphanumeric:
                return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9';
            default:
                return true;
        }
    }

    // ---- editing ----

    private void DeleteSelection()
    {
        // Changes only the text and indices. Callers invoke Changed when their whole edit is done,
        // so listeners run once, and Insert can still roll the deletion back.
        if (!HasSelectedText) return;
        int start = SelStart;
        _text = _text.Remove(start, SelEnd - start);
        _anchor = _focus = start;
    }

    /// <summary>Inserts typed or pasted text at the caret, replacing the selection; characters the field refuses are dropped.</summary>
    private void Insert(string input)
    {
        if (ReadOnly || input.Length == 0) return;
        string before = _text;
        int beforeAnchor = _anchor, beforeFocus = _focus;
        DeleteSelection();
        var sb = new StringBuilder(_text);
        int pos = _focus, accepted = 0;
        foreach (char raw in input)
        {
            char c = raw == ',' && _contentType == InputContentType.DecimalNumber ? '.' : raw;
            // The selection is already gone here, so its characters free room under the limit.
            // With limit 4 and "bc" selected in "abcd", inserting "xyz" gives "axyd" with the
            // caret at 3.
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            if (!Accepts(sb.ToString(), pos, c)) continue;
            sb.Insert(pos++, c);
            accepted++;
        }
        if (accepted == 0)
        {
            // Nothing typed was allowed: the selection stays as it was.
            _text = before;
            _anchor = beforeAnchor;
            _focus = beforeFocus;
            return;
        }
        _text = sb.ToString();
        _anchor = _focus = pos;
        Changed();
    }

    private void Changed()
    {
        // The label is refreshed first, so listeners see it matching the text.
        UpdateLabel();
        ResetBlink();
        _onValueChanged.Invoke(_text);
    }

    private void Backspace()
    {
        if (ReadOnly) return;
        if (HasSelectedText) { DeleteSelection(); Changed(); return; }
        if (_focus == 0) return;
        _text = _text.Remove(_focus - 1, 1);
        // The caret steps back with the removed character, and the anchor follows so that no
        // selection appears.
        _anchor = --_focus;
        Changed();
    }

    private void ForwardDelete()
    {
        if (ReadOnly) return;
        if (HasSelectedText) { DeleteSelection(); Changed(); return; }
        if (_focus >= _text.Length) return;
        // The following text moves left under the caret, so both indices stay as they are.
        _text = _text.Remove(_focus, 1);
        Changed();
    }

    private void MoveCaret(int to, bool extend)
    {
        // When extending, the anchor stays behind and the range between the two becomes the
        // selection.
        _focus = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _focus;
        ResetBlink();
    }

    private int WordLeft(int from)
    {
        // Skips spaces, then the word before them: from 8 in "one two " it returns 4. Only the
        // space character separates words.
        int i = from;
        while (i > 0 && _text[i - 1] == ' ') i--;
        while (i > 0 && _text[i - 1] != ' ') i--;
        return i;
    }

    private int WordRight(int from)
    {
        // Skips the rest of the word, then the spaces after it: from 0 in "one  two" it returns 5.
        int i = from;
        while (i < _text.Length && _text[i] != ' ') i++;
        while (i < _text.Length && _text[i] == ' ') i++;
        return i;
    }

    /// <summary>
    /// Restarting the blink cycle puts the caret in its visible half, so it shows right after a
    /// move or edit.
    /// </summary>
    private void ResetBlink() => _blinkStart = Clock.RealTime;

    /// <summary>
    /// True on the press, again after RepeatDelay, then every RepeatInterval while held. The next
    /// time counts from now, so a slow frame yields one repeat and not a burst.
    /// </summary>
    private bool KeyPressedOrRepeated(Key key)
    {
        var input = Input;
        float now = Clock.RealTime;
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatNext = now + RepeatDelay;
            return true;
        }
        if (_repeatKey == key && input.GetKey(key) && now >= _repeatNext)
        {
            _repeatNext = now + RepeatInterval;
            return true;
        }
        return false;
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused || !IsActiveAndEnabled) return;
        // A field that stops being interactable during an edit ends it here, on its next update.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        Ui.EventSystem.MarkKeyboardUsedByText();
        var input = Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

        if (input.GetKeyDown(Key.Enter))
        {
            // Submit listeners run while the field is still focused, so text they assign is what
            // the end listeners receive.
            _onSubmit.Invoke(_text);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            // The neighbour is chosen before the end listeners run, so they cannot affect the
            // choice. If there is none, focus is simply given up.
            var next = FindNeighbour(shift ? -1 : 1);
            DeactivateInputField();
            next?.ActivateInputField();
            eventData.Use();
            return;
        }
        // Escape keeps the typed text and still runs the end listeners; it does not restore the
        // earlier text.
        if (input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }

        // With Ctrl held the typed characters are skipped, so a shortcut does not also insert its
        // letter.
        if (ctrl)
        {
            if (input.GetKeyDown(Key.A)) SelectAll();
            else if (input.GetKeyDown(Key.C)) Copy();
            else if (input.GetKeyDown(Key.X)) { Copy(); if (!ReadOnly && HasSelectedText) { DeleteSelection(); Changed(); } }
            else if (input.GetKeyDown(Key.V)) Paste();
        }
        else
        {
            var typed = input.TypedCharacters;
            if (typed.Count > 0)
            {
                // All characters of a frame go into one Insert, so listeners run once for them. A
                // lone character uses a cached string where possible.
                if (typed.Count == 1) Insert(CharString(typed[0]));
                else
                {
                    var sb = new StringBuilder(typed.Count);
                    for (int i = 0; i < typed.Count; i++) sb.Append(typed[i]);
                    Insert(sb.ToString());
                }
            }
        }

        if (KeyPressedOrRepeated(Key.Backspace)) Backspace();
        if (KeyPressedOrRepeated(Key.Delete)) ForwardDelete();
        if (KeyPressedOrRepeated(Key.Left))
        {
            // Without Shift an existing selection collapses to its left edge instead of stepping
            // from the caret: with 2..5 selected the caret goes to 2.
            if (HasSelectedText && !shift) MoveCaret(SelStart, false);
            else MoveCaret(ctrl ? WordLeft(_focus) : _focus - 1, shift);
        }
        if (KeyPressedOrRepeated(Key.Right))
        {
            if (HasSelectedText && !shift) MoveCaret(SelEnd, false);
            else MoveCaret(ctrl ? WordRight(_focus) : _focus + 1, shift);
        }
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);
    }

    /// <summary>
    /// One prebuilt string per character code below 256, which spares an allocation for each such
    /// keystroke.
    /// </summary>
    private static readonly string[] SingleChars = BuildSingleChars();

    private static string[] BuildSingleChars()
    {
        var a = new string[256];
        for (int i = 0; i < a.Length; i++) a[i] = ((char)i).ToString();
        return a;
    }

    private static string CharString(char c) => c < 256 ? SingleChars[c] : c.ToString();

    private void Copy()
    {
        // Password text is not written to the clipboard.
        if (!HasSelectedText || _contentType == InputContentType.Password) return;
        Input.State.WriteClipboard?.Invoke(SelectedText);
    }

    private void Paste()
    {
        var text = Input.State.ReadClipboard?.Invoke();
        if (string.IsNullOrEmpty(text)) return;
        // Breaks and tabs become spaces, and the two-character break is replaced first so that it
        // yields one space. Insert then applies the content type and limit.
        Insert(text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' '));
    }

    private InputField? FindNeighbour(int direction)
    {
        InputField? best = null, wrap = null;
        var all = Context.Registry<Selectable>();
        foreach (var s in all)
        {
            if (s is not InputField f || f == this || !f.IsInteractable() || !f.IsActiveAndEnabled) continue;
            // Signed distance in the direction of travel: positive lies ahead, negative behind.
            int d = (f.NavigationOrder - NavigationOrder) * direction;
            // Keeps the nearest field ahead.
            if (d > 0 && (best == null || (best.NavigationOrder - NavigationOrder) * direction > d)) best = f;
            // Keeps the field farthest behind, which is where the cycle restarts: going forward
            // from order 3 among 1, 2 and 3, the distances -2 and -1 select order 1.
            if (d < 0 && (wrap == null || (wrap.NavigationOrder - NavigationOrder) * direction > d)) wrap = f;
        }
        return best ?? wrap;
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        // Read before the base call, which can give the field focus. The click that focuses it
        // then keeps the selection BeginEdit made instead of replacing it with a caret.
        bool hadFocus = _focused;
        base.OnPointerDown(eventData);
        if (!_focused || !hadFocus) return;
        int index = IndexAt(eventData.Position);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // The selected word includes the spaces after it: index 1 in "one two" selects 0..4.
        if (eventData.ClickCount == 2) { _anchor = WordLeft(Math.Min(index, _text.Length)); _focus = WordRight(_anchor); ResetBlink(); }
        else if (eventData.ClickCount >= 3) SelectAll();
        else MoveCaret(index, shift);
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // EndEdit clears this flag as well, so a drag in progress stops selecting when the edit
        // ends.
        _draggingSelection = _focused && eventData.Button == MouseButton.Left;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_draggingSelection || !_focused) return;
        MoveCaret(IndexAt(eventData.Position), true);
    }

    public void OnEndDrag(PointerEventData eventData) => _draggingSelection = false;

    /// <summary>The character boundary nearest to a screen point.</summary>
    private int IndexAt(Vector2 screen)
    {
        var t = _textComponent;
        if (t == null || !t.RectTransform.ScreenToLocal(screen, out var local)) return _text.Length;
        // The measurer works in pixels and local coordinates are canvas units, so each width is
        // divided by this scale.
        float scale = t.RectTransform.Canvas?.ScaleFactor ?? 1f;
        float x = local.X - TextStartX(t, scale);
        var m = Ui.TextMeasurer;
        float px = t.FontPixels(t.RectTransform.LocalRect, scale);
        float acc = 0;
        for (int i = 0; i < _display.Length; i++)
        {
            float adv = m.GetAdvance(_display[i], px, t.Bold) / scale;
            // The middle of a character is the border: for a first character 10 wide, x = 4 gives
            // index 0 and x = 6 gives 1. Points left of the text give 0.
            if (x < acc + adv * 0.5f) return i;
            acc += adv;
        }
        return _display.Length;
    }

    /// <summary>Local x where the first character of the label starts (alignment and scroll applied).</summary>
    private float TextStartX(Text t, float scale)
    {
        var box = t.RectTransform.LocalRect;
        var layout = t.EnsureLayout(box, scale);
        float w = layout.LineCount > 0 ? layout.Lines[0].Width / scale : 0;
        // Relies on TextAnchor's numeric order being row * 3 + column; value 4 is the middle
        // column here and the middle row in LineBox.
        int col = (int)t.Alignment % 3;
        float x = col switch { 0 => box.XMin, 1 => box.XMin + (box.Width - w) * 0.5f, _ => box.XMax - w };
        return x - t.ScrollX;
    }

    private float CaretOffset(Text t, int index, float scale)
    {
        float px = t.FontPixels(t.RectTransform.LocalRect, scale);
        return TextLayout.Measure(_display, 0, Math.Min(index, _display.Length), px, t.Bold, Ui.TextMeasurer) / scale;
    }

    // ---- drawing ----

    void IUiDrawHook.DrawBeforeChildren(UiDrawList list, in ElementFrame frame)
    {
        var t = _textComponent;
        if (t == null || !t.IsActiveAndEnabled) return;
        float scale = frame.CanvasScale;
        var box = t.RectTransform.LocalRect;
        if (!_focused) { t.ScrollX = 0; return; }

        // Keep the caret inside the box by scrolling the label.
        t.ScrollX = 0;
        // With the scroll just reset to 0, this start and the caret position below are unscrolled,
        // which the scroll calculation needs.
        float start = TextStartX(t, scale);
        float caretX = start + CaretOffset(t, _focus, scale);
        float scroll = t.ScrollX;
        float margin = CaretWidth * 2;
        // Leaves two caret widths free at the right edge: with XMax 100 and margin 6, a caret at
        // 120 needs scroll 26 and shows at 94.
        if (caretX - scroll > box.XMax - margin) scroll = caretX - (box.XMax - margin);
        if (caretX - scroll < box.XMin) scroll = caretX - box.XMin;
        t.ScrollX = MathF.Max(0, scroll);

        if (!HasSelectedText) return;
        // Measured again because the scroll may have changed.
        start = TextStartX(t, scale);
        float x0 = start + CaretOffset(t, SelStart, scale), x1 = start + CaretOffset(t, SelEnd, scale);
        // Cuts the highlight to the label's box; a selection scrolled wholly out of view draws
        // nothing.
        x0 = MathF.Max(x0, box.XMin);
        x1 = MathF.Min(x1, box.XMax);
        if (x1 <= x0) return;
        var lineBox = LineBox(t, box, scale);
        // The given frame is the field's, but these coordinates are the label's, so the label's
        // transform is used with the field's alpha and clip.
        var f = new ElementFrame(t.RectTransform.ToScreen(), box, scale, frame.Alpha, frame.Clip, frame.HasClip);
        var sel = SelectionColor;
        sel.a *= frame.Alpha;
        list.AddRect(f, new Rect(x0, lineBox.Y, x1 - x0, lineBox.Height), sel, 2, 0, default);
    }

    void IUiDrawHook.DrawAfterChildren(UiDrawList list, in ElementFrame frame)
    {
        var t = _textComponent;
        // A read-only field shows its selection but no caret.
        if (t == null || !_focused || !t.IsActiveAndEnabled || ReadOnly) return;
        // The caret shows in the first half of each cycle: at a rate of 0.85 it is on for about
        // 0.59 s, then off as long.
        if (CaretBlinkRate > 0 && ((Clock.RealTime - _blinkStart) * CaretBlinkRate * 2) % 2 >= 1) return;
        float scale = frame.CanvasScale;
        var box = t.RectTransform.LocalRect;
        float x = TextStartX(t, scale) + CaretOffset(t, _focus, scale);
        var lineBox = LineBox(t, box, scale);
        var f = new ElementFrame(t.RectTransform.ToScreen(), box, scale, frame.Alpha, frame.Clip, frame.HasClip);
        var c = CaretColor;
        c.a *= frame.Alpha;
        list.AddRect(f, new Rect(x - CaretWidth * 0.5f, lineBox.Y, CaretWidth, lineBox.Height), c, 0, 0, default);
    }

    /// <summary>The vertical extent of the label's single line in its local units.</summary>
    private static Rect LineBox(Text t, Rect box, float scale)
    {
        var layout = t.EnsureLayout(box, scale);
        float lineH = layout.LineHeight / scale;
        int row = (int)t.Alignment / 3;
        // Y points up, so the line hangs down from this top edge.
        float top = row switch { 0 => box.YMax, 1 => box.YMax - (box.Height - lineH) * 0.5f, _ => box.YMin + lineH };
        // Trims a tenth of the line height at top and bottom: a line of 20 gives a box 16 high.
        float inset = lineH * 0.1f;
        return new Rect(box.X, top - lineH + inset, box.Width, lineH - 2 * inset);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // OnDisabled removes the hook, so it has to be set again here.
        if (_textComponent != null) RectTransform.DrawHook = this;
        UpdateLabel();
    }

    protected override void OnDisabled()
    {
        DeactivateInputField();
        base.OnDisabled();
        // Only this field's own hook is removed; one set by another component stays.
        if (RectTransform.DrawHook == this) RectTransform.DrawHook = null;
    }

    protected override void OnCloned()
    {
        // The clone gets events of its own, so listeners added to it later are not added to the
        // source.
        _onValueChanged = _onValueChanged.Copy();
        _onEndEdit = _onEndEdit.Copy();
        _onSubmit = _onSubmit.Copy();
        // A clone of a focused field must start unfocused, or BeginEdit would return at its guard.
        _focused = false;
    }
}
