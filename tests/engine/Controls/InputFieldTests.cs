/*
 * Types into an InputField as a player and an input method would and checks the text, focus,
 * clipboard, caret and placeholder. Field builds a world with one focused field, and Keys and Type
 * post input and run a frame so that it is handled. A composition is posted apart from text: it
 * shows in the label but does not enter Text until it is committed as typed text. The last test
 * renders the field and compares rows of pixels.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;

namespace Sorvell.Engine.Tests.Controls;

public class InputFieldTests
{
    sealed class FakeClipboard : IClipboard
    {
        /// <summary>
        /// Null until SetText is called, which lets a test see that nothing was copied.
        /// </summary>
        public string? Text;
        public string? GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    /// <summary>
    /// The setup runs before the first frame and before the tap that gives the field focus. The
    /// caller owns the world and has to dispose it.
    /// </summary>
    static (TestWorld w, InputField field) Field(Action<InputField>? setup = null)
    {
        var w = new TestWorld();
        var field = w.Canvas.AddChild(new InputField(new TextFormat { Size = 16 }));
        field.Place(100, 100, 300, 40);
        setup?.Invoke(field);
        w.Frames();
        w.Tap(field);
        return (w, field);
    }

    static void Keys(TestWorld w, params Key[] keys)
    {
        // All keys are posted within one frame, so the field must handle them in order and not
        // just the last.
        foreach (var k in keys) w.Loop.Input.PostKey(k);
        w.Frames();
    }

    static void Type(TestWorld w, string text)
    {
        w.Loop.Input.PostText(text);
        w.Frames();
    }

    [Fact]
    public void Text_input_is_on_only_while_focused_and_the_edit_ends_before_the_next_click()
    {
        var (w, field) = Field();
        using var _ = w;
        var other = w.Canvas.AddChild(new Button());
        other.Place(600, 100, 100, 40);
        var order = new List<string>();
        field.OnEndEdit.Add(t => order.Add("end " + t));
        other.OnClick.Add(() => order.Add("click"));
        Assert.True(w.Loop.Input.WantsTextInput);
        Type(w, "屋上");
        // The press takes the focus and ends the edit, while the click waits for the release,
        // hence the order checked below.
        w.Tap(other);
        Assert.Equal(["end 屋上", "click"], order);
        Assert.False(w.Loop.Input.WantsTextInput);
    }

    [Fact]
    public void While_composing_enter_and_escape_belong_to_the_ime()
    {
        var (w, field) = Field();
        using var _ = w;
        var submitted = new List<string>();
        var backKeys = 0;
        field.OnSubmit.Add(submitted.Add);
        // Sees whether an Escape gets past the field; while composing it must not, or the game
        // would go back a screen.
        w.Loop.Input.KeyPressed += (k, _) => { if (k == Key.Escape) backKeys++; };
        w.Loop.Input.PostComposition("おくじょう", 5);
        Keys(w, Key.Enter, Key.Escape, Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(field.IsFocused);
        Assert.Empty(submitted);
        Assert.Equal(0, backKeys);
        // An empty composition ends it. After that the text arrives as typed input and Enter
        // submits again.
        w.Loop.Input.PostComposition("", 0);
        Type(w, "屋上");
        Keys(w, Key.Enter);
        Assert.Equal(["屋上"], submitted);
        Assert.False(field.IsFocused);
    }

    [Theory]
    [InlineData("ab😀c", new[] { Key.Left, Key.Backspace }, "abc")]             // a surrogate pair goes whole
    [InlineData("ab😀c", new[] { Key.Left, Key.Left, Key.Backspace }, "a😀c")]
    [InlineData("hello", new[] { Key.Home, Key.Delete, Key.End, Key.Backspace }, "ell")]
    public void Keys_edit_whole_characters(string start, Key[] keys, string expected)
    {
        var (w, field) = Field();
        using var _ = w;
        Type(w, start);
        // In the first row Left stops before the c, and Backspace takes both UTF-16 halves of the
        // emoji. In the second, two Lefts step over the pair to behind the b, which is then
        // removed. In the third, Home and Delete leave "ello", End and Backspace "ell".
        Keys(w, keys);
        Assert.Equal(expected, field.Text);
    }

    [Theory]
    [InlineData(5, false, "一二三\n四五六七", "一二三四五")]  // the limit counts characters; one line drops the line feed
    [InlineData(0, true, "一二\r\n三", "一二\n三")]
    [InlineData(3, false, "a😀b😀", "a😀b")]
    public void Pasting_keeps_to_the_limit_and_the_line_rule(int limit, bool multiLine, string clip, string expected)
    {
        // With limit 3, "a😀b" fits although it is 4 UTF-16 units long. Limit 0 means no limit, and
        // a carriage return with line feed comes in as one line feed.
        var board = new FakeClipboard { Text = clip };
        var (w, field) = Field(f => { f.CharacterLimit = limit; f.MultiLine = multiLine; });
        using var _ = w;
        // Set after the field exists and has focus, so the field has to look up the clipboard when
        // it pastes.
        w.World.Set<IClipboard>(board);
        w.Loop.Input.PostKey(Key.V, KeyModifiers.Control);
        w.Frames();
        Assert.Equal(expected, field.Text);
        if (multiLine)
        {
            // With several lines Enter adds a line feed and keeps the focus, where a single-line
            // field would submit and lose it.
            Keys(w, Key.Enter);
            Assert.Equal(expected + "\n", field.Text);
            Assert.True(field.IsFocused);
        }
    }

    [Fact]
    public void A_password_shows_marks_and_refuses_to_copy()
    {
        var board = new FakeClipboard();
        var (w, field) = Field(f => f.Password = true);
        using var _ = w;
        w.World.Set<IClipboard>(board);
        Type(w, "ひみつ");
        // One mark for each of the three characters, in the label alone; Text keeps what was
        // typed.
        Assert.Equal("●●●", field.TextLabel.Text);
        // Selects everything first, so the copy has something to take and its refusal is due to
        // the password.
        w.Loop.Input.PostKey(Key.A, KeyModifiers.Control);
        w.Loop.Input.PostKey(Key.C, KeyModifiers.Control);
        w.Frames();
        Assert.Null(board.Text);
        Assert.Equal("ひみつ", field.Text);
    }

    [Fact]
    public void The_caret_follows_the_composition_and_a_click_places_it()
    {
        var (w, field) = Field();
        using var _ = w;
        Type(w, "abcd");
        // Kept from before the composition, to compare with the caret once the shown text has
        // grown.
        var end = field.CaretScreenRect;
        w.Loop.Input.PostComposition("かな", 1);
        w.Frames();
        Assert.Equal("abcd", field.Text); // the composition is not text yet
        Assert.Equal("abcdかな", field.TextLabel.Text);
        Assert.True(field.CaretScreenRect.X > end.X);
        w.Loop.Input.PostComposition("", 0);
        w.Frames();
        // A click at the far left puts the caret before the first character.
        var left = InputSystem.LocalToScreen(field, new Vector2(field.Rect.X + 1, 0));
        w.Tap(field);
        w.Press(left);
        w.Release(left);
        Type(w, "x");
        // The x lands in front, which shows where the click put the caret; left at the end it
        // would give "abcdx".
        Assert.Equal("xabcd", field.Text);
    }

    /// <summary>The rows of the field's rectangle where the white text was drawn (on the black of an empty frame): the first and the last.</summary>
    static (int Top, int Bottom) InkRows(TestWorld w)
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(1136, 640, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        using (var c = new SkiaSharp.SKCanvas(bitmap)) new Renderer(w.Loop).Render(c, Viewport.For(1136, 640));
        // Both stay -1 if no bright pixel is found.
        int top = -1, bottom = -1;
        // Covers the field placed at 100, 80 with size 300 by 40, at one pixel a unit. The break
        // leaves the row at its first bright pixel, so bottom ends as the last row with ink.
        for (var y = 80; y < 120; y++)
            for (var x = 100; x < 400; x++)
                if (bitmap.GetPixel(x, y) is { Red: > 128 }) { if (top < 0) top = y; bottom = y; break; }
        return (top, bottom);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_placeholder_stands_where_the_typed_text_will(bool multiLine)
    {
        var format = new TextFormat { Size = 16, Color = Color.White };
        using var w = new TestWorld();
        // Text and placeholder get the same size and colour, so a difference in rows can only come
        // from where they are placed.
        var field = w.Canvas.AddChild(new InputField(format, "屋上", new TextFormat { Size = 16, Color = Color.White }) { MultiLine = multiLine });
        field.Place(100, 80, 300, 40);
        w.Frames();
        var placeholder = InkRows(w);
        // Set from code without a tap, so the field is unfocused in both pictures.
        field.Text = "屋上";
        w.Frames();
        var typed = InkRows(w);
        // Two empty pictures would both give -1, -1 and pass as equal.
        Assert.True(typed.Top > 0, "nothing was drawn");
        Assert.Equal(typed, placeholder);
    }
}
