/*
 * Reads the JSON sources under the content folder directly and checks that they agree with each
 * other, without using the game's own record classes. FindContent locates the folder, Read and Ids
 * load tables, and Scripts goes through the story files. Apart from the comparison of story and
 * script names, the tests gather problems in a list of faults and assert at the end that it is
 * empty, so one run reports them all.
 */
using System.Globalization;
using System.Text.Json;

namespace Sorvell.Data.Tests;

/// <summary>
/// Cheap guards on the hand-written sources of the sample pack, so that a broken story or table fails here,
/// before packing. The full check (every code resolves, every line fits the talk window) is the pack check's.
/// </summary>
public sealed class SampleContentTests
{
    /// <summary>
    /// A script command that is not listed here is reported as a fault, so a new command has to be
    /// added before a story uses it. The comparison is case-sensitive.
    /// </summary>
    static readonly string[] s_knownCommands =
    [
        "touch", "select", "update_puppet", "update_character", "remove_character", "delete_puppet", "modify_status",
        "talk", "play_voice", "play_sound", "play_bgm", "set_still_image", "remove_still_image", "set_background",
        "quake", "play_emotion_effect", "play_one_shot_effect", "play_shot_effect",
    ];

    static readonly char[] s_speakerSeparators = ['&', '＆', '・', '･'];

    /// <summary>
    /// Set when the class is first used; if FindContent throws, the tests fail with a type
    /// initialization error that wraps its message.
    /// </summary>
    static readonly string s_content = FindContent();

    static string FindContent()
    {
        // Climbs from the folder of the test binaries until one holds the solution file, so the
        // depth of the build output does not matter. Parent is null at the root, which ends the
        // loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sorvell.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Sorvell.slnx above the test binaries");
    }

    static JsonElement Read(string relativePath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_content, relativePath)));
        // The document is disposed on return, and an element that still belonged to it would throw
        // when read. Clone gives one that outlives it.
        return doc.RootElement.Clone();
    }

    static HashSet<int> Ids(string table, string key = "id") =>
        Read($"master/{table}.json").EnumerateArray().Select(r => r.GetProperty(key).GetInt32()).ToHashSet();

    /// <summary>
    /// Files are read lazily, one as each item is pulled. Ordinal order keeps the fault list the
    /// same on every machine.
    /// </summary>
    static IEnumerable<(string File, JsonElement Script)> Scripts() =>
        Directory.EnumerateFiles(Path.Combine(s_content, "stories"), "*.json")
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), Read(Path.Combine("stories", Path.GetFileName(f)))));

    [Fact]
    public void Every_story_has_one_script_and_every_script_a_story()
    {
        var stories = Ids("stories").Select(id => $"{id}.json").ToHashSet();
        var scripts = Scripts().Select(s => s.File).ToHashSet();

        // Both directions are needed: this one finds stories without a script, the next one
        // scripts without a story.
        Assert.Empty(stories.Except(scripts));
        Assert.Empty(scripts.Except(stories));
    }

    [Fact]
    public void Table_references_resolve()
    {
        var characters = Ids("characters");
        var chapters = Ids("chapters");
        var writers = Ids("writers");
        var groups = Ids("groups");
        var stories = Ids("stories");
        var faults = new List<string>();

        void Expect(bool ok, string what)
        {
            if (!ok) faults.Add(what);
        }

        foreach (var s in Read("master/stories.json").EnumerateArray())
        {
            var id = s.GetProperty("id").GetInt32();
            var chapter = s.GetProperty("chapter_id").GetInt32();
            // Chapter 0 is allowed and means that the story belongs to no chapter; other values
            // must exist in the table.
            Expect(chapter == 0 || chapters.Contains(chapter), $"story {id}: chapter {chapter}");
            Expect(characters.Contains(s.GetProperty("character_id").GetInt32()), $"story {id}: lead character");
            Expect(writers.Contains(s.GetProperty("writer_id").GetInt32()), $"story {id}: writer");
        }
        foreach (var p in Read("master/profiles.json").EnumerateArray())
        {
            var id = p.GetProperty("id").GetInt32();
            Expect(characters.Contains(p.GetProperty("character_id").GetInt32()), $"profile {id}: character");
            foreach (var key in new[] { "class_id", "club_id", "committee_id" })
            {
                // The group keys are optional, and a profile without one passes. The character id
                // is not: GetProperty throws if it is missing.
                if (p.TryGetProperty(key, out var g))
                    Expect(groups.Contains(g.GetInt32()), $"profile {id}: {key} {g.GetInt32()}");
            }
        }
        foreach (var a in Read("master/story_actresses.json").EnumerateArray())
        {
            Expect(stories.Contains(a.GetProperty("story_id").GetInt32()), $"cast {a.GetProperty("id")}: story");
            Expect(characters.Contains(a.GetProperty("character_id").GetInt32()), $"cast {a.GetProperty("id")}: character");
        }
        foreach (var t in Read("master/chapter_tags.json").EnumerateArray())
        {
            var ids = t.GetProperty("chapter_ids").EnumerateArray().Select(c => c.GetInt32()).ToList();
            Expect(ids.Count > 0, $"tag {t.GetProperty("id")}: no chapters");
            foreach (var c in ids)
                Expect(chapters.Contains(c), $"tag {t.GetProperty("id")}: chapter {c}");
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void Player_facing_texts_count_tickets_in_one_word_and_every_chapter_has_its_copy()
    {
        var faults = new List<string>();
        foreach (var s in Read("master/stories.json").EnumerateArray())
        {
            var condition = s.GetProperty("unlock_condition_text").GetString() ?? "";
            // Alternatives are written out ("…を読むか、…を使う"), never joined with a slash; tickets are counted in 枚.
            if (condition.Contains('/', StringComparison.Ordinal) || condition.Contains("チケット1", StringComparison.Ordinal) || condition.Contains('個', StringComparison.Ordinal))
                faults.Add($"story {s.GetProperty("id")}: \"{condition}\"");
        }
        foreach (var c in Read("master/chapters.json").EnumerateArray())
        {
            if (!c.TryGetProperty("description", out var copy) || string.IsNullOrWhiteSpace(copy.GetString()))
                faults.Add($"chapter {c.GetProperty("id")}: no copy");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Scripts_are_known_commands_and_every_spoken_line_is_voiced_by_its_speakers()
    {
        // Maps a speaker's name to a character id. A name listed twice makes ToDictionary throw
        // before any script is checked.
        var speakerIds = Read("cast.json").GetProperty("cast").EnumerateArray()
            .ToDictionary(c => c.GetProperty("speaker").GetString()!, c => c.GetProperty("character_id").GetInt32());
        var faults = new List<string>();

        foreach (var (file, script) in Scripts())
        {
            if (script.ValueKind != JsonValueKind.Array)
            {
                faults.Add($"{file}: not an array");
                continue;
            }
            // Collects the voices played since the last talk, so a play_voice entry has to come
            // before the line it belongs to.
            var voicedBy = new List<int>();
            var index = 0;
            foreach (var entry in script.EnumerateArray())
            {
                // Raised before any check, so the number in a fault is the entry's place in the
                // script, counted from 1.
                index++;
                var command = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("command", out var c)
                    ? c.GetString() : null;
                if (command == null || !s_knownCommands.Contains(command))
                {
                    faults.Add($"{file} #{index}: unknown command {command}");
                    continue;
                }
                if (command == "play_voice")
                {
                    // "web:voice/character/<id>/<name>.wav": the folder says whose voice it is.
                    var code = entry.GetProperty("asset_code").GetString() ?? "";
                    var parts = code.Split('/');
                    // A code of the expected shape splits into four parts with the id third.
                    // Anything else becomes -1, which cannot pass, because a -1 among the expected
                    // speakers is a fault too.
                    voicedBy.Add(parts.Length == 4 && int.TryParse(parts[2], CultureInfo.InvariantCulture, out var who) ? who : -1);
                    continue;
                }
                if (command != "talk")
                    continue;
                var speaker = entry.TryGetProperty("speaker", out var s) ? s.GetString() : null;
                if (!string.IsNullOrEmpty(speaker))
                {
                    var expected = speaker.Split(s_speakerSeparators)
                        .Select(n => speakerIds.TryGetValue(n, out var id) ? id : -1).ToList();
                    // Sorting both sides lets the voices come in any order, but their number must
                    // match: a line of two joined speakers needs one voice from each, and a
                    // missing or doubled voice is a fault.
                    if (expected.Contains(-1) || !expected.Order().SequenceEqual(voicedBy.Order()))
                        faults.Add($"{file} #{index}: line of {speaker} voiced by [{string.Join(",", voicedBy)}]");
                }
                // Runs for lines without a speaker as well, so voices played before such a line do
                // not count toward the next one.
                voicedBy.Clear();
            }
        }

        Assert.Empty(faults);
    }
}
