namespace Sorvell.Packer.Audio;

/// <summary>One spoken mora or one pause of a line.</summary>
sealed class Syllable
{
    /// <summary>"", "k", "g", "s", "sh", "z", "t", "ch", "ts", "d", "n", "h", "f", "b", "p", "m", "y", "r", "w"; "pause" for silence.</summary>
    public required string Consonant { get; set; }
    /// <summary>'a', 'i', 'u', 'e', 'o', or 'N' for the moraic nasal.</summary>
    public char Vowel { get; set; }
    /// <summary>Length in morae (a pause holds its own length in seconds in <see cref="PauseSeconds"/>).</summary>
    public double Length { get; set; } = 1;
    public double PauseSeconds { get; init; }
    /// <summary>The character it was read from: its own pitch comes from it.</summary>
    public char Source { get; init; }
    public bool Palatal { get; set; }

    public bool IsPause => Consonant == "pause";
}

/// <summary>
/// Reads a Japanese line as morae: kana by their sound, a kanji as two morae whose sounds come from its code,
/// punctuation as pauses. Small kana, the long mark and the small tsu shape the mora before them.
/// </summary>
static class Syllables
{
    static readonly Dictionary<char, (string Consonant, char Vowel)> s_kana = BuildKana();


    static Dictionary<char, (string, char)> BuildKana()
    {
        var table = new Dictionary<char, (string, char)>();
        void Row(string kana, params (string C, char V)[] sounds)
        {
            for (var i = 0; i < kana.Length; i++)
                table[kana[i]] = sounds[i];
        }
        Row("あいうえお", ("", 'a'), ("", 'i'), ("", 'u'), ("", 'e'), ("", 'o'));
        Row("かきくけこ", ("k", 'a'), ("k", 'i'), ("k", 'u'), ("k", 'e'), ("k", 'o'));
        Row("がぎぐげご", ("g", 'a'), ("g", 'i'), ("g", 'u'), ("g", 'e'), ("g", 'o'));
        Row("さしすせそ", ("s", 'a'), ("sh", 'i'), ("s", 'u'), ("s", 'e'), ("s", 'o'));
        Row("ざじずぜぞ", ("z", 'a'), ("z", 'i'), ("z", 'u'), ("z", 'e'), ("z", 'o'));
        Row("たちつてと", ("t", 'a'), ("ch", 'i'), ("ts", 'u'), ("t", 'e'), ("t", 'o'));
        Row("だぢづでど", ("d", 'a'), ("z", 'i'), ("z", 'u'), ("d", 'e'), ("d", 'o'));
        Row("なにぬねの", ("n", 'a'), ("n", 'i'), ("n", 'u'), ("n", 'e'), ("n", 'o'));
        Row("はひふへほ", ("h", 'a'), ("h", 'i'), ("f", 'u'), ("h", 'e'), ("h", 'o'));
        Row("ばびぶべぼ", ("b", 'a'), ("b", 'i'), ("b", 'u'), ("b", 'e'), ("b", 'o'));
        Row("ぱぴぷぺぽ", ("p", 'a'), ("p", 'i'), ("p", 'u'), ("p", 'e'), ("p", 'o'));
        Row("まみむめも", ("m", 'a'), ("m", 'i'), ("m", 'u'), ("m", 'e'), ("m", 'o'));
        Row("やゆよ", ("y", 'a'), ("y", 'u'), ("y", 'o'));
        Row("らりるれろ", ("r", 'a'), ("r", 'i'), ("r", 'u'), ("r", 'e'), ("r", 'o'));
        Row("わゐゑをゔ", ("w", 'a'), ("", 'i'), ("", 'e'), ("", 'o'), ("b", 'u'));
        table['ん'] = ("", 'N');
        return table;
    }

    static readonly string[] s_kanjiConsonants = ["k", "s", "t", "n", "h", "m", "r", "g", "sh", "", "y", "d", "ch", "b"];
    static readonly char[] s_kanjiVowels = ['a', 'i', 'u', 'e', 'o', 'o', 'a', 'u'];

    /// <summary>Phrases of the line, split where the line pauses; each remembers the mark that ended it.</summary>
    public static List<Phrase> Read(string text)
    {
        var phrases = new List<Phrase>();
        var current = new List<Syllable>();
        void Close(char ending, double pause)
        {
            if (current.Count > 0)
            {
                phrases.Add(new Phrase(current, ending));
                current = [];
            }
            if (pause > 0 && phrases.Count > 0)
                phrases[^1].Syllables.Add(new Syllable { Consonant = "pause", PauseSeconds = pause, Source = ending });
        }

        foreach (var raw in text)
        {
            var c = raw is >= 'ァ' and <= 'ヶ' ? (char)(raw - 0x60) : raw;
            if (s_kana.TryGetValue(c, out var sound))
            {
                current.Add(new Syllable { Consonant = sound.Consonant, Vowel = sound.Vowel, Source = raw });
                continue;
            }
            switch (c)
            {
                case 'ゃ' or 'ゅ' or 'ょ':
                    if (current.Count > 0 && !current[^1].IsPause)
                    {
                        current[^1].Vowel = c == 'ゃ' ? 'a' : c == 'ゅ' ? 'u' : 'o';
                        current[^1].Palatal = current[^1].Consonant is not ("sh" or "ch" or "z");
                    }
                    continue;
                case 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ':
                    if (current.Count > 0)
                        current[^1].Vowel = "aiueo"["ぁぃぅぇぉ".IndexOf(c, StringComparison.Ordinal)];
                    continue;
                case 'ー' or '～' or '〜':
                    if (current.Count > 0)
                        current[^1].Length += 0.8;
                    continue;
                case 'っ':
                    current.Add(new Syllable { Consonant = "pause", PauseSeconds = 0.07, Source = raw });
                    continue;
                case '、' or '，' or ',' or '・':
                    Close('、', 0.16);
                    continue;
                case '。' or '．' or '.':
                    Close('。', 0.3);
                    continue;
                case '！' or '!':
                    Close('！', 0.26);
                    continue;
                case '？' or '?':
                    Close('？', 0.3);
                    continue;
                case '…' or '‥':
                    Close('…', 0.22);
                    continue;
                case '\n' or '　' or ' ':
                    Close('、', 0.08);
                    continue;
            }
            if (c is >= '\u4E00' and <= '\u9FFF' or '々' or '〆')
            {
                var hash = Synth.StableHash(c.ToString());
                for (var k = 0; k < 2; k++)
                {
                    var h = hash >> (k * 16);
                    current.Add(new Syllable
                    {
                        Consonant = s_kanjiConsonants[(int)(h % (ulong)s_kanjiConsonants.Length)],
                        Vowel = s_kanjiVowels[(int)((h >> 8) % (ulong)s_kanjiVowels.Length)],
                        Source = c,
                    });
                }
            }
            else if (char.IsLetterOrDigit(c))
            {
                var h = Synth.StableHash(char.ToLowerInvariant(c).ToString());
                current.Add(new Syllable { Consonant = s_kanjiConsonants[(int)(h % 9)], Vowel = s_kanjiVowels[(int)((h >> 8) % 5)], Source = c });
            }
            // Anything else (quotes, brackets, symbols) is not spoken.
        }
        Close('。', 0);
        return phrases;
    }
}

/// <summary>Morae spoken in one breath, and the mark that ended them ('、', '。', '！', '？', '…').</summary>
sealed class Phrase(List<Syllable> syllables, char ending)
{
    public List<Syllable> Syllables { get; } = syllables;
    public char Ending { get; } = ending;
}
