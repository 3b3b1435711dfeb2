/*
 * Compares the content folder with a finished pack and collects every mismatch as a line of text.
 * Run is the way in: it checks the manifest, then builds the Cast, which the table and script
 * checks use to judge the ids, speakers and emotions they meet, and last looks up what the screens
 * need. The checks report through Error and Need into one list and carry on, so a single run shows
 * many faults. Optional fields are read with a fallback, while a required one that is absent
 * throws and ends the run.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sorvell.Packer.Art;
using Sorvell.Packer.Formats;

namespace Sorvell.Packer.Check;

/// <summary>
/// Checks content and pack together: the pack's own lists agree with its files, every code that a script, a
/// table or a screen names resolves, every script is sound and every line fits the talk window. Each error
/// names the file, the entry and the cause.
/// </summary>
public sealed class PackChecker
{
    /// <summary>
    /// Root for the files Read opens; errors name those files relative to it.
    /// </summary>
    readonly string _content;
    readonly PackIndex _pack;
    readonly List<string> _errors = [];
    /// <summary>
    /// One window serves all scripts, so the fonts are set up once per run.
    /// </summary>
    readonly TalkWindow _window = new(new Fonts());

    PackChecker(string contentDir, string packDir)
    {
        _content = contentDir;
        _pack = new PackIndex(packDir);
    }

    /// <summary>
    /// An empty list means that everything agrees. Without a www folder the one message is returned
    /// alone, since every later check would only repeat it.
    /// </summary>
    public static IReadOnlyList<string> Run(string contentDir, string packDir)
    {
        var checker = new PackChecker(contentDir, packDir);
        if (!Directory.Exists(Path.Combine(packDir, "www")))
            return [$"{packDir}: no pack here (run ./dev pack)"];
        checker.CheckManifest();
        // Must come before the tables and scripts, which are judged against the sets it fills.
        var cast = checker.CheckCast();
        checker.CheckTables(cast);
        checker.CheckScripts(cast);
        foreach (var (code, where) in ScreenAssets.All())
            checker.Need(code, "(screens)", where);
        // Looked up as a plain file because it is served by path and has no asset code to resolve.
        if (!File.Exists(Path.Combine(packDir, "www/api/web_browser/helps/terms")))
            checker.Error("(screens)", "title: terms", "www/api/web_browser/helps/terms is missing");
        return checker._errors;
    }

    /// <summary>
    /// Gives, for example, "stories/12.json: entry 3 (talk): no asset_code".
    /// </summary>
    void Error(string file, string entry, string cause) => _errors.Add($"{file}: {entry}: {cause}");

    /// <summary>
    /// Reports and returns, so the caller goes on to its next code.
    /// </summary>
    void Need(string code, string file, string entry)
    {
        if (!_pack.Resolves(code))
            Error(file, entry, $"'{code}' is not in the pack");
    }

    /// <summary>
    /// Gives null for a file that is absent and for one that doesn't parse, but records only the
    /// second. Most callers turn null into an empty list and so skip an optional table; a caller
    /// that can't do without the file reports its absence itself.
    /// </summary>
    JsonNode? Read(string file)
    {
        var path = Path.Combine(_content, file);
        if (!File.Exists(path))
            return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            Error(file, "(file)", "not JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Checks both ways: each listed bundle is on disk with the right bytes, and each bundle on
    /// disk is listed. Then the game settings must point to this very manifest.
    /// </summary>
    void CheckManifest()
    {
        var dir = Path.Combine(_pack.PackDir, PackAddress.BundleRoot);
        // Everything below reads the one manifest, so none or several ends the check here.
        var manifests = Directory.Exists(dir) ? Directory.GetFiles(dir, "android_*") : [];
        if (manifests.Length != 1)
        {
            Error(PackAddress.BundleRoot, "manifest", $"expected one manifest, found {manifests.Length}");
            return;
        }
        var manifest = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(manifests[0]))[0].Bytes)!;
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in manifest["bundles"]!.AsArray())
        {
            var name = (string)b!["name"]!;
            // Noted before the file is looked at, so a bundle with wrong bytes isn't also reported
            // as unlisted below.
            listed.Add(name);
            // The hash has to match twice: computed from the bytes, and as "_" plus the hash
            // inside the file name. A bundle rebuilt under its old name therefore fails.
            var file = Path.Combine(dir, name);
            if (!File.Exists(file))
                Error("manifest", name, "listed but missing");
            else if (Bundle.Hash(File.ReadAllBytes(file)) != (string?)b["hash"] || !name.Contains("_" + (string?)b["hash"], StringComparison.Ordinal))
                Error("manifest", name, "its hash does not match its bytes");
        }
        // The manifest lies in the same folder and can't list itself, so its prefix is left out.
        foreach (var raw in _pack.RawBundleNames.Where(r => !r.StartsWith("android_", StringComparison.Ordinal) && !listed.Contains(r)))
            Error("manifest", raw, "a bundle file the manifest does not list");
        var settingsFile = Path.Combine(_pack.PackDir, PackAddress.DataFile("json/" + IndexStep.GameSettingsPath + ".json"));
        if (!File.Exists(settingsFile))
        {
            Error("game settings", IndexStep.GameSettingsPath, "missing");
            return;
        }
        var settings = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(settingsFile))[0].Bytes)!;
        // A missing version becomes -1, which leads to the mismatch error below instead of an
        // exception.
        var version = ((long?)settings["asset_bundle_version"] ?? -1).ToString(CultureInfo.InvariantCulture);
        // Version 7 must go with a manifest named "android_7".
        if (Path.GetFileName(manifests[0]) != "android_" + version)
            Error("game settings", "asset_bundle_version", $"{version} does not name the manifest {Path.GetFileName(manifests[0])}");
    }

    /// <summary>
    /// What scripts and tables may refer to, gathered once by CheckCast and only read afterwards.
    /// </summary>
    sealed class Cast
    {
        public HashSet<int> Ids { get; } = [];
        public HashSet<string> Faces { get; } = new(StringComparer.Ordinal);
        public HashSet<string> Emotions { get; } = new(StringComparer.Ordinal);
        /// <summary>
        /// While this is empty, scripts' speaker names aren't checked.
        /// </summary>
        public HashSet<string> Speakers { get; } = new(StringComparer.Ordinal);
        public string Dress { get; set; } = "default";
        public string Pose { get; set; } = "1";
    }

    /// <summary>
    /// Fills the Cast and checks each member's pictures on the way. Without the cast file it
    /// returns an empty one, so the later checks still run, though every character they meet then
    /// counts as unknown.
    /// </summary>
    Cast CheckCast()
    {
        var cast = new Cast();
        var node = Read(CastStep.CastFile);
        if (node is null)
        {
            Error(CastStep.CastFile, "(file)", "missing");
            return cast;
        }
        // Dress, pose and faces belong to the whole cast and are read first, because each member's
        // picture paths are built from them.
        cast.Dress = (string?)node["dress"] ?? "default";
        cast.Pose = (string?)node["pose"] ?? "1";
        foreach (var f in node["faces"]?.AsArray() ?? [])
            cast.Faces.Add((string)f!);
        foreach (var m in node["cast"]?.AsArray() ?? [])
        {
            var id = (int)m!["character_id"]!;
            cast.Ids.Add(id);
            if ((string?)m["speaker"] is { Length: > 0 } speaker)
                cast.Speakers.Add(speaker);
            var entry = "character " + id;
            var c = id.ToString(CultureInfo.InvariantCulture);
            // With the defaults, character 3 needs image/character/talk/3/default/1.png.respack.
            Need($"image/character/talk/{c}/{cast.Dress}/{cast.Pose}.png.respack", CastStep.CastFile, entry + " talk body");
            // Every member must have every face of the shared list; one new face name asks for a
            // picture of each student.
            foreach (var face in cast.Faces)
                Need($"image/character/talk/{c}/{cast.Dress}/expression/{face}.png.respack", CastStep.CastFile, $"{entry} face {face}");
            foreach (var kind in new[] { "whole_body", "name", "story_cast", "thumbnail" })
                Need(kind is "whole_body" or "name" ? $"image/character/{kind}/{c}.png.respack" : $"image/character/{kind}/{c}.png.respack", CastStep.CastFile, $"{entry} {kind}");
        }
        // Without cues.json the set stays empty and every play_emotion_effect is reported.
        foreach (var e in Read("cues.json")?["emotions"]?.AsArray() ?? [])
            cast.Emotions.Add((string)e!["id"]!);
        return cast;
    }

    /// <summary>
    /// Checks that rows point to rows that exist and that the pictures, voices and story tables the
    /// game derives from their ids are in the pack.
    /// </summary>
    void CheckTables(Cast cast)
    {
        const string characters = "master/characters.json", chapters = "master/chapters.json", stories = "master/stories.json";
        foreach (var c in Read(characters)?.AsArray() ?? [])
        {
            var id = (int)c!["id"]!;
            if (!cast.Ids.Contains(id))
                Error(characters, "character " + id, "not in cast.json, so it has no pictures");
            // The profile's three voice buttons.
            for (var i = 1; i <= 3; i++)
                Need($"web:voice/character/{id}/profile-{i}.wav", "(screens)", $"profile of character {id}");
        }
        foreach (var g in Read("master/groups.json")?.AsArray() ?? [])
            Need($"res:images/committee/{(int)g!["id"]!}.jpg", "master/groups.json", "group " + (int)g["id"]!);
        // Has to be complete before the stories are read, since they are checked against it.
        var chapterIds = new HashSet<int>();
        foreach (var ch in Read(chapters)?.AsArray() ?? [])
        {
            var id = (int)ch!["id"]!;
            chapterIds.Add(id);
            Need($"res:images/story/chapter-photo/{id}.jpg", chapters, "chapter " + id);
            Need($"res:images/story/chapter/{id}.jpg", chapters, "chapter " + id);
            Need($"images/chapter-blur/{id}", chapters, "chapter " + id);
        }
        foreach (var s in Read(stories)?.AsArray() ?? [])
        {
            var id = (int)s!["id"]!;
            var entry = "story " + id;
            if (!File.Exists(Path.Combine(_content, $"stories/{id}.json")))
                Error(stories, entry, $"has no script stories/{id}.json");
            Need($"OfflineData/scriptableobject/stories/story_script/{id}", stories, entry + " script table");
            Need($"OfflineData/scriptableobject/stories/story_detail/{id}", stories, entry + " cast table");
            // An absent or zero id means a story without a lead, which is allowed; the chapter
            // below follows the same rule.
            var lead = (int?)s["character_id"] ?? 0;
            if (lead != 0 && !cast.Ids.Contains(lead))
                Error(stories, entry, $"lead character {lead} is not in cast.json");
            var chapter = (int?)s["chapter_id"] ?? 0;
            // With no chapters read at all the test is off, so a missing chapters.json doesn't
            // raise an error for each story.
            if (chapter != 0 && chapterIds.Count > 0 && !chapterIds.Contains(chapter))
                Error(stories, entry, $"chapter {chapter} is not in chapters.json");
        }
    }

    /// <summary>
    /// Takes the scripts directly in the folder, whether or not stories.json lists them. The
    /// ordinal sort keeps the report in the same order on every machine.
    /// </summary>
    void CheckScripts(Cast cast)
    {
        var dir = Path.Combine(_content, "stories");
        if (!Directory.Exists(dir))
            return;
        foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            CheckScript("stories/" + Path.GetFileName(path), cast);
    }

    /// <summary>
    /// Walks the commands once in playing order, carrying two flags: whether a background has been
    /// set so far, and whether a voice has been played since the last talk.
    /// </summary>
    void CheckScript(string file, Cast cast)
    {
        if (Read(file) is not JsonArray script)
        {
            if (File.Exists(Path.Combine(_content, file)))
                Error(file, "(file)", "a script is a JSON list of commands");
            return;
        }
        var background = false;
        var voiced = false;
        for (var i = 0; i < script.Count; i++)
        {
            // A broken entry is reported by its index, counted from 0, and the rest of the script
            // is still checked.
            if (script[i] is not JsonObject e || (string?)e["command"] is not { } command)
            {
                Error(file, $"entry {i}", "not a command object");
                continue;
            }
            var entry = $"entry {i} ({command})";
            switch (command)
            {
                case "set_background":
                    background = true;
                    var place = (string?)e["id"] ?? "";
                    var time = (string?)e["timezone"] ?? "";
                    var code = PlaceStep.Code(place, time);
                    // Time "2" serves as the fallback of a place, so the error comes only when
                    // both are missing.
                    if (!_pack.Resolves(code) && !_pack.Resolves(PlaceStep.Code(place, "2")))
                        Error(file, entry, $"'{code}' is not in the pack, nor time 2 of '{place}'");
                    break;
                case "update_character":
                    CheckCharacter(file, entry, e, cast);
                    break;
                case "talk":
                    if (!background)
                        Error(file, entry, "a line is shown before any set_background");
                    // A speaker is a student's speaking name, or several joined by "・" when they speak together.
                    if ((string?)e["speaker"] is { Length: > 0 } who && cast.Speakers.Count > 0)
                        foreach (var part in who.Split('・').Where(p => !cast.Speakers.Contains(p)))
                            Error(file, entry, $"unknown speaker '{part}' (cast.json names {string.Join(", ", cast.Speakers)})");
                    // Every spoken line has its voice: a play_voice since the line before (one each for joint speakers).
                    if (!string.IsNullOrEmpty((string?)e["speaker"]) && !voiced)
                        Error(file, entry, "a spoken line without a play_voice before it");
                    // Cleared by narration too: after play_voice, an unspoken line and then a
                    // spoken one, the spoken line is reported. Joint speakers need just one
                    // play_voice to pass.
                    voiced = false;
                    var text = (string?)e["text"] ?? "";
                    // Measured with the window's own layout rather than by counting characters.
                    var rows = _window.Rows(text);
                    if (rows > TalkWindow.MaxRows)
                        Error(file, entry, $"the line takes {rows} rows of the talk window, at most {TalkWindow.MaxRows} fit: \"{Shorten(text)}\"");
                    break;
                case "set_still_image":
                    Need($"res:images/story/still/{(string?)e["id"]}.jpg", file, entry);
                    break;
                case "play_voice" or "play_sound" or "play_bgm":
                    // Set even when the clip turns out to be missing, so that fault is reported
                    // here and not a second time at the talk.
                    voiced |= command == "play_voice";
                    var asset = (string?)e["asset_code"];
                    if (string.IsNullOrEmpty(asset))
                        Error(file, entry, "no asset_code");
                    else
                        Need(asset, file, entry);
                    break;
                case "play_emotion_effect":
                    if (!cast.Emotions.Contains((string?)e["effect"] ?? ""))
                        Error(file, entry, $"unknown emotion '{(string?)e["effect"]}' (cues.json lists {string.Join(", ", cast.Emotions)})");
                    // Only the presence of an object is checked, not its x and y.
                    if (e["position"] is not JsonObject)
                        Error(file, entry, "an emotion needs a position {x, y}");
                    break;
                case "play_one_shot_effect" or "play_shot_effect":
                    if ((string?)e["id"] is not ("quake" or "sprite_anim"))
                        Error(file, entry, $"unknown effect '{(string?)e["id"]}' (quake, sprite_anim)");
                    break;
                // Known commands that name nothing to look up. A new command has to be added here
                // or given a case, or else the default reports it.
                case "touch" or "select" or "update_puppet" or "remove_character" or "delete_puppet" or "modify_status"
                    or "remove_still_image" or "quake" or "set_continuous_effect":
                    break;
                default:
                    Error(file, entry, "unknown command");
                    break;
            }
        }
        // Also catches an empty script.
        if (!background)
            Error(file, "(script)", "never sets a background");
    }

    /// <summary>
    /// Checks the body picture and, if the command names an expression, the face.
    /// </summary>
    void CheckCharacter(string file, string entry, JsonObject e, Cast cast)
    {
        var idText = (string?)e["character"] ?? "";
        // The number is used only for the cast lookup; the paths below take the text as written,
        // so "03" would pass here but look for a folder "03".
        if (!int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || !cast.Ids.Contains(id))
        {
            Error(file, entry, $"unknown character '{idText}'");
            // Without a known character each path below would fail as well, so one error is
            // enough.
            return;
        }
        var dress = (string?)e["dress"] ?? "";
        var pose = (string?)e["pose"] ?? "";
        Need($"image/character/talk/{idText}/{dress}/{pose}.png.respack", file, entry);
        var expression = (string?)e["expression"];
        // A command may leave the face out.
        if (string.IsNullOrEmpty(expression))
            return;
        var a = $"image/character/talk/{idText}/{expression}.png.respack";
        var slash = expression.LastIndexOf('/');
        // A face may also be stored per pose. For "default/expression/smile" in pose 1 the second
        // candidate ends in "default/expression/1_smile"; an expression without a slash has no
        // such form. Either file will do, and the error names the first.
        var b = slash < 0 ? null : $"image/character/talk/{idText}/{expression[..slash]}/{pose}_{expression[(slash + 1)..]}.png.respack";
        if (!_pack.Resolves(a) && (b is null || !_pack.Resolves(b)))
            Error(file, entry, $"unknown face '{expression}' ('{a}' is not in the pack)");
    }

    /// <summary>
    /// Keeps an error on one line: line breaks become "⏎", and text over 30 characters is cut to 30
    /// plus "…".
    /// </summary>
    static string Shorten(string text) => text.Length <= 30 ? text.Replace("\n", "⏎", StringComparison.Ordinal) : text[..30].Replace("\n", "⏎", StringComparison.Ordinal) + "…";
}
