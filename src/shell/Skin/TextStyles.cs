using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;

namespace Sorvell.Shell.Skin;

/// <summary>The kinds of text the game sets, each with one size and weight.</summary>
public enum TextStyle
{
    /// <summary>A character's name on a profile: 44/800.</summary>
    Name,
    /// <summary>Screen and dialog titles: 26/800.</summary>
    Title,
    /// <summary>The talk window's lines: 24/500, line 40.</summary>
    Dialogue,
    /// <summary>The main text of a list row: 20/700.</summary>
    Row,
    /// <summary>Running text: 16/500, line 28.</summary>
    Body,
    /// <summary>Button captions: 16/800.</summary>
    Button,
    /// <summary>Short labels: 14/700.</summary>
    Label,
    /// <summary>Small notes: 12/700.</summary>
    Caption,
    /// <summary>Section headings in capitals, spaced: 12/800.</summary>
    Heading,
    /// <summary>Counters and values: 20/800, one line.</summary>
    Number,
    /// <summary>A story's title as it opens, over the whole screen: 40/800.</summary>
    Display,
    /// <summary>A lone notice that fills its window (maintenance with nothing more to say): 30/800.</summary>
    Notice,
    /// <summary>The headline of a small dialog: 24/800.</summary>
    Headline,
    /// <summary>A title inside a window or a sheet (a story in the log, the next story's name): 22/800.</summary>
    Subtitle,
    /// <summary>The game's name in kana under its wordmark: 22/800, widely spaced.</summary>
    Wordmark,
    /// <summary>The speaker of the talk window: 20/800, one line.</summary>
    Speaker,
    /// <summary>A short strong line: a window's heading, an initial: 18/800.</summary>
    Strong,
    /// <summary>A line that introduces: a tagline, a window's sub line: 18/700.</summary>
    Lead,
    /// <summary>Lines read back in the story's log: 18/500, line 30.</summary>
    Reading,
    /// <summary>A strong word in running text (a speaker in the log): 16/800.</summary>
    Accent,
    /// <summary>Captions on glass and plates (a place's name, a glass button): 16/700.</summary>
    Plate,
    /// <summary>A dialog's message: 16/500 with the default, tighter line.</summary>
    Message,
    /// <summary>A small strong mark (a percentage, a badge's glyph): 15/800.</summary>
    Mark,
    /// <summary>A line of progress on dark (loading, downloading): 15/700.</summary>
    Status,
    /// <summary>Fine print under a gauge: 11/700.</summary>
    Fine,
    /// <summary>The smallest a card's title shrinks to: 13/700.</summary>
    Footnote,
}

/// <summary>Which colour a text takes: its role, not a value.</summary>
public enum TextTone
{
    Ink,
    Secondary,
    OnDark,
    OnAccent,
    Disabled,
    Gold,
    /// <summary>Paper white on night: the story's screens and the title.</summary>
    Paper,
    /// <summary>Soft lilac on night.</summary>
    Mist,
    /// <summary>Violet: a window's caption, a type of story.</summary>
    Accent,
    /// <summary>Night on paper: the wordmark's kana.</summary>
    Night,
    /// <summary>Coral: a number that asks to be read.</summary>
    Coral,
}

/// <summary>The text formats of the kit. A screen holds no font size of its own.</summary>
public static class TextStyles
{
    /// <summary>The size a style sets its text at.</summary>
    public static float SizeOf(TextStyle style) => Format(style).Size;

    public static Color Tone(TextTone tone) => tone switch
    {
        TextTone.Secondary => Palette.InkSecondary,
        TextTone.OnDark or TextTone.OnAccent => Palette.OnDark,
        TextTone.Disabled => Palette.DisabledInk,
        TextTone.Gold => Palette.Gold,
        TextTone.Paper => Palette.Paper,
        TextTone.Mist => Palette.Mist,
        TextTone.Accent => Palette.Violet,
        TextTone.Night => Palette.Night,
        TextTone.Coral => Palette.Coral,
        _ => Palette.Ink,
    };

    public static TextFormat Format(TextStyle style, TextTone tone = TextTone.Ink, TextAlign align = TextAlign.Left) =>
        Format(style, Tone(tone), align);

    /// <summary>The format of a style in one of the palette's colours.</summary>
    public static TextFormat Format(TextStyle style, Color color, TextAlign align = TextAlign.Left)
    {
        return style switch
        {
            TextStyle.Name => new TextFormat { Size = 44, Weight = 800, Color = color, Align = align },
            TextStyle.Title => new TextFormat { Size = 26, Weight = 800, Color = color, Align = align },
            TextStyle.Dialogue => new TextFormat { Size = 24, Weight = 500, LineHeight = 40, Color = color, Align = align },
            TextStyle.Row => new TextFormat { Size = 20, Weight = 700, Color = color, Align = align },
            TextStyle.Body => new TextFormat { Size = 16, Weight = 500, LineHeight = 28, Color = color, Align = align },
            TextStyle.Button => new TextFormat { Size = 16, Weight = 800, Color = color, Align = TextAlign.Center, VAlign = TextVAlign.Middle, Wrap = false },
            TextStyle.Label => new TextFormat { Size = 14, Weight = 700, Color = color, Align = align },
            TextStyle.Caption => new TextFormat { Size = 12, Weight = 700, Color = color, Align = align },
            TextStyle.Heading => new TextFormat { Size = 12, Weight = 800, Color = color, Align = align, LetterSpacing = 1.6f, Wrap = false },
            TextStyle.Display => new TextFormat { Size = 40, Weight = 800, Color = color, Align = align },
            TextStyle.Notice => new TextFormat { Size = 30, Weight = 800, Color = color, Align = align },
            TextStyle.Headline => new TextFormat { Size = 24, Weight = 800, Color = color, Align = align },
            TextStyle.Subtitle => new TextFormat { Size = 22, Weight = 800, Color = color, Align = align },
            TextStyle.Wordmark => new TextFormat { Size = 22, Weight = 800, Color = color, Align = align, LetterSpacing = 8 },
            TextStyle.Speaker => new TextFormat { Size = 20, Weight = 800, Color = color, Align = align, Wrap = false },
            TextStyle.Strong => new TextFormat { Size = 18, Weight = 800, Color = color, Align = align },
            TextStyle.Lead => new TextFormat { Size = 18, Weight = 700, Color = color, Align = align },
            TextStyle.Reading => new TextFormat { Size = 18, Weight = 500, LineHeight = 30, Color = color, Align = align },
            TextStyle.Accent => new TextFormat { Size = 16, Weight = 800, Color = color, Align = align },
            TextStyle.Plate => new TextFormat { Size = 16, Weight = 700, Color = color, Align = align },
            TextStyle.Message => new TextFormat { Size = 16, Weight = 500, Color = color, Align = align },
            TextStyle.Mark => new TextFormat { Size = 15, Weight = 800, Color = color, Align = align },
            TextStyle.Status => new TextFormat { Size = 15, Weight = 700, Color = color, Align = align },
            TextStyle.Fine => new TextFormat { Size = 11, Weight = 700, Color = color, Align = align },
            TextStyle.Footnote => new TextFormat { Size = 13, Weight = 700, Color = color, Align = align },
            _ => new TextFormat { Size = 20, Weight = 800, Color = color, Align = align, Wrap = false },
        };
    }
}
