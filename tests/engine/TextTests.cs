/*
 * Checks how text is broken into lines, shrunk to fit a box, read from tags and matched to fonts.
 * Most of the layout tests build straight from a string and a TextFormat, often at many widths,
 * and read back the lines, their glyphs and the pieces drawn. The font tests ask SkiaSharp what
 * the installed fonts hold, so what they expect follows the machine they run on. Only the last
 * test needs a world: a label there looks up its fonts through background work, and its layout
 * must equal one built directly.
 */
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;

namespace Sorvell.Engine.Tests;

public class TextTests
{
    /// <summary>
    /// Shared by the tests that sweep widths. At size 24 a sweep from 60 to 700 runs from two and a
    /// half characters a line to about 29.
    /// </summary>
    static readonly TextFormat s_dialogue = new() { Size = 24, LineHeight = 40 };

    /// <summary>
    /// The first text has 22 characters and could break after 9 or after 12. Its middle is 11, so
    /// 12 is nearer and wins. In the alphabetic text the space at the break is replaced by the line
    /// break, not kept beside it. A text with no boundary to use comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("夏休みの自由研究は浜辺の天体観測に決めました", "夏休みの自由研究は浜辺の\n天体観測に決めました")]
    [InlineData("宵凪の屋上で", "宵凪の\n屋上で")]
    [InlineData("ないしょのひととき", "ないしょのひととき")]
    [InlineData("ソルヴェル", "ソルヴェル")]
    [InlineData("Star Light Memory", "Star Light\nMemory")]
    // A small kana or a long vowel mark never starts the second line.
    [InlineData("はじまりのーテスト", "はじまりのーテスト")]
    public void A_short_text_breaks_once_at_the_phrase_boundary_nearest_its_middle(string text, string broken) =>
        Assert.Equal(broken, LineBreaking.BreakAtPhrase(text));

    /// <summary>
    /// The third text is nothing but small kana, long vowel marks and closing marks, so hardly a
    /// place in it allows a break. The exceptions in the check below are there for such runs.
    /// </summary>
    [Theory]
    [InlineData("先輩、知ってますか？夕方、海の風がぴたっとやむと、屋上の古い鐘がひとりでに鳴るんですって！")]
    [InlineData("「ねえ、いっしょに帰ろう」って言ったら、あの子はちょっとだけ笑った。ゆっくりと。ほんとうに。")]
    [InlineData("ぁぃぅぇぉっゃゅょーーーー。。。。、、、、！！！！？？？？」」」」ァィゥェォッャュョ")]
    public void No_line_starts_with_a_closing_mark_or_small_kana_and_none_ends_with_an_opening_bracket(string text)
    {
        // Steps of 13 move the breaks through the text, so that each mark gets its chance to fall
        // at the edge of a line.
        for (var width = 60f; width < 700; width += 13)
        {
            var layout = TextLayout.Build(text, s_dialogue, width);
            for (var i = 0; i < layout.Lines.Count; i++)
            {
                var glyphs = layout.Lines[i].Glyphs;
                // An empty line has no first or last glyph to look at.
                if (glyphs.Count == 0) continue;
                // A forbidden start is let pass in three cases: the line is that one glyph, the
                // line before also ends in such a mark, or the line before holds a single glyph.
                // In the last case, taking a glyph down to go before the mark would leave that
                // line empty.
                if (i > 0 && glyphs.Count > 1)
                    Assert.False(LineBreaking.MayNotStartLine(glyphs[0].Text) && !LineBreaking.MayNotStartLine(layout.Lines[i - 1].Glyphs[^1].Text) && layout.Lines[i - 1].Glyphs.Count > 1,
                        $"width {width}: line {i} starts with {glyphs[0].Text}");
                // The last line may end with an opening bracket, as nothing follows that it could
                // be parted from.
                if (i < layout.Lines.Count - 1)
                    Assert.False(LineBreaking.MayNotEndLine(glyphs[^1].Text), $"width {width}: line {i} ends with {glyphs[^1].Text}");
            }
        }
    }

    [Theory]
    [InlineData("現在のデータを削除したくない場合は別のアカウントを設定してください。")]
    [InlineData("やったね！　ミニラムネ×2だよ。また明日も来てね、みのは待ってるから。")]
    [InlineData("先輩、知ってますか？夕方、海の風がぴたっとやむと、屋上の古い鐘がひとりでに鳴るんですって！")]
    public void A_wrapped_paragraph_never_leaves_one_or_two_characters_alone_on_its_last_line(string text)
    {
        // Widths run from 8 to 40 times the size, 192 to 960 at size 24 and 144 to 720 at size 18.
        // Narrow widths wrap the texts several times, and wide ones leave the shorter texts on one
        // line.
        foreach (var format in new[] { s_dialogue, new TextFormat { Size = 18, LineHeight = 30 } })
            for (var width = format.Size * 8; width < format.Size * 40; width += 3)
            {
                // Two paragraphs: the rule holds for each, the written break ending the first.
                var layout = TextLayout.Build(text + "\n" + text, format, width);
                // Each line as its glyphs' own texts, which is what the checks below count and
                // compare.
                var shown = layout.Lines.Select(l => string.Concat(l.Glyphs.Select(g => g.Text))).ToList();
                // Nothing may be lost or reordered by the wrapping. Full-width spaces are taken
                // out of both sides, so that one dropped at a break does not count as a loss. The
                // written break is absent from the expected text because it yields no glyph.
                Assert.Equal((text + text).Replace("　", "", StringComparison.Ordinal), string.Concat(shown).Replace("　", "", StringComparison.Ordinal));
                // Index is the glyph's place in the whole source string, so the glyph at
                // text.Length - 1 is the last of the first copy, and its line is where the first
                // paragraph ends.
                var endOfFirst = layout.Lines.FindIndex(l => l.Glyphs.Count > 0 && l.Glyphs[^1].Index == text.Length - 1);
                var wrappedEnds = new[] { (Line: endOfFirst, Wrapped: endOfFirst > 0), (Line: shown.Count - 1, Wrapped: shown.Count - 1 > endOfFirst + 1) };
                // The line is trimmed before counting, so a space cannot help a short last line
                // reach the minimum.
                foreach (var (line, wrapped) in wrappedEnds)
                    if (wrapped)
                        Assert.True(shown[line].Trim().Length >= TextLayout.LastLineMinimum, $"size {format.Size}, width {width}: \"{shown[line]}\" alone after \"{shown[line - 1]}\"");
            }
    }

    [Fact]
    public void A_text_that_keeps_its_lines_shrinks_a_little_rather_than_wrap_and_wraps_at_its_size_when_that_is_not_enough()
    {
        const string message = "引き継ぎ可能なアカウントが見つかりました。\n現在のデータを削除したくない場合は別のアカウントを設定してください。\n引き継ぎを行いますか？";
        // MinSize 16 lets the text shrink to 16/18 of its size, about 89%. A box at 97% of the
        // natural width can be met by shrinking, while one at 70% would need a size of about 12.6
        // and cannot.
        var format = new TextFormat { Size = 18, LineHeight = 30, MinSize = 16, KeepLines = true };
        // With no limit on the width nothing wraps, so this is the width of the longest of the
        // three written lines.
        var natural = TextLayout.Build(message, format, float.PositiveInfinity).Width;
        var kept = TextLayout.Fit(message, format, natural * 0.97f, 400);
        Assert.True(kept.Size < 18, "a line 3% too wide sets the text smaller");
        Assert.Equal(3, kept.Lines.Count);
        Assert.False(kept.Wraps);

        // As no allowed size fits the width, shrinking would gain nothing. The text goes back to
        // its full 18 and wraps, in a box 400 high that has the room.
        var wrapped = TextLayout.Fit(message, format, natural * 0.7f, 400);
        Assert.Equal(18, wrapped.Size);
        Assert.True(wrapped.Wraps);
        // A box 60 high holds two lines of 30, and the message has three before any wrapping. The
        // height now forces the size down to the minimum, even though the text wraps.
        Assert.True(TextLayout.Fit(message, format, natural * 0.7f, 60).Size == 16, "a text too tall for its box still shrinks");
    }

    [Fact]
    public void Alphabetic_words_stay_whole()
    {
        // The whole text is too wide for 150, so it must break, and may do so only at spaces.
        var layout = TextLayout.Build("Sorvell story archive reader", new TextFormat { Size = 20 }, 150);
        foreach (var line in layout.Lines)
        {
            // The space left at the end of a broken line is trimmed, or Split would yield an empty
            // word that is not in the list. A word cut in two would fail the same check, as
            // neither half is one of the four.
            var text = string.Concat(line.Glyphs.Select(g => g.Text)).Trim();
            Assert.All(text.Split(' '), word => Assert.Contains(word, new[] { "Sorvell", "story", "archive", "reader" }));
        }
    }

    [Fact]
    public void A_soft_hyphen_shows_a_hyphen_only_where_the_line_breaks_at_it()
    {
        // Reads the pieces drawn instead of the glyphs' texts, since a hyphen put in at a break
        // belongs to the drawing and not to the source text.
        static string Shown(TextLine line) => string.Concat(line.Glyphs.SelectMany(g => g.Drawn).Select(p => p.Text));
        var format = new TextFormat { Size = 20 };
        var whole = TextLayout.Build("inter\u00ADnational", format, 1000);
        // The soft hyphen itself may or may not be among the drawn pieces, so it is taken out
        // before comparing.
        Assert.Equal("international", Shown(whole.Lines.Single()).Replace("\u00AD", "", StringComparison.Ordinal));
        Assert.DoesNotContain("-", Shown(whole.Lines.Single()), StringComparison.Ordinal);

        // Seven tenths of the full width has room for either half of the word but not for both, so
        // the break has to come at the soft hyphen.
        var broken = TextLayout.Build("inter\u00ADnational", format, whole.Width * 0.7f);
        Assert.Equal(["inter-", "national"], broken.Lines.Select(Shown));
        Assert.True(broken.Lines[0].Width > TextLayout.Build("inter", format, 1000).Width, "the hyphen takes its room");
        // The hyphen shown at the break is not counted as a character, so the count does not
        // depend on the width.
        Assert.Equal(whole.CharacterCount, broken.CharacterCount);
    }

    /// <summary>
    /// A run is a stretch of text in one style, so the first input gives three: bold, plain,
    /// italic. A tag left open holds to the end of the text. An unknown tag, or a bare angle
    /// bracket, stays as visible text and does not split its run.
    /// </summary>
    [Theory]
    [InlineData("<b>太字</b>と<i>斜体</i>", "太字と斜体", 3)]
    [InlineData("屋上の<color=#ff9c7c>古い鐘</color>が", "屋上の古い鐘が", 3)]
    [InlineData("<color=\"#ff9c7c80\">a</color>", "a", 1)]
    [InlineData("<size=30>大</size>小", "大小", 2)]
    [InlineData("<unknown>そのまま</unknown>", "<unknown>そのまま</unknown>", 1)]
    [InlineData("<b>閉じない", "閉じない", 1)]
    [InlineData("a < b > c", "a < b > c", 1)]
    public void Tags_are_read_and_anything_else_stands(string input, string visible, int runs)
    {
        var parsed = RichText.Parse(input);
        Assert.Equal(visible, string.Concat(parsed.Select(r => r.Text)));
        Assert.Equal(runs, parsed.Count);
        // Only the row with a colour tag is checked for colours. The runs before and after the tag
        // have null, meaning no colour of their own.
        if (input.StartsWith("屋上", StringComparison.Ordinal))
            Assert.Equal([null, Color.Hex("#ff9c7c"), null], parsed.Select(r => r.Color));
    }

    [Fact]
    public void Glyphs_missing_from_the_first_font_fall_back_and_surrogates_stay_whole()
    {
        var layout = TextLayout.Build("♪☆〜…×→𠮷野家", new TextFormat { Size = 20 }, 1000);
        var glyphs = layout.Lines.SelectMany(l => l.Glyphs).ToList();
        // The string is ten chars long, but the surrogate pair counts as one character.
        Assert.Equal(9, layout.CharacterCount);
        Assert.Contains(glyphs, g => g.Text == "𠮷");
        foreach (var g in glyphs)
        {
            using var font = new SkiaSharp.SKFont(g.Typeface, 20);
            // Glyph 0 is a font's missing-glyph box, so each character must have another number in
            // the very typeface its glyph was given.
            Assert.True(font.GetGlyph(char.ConvertToUtf32(g.Text, 0)) != 0, $"no glyph for {g.Text}");
        }
    }

    /// <summary>Clusters of a letter and what follows it: marks, joiners, selectors, and format characters standing alone.</summary>
    [Theory]
    [InlineData("e\u0301", 1)]
    [InlineData("\u304B\u3099", 1)]
    [InlineData("a\u0308\u0323", 1)]
    [InlineData("1\uFE0F\u20E3", 1)]
    [InlineData("#\u20E3", 1)]
    [InlineData("\u8451\uDB40\uDD00", 1)]
    [InlineData("\u2606\uFE0F\u266A\uFE0E", 2)]
    [InlineData("\u0905\u094D\u200D", 1)]
    [InlineData("a\u200Cb\u200Dc", 3)]
    [InlineData("\U0001F469\u200D\U0001F467", 1)]
    [InlineData("co\u00ADop", 5)]
    [InlineData("\u200F\u202Eabc\u202C\u2066d\u2069\u061C", 10)]
    public void A_cluster_draws_from_the_font_that_has_all_of_it_and_no_format_character_draws_a_box(string text, int clusters)
    {
        // The count shows what joins a cluster. Marks, selectors and joiners go with the letter
        // before them, so a, b and c with joiners between make 3. A soft hyphen or a direction
        // mark stands alone, so "co", the hyphen and "op" make 5.
        var layout = TextLayout.Build(text, new TextFormat { Size = 20 }, 1000);
        Assert.Equal(clusters, layout.CharacterCount);
        static IEnumerable<int> CodePoints(string s)
        {
            // A surrogate pair is two chars but one code point, hence the step of 2. The text must
            // not hold half a pair, since ConvertToUtf32 throws on one.
            for (var i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1)
                yield return char.ConvertToUtf32(s, i);
        }
        static bool Has(SkiaSharp.SKTypeface typeface, int cp)
        {
            using var font = new SkiaSharp.SKFont(typeface, 20);
            return font.GetGlyph(cp) != 0;
        }
        // The variation selectors are listed by range because Unicode classes them as non-spacing
        // marks. By category alone they would be expected among the drawn characters.
        static bool Format(int cp) => cp is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF)
            || System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp) == System.Globalization.UnicodeCategory.Format;
        var installed = SkiaSharp.SKFontManager.Default;
        foreach (var g in layout.Lines.SelectMany(l => l.Glyphs))
        {
            static bool Mark(int cp) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp)
                is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;
            // MatchCharacter may find no font or suggest one, and the suggestion is checked for
            // the glyph before it counts.
            bool Anywhere(int cp) => installed.MatchCharacter(cp) is { } any && Has(any, cp);
            var shown = CodePoints(g.Text).Where(cp => !Format(cp)).ToList();
            var drawn = g.Drawn.ToList();
            // Only a mark that no installed font has is left out, rather than drawn as a box.
            Assert.Equal(shown.Where((cp, i) => i == 0 || !Mark(cp) || Anywhere(cp)), drawn.SelectMany(p => CodePoints(p.Text)));
            // A cluster of format characters alone shows nothing and must not push its neighbours
            // apart.
            if (shown.Count == 0)
                Assert.Equal(0, g.Width);
            // Marks take no room of their own: the cluster is as wide as its letters.
            if (shown.Count > 1 && shown.Skip(1).All(Mark))
            {
                // Measured in the font the letter was drawn from. Subpixel keeps the width from
                // being rounded to whole pixels, so the two agree to two decimals.
                using var font = new SkiaSharp.SKFont(drawn[0].Typeface, 20) { Subpixel = true };
                Assert.Equal(font.MeasureText(char.ConvertFromUtf32(shown[0])), g.Width, 2);
            }
            foreach (var piece in drawn)
                foreach (var cp in CodePoints(piece.Text))
                    Assert.True(Has(piece.Typeface, cp) || !Anywhere(cp), $"U+{cp:X4} of {g.Text} draws a box");
            // Where one installed font has the whole cluster, the cluster is drawn from one font.
            var whole = shown.Select(cp => installed.MatchCharacter(cp)).OfType<SkiaSharp.SKTypeface>()
                .Any(t => shown.All(cp => Has(t, cp)));
            // Compared by family name, since two lookups of one font need not give the same
            // typeface object.
            if (whole)
                Assert.Single(drawn.Select(p => p.Typeface.FamilyName).Distinct());
        }
    }

    [Fact]
    public void Texts_prepared_ahead_have_their_fallback_fonts_looked_up_off_the_main_thread_and_draw_as_any()
    {
        using var w = new TestWorld();
        // Characters no other test sets out, in the first family or not, at a weight of their own.
        const string line = "⚘ 遠雷の⛭";
        // Fallback fonts are looked up per weight, so a weight no other test uses here keeps
        // earlier lookups from answering for this one.
        var format = new TextFormat { Size = 23, Weight = 600, Color = Color.White };
        var label = w.Canvas.AddChild(new Label("", format));
        label.Place(100, 100, 600, 60);
        // Asked at weight 400, so that the question does not itself make the answer known at 600,
        // which the check below needs unknown. Going char by char is enough, as none of these
        // characters is a surrogate pair.
        var lacking = line.Where(c => c > 0x7f && !char.IsWhiteSpace(c) && Fonts.For(c, 400) != Fonts.Primary(400)).Select(c => (int)c).ToList();
        Assert.NotEmpty(lacking);
        Assert.All(lacking, c => Assert.False(Fonts.FallbackKnown(c, 600)));

        // A null, an empty text and a repeat are all accepted among the texts to prepare.
        label.PrepareAhead([line, null, "", line]);
        // No frame is stepped while waiting, so the lookups must come to an end without the main
        // loop's help.
        Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Of(w.World).Count == 0, TimeSpan.FromSeconds(10)));
        Assert.All(lacking, c => Assert.True(Fonts.FallbackKnown(c, 600)));

        // Shown later, it is set as it would have been.
        label.Text = line;
        // The reference is laid out at 600, the width the label was placed with. Text, position
        // and font family must match glyph by glyph.
        Assert.Equal(TextLayout.Build(line, format, 600).Lines[0].Glyphs.Select(g => (g.Text, g.X, g.Typeface.FamilyName)),
            label.Layout.Lines[0].Glyphs.Select(g => (g.Text, g.X, g.Typeface.FamilyName)));
    }
}
