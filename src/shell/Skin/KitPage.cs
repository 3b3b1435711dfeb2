/*
 * Lays out a fixed catalogue of the skin's controls as one node tree. The constructor puts the
 * paper down first, then runs one method per section, and each section sets its pieces at
 * hard-coded page coordinates, nearly all through Put. Show is the way in for a caller with a
 * canvas: it turns a texture lookup into the sprite lookup the constructor takes, attaches the
 * finished page and can focus the search field. The backdrop of the sample dialog is a nested
 * graphic that paints itself once per pixel size and keeps the image.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.BackKey;

namespace Sorvell.Shell.Skin;

/// <summary>
/// One page that shows the whole kit: the header's pieces, buttons in each state, tabs, toggles, slider and gauge,
/// the search field, a list cell with its scrollbar, badges, round icon buttons, card frames, a dialog and every
/// icon. The window shows it until the title screen exists, and the gallery draws it.
/// </summary>
public sealed class KitPage : Node
{
    /// <summary>Builds the page; <paramref name="portrait"/> gives a cast member's face by file name (null: silhouettes).</summary>
    public KitPage(Func<string, Sprite?>? portrait = null) : base("KitPage")
    {
        // With no lookup given, each request for a face answers null, so the sections can call
        // portrait without a check of their own.
        portrait ??= _ => null;
        Fill();
        AddChild(new Decoration("Paper") { Gradient = new Gradient(100, Color.Hex("#FBF8F4"), Color.Hex("#F3EFF7")) }).Fill();
        Header();
        Buttons();
        TabsAndToggles();
        SliderAndInput();
        ListAndBadges(portrait);
        Cards(portrait);
        Dialog();
        IconSheet();
    }

    /// <summary>
    /// Places a node at the width and height it has right after being added, so it must already be
    /// sized by then. A node that needs another box gets a second Place from the caller, as the
    /// captions and value labels do. Returning the node lets callers keep or adjust it in the same
    /// statement.
    /// </summary>
    T Put<T>(T node, float x, float y) where T : Node
    {
        AddChild(node);
        node.Place(x, y, node.Width, node.Height);
        return node;
    }

    void Heading(string text, float x, float y) => Put(Ui.Heading(text), x, y);

    void Header()
    {
        Put(new HeaderBand(), 0, 0);
        Put(new BackButton(), 16, 10);
        Put(new ApGauge(276), 76, 10).Show(84, 120, TimeSpan.FromSeconds(108));
        Put(new BpStars(5, 252), 360, 10).Show(3, TimeSpan.FromSeconds(42));
        Put(new Counter("grow", buyable: false, 156), 668, 10).Show(128400);
        Put(new Counter("gem", buyable: true, 158), 832, 10).Show(2350);
        Put(new MenuButton(), 1004, 10);
    }

    void Buttons()
    {
        Heading("BUTTONS", 24, 80);
        (string caption, KitButton button)[] row =
        [
            ("primary", Ui.PrimaryButton("決定")),
            ("hover", Ui.PrimaryButton("決定")),
            ("pressed", Ui.PrimaryButton("決定")),
            ("secondary", Ui.SecondaryButton("もどる")),
            ("disabled", Ui.PrimaryButton("決定")),
        ];
        // ShowState pins these two looks whatever the pointer does. The disabled sample goes
        // through Interactable instead, so its look comes from the button's real state.
        row[1].button.ShowState = SelectionState.Hovered;
        row[2].button.ShowState = SelectionState.Pressed;
        row[4].button.Interactable = false;
        for (var i = 0; i < row.Length; i++)
        {
            // Columns start at 24, 156, 288, 420 and 552; a step of 132 leaves 12 units between
            // captions 120 wide.
            var x = 24 + i * 132;
            Put(row[i].button, x, 104);
            var caption = Put(new Label(row[i].caption, TextStyles.Format(TextStyle.Caption, TextTone.Secondary, TextAlign.Center).With(weight: 500)), x, 160);
            // Put used the label's own size, so the caption is widened to 120 here to give its
            // centred text the whole column to centre in.
            caption.Size = new Vector2(120, 18);
            caption.Place(x, 160, 120, 18);
        }
    }

    void TabsAndToggles()
    {
        Heading("TABS", 24, 190);
        Put(Ui.Tabs(300, "メイン", "サブ", "その他"), 24, 212);
        Heading("TOGGLES", 348, 190);
        Put(Ui.Switch(on: true), 348, 218);
        Put(Ui.Switch(), 410, 218);
        Put(Ui.Checkbox(on: true), 480, 220);
        Put(Ui.Checkbox(), 514, 220);
        var group = new ToggleGroup();
        Put(Ui.Radio("高", group, on: true), 560, 219);
        Put(Ui.Radio("低", group), 620, 219);
    }

    void SliderAndInput()
    {
        Heading("SLIDER / GAUGE", 24, 270);
        Put(Ui.Icon("voice", 24), 24, 294);
        var volume = Put(Ui.Slider(224, 100, 65), 60, 292);
        // The position 0, 0 is only provisional, since the next line sets the real box. Its right
        // edge stays at 284 + 40 = 324, and right-aligned digits keep to it as the number grows or
        // shrinks.
        var value = Put(new Label("65", TextStyles.Format(TextStyle.Row, TextTone.Ink, TextAlign.Right).With(size: 17, valign: TextVAlign.Middle)), 0, 0);
        value.Place(284, 292, 40, 28);
        // Runs only on a change, which is why the label's first "65" is typed to match the
        // slider's starting value. The cast drops the fraction, so 65.9 reads 65.
        volume.OnValueChanged.Add(v => value.Text = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Put(Ui.Icon("heart", 24, Palette.Badge), 24, 326);
        Put(Ui.Gauge(224, coral: true, value: 0.42f), 60, 334);
        // Nothing links this text to the gauge, so it must be changed together with the 0.42
        // above.
        var percent = Put(new Label("42%", TextStyles.Format(TextStyle.Label, TextTone.Ink, TextAlign.Right).With(size: 15, weight: 800, valign: TextVAlign.Middle)), 0, 0);
        percent.Place(276, 324, 48, 28);

        Heading("INPUT", 348, 270);
        var search = Put(Ui.SearchField(324), 348, 296);
        search.Field.SetTextWithoutNotify("屋上");
        // Set while the constructor runs, so Show can rely on it as soon as the page exists.
        Search = search;
    }

    /// <summary>The page's search field; the gallery focuses it so that the caret shows.</summary>
    public TextBox? Search { get; private set; }

    void ListAndBadges(Func<string, Sprite?> portrait)
    {
        Heading("LIST CELL / SCROLLBAR", 24, 364);
        Put(Ui.StudentCell(420), 24, 388).Show("かいはら いさな", "櫂原 いさな", 2, portrait("isana"));
        var bar = Put(KitScrollbar.Create(82), 455, 388);
        // No list drives this bar, so its handle size and value are given by hand.
        bar.HandleSize = 0.45f;
        bar.SetValueWithoutNotify(1);

        Heading("BADGES", 492, 364);
        Put(Ui.Badge("NEW"), 492, 392);
        Put(Ui.Badge("既読", BadgeKind.Quiet), 552, 392);
        Put(Ui.Badge("開催中", BadgeKind.Live), 612, 392);
        Put(Ui.IconButton("gift", 3), 491, 426);
        Put(Ui.IconButton("mail", null), 551, 426);
        Put(Ui.IconButton("lock"), 611, 426).Interactable = false;
    }

    void Cards(Func<string, Sprite?> portrait)
    {
        Heading("CARD FRAMES", 24, 490);
        (Rarity rarity, string who)[] cards =
        [
            (Rarity.N, "teigo"), (Rarity.R, "itoha"), (Rarity.HR, "isana"),
            (Rarity.SR, "himachi"), (Rarity.UR, "sumire"), (Rarity.MR, "minoha"),
        ];
        // Card i carries the number 10 * (i + 1), from 10 to 60, and stands at 24 + 112 * i, from
        // 24 to 584.
        for (var i = 0; i < cards.Length; i++)
            Put(Ui.Card(cards[i].rarity, 10 * (i + 1), portrait(cards[i].who)), 24 + i * 112, 516);
    }

    void Dialog()
    {
        Heading("DIALOG  504 × 341  (75%)", 704, 80);
        var stage = Put(new Twilight(), 704, 104);
        stage.Size = new Vector2(408, 288);
        stage.Place(704, 104, 408, 288);
        var no = Ui.SecondaryButton("いいえ", 54);
        var yes = Ui.PrimaryButton("はい", 54);
        no.MinWidth = yes.MinWidth = 192;
        // Setting MinWidth alone does not resize a button. Assigning the same text again runs
        // FitCaption, which applies the new minimum of 192.
        no.Text = "いいえ";
        yes.Text = "はい";
        var question = Ui.Column(Space.M,
            Ui.Label(TextStyle.Row, "このストーリーをスキップしますか？").WithWeight(500),
            Ui.Label(TextStyle.Body, "あとから何度でも読み返せます。", TextTone.Secondary),
            Ui.Gap(1, Space.M),
            Ui.Divider(400),
            Ui.Gap(1, 0),
            Ui.Row(Space.XL, no.OnBackKey(), yes));
        question.Justify = Align.End;
        var window = stage.AddChild(Ui.Window("確認", WindowSize.S, question));
        window.At(0.5f, 0.5f);
        // By the heading's figures the window shrinks to 378 by about 256, which leaves a margin
        // of roughly 15 units inside the 408 by 288 stage.
        window.Scale = new Vector2(0.75f);
    }

    void IconSheet()
    {
        Heading("ICONS", 704, 408);
        var names = Icons.Names;
        for (var i = 0; i < names.Count; i++)
        {
            var icon = Ui.Icon(names[i], 26);
            // Nine icons to a row, 46 apart; taking off 13, half of 26, centres each on its grid
            // point. Icon 10 falls in column 1 of row 1, centred on (770, 495) and so placed at
            // (757, 482).
            Put(icon, 724 + 46 * (i % 9) - 13, 449 + 46 * (i / 9) - 13);
        }
    }

    /// <summary>The painted evening behind the sample dialog, blurred as every background behind a panel is.</summary>
    sealed class Twilight : Graphic
    {
        public Twilight() : base("Twilight") { }

        /// <summary>
        /// The cached picture and the pixel size it was painted for; the two are replaced together,
        /// and a differing size is what triggers a repaint.
        /// </summary>
        SKImage? _painted;
        SKSizeI _paintedSize;

        protected override void Draw(DrawContext context)
        {
            // The blurred evening is painted once per pixel size and then only copied.
            var r = context.Bounds;
            // Rounds up so the picture never has fewer pixels than the area covers: at 1.3 pixels
            // per unit, 408 by 288 gives 531 by 375.
            var pixels = new SKSizeI((int)MathF.Ceiling(r.Width * context.PixelsPerUnit), (int)MathF.Ceiling(r.Height * context.PixelsPerUnit));
            // A surface cannot be created with a zero side, and there would be nothing to show.
            if (pixels.Width <= 0 || pixels.Height <= 0) return;
            if (_painted == null || _paintedSize != pixels)
            {
                _painted?.Dispose();
                _painted = Paint(r, pixels);
                _paintedSize = pixels;
            }
            // The node's alpha goes into the copy, not the cached picture, so a fade needs no
            // repaint.
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * context.Alpha)) };
            context.Canvas.DrawImage(_painted, r, new SKSamplingOptions(SKFilterMode.Linear), paint);
        }

        static SKImage Paint(SKRect r, SKSizeI pixels)
        {
            using var surface = SKSurface.Create(new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            var canvas = surface.Canvas;
            // Maps units to pixels, so all shapes below are given in the units of r whatever the
            // resolution.
            canvas.Scale(pixels.Width / r.Width, pixels.Height / r.Height);
            using var clip = new SKRoundRect(r, 12);
            // Must come before the drawing: the glows reach past the edges, and the clip cuts them
            // and the sky to the rounded corners.
            canvas.ClipRoundRect(clip, antialias: true);
            using var sky = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                    [Palette.IndigoDeep.ToSkia(), Color.Hex("#5A4C93").ToSkia(), Color.Hex("#8E6B9E").ToSkia(), Palette.IndigoDeep.ToSkia()],
                    [0, 0.45f, 0.62f, 1], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(r, sky);
            using var glow = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 24) };
            glow.Color = Color.Hex("#F2A08C").WithAlpha(0.45f).ToSkia();
            canvas.DrawOval(SKRect.Create(r.Left - 40, r.MidY - 10, 160, 60), glow);
            glow.Color = Color.Hex("#F3C66B").WithAlpha(0.3f).ToSkia();
            canvas.DrawOval(SKRect.Create(r.Right - 110, r.MidY - 30, 150, 70), glow);
            glow.Color = Palette.Night.WithAlpha(0.5f).ToSkia();
            canvas.DrawOval(SKRect.Create(r.Left + 30, r.Bottom - 70, r.Width - 60, 90), glow);
            // The snapshot outlives the surface, which is disposed on return; the caller owns the
            // image and disposes it when it repaints.
            return surface.Snapshot();
        }
    }

    // ---- showing it ---------------------------------------------------------------------------------

    /// <summary>
    /// Puts the page on <paramref name="canvas"/>, with the cast's faces from <paramref name="castFace"/> (by the name of
    /// their drawing) where it gives them. With <paramref name="focusSearch"/> the search field takes the keyboard, so
    /// that its caret shows.
    /// </summary>
    public static KitPage Show(Canvas canvas, Func<string, Texture?>? castFace = null, bool focusSearch = false)
    {
        var faces = new Dictionary<string, Sprite?>();
        Sprite? Face(string who)
        {
            if (castFace == null) return null;
            // Misses are stored as well, so castFace is asked once per name. "isana" appears in
            // both the list cell and a card, and the two share one Sprite.
            if (!faces.TryGetValue(who, out var sprite))
                faces[who] = sprite = castFace(who) is { } texture ? new Sprite(texture) : null;
            return sprite;
        }
        var page = canvas.AddChild(new KitPage(Face));
        if (focusSearch) page.Search?.Field.Focus();
        return page;
    }
}

static class LabelWeights
{
    /// <summary>The same label in another weight (for the sample dialog's lines).</summary>
    public static Label WithWeight(this Label label, int weight)
    {
        // Weight changes how wide the text runs, so the label is fitted again after its format is
        // replaced.
        label.Format = label.Format.With(weight: weight);
        return Ui.FitLabel(label);
    }
}
