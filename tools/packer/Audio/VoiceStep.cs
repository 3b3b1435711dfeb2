using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Audio;

/// <summary>
/// Voices, raw WAV files under www/voice/character/ID/NAME.wav ("web:voice/character/ID/NAME.wav"):
/// every play_voice of a story script speaks the talk that follows it; content/voices.json names the title voices
/// (ids 1 to 70, each spoken by its "character_id"), the profile voices, each student's evolution line
/// ("battle_level_up") and the line a drawn card speaks ("gacha"); every card of content/master/cards.json speaks its "voices" as "card_&lt;id&gt;_&lt;n&gt;" (n from 1). Each student sounds as its
/// content/sound/voices/ID.voice says; a character id without a file borrows a student's voice, so any id range maps onto the cast.
/// </summary>
public sealed partial class VoiceStep : IPackStep
{
    const int Version = 2;
    /// <summary>Voices are stored mono at 24 kHz.</summary>
    public const int Rate = Synth.Rate / 2;
    const string VoiceFolder = "sound/voices";

    public string Name => "voice";

    [GeneratedRegex(@"^web:(voice/character/(\d+)/[A-Za-z0-9_\-]+\.wav)$")]
    private static partial Regex VoiceCode();

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        var profiles = context.Files(VoiceFolder, "*.voice")
            .Select(f => (File: f, Profile: VoiceProfile.Parse(f, File.ReadAllText(context.FullPath(f)))))
            .OrderBy(p => p.Profile.Character)
            .ToList();
        if (profiles.Count == 0)
            yield break;

        var lines = new OrderedDictionary<string, (int Character, string Text, string Source)>(StringComparer.Ordinal);
        void Add(string path, int character, string text, string source)
        {
            // The first line that names a file speaks it; a later one with the same name is the same voice.
            lines.TryAdd(path, (character, text, source));
        }

        if (context.Exists("voices.json") && context.ReadJson("voices.json") is JsonObject voices)
        {
            var titleName = (string?)voices["title_name"] ?? "appli_title-1";
            foreach (var entry in voices["title"]?.AsArray() ?? [])
                if (entry is JsonObject title && (int?)title["id"] is { } id && (string?)title["text"] is { } text)
                    Add($"voice/character/{id}/{titleName}.wav", (int?)title["character_id"] ?? id, text, "voices.json");
            foreach (var entry in voices["evolution"]?.AsArray() ?? [])
                if (entry is JsonObject evolution && (int?)evolution["character_id"] is { } character && (string?)evolution["text"] is { } text)
                    Add($"voice/character/{character}/battle_level_up.wav", character, text, "voices.json");
            foreach (var entry in voices["gacha"]?.AsArray() ?? [])
                if (entry is JsonObject gacha && (int?)gacha["character_id"] is { } character && (string?)gacha["text"] is { } text)
                    Add($"voice/character/{character}/gacha.wav", character, text, "voices.json");
            foreach (var entry in voices["profile"]?.AsArray() ?? [])
                if (entry is JsonObject profile && (int?)profile["character_id"] is { } character
                    && (string?)profile["name"] is { } name && (string?)profile["text"] is { } text)
                    Add($"voice/character/{character}/{name}.wav", character, text, "voices.json");
        }

        if (context.Exists("master/cards.json"))
            foreach (var card in context.ReadJson("master/cards.json")?.AsArray() ?? [])
                if (card is JsonObject c && (int?)c["id"] is { } id && (int?)c["character_id"] is { } character)
                {
                    var n = 0;
                    foreach (var line in c["voices"]?.AsArray() ?? [])
                        if ((string?)line is { } text)
                            Add($"voice/character/{character}/card_{id}_{++n}.wav", character, text, "master/cards.json");
                }

        if (context.Exists(RoomsFile))
            foreach (var (character, name, text) in RoomLines(context.ReadJson(RoomsFile)))
                Add($"voice/character/{character}/room_{name}.wav", character, text, RoomsFile);

        foreach (var file in context.Files("stories", "*.json", recursive: true))
            foreach (var (code, text) in SpokenLines(context.ReadJson(file)))
            {
                var match = VoiceCode().Match(code);
                if (match.Success)
                    Add(match.Groups[1].Value, int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), text, file);
            }

        foreach (var (path, line) in lines)
        {
            var (file, profile) = profiles.FirstOrDefault(p => p.Profile.Character == line.Character);
            if (file is null)
                (file, profile) = profiles[(Math.Max(line.Character, 1) - 1) % profiles.Count];
            var text = line.Text;
            yield return new PackItem
            {
                Id = "voice/" + path,
                Version = Version,
                Inputs = [file],
                Parameters = text,
                Build = c =>
                {
                    var voice = VoiceProfile.Parse(file, c.ReadText(file));
                    var pcm = VoiceSynth.Speak(text, voice, Synth.StableHash(path));
                    c.Write(PackAddress.Voice(path), WavFile.Encode(WavFile.HalfRate(pcm), 1, Rate));
                    c.Publish(RecordKinds.Asset, AssetKey.Raw(path), null);
                },
            };
        }
    }

    const string RoomsFile = "master/rooms.json";

    /// <summary>
    /// The rooms' spoken lines of each student, by the name the stand-in server gives their voices: "greet", "again",
    /// "touch_&lt;part&gt;", "talk_&lt;n&gt;", "gift_&lt;n&gt;", "dress_&lt;dress type&gt;" and "voice_&lt;n&gt;" (n from 1).
    /// </summary>
    internal static IEnumerable<(int Character, string Name, string Text)> RoomLines(JsonNode? rooms)
    {
        foreach (var node in rooms?["characters"]?.AsArray() ?? [])
        {
            if (node is not JsonObject lines || (int?)lines["character_id"] is not { } id)
                continue;
            foreach (var single in new[] { "greet", "again" })
                if ((string?)lines[single] is { Length: > 0 } text)
                    yield return (id, single, text);
            foreach (var (part, text) in lines["touch"]?.AsObject() ?? [])
                if ((string?)text is { Length: > 0 } t)
                    yield return (id, "touch_" + part, t);
            foreach (var dress in lines["dress"]?.AsObject() ?? [])
                if ((string?)dress.Value is { Length: > 0 } t)
                    yield return (id, "dress_" + dress.Key, t);
            foreach (var (list, name) in new[] { ("conversation", "talk_"), ("gift", "gift_"), ("voices", "voice_") })
            {
                var n = 0;
                foreach (var text in lines[list]?.AsArray() ?? [])
                    if ((string?)text is { Length: > 0 } t)
                        yield return (id, name + (++n).ToString(System.Globalization.CultureInfo.InvariantCulture), t);
            }
        }
    }

    /// <summary>Each play_voice's asset code with the text of the next talk, in any command list of the file.</summary>
    internal static IEnumerable<(string Code, string Text)> SpokenLines(JsonNode? node)
    {
        if (node is JsonArray array)
        {
            var pending = new List<string>();
            foreach (var item in array)
            {
                if (item is JsonObject command && (string?)command["command"] is { } kind)
                {
                    if (kind == "play_voice" && (string?)command["asset_code"] is { } code)
                        pending.Add(code);
                    else if (kind == "talk")
                    {
                        // Joint speakers voice one line each.
                        var text = (string?)command["text"] ?? "";
                        foreach (var code2 in pending)
                            yield return (code2, text);
                        pending.Clear();
                    }
                }
                else
                    foreach (var inner in SpokenLines(item))
                        yield return inner;
            }
        }
        else if (node is JsonObject obj)
            foreach (var (_, value) in obj)
                foreach (var inner in SpokenLines(value))
                    yield return inner;
    }
}
