/*
 * Reads the lines of one section and holds the music theory they need. Read sends a "chords" line
 * to ReadChords, which parses symbols into Chord values with lengths, and sends other lines to the
 * named part as silence, a pattern or written notes. Both readers count beats per bar against the
 * meter and append to lists that outlive the line, so a hold or tie can reach back to an earlier
 * line. Chord then turns its root and intervals into MIDI notes, one degree at a time or as a
 * voicing around a centre.
 */
namespace Sorvell.Packer.Audio;

/// <summary>Bars of chords, with written lines for some parts and pattern changes for others.</summary>
sealed class MusicSection(string name)
{
    public string Name { get; } = name;
    public List<ChordSpan> Chords { get; } = [];
    public Dictionary<string, List<WrittenNote>> Lines { get; } = [];
    public Dictionary<string, IReadOnlyList<PatternStep>> Patterns { get; } = [];
    public HashSet<string> Silent { get; } = [];

    public double Beats => Chords.Sum(c => c.Beats);

    public void Read(ScoreReader reader, int line, string[] words, MusicScore score)
    {
        var what = words[0];
        if (what == "chords")
        {
            ReadChords(reader, line, words[1..], score.Meter);
            return;
        }
        var part = score.Parts.FirstOrDefault(p => p.Name == what)
            ?? throw reader.Error(line, $"no part named \"{what}\" (declare it with \"part\" first)");
        // Repeated lines differ by kind: a second pattern for a part replaces the first, while
        // written notes are appended to those already there.
        if (words.Length == 2 && words[1] == "off")
            Silent.Add(part.Name);
        else if (words.Length > 1 && words[1] == "pattern")
            Patterns[part.Name] = PatternStep.ParseAll(reader, line, words[2..], part.IsDrums);
        else
        {
            if (!Lines.TryGetValue(part.Name, out var notes))
                Lines[part.Name] = notes = [];
            ReadNotes(reader, line, words[1..], score.Meter, notes);
        }
    }

    void ReadChords(ScoreReader reader, int line, string[] words, int meter)
    {
        var bar = 0.0;
        foreach (var word in words)
        {
            if (word == "|")
            {
                // An empty bar passes, which lets a line begin with "|" or have two in a row.
                if (bar != 0 && bar != meter)
                    throw reader.Error(line, $"a bar of chords holds {bar} beats, not {meter}");
                bar = 0;
                continue;
            }
            var colon = word.IndexOf(':', StringComparison.Ordinal);
            var beats = colon < 0 ? 1 : reader.Number(line, word[(colon + 1)..]);
            var symbol = colon < 0 ? word : word[..colon];
            // A hold lengthens the last span instead of adding one, even across a bar line: "F . .
            // ." becomes a single F of 4 beats. Its beats still count towards the current bar.
            if (symbol == ".")
            {
                if (Chords.Count == 0)
                    throw reader.Error(line, "\".\" holds a chord, but none came before");
                Chords[^1].Beats += beats;
            }
            else
            {
                Chord chord;
                // Chord.Parse knows only the symbol, so its error is raised again here with the
                // file and line.
                try { chord = Chord.Parse(symbol); }
                catch (FormatException e) { throw reader.Error(line, e.Message); }
                Chords.Add(new ChordSpan(chord, beats));
            }
            bar += beats;
        }
    }

    static void ReadNotes(ScoreReader reader, int line, string[] words, int meter, List<WrittenNote> notes)
    {
        var bar = 0.0;
        foreach (var word in words)
        {
            if (word == "|")
            {
                // Fractions such as 0.1 are not exact in binary, so the sum gets a tiny tolerance.
                // It does not cover rounded triplets: twelve notes of 0.333 make 3.996 beats and
                // fail in a meter of 4.
                if (bar != 0 && Math.Abs(bar - meter) > 1e-9)
                    throw reader.Error(line, $"a bar holds {bar} beats, not {meter}");
                bar = 0;
                continue;
            }
            var accent = word.EndsWith('!');
            var body = accent ? word[..^1] : word;
            var colon = body.IndexOf(':', StringComparison.Ordinal);
            var beats = colon < 0 ? 1 : reader.Number(line, body[(colon + 1)..]);
            var pitch = colon < 0 ? body : body[..colon];
            if (!(beats > 0))
                throw reader.Error(line, $"\"{word}\" has no length");
            if (pitch == "-")
            {
                // A tie adds to the length of the note before it and makes no new one. After a
                // rest there is nothing to prolong, so that is an error too.
                if (notes.Count == 0 || notes[^1].Midi is null)
                    throw reader.Error(line, "\"-\" ties to a note, but none came before");
                notes[^1].Beats += beats;
            }
            else if (pitch == "r")
                notes.Add(new WrittenNote(null, beats, false));
            else
            {
                // The first name becomes Midi and the others go to With, in written order:
                // "c5+e5:2!" gives 72 with [76], 2 beats, accented.
                var chord = pitch.Split('+');
                var first = Pitch.TryParse(chord[0], out var midi) ? midi : throw reader.Error(line, $"\"{chord[0]}\" is not a note name (like c4, f#5, bb3)");
                notes.Add(new WrittenNote(first, beats, accent)
                {
                    With = chord.Skip(1).Select(c => Pitch.TryParse(c, out var m) ? m : throw reader.Error(line, $"\"{c}\" is not a note name")).ToArray(),
                });
            }
            bar += beats;
        }
        // The last bar may end without a "|", so it is checked once more after the loop.
        if (bar != 0 && Math.Abs(bar - meter) > 1e-9)
            throw reader.Error(line, $"the last bar holds {bar} beats, not {meter}");
    }
}

sealed class ChordSpan(Chord chord, double beats)
{
    public Chord Chord { get; } = chord;
    public double Beats { get; set; } = beats;
}

/// <summary>A written note (a rest when <see cref="Midi"/> is null); "c5+e5" sounds several at once.</summary>
sealed class WrittenNote(int? midi, double beats, bool accent)
{
    public int? Midi { get; } = midi;
    public double Beats { get; set; } = beats;
    public bool Accent { get; } = accent;
    public int[] With { get; init; } = [];
}

/// <summary>A chord symbol: root, quality ("m", "7", "maj7", "m7", "sus4", "dim", "add9"...) and an optional "/bass".</summary>
sealed class Chord
{
    /// <summary>
    /// Semitones above the root. Degree reads them by position: index 1 serves as the third, 2 as
    /// the fifth and 3 as the seventh if below 12. Chords of one quality share the same array, so
    /// it must not be changed through Intervals.
    /// </summary>
    static readonly Dictionary<string, int[]> s_qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["sus4"] = [0, 5, 7],
        ["sus2"] = [0, 2, 7],
        ["7sus4"] = [0, 5, 7, 10],
        ["dim"] = [0, 3, 6],
        ["dim7"] = [0, 3, 6, 9],
        ["m7b5"] = [0, 3, 6, 10],
        ["aug"] = [0, 4, 8],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["9"] = [0, 4, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["m9"] = [0, 3, 7, 10, 14],
    };

    public required int Root { get; init; }
    public required int[] Intervals { get; init; }
    public required int Bass { get; init; }

    public static Chord Parse(string symbol)
    {
        var slash = symbol.IndexOf('/', StringComparison.Ordinal);
        var main = slash < 0 ? symbol : symbol[..slash];
        // Splits "F#m7/C#" into root "F#" (6), quality "m7" and bass "C#" (1). A "b" in second
        // place is read as a flat, so "Bb" is a root with the empty quality, a major triad.
        // Without a slash the bass is the root.
        var rootLength = main.Length > 1 && (main[1] == '#' || main[1] == 'b') ? 2 : 1;
        if (main.Length == 0 || !"ABCDEFG".Contains(main[0], StringComparison.Ordinal))
            throw new FormatException($"\"{symbol}\" is not a chord (like C, Am, F#m7, G/B)");
        var root = Mod12(Pitch.RootClass(main[..rootLength]));
        if (!s_qualities.TryGetValue(main[rootLength..], out var intervals))
            throw new FormatException($"\"{symbol}\": unknown chord quality \"{main[rootLength..]}\" (known: {string.Join(" ", s_qualities.Keys.Where(k => k.Length > 0))})");
        var bass = slash < 0 ? root : Mod12(Pitch.RootClass(symbol[(slash + 1)..]));
        return new Chord { Root = root, Intervals = intervals, Bass = bass };
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so a Cb at -1 needs the added 12 to become
    /// 11.
    /// </summary>
    static int Mod12(int n) => ((n % 12) + 12) % 12;

    /// <summary>The MIDI note of a degree, counted from the root placed in <paramref name="octave"/>.</summary>
    public int Degree(string degree, int octave, bool useBass)
    {
        var root = (octave + 1) * 12 + Root;
        int Tone(int index) => Intervals[Math.Min(index, Intervals.Length - 1)];
        // Only "1" follows the slash bass, and it takes the nearer side of the root: G/B goes up
        // 4, while C/G would go up 7 and so goes down 5. In a sus chord "3" gives the suspended
        // tone. "7" falls back to the octave for triads and for add9, whose fourth entry is 14.
        return degree switch
        {
            "1" => useBass ? root + Mod12(Bass - Root) - (Mod12(Bass - Root) > 6 ? 12 : 0) : root,
            "3" => root + Tone(1),
            "5" => root + Tone(2),
            "7" => root + (Intervals.Length > 3 && Intervals[3] < 12 ? Intervals[3] : 12),
            "8" => root + 12,
            "9" => root + 14,
            "10" => root + Tone(1) + 12,
            "12" => root + Tone(2) + 12,
            "15" => root + 24,
            "-3" => root + Tone(1) - 12,
            "-5" => root + Tone(2) - 12,
            "-8" => root - 12,
            _ => root,
        };
    }

    /// <summary>The chord's tones placed closest to <paramref name="centre"/>, low to high.</summary>
    public int[] Voicing(int centre)
    {
        var notes = Intervals.Select(i => Mod12(Root + i)).Distinct().Select(pc =>
        {
            // The nearest note of this pitch class at or below the centre; the next line moves it
            // up an octave only if that is strictly closer, so a tie at 6 stays low. Am around 60
            // gives 57, 60 and 64.
            var n = centre - Mod12(centre - pc);
            return n + 12 - centre < centre - n ? n + 12 : n;
        }).ToList();
        return [.. notes.OrderBy(n => n)];
    }
}
