using Sorvell.Engine;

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
    /// <summary>Counters and values: 20/800.</summary>
    Number,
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
}

/// <summary>The text formats of the kit. A screen holds no font size of its own.</summary>
public static class TextStyles
{
    public static Color Tone(TextTone tone) => tone switch
    {
        TextTone.Secondary => Palette.InkSecondary,
        TextTone.OnDark or TextTone.OnAccent => Palette.OnDark,
        TextTone.Disabled => Palette.DisabledInk,
        TextTone.Gold => Palette.Gold,
        _ => Palette.Ink,
    };

    public static TextFormat Format(TextStyle style, TextTone tone = TextTone.Ink, TextAlign align = TextAlign.Left)
    {
        var color = Tone(tone);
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
            _ => new TextFormat { Size = 20, Weight = 800, Color = color, Align = align, Wrap = false },
        };
    }
}
