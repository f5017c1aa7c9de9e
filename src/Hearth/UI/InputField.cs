/*
 * Implements a single-line text editor whose state is the string, a caret index into it and a
 * focus flag. A click or submit goes through ActivateInputField, which takes the focus; while
 * focused, ProcessKeys turns a frame's input into edits, and DeactivateInputField closes the edit
 * and reports it. Edits and outside assignments meet in SetText, which enforces the limit, clamps
 * the caret and raises the change event. Tick copies the string to the text component each frame,
 * and the caret geometry is read back from that component's layout.
 */
using System.Numerics;
using System.Text;
using Hearth.Input;

namespace Hearth.UI;

/// <summary>
/// One line of text the player types into. Clicking it (or Enter while it is selected) starts editing; typed
/// characters go in at the caret up to <see cref="CharacterLimit"/> (0 means none); Backspace and Delete remove,
/// Left, Right, Home and End move the caret. Enter, Escape, Tab or a click elsewhere end editing and fire
/// <see cref="OnEndEdit"/> once. <see cref="OnValueChanged"/> fires on every change of <see cref="Text"/>,
/// typed or set from code (use <see cref="SetTextWithoutNotify"/> to stay quiet).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    private int characterLimit;
    private float blinkClock;
    /// <summary>
    /// Counts up to the next repeat of repeatKey; negative during the longer wait after the first
    /// press.
    /// </summary>
    private float repeatClock;
    /// <summary>
    /// The edit key pressed last. Only this one repeats, so pressing a second key takes the repeat
    /// over from the first.
    /// </summary>
    private Key repeatKey;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shows the text; its value is written each frame.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>
    /// Blinks per second: 0.85 gives a cycle of about 1.18 s with the caret shown for the first
    /// 0.59 s. Zero or less keeps it lit.
    /// </summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 2f;
    public Color CaretColor { get; set; } = new(0.2f, 0.14f, 0.1f);

    public bool IsFocused { get; private set; }
    /// <summary>
    /// A UTF-16 index from 0 to the text's length, not a count of visible characters; an emoji
    /// outside the basic plane takes two steps.
    /// </summary>
    public int CaretPosition { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // Running the current text through SetText again cuts it to the new limit at once, and
            // listeners hear of it only if something was cut.
            SetText(text, notify: true);
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Null counts as empty. The caret is clamped before the equality check and before the event,
    /// so listeners see an index that fits the new text. Setting an equal string raises nothing.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = Truncate(value, characterLimit);
        CaretPosition = Math.Min(CaretPosition, value.Length);
        if (value == text) return;
        text = value;
        if (notify) OnValueChanged.Invoke(text);
    }

    private static string Truncate(string s, int limit)
    {
        // Never cut a surrogate pair in half.
        if (limit > 0 && limit < s.Length && char.IsLowSurrogate(s[limit])) limit--;
        return s[..limit];
    }

    /// <summary>True in the visible half of each blink.</summary>
    public bool CaretVisible => IsFocused && (CaretBlinkRate <= 0 || blinkClock % (1f / CaretBlinkRate) < 0.5f / CaretBlinkRate);

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!IsFocused)
        {
            IsFocused = true;
            // Only a fresh edit moves the caret to the end; activating a field that is already
            // focused leaves it in place.
            CaretPosition = text.Length;
        }
        blinkClock = 0;
        System?.SetSelected(this);
        System?.SetFocused(this);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before anything is called, so a nested call (through deselection, or from a
        // listener) stops at the guard above and OnEndEdit fires once per edit.
        IsFocused = false;
        System?.SetFocused(null);
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != MouseButton.Left || !IsInteractable()) return;
        ActivateInputField();
        // Must follow activation, which puts the caret at the end when an edit starts and would
        // overwrite the clicked position.
        CaretPosition = CaretIndexAt(e.Position);
    }

    protected internal override void OnSubmitPressed()
    {
        if (!IsFocused) ActivateInputField();
    }

    protected internal override void OnDeselected() => DeactivateInputField();

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    internal override void Tick(float realDt)
    {
        base.Tick(realDt);
        blinkClock += realDt;
        if (TextComponent is { } t)
        {
            t.Value = text;
            KeepEndInView(t);
        }
        if (Placeholder is { } p && p.Enabled != (text.Length == 0 && !IsFocused)) p.Enabled = text.Length == 0 && !IsFocused;
    }

    /// <summary>
    /// The alignment to restore once the text fits or editing ends; null while the component still
    /// has its own.
    /// </summary>
    private TextAnchor? restingAlignment;

    /// <summary>While typing past the field's width, the line is right-aligned so the end (and the caret) stays in view.</summary>
    private void KeepEndInView(Text t)
    {
        var m = UiSystem.MeasurerFor(GameObject.engine);
        float width = (t.Transform as RectTransform)?.Size.X ?? 0;
        // Measured at the font size the layout settled on, not the requested one.
        bool overflowing = IsFocused && text.Length > 0 && m.Measure(text, t.Font, t.GetLayout().FontSize).X > width;
        if (overflowing)
        {
            // Stored only on the first overflowing frame; later frames would otherwise record the
            // forced right alignment as the one to restore.
            restingAlignment ??= t.Alignment;
            // Keeps the row and picks the right column: MiddleLeft is 3, and 3 / 3 * 3 + 2 = 5,
            // MiddleRight.
            t.Alignment = (TextAnchor)((int)t.Alignment / 3 * 3 + 2);
        }
        else if (restingAlignment is TextAnchor a)
        {
            t.Alignment = a;
            restingAlignment = null;
        }
    }

    /// <summary>Applies this frame's keys and typed characters; returns false when editing ended.</summary>
    internal bool ProcessKeys(InputState input, float realDt)
    {
        if (!IsInteractable())
        {
            DeactivateInputField();
            return false;
        }
        // Escape keeps the edited text just as Enter does. Returning here means characters typed
        // in the same frame are not inserted.
        if (input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter) || input.WentDown(Key.Escape))
        {
            DeactivateInputField();
            return false;
        }
        var typed = input.TypedCharacters;
        if (typed.Count > 0)
        {
            var sb = new StringBuilder();
            foreach (var cp in typed)
            {
                // Drops control characters, plus surrogate and out-of-range values, on which
                // ConvertFromUtf32 would throw.
                if (cp < 32 || cp == 127 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
                sb.Append(char.ConvertFromUtf32(cp));
            }
            Insert(sb.ToString());
        }
        HandleEditKey(input, Key.Backspace, realDt);
        HandleEditKey(input, Key.Delete, realDt);
        HandleEditKey(input, Key.Left, realDt);
        HandleEditKey(input, Key.Right, realDt);
        if (input.WentDown(Key.Home)) { CaretPosition = 0; blinkClock = 0; }
        if (input.WentDown(Key.End)) { CaretPosition = text.Length; blinkClock = 0; }
        return true;
    }

    private void HandleEditKey(InputState input, Key key, float realDt)
    {
        bool act = false;
        if (input.WentDown(key))
        {
            act = true;
            repeatKey = key;
            // Starting at -0.45 with a threshold of 0.05 makes the first repeat come after about
            // 0.5 s of holding, then one about every 0.05 s, at most one per call.
            repeatClock = -0.45f;
        }
        else if (repeatKey == key && input.IsHeld(key))
        {
            repeatClock += realDt;
            if (repeatClock >= 0.05f)
            {
                repeatClock = 0;
                act = true;
            }
        }
        if (!act) return;
        blinkClock = 0;
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
            {
                // A low surrogate before the caret means the character is a pair, so both halves
                // go together.
                int n = CaretPosition >= 2 && char.IsLowSurrogate(text[CaretPosition - 1]) ? 2 : 1;
                // Moved before SetText, so the removal starts at the right index and listeners see
                // the final caret.
                CaretPosition -= n;
                SetText(text.Remove(CaretPosition, n), notify: true);
                break;
            }
            case Key.Delete when CaretPosition < text.Length:
            {
                int n = char.IsHighSurrogate(text[CaretPosition]) && CaretPosition + 1 < text.Length ? 2 : 1;
                SetText(text.Remove(CaretPosition, n), notify: true);
                break;
            }
            case Key.Left when CaretPosition > 0:
                CaretPosition--;
                break;
            case Key.Right when CaretPosition < text.Length:
                CaretPosition++;
                break;
        }
    }

    private void Insert(string s)
    {
        if (s.Length == 0) return;
        if (characterLimit > 0)
        {
            // With a limit of 10 and 8 characters present, room is 2, so a longer insertion keeps
            // its first two.
            int room = characterLimit - text.Length;
            if (room <= 0) return;
            if (s.Length > room) s = Truncate(s, room);
            // Truncate returns nothing when only one unit of room is left and the insertion starts
            // with a surrogate pair.
            if (s.Length == 0) return;
        }
        int caret = Math.Min(CaretPosition, text.Length);
        var next = text.Insert(caret, s);
        CaretPosition = caret + s.Length;
        SetText(next, notify: true);
        blinkClock = 0;
    }

    /// <summary>The caret in the text component's rectangle space, for drawing.</summary>
    public bool TryGetCaretRect(out Rect caret)
    {
        caret = default;
        if (TextComponent is not { } t || t.Transform is not RectTransform rt) return false;
        var layout = t.GetLayout();
        var m = UiSystem.MeasurerFor(GameObject.engine);
        var r = rt.Rect;
        float lineHeight = layout.LineHeight > 0 ? layout.LineHeight : TextLayout.LineHeightFor(t.Font, t.FontSize, t.LineSpacing, m);
        float x, top;
        if (layout.Lines.Count == 0 || text.Length == 0)
        {
            // With no glyphs to measure, the alignment alone places the caret: centred in a width
            // of 100, x is 50.
            x = r.Width * Anchors.Horizontal(t.Alignment);
            top = (r.Height - lineHeight) * Anchors.Vertical(t.Alignment);
        }
        else
        {
            var line = layout.Lines[0];
            int upto = Math.Min(CaretPosition, line.Text.Length);
            x = line.X + m.Measure(line.Text[..upto], t.Font, layout.FontSize).X;
            top = line.Y;
        }
        // Layout positions run down from the top while the rectangle's y runs up, so the bottom
        // edge is YMax minus top minus line height: 20 - 5 - 10 = 5.
        caret = new Rect(r.X + x - CaretWidth * 0.5f, r.YMax - top - lineHeight, CaretWidth, lineHeight);
        return true;
    }

    private int CaretIndexAt(Vector2 screen)
    {
        if (TextComponent is not { } t || t.Transform is not RectTransform rt || !rt.ScreenPointToLocal(screen, out var local)) return text.Length;
        var layout = t.GetLayout();
        if (layout.Lines.Count == 0) return text.Length;
        var line = layout.Lines[0];
        var m = UiSystem.MeasurerFor(GameObject.engine);
        float x = local.X - rt.Rect.X - line.X;
        for (int i = 0; i < line.Text.Length; i++)
        {
            // The boundary is each character's midpoint. With characters 10 wide the midpoints are
            // 5 and 15, so a click at 12 gives index 1, the nearer gap.
            float mid = (m.Measure(line.Text[..i], t.Font, layout.FontSize).X + m.Measure(line.Text[..(i + 1)], t.Font, layout.FontSize).X) * 0.5f;
            if (x < mid) return i;
        }
        // The layout reflects the text last written by Tick, so the result is capped in case the
        // string has since become shorter.
        return Math.Min(line.Text.Length, text.Length);
    }
}
