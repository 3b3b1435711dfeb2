namespace Sorvell.Packer.Audio;

/// <summary>How one student sounds: read from a ".voice" file of the voices folder.</summary>
sealed class VoiceProfile
{
    public required int Character { get; init; }
    public string Speaker { get; init; } = "";
    /// <summary>Median pitch in hertz.</summary>
    public double Pitch { get; init; } = 240;
    /// <summary>How far, in semitones, each character's own pitch strays from the phrase line.</summary>
    public double Range { get; init; } = 2.5;
    /// <summary>Vocal tract scale: above 1 a smaller, brighter voice.</summary>
    public double Formant { get; init; } = 1;
    public double Breath { get; init; } = 0.1;
    /// <summary>Syllables per second.</summary>
    public double Rate { get; init; } = 7.5;
    /// <summary>How much a phrase rises and falls, 0 flat to 2 lively.</summary>
    public double Lilt { get; init; } = 1;
    /// <summary>Brightness of the voice source, 0 dark to 1 bright.</summary>
    public double Brightness { get; init; } = 0.5;

    public static VoiceProfile Parse(string name, string text)
    {
        var reader = new ScoreReader(name, text);
        int? character = null;
        string speaker = "";
        var values = new Dictionary<string, double>();
        string[] known = ["pitch", "range", "formant", "breath", "rate", "lilt", "brightness"];
        foreach (var (line, words) in reader.Lines())
        {
            if (words.Length < 2)
                throw reader.Error(line, $"\"{words[0]}\" needs a value");
            if (words[0] == "character")
                character = (int)reader.Number(line, words[1]);
            else if (words[0] == "speaker")
                speaker = words[1];
            else if (known.Contains(words[0]))
                values[words[0]] = reader.Number(line, words[1]);
            else
                throw reader.Error(line, $"unknown word \"{words[0]}\" (character, speaker, {string.Join(", ", known)})");
        }
        double Get(string key, double fallback) => values.GetValueOrDefault(key, fallback);
        return new VoiceProfile
        {
            Character = character ?? throw reader.Error(0, "a voice names its \"character\" id"),
            Speaker = speaker,
            Pitch = Math.Clamp(Get("pitch", 240), 60, 600),
            Range = Get("range", 2.5),
            Formant = Math.Clamp(Get("formant", 1), 0.7, 1.4),
            Breath = Math.Clamp(Get("breath", 0.1), 0, 1),
            Rate = Math.Clamp(Get("rate", 7.5), 3, 14),
            Lilt = Math.Clamp(Get("lilt", 1), 0, 3),
            Brightness = Math.Clamp(Get("brightness", 0.5), 0, 1),
        };
    }
}
