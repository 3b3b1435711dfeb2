/*
 * Turns score text into a checked model of tempo, parts, sections and form. Parse takes the word
 * lists that ScoreReader yields and handles each by its first word; a word it does not know goes
 * to the section opened last, whose Read looks for a part of that name. State builds up in file
 * order, so the meter and the parts have to stand above the section lines that use them. The form
 * may name sections written further down, because Check runs after the last line.
 */
namespace Sorvell.Packer.Audio;

/// <summary>
/// A piece of music as written in a ".score" file: tempo, parts, sections of chords and lines, and the form.
/// See the content documentation for the format; <see cref="Parse"/> reports mistakes with their line.
/// </summary>
sealed class MusicScore
{
    public required string Name { get; init; }
    public double Tempo { get; set; } = 96;
    public int Meter { get; set; } = 4;
    public double ReverbMix { get; set; } = 0.25;
    public double ReverbSize { get; set; } = 0.5;
    /// <summary>Ships with the program instead of in a bundle.</summary>
    public bool Builtin { get; set; }
    public List<MusicPart> Parts { get; } = [];
    public OrderedDictionary<string, MusicSection> Sections { get; } = new();
    public List<string> Form { get; } = [];

    /// <summary>
    /// At the default tempo of 96 a beat lasts 60 / 96 = 0.625 seconds. Parse holds the tempo
    /// between 30 and 240, so a parsed score does not divide by zero here.
    /// </summary>
    public double SecondsPerBeat => 60 / Tempo;

    /// <summary>
    /// A section counts once for each time the form names it: with A of 16 beats and B of 8, the
    /// form "A A B" gives 40. The lookup throws for a name without a section, which Check rules out
    /// in a parsed score.
    /// </summary>
    public double TotalBeats => Form.Sum(s => Sections[s].Beats);

    public static MusicScore Parse(string name, string text)
    {
        var reader = new ScoreReader(name, text);
        var score = new MusicScore { Name = name };
        MusicSection? section = null;
        foreach (var (line, words) in reader.Lines())
        {
            switch (words[0])
            {
                case "tempo":
                    score.Tempo = reader.Number(line, Word(reader, line, words, 1));
                    if (score.Tempo is < 30 or > 240) throw reader.Error(line, "tempo must lie between 30 and 240");
                    break;
                case "meter":
                    // The cast drops a fraction before the range is tested, so 3.9 becomes 3.
                    // Sections measure their bars against the meter in force when their line is
                    // read; a later "meter" does not recheck them.
                    score.Meter = (int)reader.Number(line, Word(reader, line, words, 1));
                    if (score.Meter is < 2 or > 12) throw reader.Error(line, "meter must lie between 2 and 12");
                    break;
                case "reverb":
                    score.ReverbMix = reader.Number(line, Word(reader, line, words, 1));
                    score.ReverbSize = words.Length > 2 ? reader.Number(line, words[2]) : score.ReverbSize;
                    break;
                case "builtin":
                    score.Builtin = true;
                    break;
                case "part":
                    score.Parts.Add(MusicPart.Parse(reader, line, words));
                    break;
                case "section":
                    var sectionName = Word(reader, line, words, 1);
                    section = new MusicSection(sectionName);
                    if (!score.Sections.TryAdd(sectionName, section))
                        throw reader.Error(line, $"section \"{sectionName}\" is written twice");
                    break;
                case "form":
                    // Several form lines join into one, in file order. The names are not looked up
                    // until Check, since their sections may still follow.
                    score.Form.AddRange(words.Skip(1));
                    break;
                default:
                    // The words above are matched first, so a part that shares its name with one
                    // of them cannot be given lines in a section.
                    if (section is null)
                        throw reader.Error(line, $"unknown word \"{words[0]}\" (a section's lines come after \"section NAME\")");
                    section.Read(reader, line, words, score);
                    break;
            }
        }
        score.Check(reader);
        return score;
    }

    static string Word(ScoreReader reader, int line, string[] words, int index) =>
        index < words.Length ? words[index] : throw reader.Error(line, $"\"{words[0]}\" needs a value");

    void Check(ScoreReader reader)
    {
        if (Parts.Count == 0) throw reader.Error(0, "no parts");
        if (Form.Count == 0) throw reader.Error(0, "no form");
        foreach (var name in Form)
        {
            if (!Sections.TryGetValue(name, out var section))
                throw reader.Error(0, $"the form names section \"{name}\", which is not written");
            if (section.Chords.Count == 0)
                throw reader.Error(0, $"section \"{name}\" has no chords");
        }
        // Parts are looked up by name and the first match wins, so a second part of the same name
        // could not be reached.
        var names = new HashSet<string>();
        foreach (var part in Parts)
            if (!names.Add(part.Name))
                throw reader.Error(0, $"part \"{part.Name}\" is declared twice");
    }

    public MusicPart Part(string name) => Parts.FirstOrDefault(p => p.Name == name)
        ?? throw new FormatException($"{Name}: no part named \"{name}\"");
}

/// <summary>One instrument's part: a written line per section, or a pattern played over the chords.</summary>
sealed class MusicPart
{
    public required string Name { get; init; }
    public required string Instrument { get; init; }
    public double Level { get; init; } = 0.7;
    public double Pan { get; init; }
    public int Octave { get; init; } = 4;
    public IReadOnlyList<PatternStep>? Pattern { get; init; }

    public bool IsDrums => Instrument == "drums";

    public static MusicPart Parse(ScoreReader reader, int line, string[] words)
    {
        if (words.Length < 3)
            throw reader.Error(line, "a part is \"part NAME INSTRUMENT [level L] [pan P] [octave O] [pattern ...]\"");
        var instrument = words[2];
        if (instrument != "drums" && !Instruments.Exists(instrument))
            throw reader.Error(line, $"unknown instrument \"{instrument}\" (known: drums, {string.Join(", ", Instruments.Melodic)})");
        // Everything after "pattern" is read as steps, so the options have to come before it. In
        // "part beat drums level 0.8 pattern k h s h" the index is 5: the options are read from
        // words 3 and 4, and four steps of one beat follow.
        var patternAt = Array.IndexOf(words, "pattern");
        var options = reader.Options(line, patternAt < 0 ? words : words[..patternAt], 3, "level", "pan", "octave");
        return new MusicPart
        {
            Name = words[1],
            Instrument = instrument,
            Level = reader.Option(line, options, "level", 0.7),
            Pan = Math.Clamp(reader.Option(line, options, "pan", 0), -1, 1),
            Octave = (int)reader.Option(line, options, "octave", 4),
            Pattern = patternAt < 0 ? null : PatternStep.ParseAll(reader, line, words[(patternAt + 1)..], instrument == "drums"),
        };
    }
}

/// <summary>
/// One step of a pattern: chord degrees ("1", "5", "8", "-5", "hold") for tuned parts, drum letters ("k", "s+h") for drums,
/// "r" for a rest; each with a length in beats after ":" (1 when left out) and "!" for an accent.
/// </summary>
sealed class PatternStep
{
    public required IReadOnlyList<string> Hits { get; init; }
    public required double Beats { get; init; }
    public bool Accent { get; init; }

    public static readonly Dictionary<char, string> DrumLetters = new()
    {
        ['k'] = "kick",
        ['s'] = "snare",
        ['h'] = "hat",
        ['o'] = "openhat",
        ['c'] = "clap",
        ['t'] = "shaker",
        ['m'] = "tom",
        ['i'] = "rim",
        ['b'] = "brush",
        ['y'] = "cymbal",
    };

    /// <summary>
    /// Gate for Chord.Degree, which answers a degree it does not know with the root instead of an
    /// error. A new degree needs an entry here and a case there; "hold" has no case and gets the
    /// root.
    /// </summary>
    static readonly string[] s_degrees = ["1", "3", "5", "7", "8", "9", "10", "12", "15", "-3", "-5", "-8", "hold"];

    /// <summary>
    /// Peels each word from the end: "k+h:0.5!" loses its accent, then splits at the colon into 0.5
    /// beats and the hits "k" and "h". A rest keeps its length but has no hits.
    /// </summary>
    public static IReadOnlyList<PatternStep> ParseAll(ScoreReader reader, int line, string[] words, bool drums)
    {
        var steps = new List<PatternStep>();
        foreach (var word in words)
        {
            // Bar lines in a pattern only help the eye; unlike in written lines, the beats between
            // them are not counted.
            if (word == "|")
                continue;
            var accent = word.EndsWith('!');
            var body = accent ? word[..^1] : word;
            var colon = body.IndexOf(':', StringComparison.Ordinal);
            var beats = colon < 0 ? 1 : reader.Number(line, body[(colon + 1)..]);
            var what = colon < 0 ? body : body[..colon];
            if (!(beats > 0))
                throw reader.Error(line, $"\"{word}\" has no length");
            var hits = what == "r" ? [] : what.Split('+');
            foreach (var hit in hits)
            {
                // The length is tested before hit[0] is read, so the empty hit in "k+" ends as an
                // error message and not as an index failure.
                var known = drums ? hit.Length == 1 && DrumLetters.ContainsKey(hit[0]) : s_degrees.Contains(hit);
                if (!known)
                    throw reader.Error(line, drums
                        ? $"\"{hit}\" is not a drum letter ({string.Join(" ", DrumLetters.Keys)})"
                        : $"\"{hit}\" is not a chord degree ({string.Join(" ", s_degrees)})");
            }
            steps.Add(new PatternStep { Hits = hits, Beats = beats, Accent = accent });
        }
        if (steps.Count == 0)
            throw reader.Error(line, "an empty pattern");
        return steps;
    }
}
