/*
 * Plans the tutorial's pictures as separate pack items and draws each one when the pipeline calls
 * its Build delegate. Plan only checks which sources exist and names them as inputs; the drawing
 * waits for BuildGuide, BuildRules or BuildPointer. The guide's bust and faces come from one SVG
 * whose layers Compose switches on and off, after which Write renders and cuts the result at two
 * densities. The rule pages pair their text with a painter (Menu, Book, Quest or Gacha), which is
 * handed to RulePageArt.Draw. The palette is read-only and no other state is held here, so items
 * depend only on their inputs and on what the context shares.
 */
using System.Xml.Linq;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The tutorial overlay's built-in pictures (each as "builtin/images/tutorial/&lt;name&gt;.png" and ".hd.png"):
/// <list type="bullet">
/// <item>"guide": the guide's bust, the upper 528×420 units of her talk body, cast art "minoha";</item>
/// <item>"face/&lt;name&gt;": her eight faces, cut at the talk body's face rectangle (172×146 at 178, 138) from composites of
/// the art's own face layers: joy_1, joy_2, sorrow_1, sorrow_2, earnest_1, surprise, shy, deformation;</item>
/// <item>"finger", "finger_long" (72×96, the fingertip at the bottom middle, pointing down) and "arrow" (88×88, pointing
/// down and to the right), from content/art/tutorial.</item>
/// </list>
/// </summary>
public sealed class TutorialArtStep : IPackStep
{
    /// <summary>
    /// One number serves all the items planned here, so raising it touches the guide, the rule
    /// pages and the pointers together.
    /// </summary>
    const int Version = 6;
    const string GuideArt = "art/cast/minoha.svg";
    const string Folder = "art/tutorial/";
    const int BustHeight = 420;

    /// <summary>
    /// Each name is used three times: for the SVG under Folder, for the item's id and for the path
    /// of the written picture.
    /// </summary>
    static readonly string[] s_pointers = ["finger", "finger_long", "arrow"];

    /// <summary>Each face: the layers shown and hidden over the plain composite, and the marks added to it.</summary>
    static readonly (string Name, string[] Shown, string[] Hidden, string? Marks)[] s_faces =
    [
        ("joy_1", ["face_smile"], [], null),
        // Bright open eyes over the smiling mouth.
        ("joy_2", ["face_normal", "face_smile"], ["smile_eyes", "smile_brows", "normal_mouth"], null),
        ("sorrow_1", ["face_sad"], [], null),
        // Eyes shut under the sad brows, and a tear.
        ("sorrow_2", ["face_sad", "eyes_closed"], ["sad_eyes"], Tear),
        // Set brows over calm eyes: the face of a lesson.
        ("earnest_1", ["face_normal", "face_angry"], ["normal_brows", "normal_mouth", "angry_eyes"], null),
        ("surprise", ["face_surprised"], [], null),
        ("shy", ["face_shy"], [], null),
        // Beaming: the smile's eyes, the open mouth and sparkles about the face.
        ("deformation", ["face_smile", "mouth_open"], ["smile_mouth"], Sparkles),
    ];

    /// <summary>
    /// A drop 14 units wide, from its tip at (338, 318) to its round bottom at y = 343, in the
    /// art's own coordinates. Compose adds the face layer's transform, so no tilt belongs in these
    /// numbers.
    /// </summary>
    const string Tear = """<path d="M338 318q-7 12-7 18a7 7 0 0 0 14 0q0-6-7-18z" fill="#9FD8F2" stroke="#5C90D0" stroke-width="1.5"/>""";

    /// <summary>
    /// Three four-pointed stars, then two translucent cheek ellipses placed evenly about x = 399.
    /// Like the tear, they are in the art's coordinates and get the face's transform in Compose.
    /// </summary>
    const string Sparkles =
        """<g fill="#F3C66B" stroke="#FFFFFF" stroke-width="2"><path d="M300 250l5 12 12 5-12 5-5 12-5-12-12-5 12-5z"/><path d="M498 240l4 10 10 4-10 4-4 10-4-10-10-4 10-4z"/><path d="M510 300l3 7 7 3-7 3-3 7-3-7-7-3 7-3z"/></g><g fill="#F7969A" opacity="0.55"><ellipse cx="330" cy="342" rx="22" ry="10"/><ellipse cx="468" cy="342" rx="22" ry="10"/></g>""";

    public string Name => "tutorial art";

    /// <summary>
    /// The palette the page painters share. The soft shadows all use s_night at alpha 0x40, so
    /// changing that colour also changes the shadows.
    /// </summary>
    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_night = new(0x1C, 0x1D, 0x4A);
    static readonly SKColor s_indigo = new(0x34, 0x3A, 0x73);
    static readonly SKColor s_ink = new(0x2E, 0x2C, 0x54);
    static readonly SKColor s_paper = new(0xFD, 0xF9, 0xF3);
    static readonly SKColor s_coral = new(0xDE, 0x4F, 0x78);
    static readonly SKColor s_coralLight = new(0xFF, 0x9C, 0x7C);
    static readonly SKColor s_sea = new(0x3F, 0xB8, 0xC0);
    static readonly SKColor s_violet = new(0x6A, 0x5C, 0xAE);
    static readonly SKColor s_mist = new(0xE9, 0xE4, 0xF4);

    /// <summary>The four pages of how the game is played (the main family, web "images/tutorial/1.jpg" to "4.jpg").</summary>
    static RulePage[] MainPages(XDocument icons) =>
    [
        new("宵凪学院へようこそ", ["ここは海辺の<宵凪学院>。", "生徒たちの<お願い>をかなえて、", "学院の毎日を楽しもう！", "ホームのメニューから", "どこへでも行けるよ。"],
            (canvas, fonts, area) => Menu(canvas, fonts, area, icons)),
        new("ストーリーを読もう", ["<ストーリー>では、生徒たちの", "毎日のお話が読めるよ。", "読んだお話は<アーカイブ>で", "いつでも読み返せるよ。"], Book),
        new("クエストに挑戦しよう", ["<クエスト>は<AP>を使って挑戦。", "5枚の<デッキ>でお願いを", "かなえると報酬がもらえるよ。", "APは時間がたつと回復するよ。"], Quest),
        new("ガチャで仲間をふやそう", ["<ガチャ>を引くと、新しい", "<カード>に出会えるよ。", "カードを育てて<進化>させると", "絵が変わるよ！"], Gacha),
    ];

    /// <summary>
    /// Runs lazily as the caller enumerates it. A source that does not exist yields no item and no
    /// error, so the matching pictures are simply left out of the plan.
    /// </summary>
    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (context.Exists(GuideArt))
            yield return new PackItem { Id = "tutorial/guide", Version = Version, Inputs = [GuideArt], Weight = 3, Build = BuildGuide };
        // Only the first page draws icons, but all four pages are built by this one item, so
        // without the icon file none of them is made.
        if (context.Exists(TitleStep.IconsFile))
            yield return new PackItem { Id = "tutorial/rules", Version = Version, Inputs = [TitleStep.IconsFile], Weight = 2, Build = BuildRules };
        foreach (var name in s_pointers)
            if (context.Exists(Folder + name + ".svg"))
            {
                var pointer = name;
                // Build is handed only the context, so the lambda carries the pointer's name with
                // it.
                yield return new PackItem { Id = "tutorial/" + pointer, Version = Version, Inputs = [Folder + pointer + ".svg"], Build = c => BuildPointer(c, pointer) };
            }
    }

    static void BuildRules(ItemContext c)
    {
        var fonts = c.Shared<Fonts>();
        var pages = MainPages(XDocument.Parse(c.ReadText(TitleStep.IconsFile)));
        for (var i = 0; i < pages.Length; i++)
        {
            // Pages are numbered from 1 in the drawing as well as in the file name: index 0 is
            // drawn as page 1 of 4 and written to 1.jpg.
            using var image = RulePageArt.Draw(fonts, pages[i], i + 1, pages.Length);
            var path = $"images/tutorial/{i + 1}.jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
            // The rule pages are web resources and get an asset record under the same path they
            // were written to. The guide and the pointers go through TitleStep.WriteBuiltin
            // instead.
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }

    /// <summary>
    /// Returns a new paint on each call; the caller owns it and must dispose it.
    /// </summary>
    static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour };

    /// <summary>
    /// Paints from back to front: blurred shadow, disc, ring, icon. The ring's stroke straddles the
    /// disc's edge and hides it; with r = 44 it covers radii 42.5 to 45.5.
    /// </summary>
    static void Badge(SKCanvas canvas, float x, float y, float r, SKColor colour, SKPicture icon)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            canvas.DrawCircle(x, y + 3, r, shadow);
        using (var fill = Fill(colour))
            canvas.DrawCircle(x, y, r, fill);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = s_paper })
            canvas.DrawCircle(x, y, r, ring);
        // The icon's square must fit inside the round disc. For r = 44 the side is 48.4 and the
        // half diagonal about 34, well within the ring. The source rectangle takes the icon as
        // 24×24 units.
        var side = r * 1.1f;
        Raster.Draw(canvas, icon, new SKRect(0, 0, 24, 24), SKRect.Create(x - side / 2, y - side / 2, side, side));
    }

    static void Menu(SKCanvas canvas, Fonts fonts, SKRect area, XDocument icons)
    {
        (string Icon, string Label, SKColor Colour)[] items = [("story", "ストーリー", s_indigo), ("quest", "クエスト", s_coral), ("gacha", "ガチャ", s_violet), ("card", "カード", s_sea)];
        using var font = new SKFont(fonts.Face(800), 20);
        using var ink = Fill(s_ink);
        for (var i = 0; i < items.Length; i++)
        {
            // Fills two columns row by row: the remainder picks the column and the quotient the
            // row. Item 3 lands at column 1, row 1, which is (Left + 255, Top + 220).
            var x = area.Left + 85 + (i % 2) * 170;
            var y = area.Top + 70 + (i / 2) * 150;
            using var icon = RewardPicturesStep.Icon(icons, "icon_" + items[i].Icon, "#FFFFFF");
            Badge(canvas, x, y, 44, items[i].Colour, icon);
            // The y given is the text's baseline, 34 units below the bottom of the disc of radius
            // 44.
            canvas.DrawText(items[i].Label, x, y + 78, SKTextAlign.Center, font, ink);
        }
    }

    /// <summary>
    /// Draws a story page: a white sheet with a night-sky band across its top, a chapter title and
    /// three grey bars standing for text. The offsets are fixed, so the area must offer at least
    /// 310×290 units from its top left corner.
    /// </summary>
    static void Book(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        var page = SKRect.Create(area.Left + 30, area.Top + 20, 280, 270);
        using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            canvas.DrawRoundRect(SKRect.Create(page.Left, page.Top + 5, page.Width, page.Height), 16, 16, shadow);
        using (var fill = Fill(SKColors.White))
            canvas.DrawRoundRect(page, 16, 16, fill);
        using (var band = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(page.Left, 0), new SKPoint(page.Right, 0), [s_night, s_violet], SKShaderTileMode.Clamp) })
        {
            // The band is a plain rectangle, so the clip gives it the page's rounded top corners.
            // Restore must follow, or the clip would stay in force for everything drawn later on
            // this canvas.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(page, 16, 16), antialias: true);
            canvas.DrawRect(SKRect.Create(page.Left, page.Top, page.Width, 110), band);
            canvas.Restore();
        }
        using (var moon = Fill(s_gold))
            canvas.DrawCircle(page.Right - 52, page.Top + 50, 22, moon);
        // A slightly smaller disc, moved 10 right and 6 up, covers part of the gold one and leaves
        // a crescent that opens to the upper right. It must be drawn after the moon.
        using (var cut = Fill(new SKColor(0x3A, 0x36, 0x80)))
            canvas.DrawCircle(page.Right - 42, page.Top + 44, 20, cut);
        using (var star = Fill(s_paper))
            CardEffects.Star(canvas, page.Left + 50, page.Top + 40, 9, star);
        using var font = new SKFont(fonts.Face(800), 22);
        using (var ink = Fill(s_ink))
            canvas.DrawText("第1話　鐘のうわさ", page.Left + 24, page.Top + 150, SKTextAlign.Left, font, ink);
        using var line = Fill(s_mist);
        // The bars sit 26 units apart, and the last is 150 wide instead of 232, like the short
        // closing line of a paragraph.
        for (var i = 0; i < 3; i++)
            canvas.DrawRoundRect(SKRect.Create(page.Left + 24, page.Top + 175 + i * 26, i == 2 ? 150 : 232, 10), 5, 5, line);
    }

    static void Quest(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        using var font = new SKFont(fonts.Face(800), 22);
        using var ink = Fill(s_ink);
        canvas.DrawText("AP", area.Left + 20, area.Top + 48, SKTextAlign.Left, font, ink);
        var bar = SKRect.Create(area.Left + 64, area.Top + 30, 250, 22);
        using (var back = Fill(s_mist))
            canvas.DrawRoundRect(bar, 11, 11, back);
        // Fills 70% of the bar, 175 of its 250 units. The gradient spans the whole bar, so the
        // filled part stops before reaching the lightest colour.
        using (var sea = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(bar.Left, 0), new SKPoint(bar.Right, 0), [s_sea, new SKColor(0x7F, 0xDC, 0xD6)], SKShaderTileMode.Clamp) })
            canvas.DrawRoundRect(SKRect.Create(bar.Left, bar.Top, bar.Width * 0.7f, bar.Height), 11, 11, sea);
        SKColor[] frames = [new(0x8C, 0x8C, 0xA8), new(0xB0, 0x70, 0x4C), new(0x5C, 0x90, 0xD0), new(0xD8, 0x9C, 0x38), new(0x9C, 0x60, 0xE0)];
        // The count must not exceed the length of frames. Cards are 56 wide at a pitch of 64,
        // leaving gaps of 8; the row runs from Left + 14 to Left + 326.
        for (var i = 0; i < 5; i++)
        {
            var card = SKRect.Create(area.Left + 14 + i * 64, area.Top + 100, 56, 80);
            using (var frame = Fill(frames[i]))
                canvas.DrawRoundRect(card, 7, 7, frame);
            using (var sky = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, card.Top), new SKPoint(0, card.Bottom), [new SKColor(0xC9, 0xD1, 0xEB), s_violet], SKShaderTileMode.Clamp) })
                canvas.DrawRoundRect(SKRect.Create(card.Left + 4, card.Top + 4, card.Width - 8, card.Height - 8), 4, 4, sky);
            // The paint is translucent, so overlapping shapes would show a denser patch. The head
            // ends at Top + 40 and the body starts at Top + 44, so they stay apart; the body ends
            // at Top + 76, level with the inner panel.
            using var figure = Fill(s_paper.WithAlpha(0xE0));
            canvas.DrawCircle(card.MidX, card.Top + 30, 10, figure);
            canvas.DrawRoundRect(SKRect.Create(card.MidX - 15, card.Top + 44, 30, 32), 8, 8, figure);
        }
        // The corner radius of 28 used below is half this height of 56, which makes the ends full
        // half circles. Change both together.
        var button = SKRect.Create(area.Left + 50, area.Top + 230, 240, 56);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, button.Top), new SKPoint(0, button.Bottom), [s_coralLight, s_coral], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawRoundRect(button, 28, 28, fill);
        using var white = Fill(SKColors.White);
        canvas.DrawText("お願いをかなえる", button.MidX, button.Bottom - 19, SKTextAlign.Center, font, white);
    }

    /// <summary>
    /// A larger card than those in Quest, with sizes given as fractions of its inner panel so that
    /// it follows the rectangle it is handed. Rotation is left to the caller's canvas transform.
    /// </summary>
    static void MiniCard(SKCanvas canvas, SKRect card, SKColor frame)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            canvas.DrawRoundRect(SKRect.Create(card.Left, card.Top + 3, card.Width, card.Height), 8, 8, shadow);
        using (var edge = Fill(frame))
            canvas.DrawRoundRect(card, 8, 8, edge);
        var inner = SKRect.Create(card.Left + 5, card.Top + 5, card.Width - 10, card.Height - 10);
        using (var sky = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom), [new SKColor(0xC9, 0xD1, 0xEB), s_violet], SKShaderTileMode.Clamp) })
            canvas.DrawRoundRect(inner, 5, 5, sky);
        using var figure = Fill(s_paper.WithAlpha(0xE0));
        canvas.Save();
        // The body starts at 0.58 of the inner height and is 0.5 high, so it reaches 1.08 and
        // would spill over the frame. The clip cuts it off along the panel's rounded bottom.
        canvas.ClipRoundRect(new SKRoundRect(inner, 5, 5), antialias: true);
        canvas.DrawCircle(inner.MidX, inner.Top + inner.Height * 0.36f, inner.Width * 0.2f, figure);
        canvas.DrawRoundRect(SKRect.Create(inner.MidX - inner.Width * 0.3f, inner.Top + inner.Height * 0.58f, inner.Width * 0.6f, inner.Height * 0.5f), 12, 12, figure);
        canvas.Restore();
    }

    // Three cards fanned out of a burst of light, the middle one new and gold-edged.
    static void Gacha(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        var cx = area.MidX;
        var cy = area.Top + 140;
        // The gradient reaches zero alpha at 160, exactly the radius of the circle drawn, so the
        // glow has no visible rim.
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 160, [s_gold.WithAlpha(0xA0), s_gold.WithAlpha(0)], SKShaderTileMode.Clamp) })
            canvas.DrawCircle(cx, cy, 160, glow);
        // The order is the stacking order: the two tilted cards come first and the upright gold
        // one last, so it lies on top.
        foreach (var (angle, frame) in new[] { (-18f, new SKColor(0x5C, 0x90, 0xD0)), (18f, new SKColor(0x9C, 0x60, 0xE0)), (0f, new SKColor(0xD8, 0x9C, 0x38)) })
        {
            canvas.Save();
            // Turns about a point 27 units below the cards' bottom edge (cy + 83), so they spread
            // like a hand of cards. The Save and Restore around it keep one card's angle from
            // adding to the next.
            canvas.RotateDegrees(angle, cx, cy + 110);
            MiniCard(canvas, SKRect.Create(cx - 60, cy - 85, 120, 168), frame);
            canvas.Restore();
        }
        using var star = Fill(s_gold);
        CardEffects.Star(canvas, cx - 130, cy - 90, 14, star);
        CardEffects.Star(canvas, cx + 128, cy - 70, 10, star);
        CardEffects.Star(canvas, cx + 110, cy + 96, 16, star);
        using var font = new SKFont(fonts.Face(800), 24);
        using var ink = Fill(s_ink);
        canvas.DrawText("新しい仲間！", cx, area.Bottom - 6, SKTextAlign.Center, font, ink);
    }

    /// <summary>
    /// Composes the art once for the bust and once more for each row of s_faces. All of them start
    /// from the same shared document, which Compose copies and never changes.
    /// </summary>
    static void BuildGuide(ItemContext c)
    {
        var source = c.Shared<SvgSource>().Document(c.ContentPath(GuideArt));
        var bust = new SKRectI(0, 0, CastArt.TalkWidth, BustHeight);
        using (var plain = Compose(source, ["face_normal"], [], null))
            Write(c, "images/tutorial/guide", plain, bust);
        foreach (var (name, shown, hidden, marks) in s_faces)
        {
            using var picture = Compose(source, shown, hidden, marks);
            // The whole body is rendered and then cut at CastArt.FaceRect, the same rectangle for
            // each face, so the faces stay in register with one another when swapped.
            Write(c, "images/tutorial/face/" + name, picture, CastArt.FaceRect);
        }
    }

    /// <summary>
    /// Renders the vector picture afresh at each density instead of enlarging the small one, so the
    /// double size keeps its detail. The cut is given in single-density pixels and must be scaled
    /// by the same factor of 2.
    /// </summary>
    static void Write(ItemContext c, string path, SKPicture picture, SKRectI cut)
    {
        using var sd = CastArt.Render(picture, CastArt.TalkScale);
        using var hd = CastArt.Render(picture, CastArt.TalkScale * 2);
        using var sdCut = CastArt.Cut(sd, cut);
        using var hdCut = CastArt.Cut(hd, CastArt.Scale(cut, 2));
        TitleStep.WriteBuiltin(c, path, sdCut, hdCut);
    }

    /// <summary>
    /// The art with the given layers (at any depth) shown or hidden, every other face and the closed eyes and open mouth
    /// hidden, and <paramref name="marks"/> (SVG in the art's own coordinates) drawn over the face.
    /// </summary>
    static SKPicture Compose(XDocument source, IReadOnlyCollection<string> shown, IReadOnlyCollection<string> hidden, string? marks)
    {
        // Works on a copy because the document comes from the shared SvgSource; changing
        // attributes on it would leak one face's layers into the next.
        var doc = new XDocument(source);
        var ns = doc.Root!.Name.Namespace;
        // These layers stay hidden unless asked for by name. Other layers keep the state the art
        // gives them.
        var hideByDefault = CastArt.Faces.Select(f => "face_" + f).Concat(["eyes_closed", "mouth_open"]).ToHashSet(StringComparer.Ordinal);
        XElement? front = null;
        foreach (var e in doc.Root.Descendants())
        {
            var id = (string?)e.Attribute("id");
            if (id is null)
                continue;
            // An explicit hide wins over a show, and a show lifts only the default hiding. For
            // "sorrow_2", "eyes_closed" is shown, "sad_eyes" is hidden by name and "face_smile" is
            // hidden by default.
            if (hidden.Contains(id) || (hideByDefault.Contains(id) && !shown.Contains(id)))
                e.SetAttributeValue("display", "none");
            else if (shown.Contains(id))
            {
                // Setting null removes the attribute, so a layer switched off in the art itself
                // becomes visible. A hidden ancestor would still hide it, so list the parent layer
                // too, as "joy_2" does with "face_smile".
                e.SetAttributeValue("display", null);
                // Remembers the last shown layer whose id starts with "face_", in document order;
                // "eyes_closed" or "mouth_open" do not replace it. If none was shown, the marks
                // are not drawn.
                front = id.StartsWith("face_", StringComparison.Ordinal) ? e : front;
            }
        }
        if (marks != null && front != null)
        {
            // Over the hair, in the face's own frame, so the marks tilt with the head.
            var wrapper = XElement.Parse("<g xmlns=\"http://www.w3.org/2000/svg\">" + marks + "</g>");
            // Only the layer's own transform is copied, not those of its ancestors. If it has
            // none, the null leaves the wrapper without the attribute.
            wrapper.SetAttributeValue("transform", (string?)front.Attribute("transform"));
            // Added as the root's last child, since SVG paints later elements on top. This happens
            // after the loop so that the tree is not extended while it is being walked.
            doc.Root.Add(Rename(wrapper, ns));
        }
        using var svg = new Svg.Skia.SKSvg();
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting)) ?? throw new InvalidDataException(GuideArt + " draws nothing");
        // The picture belongs to the SKSvg, which is disposed on return. Playing it into a new
        // recording gives the caller a picture that outlives it, and the caller must dispose that
        // one.
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(picture.CullRect).DrawPicture(picture);
        return recorder.EndRecording();
    }

    /// <summary>
    /// Moves an element and its whole subtree into the given namespace, in place, and returns the
    /// same element. Attributes are left as they are.
    /// </summary>
    static XElement Rename(XElement e, XNamespace ns)
    {
        e.Name = ns + e.Name.LocalName;
        foreach (var child in e.Elements()) Rename(child, ns);
        return e;
    }

    static void BuildPointer(ItemContext c, string name)
    {
        // The picture comes from the shared source, so it is not disposed here, unlike the two
        // images drawn from it.
        var picture = c.Shared<SvgSource>().Picture(c.ContentPath(Folder + name + ".svg"));
        var r = picture.CullRect;
        using var sd = Draw(picture, r, 1);
        using var hd = Draw(picture, r, 2);
        TitleStep.WriteBuiltin(c, "images/tutorial/" + name, sd, hd);
    }

    static SKImage Draw(SKPicture picture, SKRect r, int density)
    {
        // Rounds up so that a fractional size loses no edge: a width of 72.5 gives 73 pixels, or
        // 145 at density 2. The picture is then stretched to fill the whole pixels.
        var w = (int)MathF.Ceiling(r.Width * density);
        var h = (int)MathF.Ceiling(r.Height * density);
        using var surface = Raster.Surface(w, h);
        Raster.Draw(surface.Canvas, picture, r, new SKRect(0, 0, w, h));
        return surface.Snapshot();
    }
}
