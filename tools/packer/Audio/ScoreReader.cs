using System.Globalization;

namespace Sorvell.Packer.Audio;

/// <summary>
/// The line reader all score formats share: "#" at the start of a word starts a comment (so "f#5" is a note), blank lines are skipped, words are split on
/// spaces, and every error names the file and line.
/// </summary>
sealed class ScoreReader(string name, string text)
{
    public string Name { get; } = name;

    public IEnumerable<(int Line, string[] Words)> Lines()
    {
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var hash = CommentStart(raw);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
                continue;
            yield return (number, line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
        }
    }

    static int CommentStart(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return i;
        return -1;
    }

    public FormatException Error(int line, string message) => new($"{Name}:{line}: {message}");

    public double Number(int line, string word)
    {
        if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
            return value;
        throw Error(line, $"\"{word}\" is not a number");
    }

    /// <summary>Reads "key value" pairs after the first <paramref name="skip"/> words.</summary>
    public Dictionary<string, string> Options(int line, string[] words, int skip, params string[] allowed)
    {
        var options = new Dictionary<string, string>();
        for (var i = skip; i < words.Length; i += 2)
        {
            if (!allowed.Contains(words[i]))
                throw Error(line, $"unknown option \"{words[i]}\" (known: {string.Join(", ", allowed)})");
            if (i + 1 >= words.Length)
                throw Error(line, $"option \"{words[i]}\" needs a value");
            options[words[i]] = words[i + 1];
        }
        return options;
    }

    public double Option(int line, Dictionary<string, string> options, string key, double fallback) =>
        options.TryGetValue(key, out var word) ? Number(line, word) : fallback;
}
