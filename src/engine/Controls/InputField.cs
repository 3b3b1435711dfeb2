/*
 * Implements an editable text field on top of a TextEditor, which holds the text, caret, selection
 * and composition. The input system delivers text, compositions, keys and the loss of focus
 * through ITextInputTarget; the handlers change the editor and then call Refresh, which rebuilds
 * the label, placeholder and scroll. Decor draws the selection, underline and caret from boxes
 * measured on the label's layout. Two kinds of index are in play: editor positions are offsets
 * into the string, while glyphs and caret boxes count characters, so values must be converted when
 * passing between them.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>
/// A text field: caret, selection, paste, a character limit, a password mask, one or several lines and the IME's
/// composition. A click gives it the keyboard; text input is on only while it has focus. While the IME composes,
/// Enter and Escape are the IME's. Losing focus ends the edit (<see cref="OnEndEdit"/>), which happens before the
/// click that took the focus away is delivered. Gaining and losing focus raise <see cref="Selectable.LookChanged"/>.
/// </summary>
public class InputField : Selectable, ITextInputTarget, IPointerClickHandler
{
    readonly TextEditor _editor = new();
    /// <summary>
    /// Clips the label, which on one line may be wider than this node and slides beneath it.
    /// </summary>
    readonly Node _area;
    readonly Label _label;
    readonly Label _placeholder;
    /// <summary>
    /// A child of the label that fills it, so boxes measured in label space need no conversion and
    /// scroll with the text.
    /// </summary>
    readonly Decor _decor;
    bool _password;
    /// <summary>
    /// False only while SetTextWithoutNotify runs.
    /// </summary>
    bool _notify = true;
    /// <summary>
    /// Seconds counted for blinking: the caret shows during the first half of each second, so
    /// setting 0 shows it at once.
    /// </summary>
    float _blink;
    /// <summary>
    /// How far the one-line label is shifted left, from 0 to the width by which it exceeds the
    /// area.
    /// </summary>
    float _scroll;

    public InputField(TextFormat format, string placeholder = "", TextFormat? placeholderFormat = null, string? name = null) : base(name ?? "InputField")
    {
        _editor.Changed += TextChanged;
        _area = AddChild(new Node("TextArea") { Clip = ClipMode.Rect });
        _area.Fill();
        _placeholder = _area.AddChild(new Label(placeholder, placeholderFormat ?? format, "Placeholder") { RichText = false });
        _label = _area.AddChild(new Label("", format, "Text") { RichText = false });
        _decor = _label.AddChild(new Decor(this));
        _decor.Fill();
        // Must come last: the setter uses both labels and ends in Refresh, which needs _decor.
        Format = format;
    }

    public Signal<string> OnValueChanged { get; } = new();

    /// <summary>The edit ended: focus went elsewhere, Enter on one line, or Escape.</summary>
    public Signal<string> OnEndEdit { get; } = new();

    /// <summary>Enter on a one-line field, before the edit ends.</summary>
    public Signal<string> OnSubmit { get; } = new();

    public TextEditor Editor => _editor;

    public string Text
    {
        get => _editor.Text;
        set => _editor.SetText(value);
    }

    public void SetTextWithoutNotify(string text)
    {
        // Silences only OnValueChanged; TextChanged still refreshes the label. The finally block
        // restores the flag even if the editor throws.
        _notify = false;
        try { _editor.SetText(text); }
        finally { _notify = true; }
    }

    public TextFormat Format
    {
        get => _label.Format;
        set
        {
            // A one-line field overrides the wrap and vertical alignment of the given format,
            // since its scrolling relies on a single unwrapped line.
            _label.Format = MultiLine ? value : value.With(wrap: false, valign: TextVAlign.Middle);
            // The placeholder stands where the text will: centred on one line, from the top on several.
            _placeholder.Format = _placeholder.Format.With(wrap: MultiLine, valign: MultiLine ? TextVAlign.Top : TextVAlign.Middle);
            Refresh();
        }
    }

    public string Placeholder { get => _placeholder.Text; set => _placeholder.Text = value; }

    /// <summary>
    /// Use it for looks only: Refresh overwrites its text with what Shown returns.
    /// </summary>
    public Label TextLabel => _label;

    public Label PlaceholderLabel => _placeholder;

    /// <summary>Inset of the text from the field's edges.</summary>
    public Padding Padding
    {
        get => _padding;
        // The inset changes the area's width, which the scroll range depends on, hence the
        // refresh.
        set { _padding = value; _area.Fill(value.Left, value.Top, value.Right, value.Bottom); Refresh(); }
    }

    Padding _padding;

    public int CharacterLimit { get => _editor.CharacterLimit; set => _editor.CharacterLimit = Math.Max(0, value); }

    public bool MultiLine
    {
        get => _editor.MultiLine;
        // The editor's flag goes first because the Format setter reads MultiLine; in the other
        // order, switching to several lines would have its wrapping turned off again.
        set { _editor.MultiLine = value; Format = _label.Format.With(wrap: value, valign: value ? TextVAlign.Top : TextVAlign.Middle); }
    }

    /// <summary>Shows each character as <see cref="MaskCharacter"/>; copying is refused.</summary>
    public bool Password { get => _password; set { _password = value; Refresh(); } }

    public char MaskCharacter { get; set; } = '●';

    public Func<string, bool>? Accepts { get => _editor.Accepts; set => _editor.Accepts = value; }

    public Color CaretColor { get; set; } = Color.Black;

    public Color SelectionColor { get; set; } = new(0.25f, 0.72f, 0.75f, 0.35f);

    /// <summary>
    /// Asks the input system each time instead of keeping a flag; without a frame loop the answer
    /// is false.
    /// </summary>
    public bool IsFocused => FrameLoop.Of(World.CurrentOrNull)?.Input.Focus == this;

    // ---- focus ----------------------------------------------------------------------------------------

    public void Focus()
    {
        if (!IsInteractable) return;
        var input = FrameLoop.Current.Input;
        // A second call while focused neither restarts the blink nor raises the look change again.
        if (input.Focus == this) return;
        // Focus is set before the refresh and the notification, so that whoever reacts to them
        // already finds IsFocused true.
        input.SetFocus(this);
        _blink = 0;
        Refresh();
        NotifyLook();
    }

    /// <summary>Ends the edit (if focused).</summary>
    public void Blur()
    {
        var input = FrameLoop.Of(World.CurrentOrNull)?.Input;
        // Gives up only its own focus, so blurring one field leaves another's edit alone. The rest
        // of the ending happens in OnFocusLost.
        if (input?.Focus == this) input.SetFocus(null);
    }

    /// <summary>
    /// An unfinished composition is dropped, not committed. OnEndEdit is raised last, when the
    /// label already shows the final text.
    /// </summary>
    void ITextInputTarget.OnFocusLost()
    {
        _editor.Compose("", 0);
        _editor.MoveTo(_editor.Caret);
        Refresh();
        NotifyLook();
        OnEndEdit.Invoke(_editor.Text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected override void OnInteractableChanged()
    {
        base.OnInteractableChanged();
        // Only the loss of interactability ends the edit; regaining it does not bring the focus
        // back.
        if (!InteractableInTree) Blur();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable) return;
        e.Use();
        Focus();
        // Focus can be refused, and a composition is shown at the caret, so in both cases the
        // caret stays where it is.
        if (!IsFocused || _editor.IsComposing) return;
        // The point is taken in label space, which already includes the scroll; the character
        // index found there is then converted to an editor position.
        _editor.MoveTo(_editor.PositionOfCharacter(IndexAt(e.LocalPosition(_label))));
        Refresh();
    }

    // ---- typing ---------------------------------------------------------------------------------------

    void ITextInputTarget.OnTextInput(string text)
    {
        if (!IsInteractable) return;
        _editor.Commit(text);
        Refresh();
    }

    void ITextInputTarget.OnComposition(string text, int cursor)
    {
        if (!IsInteractable) return;
        // The composition stays apart from the editor's text until it is committed; Shown splices
        // it in for display.
        _editor.Compose(text ?? "", cursor);
        Refresh();
    }

    bool ITextInputTarget.OnKey(Key key, KeyModifiers modifiers)
    {
        // The IME owns every editing key while it composes, Enter and Escape above all.
        if (_editor.IsComposing) return key != Key.Tab;
        var shift = (modifiers & KeyModifiers.Shift) != 0;
        var control = (modifiers & KeyModifiers.Control) != 0;
        switch (key)
        {
            // With Control held this case is skipped and the next one submits, even when the field
            // has several lines.
            case Key.Enter when MultiLine && !control:
                _editor.Insert("\n");
                break;
            case Key.Enter:
                // Submitting comes before Blur, so OnSubmit listeners run ahead of OnEndEdit.
                OnSubmit.Invoke(_editor.Text);
                Blur();
                return true;
            case Key.Escape:
                // Escape does not restore the earlier text: OnEndEdit reports what has been typed.
                Blur();
                return true;
            case Key.Backspace: _editor.DeleteBackward(); break;
            case Key.Delete: _editor.DeleteForward(); break;
            case Key.Left: _editor.MoveLeft(shift); break;
            case Key.Right: _editor.MoveRight(shift); break;
            case Key.Home or Key.Up: _editor.MoveHome(shift); break;
            case Key.End or Key.Down: _editor.MoveEnd(shift); break;
            case Key.A when control: _editor.SelectAll(); break;
            case Key.C when control: Copy(); break;
            case Key.X when control:
                // Inserting an empty string removes the selection. Where Copy refuses, as with a
                // password, nothing is cut.
                if (Copy()) _editor.Insert("");
                break;
            case Key.V when control:
                var pasted = World.Find<IClipboard>()?.GetText();
                // Empty clipboard text is skipped, since inserting it would delete the selection
                // as a cut does.
                if (!string.IsNullOrEmpty(pasted)) _editor.Insert(pasted);
                break;
            case Key.Tab: return false;
            // Other keys count as handled though they do nothing here, except F1 and F12, which
            // are passed on.
            default: return key != Key.F1 && key != Key.F12;
        }
        // Reached after editing and caret keys: the caret shows at once, and the refresh is needed
        // because a mere caret move changes no text.
        _blink = 0;
        Refresh();
        return true;
    }

    bool Copy()
    {
        if (_password || !_editor.HasSelection) return false;
        World.Find<IClipboard>()?.SetText(_editor.SelectedText);
        return true;
    }

    void TextChanged()
    {
        // The label is brought up to date first, so listeners that measure or read it see the new
        // text.
        Refresh();
        if (_notify) OnValueChanged.Invoke(_editor.Text);
    }

    // ---- showing --------------------------------------------------------------------------------------

    /// <summary>The text as drawn: masked, with the composition at the caret.</summary>
    string Shown()
    {
        var text = _editor.Text;
        var shown = _password ? new string(MaskCharacter, TextEditor.CountCharacters(text)) : text;
        if (!_editor.IsComposing) return shown;
        // The mask has one symbol per character, so there the splice point is the caret's
        // character index; plain text is cut at the string offset. With "ab", the caret after "a"
        // and composition "x", the result is "axb".
        var at = _password ? _editor.CharacterIndexOf(_editor.Caret) : _editor.Caret;
        return shown[..at] + _editor.Composition + shown[at..];
    }

    /// <summary>The caret's character index in the shown text.</summary>
    int ShownCaret => _editor.CharacterIndexOf(_editor.Caret) + _editor.CompositionCursor;

    void Refresh()
    {
        // The label is null until the constructor has made it, and a call before then has nothing
        // to show.
        if (_label == null) return;
        var shown = Shown();
        _label.Text = shown;
        // The shown text includes the composition, so the placeholder disappears as soon as the
        // IME starts composing.
        _placeholder.Active = shown.Length == 0;
        var area = _area.Size;
        _placeholder.Fill();
        if (MultiLine)
        {
            _label.Fill();
        }
        else
        {
            // Two extra units leave room for the caret, which is drawn 2 wide, after the last
            // glyph.
            var width = MathF.Max(area.X, _label.PreferredSize.X + 2);
            _label.AnchorMin = new Vector2(0, 0);
            _label.AnchorMax = new Vector2(0, 1);
            _label.Pivot = new Vector2(0, 0.5f);
            _label.SizeDelta = new Vector2(width, 0);
            // Measured only after the text and width are set, since CaretBox aligns the layout to
            // the label's current width.
            var caretX = CaretBox(ShownCaret).X;
            // Scrolls just enough to keep the caret in view. With an area 100 wide, a caret at 150
            // moves the scroll from 0 to 52; going back to 30 makes it 30. The clamp below pulls
            // the text back when deletions shorten it.
            if (caretX - _scroll > area.X - 2) _scroll = caretX - area.X + 2;
            if (caretX - _scroll < 0) _scroll = caretX;
            _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, width - area.X));
            _label.AnchoredPosition = new Vector2(-_scroll, 0);
        }
        // The caret or selection may have moved even when the label's text is the same.
        _decor.Invalidate();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var was = _blink % 1f < 0.5f;
        _blink += FrameLoop.Current.Time.UnscaledDeltaTime;
        // Redraws only when the caret switches between shown and hidden, not on each frame.
        if (was != _blink % 1f < 0.5f) _decor.Invalidate();
    }

    /// <summary>
    /// Distance from the label's top to the first line: a 20 high layout centred in a 40 high label
    /// gives 10. It is negative when centred or bottom-aligned text is taller than the label.
    /// </summary>
    float TextTop(TextLayout layout) => _label.Format.VAlign switch
    {
        TextVAlign.Middle => (_label.Height - layout.Height) / 2,
        TextVAlign.Bottom => _label.Height - layout.Height,
        _ => 0,
    };

    /// <summary>Line starts of the laid-out text as character indices; empty lines included.</summary>
    static int[] LineStarts(TextLayout layout)
    {
        var starts = new int[layout.Lines.Count];
        var end = 0;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var g = layout.Lines[i].Glyphs;
            // An empty line has no glyph to read an index from, so it starts one past the previous
            // line's end, counting the line break. "ab", an empty line and "cd" give the starts 0,
            // 3 and 4.
            starts[i] = g.Count > 0 ? g[0].Index : (i == 0 ? 0 : end + 1);
            end = g.Count > 0 ? g[^1].Index + 1 : starts[i];
        }
        return starts;
    }

    /// <summary>The caret's box (x, top, height) for a character index, in the label's top-left space (y down).</summary>
    Vector3 CaretBox(int index)
    {
        var layout = _label.Layout;
        // Line offsets depend on the width, so the layout is aligned before any OffsetX is read.
        layout.Align(_label.Format.Align, _label.Width);
        var top = TextTop(layout);
        if (layout.Lines.Count == 0) return new Vector3(0, top, _label.Format.EffectiveLineHeight(_label.Format.Size));
        var starts = LineStarts(layout);
        // The last line starting at or before the index wins. For "ab" over "cd" the starts are 0
        // and 3: index 2 is the end of the first line, index 3 the start of the second.
        var li = 0;
        for (var i = 0; i < starts.Length; i++)
            if (starts[i] <= index) li = i;
        var line = layout.Lines[li];
        var x = line.OffsetX;
        var found = false;
        foreach (var g in line.Glyphs)
            if (g.Index >= index) { x = line.OffsetX + g.X; found = true; break; }
        // Past the last glyph the caret stands at its right edge; on an empty line it stays at the
        // line's offset.
        if (!found && line.Glyphs.Count > 0) x = line.OffsetX + line.Glyphs[^1].X + line.Glyphs[^1].Width;
        return new Vector3(x, top + line.Top, line.Height);
    }

    /// <summary>The character index nearest a point of the label's space (Y up, pivot origin).</summary>
    int IndexAt(Vector2 local)
    {
        var r = _label.Rect;
        var x = local.X - r.X;
        // Turns the upward Y of label space into a distance down from the top, as line tops are
        // measured.
        var y = r.YMax - local.Y;
        var layout = _label.Layout;
        layout.Align(_label.Format.Align, _label.Width);
        y -= TextTop(layout);
        if (layout.Lines.Count == 0) return 0;
        var starts = LineStarts(layout);
        // A point below the text falls to the last line, and one above it meets the first line's
        // test at once.
        var li = layout.Lines.Count - 1;
        for (var i = 0; i < layout.Lines.Count; i++)
            if (y < layout.Lines[i].Top + layout.Lines[i].Height) { li = i; break; }
        var line = layout.Lines[li];
        // The middle of a glyph decides: for one at 10 that is 8 wide, 13 lands before it and 15
        // after it. The result is capped at the text's character count.
        foreach (var g in line.Glyphs)
            if (x < line.OffsetX + g.X + g.Width / 2) return Math.Min(g.Index, TextEditor.CountCharacters(_editor.Text));
        var end = line.Glyphs.Count > 0 ? line.Glyphs[^1].Index + 1 : starts[li];
        return Math.Min(end, TextEditor.CountCharacters(_editor.Text));
    }

    /// <summary>Where the IME's candidate box goes: the caret, in layout-screen units.</summary>
    public Rect CaretScreenRect
    {
        get
        {
            var box = CaretBox(ShownCaret);
            var r = _label.Rect;
            var a = InputSystem.LocalToScreen(_label, new Vector2(r.X + box.X, r.YMax - box.Y));
            var b = InputSystem.LocalToScreen(_label, new Vector2(r.X + box.X + 2, r.YMax - box.Y - box.Z));
            // The two points are opposite corners; taking minimum and maximum orders them
            // whichever way the screen's Y axis runs.
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Draws selection, the composition's underline and the caret over the text.</summary>
    sealed class Decor(InputField field) : Graphic("Decor")
    {
        /// <summary>
        /// Lets pointer hits pass to what lies beneath, though this node covers the whole label.
        /// </summary>
        protected internal override bool HitTest(Vector2 local) => false;

        protected internal override void Draw(DrawContext context)
        {
            if (!field.IsFocused) return;
            var editor = field._editor;
            var canvas = context.Canvas;
            // Selection indices refer to the text without the composition, so they would not match
            // the shown glyphs while composing.
            if (editor.HasSelection && !editor.IsComposing)
            {
                var from = editor.CharacterIndexOf(editor.SelectionStart);
                var to = editor.CharacterIndexOf(editor.SelectionEnd);
                var paint = context.Paint(field.SelectionColor);
                foreach (var (x0, x1, top, h) in Spans(from, to))
                    canvas.DrawRect(SKRect.Create(x0, top, x1 - x0, h), paint);
            }
            if (editor.IsComposing)
            {
                // The underlined run starts at the caret's character index because Shown inserts
                // the composition there.
                var from = editor.CharacterIndexOf(editor.Caret);
                var to = from + TextEditor.CountCharacters(editor.Composition);
                var paint = context.Paint(field.CaretColor);
                foreach (var (x0, x1, top, h) in Spans(from, to))
                    canvas.DrawRect(SKRect.Create(x0, top + h * 0.86f, x1 - x0, 1.5f), paint);
            }
            if (field._blink % 1f < 0.5f)
            {
                var c = field.CaretBox(field.ShownCaret);
                var inset = c.Z * 0.18f;
                canvas.DrawRect(SKRect.Create(c.X, c.Y + inset, 2, c.Z - inset * 2), context.Paint(field.CaretColor));
            }
        }

        IEnumerable<(float, float, float, float)> Spans(int from, int to)
        {
            // One rectangle per line between two character indices.
            var a = field.CaretBox(from);
            var b = field.CaretBox(to);
            // Equal tops mean both ends are on one line. Otherwise there are up to three boxes:
            // the rest of the first line, one block for the full lines between, and the last line
            // up to the end.
            if (a.Y == b.Y) { yield return (a.X, b.X, a.Y, a.Z); yield break; }
            yield return (a.X, field._label.Width, a.Y, a.Z);
            if (b.Y > a.Y + a.Z) yield return (0, field._label.Width, a.Y + a.Z, b.Y - a.Y - a.Z);
            yield return (0, b.X, b.Y, b.Z);
        }
    }
}
