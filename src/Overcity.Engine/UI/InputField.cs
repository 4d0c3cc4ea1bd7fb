/*
 * Holds one line of editable text with a caret and a selection anchor, both UTF-16 indexes into
 * it, and draws it. Pointer presses and OnKeyboard move these indexes or edit the text; changes go
 * through SetText, which applies the limit, clamps both indexes, refreshes the labels and raises
 * OnValueChanged unless told not to. BeginEdit and EndEdit bracket an edit, and keyboard input is
 * ignored outside it. InputFieldVisual reads the field when drawing and writes back the scroll,
 * start x and font size, which the field needs to turn a pointer position into a text index.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

/// <summary>
/// A one-line text field: click or press Enter to edit, type any language, move the caret with the
/// arrows, Home and End, select with Shift or a drag, copy, cut and paste. Enter or a click elsewhere ends
/// the edit and raises <see cref="OnEndEdit"/>; Escape ends it and restores the text it started with.
/// </summary>
public sealed class InputField : Selectable, IDragHandler, IBeginDragHandler
{
    private string text = "";
    private string textAtEditStart = "";
    private int caret;
    private int anchor;
    private bool editing;
    internal float scrollPixels;
    internal float drawnStartX;
    internal float drawnFontPixels;
    internal double caretBlinkStart;

    /// <summary>Shows the text (its font size and colour are used for the caret too).</summary>
    public Text? TextComponent;
    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Text? Placeholder;
    /// <summary>
    /// Counted in UTF-16 units, so an emoji uses two or more; zero or less means no limit. Lowering
    /// it leaves the present text alone until a change goes through SetText.
    /// </summary>
    public int CharacterLimit;
    public Signal<string> OnValueChanged { get; } = new();
    public Signal<string> OnEndEdit { get; } = new();

    public string Value
    {
        get => text;
        set
        {
            // Setting from code is silent, though the limit still applies. During an edit
            // textAtEditStart keeps its old content, so Escape also undoes a value set here.
            SetText(value ?? "", notify: false);
            caret = anchor = text.Length;
        }
    }

    public bool IsEditing => editing;
    public int CaretPosition => caret;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionLength => Math.Abs(caret - anchor);

    public override bool CapturesKeyboard => editing;

    protected internal override void LateUpdate() => RefreshTexts();

    private void RefreshTexts()
    {
        if (TextComponent is not null) TextComponent.Value = text;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0 && !editing;
    }

    public void BeginEdit()
    {
        if (editing || !IsInteractable()) return;
        editing = true;
        textAtEditStart = text;
        caret = text.Length;
        // Anchor at 0 and caret at the end select the whole text, so typing replaces it. A pointer
        // press that starts the edit then collapses this selection to the pressed spot.
        anchor = 0;
        caretBlinkStart = World.Clock.RealtimeSinceStartup;
        if (!IsFocused) Ui.SetFocus(this, Ui.FocusVisible);
        RefreshTexts();
    }

    public void EndEdit(bool restore = false)
    {
        if (!editing) return;
        // Cleared before any signal is raised, so a handler that calls EndEdit again returns at
        // the guard above. On a restore OnValueChanged comes first, then OnEndEdit.
        editing = false;
        if (restore && text != textAtEditStart) SetText(textAtEditStart, notify: true);
        anchor = caret;
        RefreshTexts();
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnFocusLost() => EndEdit();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    public override void OnSubmit() => BeginEdit();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Read before BeginEdit changes it: the press that opens the edit must count as a first
        // press, however soon it follows an earlier one.
        bool wasEditing = editing;
        if (!editing) BeginEdit();
        int at = IndexAt(e.Position.X);
        double now = World.Clock.RealtimeSinceStartup;
        // Presses in quick succession on the same spot: the second selects the word, the third everything.
        pressesInRow = wasEditing && now - lastPressTime <= MultiClickSeconds && Math.Abs(at - lastPressIndex) <= 1 ? pressesInRow + 1 : 1;
        // The interval runs from the previous press, not the first: in a field already being
        // edited, presses at 0, 0.3 and 0.6 seconds count 1, 2 and 3.
        lastPressTime = now;
        lastPressIndex = at;
        if (pressesInRow == 2)
        {
            anchor = WordStartAt(at);
            caret = WordEndAt(at);
        }
        else if (pressesInRow >= 3)
        {
            anchor = 0;
            caret = text.Length;
        }
        else caret = anchor = at;
        caretBlinkStart = now;
    }

    private const double MultiClickSeconds = 0.4;
    private double lastPressTime = double.NegativeInfinity;
    private int lastPressIndex = -1;
    private int pressesInRow;

    private int WordStartAt(int i)
    {
        while (i > 0 && !char.IsWhiteSpace(text[i - 1])) i--;
        return i;
    }

    private int WordEndAt(int i)
    {
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // Only the caret moves, so the selection stretches from the anchor the press left. After a
        // double or triple press drags are ignored, or a slight movement would spoil that
        // selection.
        if (editing && pressesInRow <= 1) caret = IndexAt(e.Position.X);
    }

    /// <summary>The caret index nearest to a screen x, from the last drawn frame.</summary>
    private int IndexAt(float screenX)
    {
        if (drawnFontPixels <= 0) return text.Length;
        var metrics = Ui.Metrics;
        float x = screenX - drawnStartX;
        float previous = 0;
        // Each character is compared by its midpoint, the average of the widths before and after
        // it. If the prefixes measure 10 and 20 pixels, x = 4 gives index 0 and x = 12 gives 1. An
        // index inside a surrogate pair is skipped, so the pair counts as one character.
        for (int i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsLowSurrogate(text[i])) continue;
            float w = metrics.Measure(text.AsSpan(0, i), drawnFontPixels).X;
            if (x < (previous + w) * 0.5f) return PreviousBoundary(i);
            previous = w;
        }
        return text.Length;
    }

    private int PreviousBoundary(int i)
    {
        int j = i - 1;
        if (j > 0 && char.IsLowSurrogate(text[j]) && char.IsHighSurrogate(text[j - 1])) j--;
        return Math.Max(0, j);
    }

    private int NextBoundary(int i)
    {
        if (i >= text.Length) return text.Length;
        int j = i + 1;
        if (j < text.Length && char.IsLowSurrogate(text[j]) && char.IsHighSurrogate(text[i])) j++;
        return j;
    }

    public override void OnKeyboard(IUiInput input)
    {
        if (!editing) return;
        bool moved = false;
        var typed = input.TypedText;
        // Typed text goes in before the editing keys are handled, so a Backspace in the same frame
        // acts on the text that already includes it.
        if (typed.Length > 0) Insert(typed);

        bool words = input.ControlHeld;
        if (input.KeyPressed(UiKey.Backspace))
        {
            if (SelectionLength > 0) DeleteSelection();
            else if (caret > 0)
            {
                int from = words ? PreviousWordStart(caret) : PreviousBoundary(caret);
                Remove(from, caret - from);
                caret = anchor = from;
            }
        }
        if (input.KeyPressed(UiKey.Delete))
        {
            if (SelectionLength > 0) DeleteSelection();
            else if (caret < text.Length) Remove(caret, (words ? NextWordStart(caret) : NextBoundary(caret)) - caret);
        }
        if (input.KeyPressed(UiKey.Left))
        {
            // A plain Left with a selection collapses it to its start instead of moving a step;
            // with Control held the caret moves by a word from where it is.
            caret = SelectionLength > 0 && !input.ShiftHeld && !words ? SelectionStart
                : words ? PreviousWordStart(caret) : PreviousBoundaryOrZero(caret);
            moved = true;
        }
        if (input.KeyPressed(UiKey.Right))
        {
            caret = SelectionLength > 0 && !input.ShiftHeld && !words ? SelectionStart + SelectionLength
                : words ? NextWordStart(caret) : NextBoundary(caret);
            moved = true;
        }
        if (input.KeyPressed(UiKey.Home)) { caret = 0; moved = true; }
        if (input.KeyPressed(UiKey.End)) { caret = text.Length; moved = true; }
        // Without Shift the anchor follows and the selection vanishes; with Shift it stays put and
        // the selection grows or shrinks.
        if (moved && !input.ShiftHeld) anchor = caret;
        if (input.KeyPressed(UiKey.SelectAll)) { anchor = 0; caret = text.Length; }
        if (input.KeyPressed(UiKey.Copy) && SelectionLength > 0) input.Clipboard = text.Substring(SelectionStart, SelectionLength);
        if (input.KeyPressed(UiKey.Cut) && SelectionLength > 0)
        {
            input.Clipboard = text.Substring(SelectionStart, SelectionLength);
            DeleteSelection();
        }
        if (input.KeyPressed(UiKey.Paste) && input.Clipboard is { Length: > 0 } clip) Insert(AsOneLine(clip));
        if (moved || typed.Length > 0) caretBlinkStart = World.Clock.RealtimeSinceStartup;

        // Checked last, so edits made by other keys in the same frame are in the text handed to
        // OnEndEdit. Submit wins if both keys arrive together.
        if (input.KeyPressed(UiKey.Submit)) EndEdit();
        else if (input.KeyPressed(UiKey.Cancel)) EndEdit(restore: true);
    }

    /// <summary>
    /// Pasted text as one line: the line breaks around it go, each run of breaks or tabs inside it becomes
    /// one space, so "first\r\nsecond\n" pastes as "first second".
    /// </summary>
    internal static string AsOneLine(string pasted)
    {
        var span = pasted.AsSpan().Trim("\r\n");
        if (span.IndexOfAny('\r', '\n', '\t') < 0) return span.Length == pasted.Length ? pasted : span.ToString();
        var sb = new System.Text.StringBuilder(span.Length);
        bool gap = false;
        foreach (var c in span)
        {
            // A break or tab is only remembered here and written as a space when a character
            // follows, so a tab at either end disappears. No space is added where one already
            // stands beside the gap.
            if (c is '\r' or '\n' or '\t') { gap = true; continue; }
            if (gap && sb.Length > 0 && sb[^1] != ' ' && c != ' ') sb.Append(' ');
            gap = false;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The start of the word before index i (spaces before the caret are skipped first).</summary>
    private int PreviousWordStart(int i)
    {
        while (i > 0 && char.IsWhiteSpace(text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(text[i - 1])) i--;
        return i;
    }

    /// <summary>The start of the next word after index i (past the rest of this word and the spaces after it).</summary>
    private int NextWordStart(int i)
    {
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    private int PreviousBoundaryOrZero(int i) => i <= 0 ? 0 : PreviousBoundary(i);

    private void Insert(ReadOnlySpan<char> typed)
    {
        Span<char> clean = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
        int n = 0;
        foreach (var c in typed)
            if (c >= ' ' && c != '\u007f' && c != '\n' && c != '\r' && c != '\t') clean[n++] = c;
        if (n == 0) return;
        // Silent, so replacing a selection does not raise OnValueChanged for the removal and again
        // for the insertion. It comes before the room is worked out because the removed characters
        // free space under the limit.
        if (SelectionLength > 0) DeleteSelection(notify: false);
        var piece = clean[..n];
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - text.Length;
            if (room <= 0) return;
            if (piece.Length > room)
            {
                int cut = room;
                // A cut between the halves of a surrogate pair would leave a broken character, so
                // the pair is dropped whole: with room for 1 unit, a two-unit emoji is not
                // inserted.
                if (cut > 0 && char.IsHighSurrogate(piece[cut - 1])) cut--;
                piece = piece[..cut];
            }
        }
        SetText(string.Concat(text.AsSpan(0, caret), piece, text.AsSpan(caret)), notify: true);
        caret += piece.Length;
        anchor = caret;
    }

    private void DeleteSelection(bool notify = true)
    {
        int s = SelectionStart, len = SelectionLength;
        // Start and length are read first because they derive from the caret and anchor, which
        // collapse before the removal so that OnValueChanged handlers see a valid caret.
        caret = anchor = s;
        if (len > 0) Remove(s, len, notify);
    }

    private void Remove(int start, int length, bool notify = true) => SetText(text.Remove(start, length), notify);

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            // Never keep half of a character that takes two UTF-16 units.
            int cut = char.IsHighSurrogate(value[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit;
            value = value[..cut];
        }
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        RefreshTexts();
        if (notify) OnValueChanged.Invoke(text);
    }
}

/// <summary>
/// Draws an input field's text with its caret and selection, scrolled so the caret stays in view.
/// Sits on the field's text area in place of a plain label.
/// </summary>
public sealed class InputFieldVisual : Graphic
{
    public InputField? Field;

    public InputFieldVisual() => RaycastTarget = false;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var field = Field;
        var label = field?.TextComponent;
        if (field is null || label is null) return;
        var r = ctx.Rect;
        float px = MathF.Max(label.FontSize * ctx.PixelsPerUnit, ctx.MinimumFontPixels);
        var metrics = ctx.Metrics;
        var value = field.Value;
        float full = metrics.Measure(value, px).X;
        float caretX = metrics.Measure(value.AsSpan(0, field.CaretPosition), px).X;
        // Keep the caret inside the box with a small margin; never scroll past the end.
        float margin = px * 0.5f;
        float scroll = field.scrollPixels;
        // In a box 100 wide with a margin of 10, a caret at 150 at the end of the text sets the
        // scroll to 60; moving it back to 65 then pulls the scroll to 55. The left test runs
        // second, so it wins in a box too narrow for both margins.
        if (caretX - scroll > r.Width - margin) scroll = caretX - r.Width + margin;
        if (caretX - scroll < margin) scroll = caretX - margin;
        scroll = MathX.Clamp(scroll, 0, MathF.Max(0, full - r.Width + margin));
        field.scrollPixels = scroll;
        float startX = r.X - scroll;
        field.drawnStartX = startX;
        field.drawnFontPixels = px;
        var o = ctx.Output;
        o.PushClip(r.Intersect(ctx.Clip));
        float top = r.Y + (r.Height - px) * 0.5f;
        if (field.IsEditing && field.SelectionLength > 0)
        {
            float a = metrics.Measure(value.AsSpan(0, field.SelectionStart), px).X;
            float b = metrics.Measure(value.AsSpan(0, field.SelectionStart + field.SelectionLength), px).X;
            o.FillRect(new RectF(startX + a, top - 2, b - a, px + 4), ctx.Apply(UiTheme.Selection));
        }
        if (value.Length > 0) o.Text(value, new Vector2(MathF.Round(startX), MathF.Round(top)), px, ctx.Apply(label.EffectiveColor));
        // The caret shows for the first 0.55 of each second since caretBlinkStart: visible at 1.3
        // seconds, hidden at 1.7. Typing and caret moves reset that start, so it shows at once
        // after them.
        if (field.IsEditing && ((ctx.RealTime - field.caretBlinkStart) % 1.0) < 0.55)
            o.FillRect(new RectF(MathF.Round(startX + caretX), top - 1, MathF.Max(1.5f, px / 14f), px + 2), ctx.Apply(UiTheme.Accent));
        o.PopClip();
    }
}
