namespace Sorvell.Packer.Audio;

/// <summary>Note names ("c4", "f#5", "bb3") to MIDI numbers and frequencies; a4 is 440 Hz.</summary>
static class Pitch
{
    public static bool TryParse(string text, out int midi)
    {
        midi = 0;
        if (text.Length < 2)
            return false;
        var letter = char.ToLowerInvariant(text[0]) switch
        {
            'c' => 0,
            'd' => 2,
            'e' => 4,
            'f' => 5,
            'g' => 7,
            'a' => 9,
            'b' => 11,
            _ => -1,
        };
        if (letter < 0)
            return false;
        var at = 1;
        var accidental = 0;
        while (at < text.Length && (text[at] == '#' || text[at] == 'b'))
        {
            // "b" after a letter is a flat only when a digit follows somewhere later.
            accidental += text[at] == '#' ? 1 : -1;
            at++;
        }
        var rest = text[at..];
        if (rest.Length == 0 || !int.TryParse(rest, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var octave))
            return false;
        midi = (octave + 1) * 12 + letter + accidental;
        return true;
    }

    public static int Parse(string text) =>
        TryParse(text, out var midi) ? midi : throw new FormatException($"\"{text}\" is not a note name (like c4, f#5, bb3)");

    public static double Frequency(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>The pitch class of a chord root ("C", "F#", "Bb").</summary>
    public static int RootClass(string root) => root.ToUpperInvariant()[0] switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => throw new FormatException($"\"{root}\" is not a chord root"),
    } + root.Skip(1).Sum(c => c == '#' ? 1 : c == 'b' ? -1 : 0);
}
