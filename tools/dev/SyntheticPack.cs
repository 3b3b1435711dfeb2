/*
 * Write empties or creates the output folder, links the real pack into it, and then grows the
 * bundles and the stories in place, working on the linked files rather than on the real pack.
 * Linked files share their contents with the real pack, so a changed file has to be deleted and
 * written anew, never opened for writing. Each growth step reads its tables into memory, extends
 * them together with the files they name, and writes the tables back near its end. The marker that
 * lets a later run empty the folder is written after both steps.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Data;
using Sorvell.Packer.Formats;

namespace Sorvell.Dev;

/// <summary>
/// A pack grown to the size of a game that has run for years, made from the real one in a few seconds: every real file
/// (hard-linked where the disk allows, else copied), then generated bundles up to a count (small pictures in both
/// variants and small texts, some depending on others) in the manifest and the colour-pack table, and generated
/// chapters, tags and stories up to a count in the master tables. Generated stories read the real scripts and generated
/// chapters show the real chapters' pictures, so that every screen still has something to show.
/// </summary>
public static class SyntheticPack
{
    /// <summary>The file that marks a folder as a generated pack: only such a folder is ever emptied.</summary>
    public const string Marker = ".synthetic";

    /// <summary>
    /// A path part in the code of each generated bundle, which groups them under folders of their
    /// own.
    /// </summary>
    const string GeneratedRoot = "synthetic";

    /// <summary>
    /// Twelve places and ten endings are combined by index into chapter and story titles; the
    /// places alone also name the tags.
    /// </summary>
    static readonly string[] s_places = ["屋上", "図書室", "潮風", "放課後", "坂道", "星空", "雨音", "夏祭り", "音楽室", "中庭", "灯台", "商店街"];
    static readonly string[] s_things = ["の約束", "の秘密", "リレー", "日和", "のうわさ", "と手紙", "の地図", "の歌", "ノート", "の午後"];

    /// <summary>
    /// The counts are totals that include the real entries. ManifestBytes measures the manifest's
    /// JSON before it is bundled, ColorpackBytes the finished bundle.
    /// </summary>
    public sealed record Summary(int Bundles, int Stories, int Chapters, long ManifestBytes, long ColorpackBytes, TimeSpan Took);

    /// <summary>
    /// The arguments bundles and stories are totals to reach, not amounts to add: a pack that
    /// already has as many gains none of that kind.
    /// </summary>
    public static Summary Write(string realPack, string outDir, int bundles, int stories)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Checked before Prepare, so that a wrong source path does not cost the previous output.
        if (!Directory.Exists(Path.Combine(realPack, "www")))
            throw new DirectoryNotFoundException($"no pack at {realPack} (run ./dev pack)");
        Prepare(outDir);
        LinkTree(realPack, outDir);
        var (manifestBytes, colorpackBytes, bundleCount) = GrowBundles(outDir, bundles);
        var (storyCount, chapterCount) = GrowStories(outDir, stories);
        File.WriteAllText(Path.Combine(outDir, Marker), "generated from " + Path.GetFullPath(realPack) + "\n");
        return new Summary(bundleCount, storyCount, chapterCount, manifestBytes, colorpackBytes, watch.Elapsed);
    }

    /// <summary>
    /// A missing folder is created, an empty or marked one is deleted and made again, and one that
    /// holds anything without the marker throws before a file is touched.
    /// </summary>
    static void Prepare(string outDir)
    {
        if (Directory.Exists(outDir))
        {
            if (Directory.EnumerateFileSystemEntries(outDir).Any() && !File.Exists(Path.Combine(outDir, Marker)))
                throw new IOException($"{outDir} is not a generated pack: it is left alone");
            // For hard-linked files this removes only the names here; the real pack keeps its own.
            Directory.Delete(outDir, recursive: true);
        }
        Directory.CreateDirectory(outDir);
    }

    // ---- files --------------------------------------------------------------------------------------------

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    static extern int HardLink([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);

    /// <summary>Another name for the same file; a copy where the system or the disk has no hard links.</summary>
    static void Link(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        // Both ways below need the name to be free: link fails on an existing one, and File.Copy
        // without overwrite throws.
        if (File.Exists(to)) File.Delete(to);
        // A non-zero result, as between two file systems or when a file has reached its limit of
        // names, falls through to the copy.
        if (!OperatingSystem.IsWindows() && HardLink(from, to) == 0) return;
        File.Copy(from, to);
    }

    static void LinkTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            // A prefix test on the relative path, so it drops the packer's .state bookkeeping at
            // the top of the pack along with whatever lies beneath it.
            if (relative.StartsWith(".state", StringComparison.Ordinal)) continue;
            Link(file, Path.Combine(to, relative));
        }
    }

    /// <summary>Writes a new file in place of a linked one (never through the link into the real pack).</summary>
    static void Replace(string path, byte[] bytes)
    {
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Invariant, because the results become file names and JSON keys that must not vary with the
    /// machine's culture.
    /// </summary>
    static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- bundles ------------------------------------------------------------------------------------------

    static (long ManifestBytes, long ColorpackBytes, int Count) GrowBundles(string pack, int total)
    {
        var bundleDir = Path.Combine(pack, PackAddress.BundleRoot);
        var settingsFile = Path.Combine(pack, PackAddress.DataFile("json/" + IndexStep.GameSettingsPath + ".json"));
        var settings = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(settingsFile))[0].Bytes)!.AsObject();
        // The manifest's file name ends in the version held in the settings, so the settings have
        // to be read first.
        var oldManifest = Path.Combine(bundleDir, "android_" + Number((long)settings["asset_bundle_version"]!));
        var manifest = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(oldManifest))[0].Bytes)!["bundles"]!.AsArray();
        // A JsonNode can have only one parent; the clones have none and can go into the new array
        // further down.
        var entries = manifest.Select(n => n!.DeepClone().AsObject()).ToList();

        // Three files stand for every generated bundle: the same bytes under many names, so the hashes hold.
        var sd = Bundle.Write([new BundleObject("picture.png", Png(4))]);
        var hd = Bundle.Write([new BundleObject("picture.png", Png(8))]);
        var text = Bundle.Write([new BundleObject("text.json", "{\"generated\":true}"u8.ToArray())]);
        // Inside the pack, so that the links made from it stay on one file system.
        var scratch = Path.Combine(pack, ".generated");
        Directory.CreateDirectory(scratch);
        var files = new Dictionary<string, (string File, string Hash)>
        {
            ["sd"] = (Path.Combine(scratch, "sd"), Bundle.Hash(sd)),
            ["hd"] = (Path.Combine(scratch, "hd"), Bundle.Hash(hd)),
            ["text"] = (Path.Combine(scratch, "text"), Bundle.Hash(text)),
        };
        File.WriteAllBytes(files["sd"].File, sd);
        File.WriteAllBytes(files["hd"].File, hd);
        File.WriteAllBytes(files["text"].File, text);

        // This is the object inside entries, not a copy: the new name and hash set on it later
        // reach the manifest that way.
        var colorpackEntry = entries.First(e => ((string)e["name"]!).StartsWith(IndexStep.ColorpackCode + "_", StringComparison.Ordinal));
        var colorpackFile = Path.Combine(bundleDir, (string)colorpackEntry["name"]!);
        var colorpack = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(colorpackFile))[0].Bytes)!.AsObject();

        string? lastText = null;
        // Here i numbers the generated bundles, while the loop ends on entries, of which a picture
        // adds two and a text one.
        for (var i = 0; entries.Count < total; i++)
        {
            var group = Number(i % 40);
            // Two of three turns make a picture while there is room for both variants, so the
            // total is met exactly. From 100 entries to 106: pictures at i = 0 and 1 give 104, a
            // text at i = 2 gives 105, and i = 3 would be a picture but becomes a text for the
            // last place.
            if (i % 3 != 2 && entries.Count + 2 <= total)
            {
                // A picture: both variants, and its layout size in the colour-pack table.
                var code = $"image/{GeneratedRoot}/{group}/{Number(i)}.png{Bundle.Suffix}";
                foreach (var variant in new[] { "sd", "hd" })
                {
                    var raw = Bundle.RawName(code, files[variant].Hash, variant);
                    Link(files[variant].File, Path.Combine(bundleDir, raw));
                    entries.Add(Entry(raw, files[variant].Hash, variant, []));
                }
                // Keyed by the code without hash or variant, so one row serves both; 4 by 4 is the
                // size of the sd picture.
                colorpack[code] = new JsonObject { ["textureType"] = 0, ["width"] = 4, ["height"] = 4 };
            }
            else
            {
                // A text; every tenth needs the text before it.
                var code = $"{GeneratedRoot}/{group}/{Number(i)}.json{Bundle.Suffix}";
                var raw = Bundle.RawName(code, files["text"].Hash, null);
                Link(files["text"].File, Path.Combine(bundleDir, raw));
                // In the regular pattern texts fall on i = 2, 5, 8 and so on, so the first with a
                // dependency is i = 29, which names the text of i = 26. Since lastText is set
                // afterwards, a text never depends on itself.
                entries.Add(Entry(raw, files["text"].Hash, null, i % 10 == 9 && lastText != null ? [lastText] : []));
                lastText = raw;
            }
        }
        // The linked bundles keep their contents, as only the scratch names go.
        Directory.Delete(scratch, recursive: true);

        var colorpackBundle = Bundle.Write([new BundleObject("colorpack.json", Json.Bytes(colorpack))]);
        var colorpackHash = Bundle.Hash(colorpackBundle);
        var colorpackRaw = Bundle.RawName(IndexStep.ColorpackCode, colorpackHash, null);
        // The name contains the hash, so the grown table gets a new file. The old one goes first,
        // and the entry must be updated before the manifest is serialised below.
        File.Delete(colorpackFile);
        File.WriteAllBytes(Path.Combine(bundleDir, colorpackRaw), colorpackBundle);
        colorpackEntry["name"] = colorpackRaw;
        colorpackEntry["hash"] = colorpackHash;

        // Ordinal order keeps the manifest's bytes, and the version hashed from them, independent
        // of culture.
        var ordered = entries.OrderBy(e => (string)e["name"]!, StringComparer.Ordinal);
        var manifestBytes = Json.Bytes(new JsonObject { ["bundles"] = new JsonArray([.. ordered]) });
        // Twelve hex digits are 48 bits, so the value is positive and fits a long: a hash
        // beginning 00000000001f gives version 31 and the file android_31.
        var version = long.Parse(Bundle.Hash(manifestBytes)[..12], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        File.Delete(oldManifest);
        File.WriteAllBytes(Path.Combine(bundleDir, "android_" + Number(version)), Bundle.Write([new BundleObject(IndexStep.ManifestObject, manifestBytes)]));
        // The settings must carry the same version as the new file name, or the manifest could not
        // be found from them.
        settings["asset_bundle_version"] = version;
        Replace(settingsFile, Bundle.Write([new BundleObject("game_settings.json", Json.Bytes(settings))]));
        return (manifestBytes.Length, colorpackBundle.Length, entries.Count);
    }

    /// <summary>
    /// A null variant stays in the object as a JSON null, so entries of both kinds have the same
    /// keys.
    /// </summary>
    static JsonObject Entry(string raw, string hash, string? variant, string[] dependencies) => new()
    {
        ["name"] = raw,
        ["hash"] = hash,
        ["variant"] = variant,
        ["dependencies"] = new JsonArray([.. dependencies.Select(d => (JsonNode)d)]),
    };

    /// <summary>
    /// Draws a square of one colour; ToArray copies the encoded bytes out before the native objects
    /// are disposed.
    /// </summary>
    static byte[] Png(int side)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(0x7a, 0x6c, 0xc4));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // ---- chapters, tags and stories ---------------------------------------------------------------------

    const string Stamp = "2026-04-01T00:00:00+09:00";

    /// <summary>
    /// Adds chapters of up to five stories until the total is reached: 12 missing stories make
    /// chapters of 5, 5 and 2. With none missing no chapter is added, though the forty tags still
    /// are.
    /// </summary>
    static (int Stories, int Chapters) GrowStories(string pack, int total)
    {
        var tables = Path.Combine(pack, PackAddress.OfflineDataRoot, "scriptableobject", "stories");
        var storyTable = JsonNode.Parse(File.ReadAllText(Path.Combine(tables, "story_list_all.asset")))!.AsObject();
        var chapterTable = JsonNode.Parse(File.ReadAllText(Path.Combine(tables, "chapter_list.asset")))!.AsObject();
        var tagTable = JsonNode.Parse(File.ReadAllText(Path.Combine(tables, "chaptar_tag_list.asset")))!.AsObject();
        var storyMap = storyTable["dictonary"]!.AsObject();
        var chapterMap = chapterTable["dictonary"]!.AsObject();
        var byCharacter = storyTable["indexByCharacterId"]!.AsObject();
        var byChapter = storyTable["indexByChapterId"]!.AsObject();
        var tags = tagTable["tags"]!.AsObject();
        var tagChapters = tagTable["tagChaptersIdsMap"]!.AsObject();
        var chapterTags = tagTable["chapterTagIdsMap"]!.AsObject();

        // These lists are taken before anything is added, so models, pictures and characters are
        // drawn from real entries only.
        var realStories = storyMap.Select(p => p.Value!.AsObject()).ToList();
        var realChapters = chapterMap.Select(p => int.Parse(p.Key, CultureInfo.InvariantCulture)).ToList();
        var characters = byCharacter.Select(p => int.Parse(p.Key, CultureInfo.InvariantCulture)).ToList();
        // Numbering starts past the highest real id, so new keys cannot overwrite real ones. An
        // empty story or chapter table throws here, while an empty tag table starts at 1.
        var nextStory = realStories.Max(s => (int)s["id"]!) + 1;
        var nextChapter = realChapters.Max() + 1;
        var nextTag = tags.Select(p => int.Parse(p.Key, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max() + 1;

        // Forty more tags, so that the tag list is long too.
        var tagIds = tags.Select(p => int.Parse(p.Key, CultureInfo.InvariantCulture)).ToList();
        for (var t = 0; t < 40; t++, nextTag++)
        {
            // The number rises after each round of places: t = 14 gives the third place followed
            // by 2.
            tags[Number(nextTag)] = new JsonObject { ["id"] = nextTag, ["name"] = s_places[t % s_places.Length] + Number(t / s_places.Length + 1), ["created_at"] = Stamp, ["updated_at"] = Stamp };
            tagIds.Add(nextTag);
        }

        var chapters = 0;
        while (storyMap.Count < total)
        {
            var chapterId = nextChapter++;
            var n = chapters++;
            // The ending changes once per round of places, and the running number keeps names
            // distinct: n = 13 takes the second place, the second ending and 14.
            var name = s_places[n % s_places.Length] + s_things[n / s_places.Length % s_things.Length] + " " + Number(n + 1);
            // The period cycles through 1 to 12, and every fourth chapter, from n = 3, is of story
            // type 2.
            chapterMap[Number(chapterId)] = new JsonObject
            {
                ["id"] = chapterId,
                ["name"] = name,
                ["order_num"] = chapterId,
                ["created_at"] = Stamp,
                ["updated_at"] = Stamp,
                ["period_type_order_num"] = 1 + n % 12,
                ["published_order_num"] = chapterId,
                ["story_type_id"] = n % 4 == 3 ? 2 : 1,
            };
            var chapterTagIds = new JsonArray { tagIds[n % tagIds.Count] };
            // With 50 tags, chapter n = 3 gets the tags at index 3 and 24.
            if (n % 3 == 0) chapterTagIds.Add(tagIds[(n * 7 + 3) % tagIds.Count]);
            chapterTags[Number(chapterId)] = chapterTagIds;
            // The reverse map is kept in step with chapterTags; a tag without a row yet gets an
            // empty one first.
            foreach (var tag in chapterTagIds)
                ((tagChapters[Number((int)tag!)] ??= new JsonArray()).AsArray()).Add(chapterId);
            LinkChapterPictures(pack, realChapters[n % realChapters.Count], chapterId);

            var ids = new JsonArray();
            for (var k = 0; k < 5 && storyMap.Count < total; k++)
            {
                var id = nextStory++;
                // Consecutive ids take consecutive models and wrap around: with 200 real stories,
                // id 201 copies the first.
                var model = realStories[(id - 1) % realStories.Count];
                var character = characters[(n + k) % characters.Count];
                // The clone keeps the model's other fields, and the changes below leave the real
                // story as it was.
                var story = model.DeepClone().AsObject();
                story["id"] = id;
                story["chapter_id"] = chapterId;
                story["character_id"] = character;
                story["order_num"] = k + 1;
                story["sub_title"] = "第" + Number(k + 1) + "話";
                // Steps of five over twelve places give a chapter five different ones: for n = 0
                // the indexes are 0, 5, 10, 3 and 8.
                story["title"] = s_places[(n + k * 5) % s_places.Length] + s_things[(n + k) % s_things.Length];
                storyMap[Number(id)] = story;
                ids.Add(id);
                ((byCharacter[Number(character)] ??= new JsonArray()).AsArray()).Add(id);
                var modelId = Number((int)model["id"]!);
                // Script and detail files are named by story id, so each new id needs its own
                // pair. A model lacking either file makes Link throw.
                Link(Path.Combine(tables, "story_script", modelId + ".asset"), Path.Combine(tables, "story_script", Number(id) + ".asset"));
                Link(Path.Combine(tables, "story_detail", modelId + ".asset"), Path.Combine(tables, "story_detail", Number(id) + ".asset"));
            }
            byChapter[Number(chapterId)] = ids;
        }

        // The tables changed only in memory until now; Replace puts new files here and leaves the
        // linked real ones alone.
        Replace(Path.Combine(tables, "story_list_all.asset"), Json.Bytes(storyTable));
        Replace(Path.Combine(tables, "chapter_list.asset"), Json.Bytes(chapterTable));
        Replace(Path.Combine(tables, "chaptar_tag_list.asset"), Json.Bytes(tagTable));
        return (storyMap.Count, chapterMap.Count);
    }

    /// <summary>A generated chapter shows a real chapter's photo, picture and blurred backdrop.</summary>
    static void LinkChapterPictures(string pack, int realId, int id)
    {
        foreach (var folder in new[] { PackAddress.WebResource("images/story/chapter-photo/"), PackAddress.WebResource("images/story/chapter/"), "builtin/images/chapter-blur/" })
        {
            var from = Path.Combine(pack, folder, Number(realId) + ".jpg");
            // A picture the real chapter lacks is passed over, and the generated chapter then
            // lacks it too.
            if (File.Exists(from)) Link(from, Path.Combine(pack, folder, Number(id) + ".jpg"));
        }
    }
}
