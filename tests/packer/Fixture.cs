/*
 * Builds a complete small content folder on disk, which the packer tests then pack, alter or
 * break. The constructor writes a set of files that agree with each other, and a test changes the
 * set by calling Write again before packing. Content holds the sources and Out names a pack folder
 * beside it, both under Root, so Dispose clears everything at once. Other tests rely on the exact
 * ids and coordinates used here.
 */
using System.Globalization;
using System.Text;

namespace Sorvell.Packer.Tests;

/// <summary>A small content folder written for one test: one student, one place, one story, in a temp folder.</summary>
public sealed class Fixture : IDisposable
{
    public Fixture()
    {
        // A fresh GUID gives each instance its own folder, so tests running in parallel do not
        // touch each other's files.
        Root = Path.Combine(Path.GetTempPath(), "sorvell-pack-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Write("art/cast/kiri.svg", CastSvg);
        Write("art/backgrounds/room.svg", PlaceSvg);
        // The room exists at times 2 and 4 and has no number. A script that asks for another time
        // would name a background the pack lacks.
        Write("art/places/room.json", """{"name": "部屋", "source": "backgrounds/room.svg", "times": {"2": {}, "4": {"brightness": 0.5}}}""");
        // The face names must match the face_ groups that CastSvg draws, and character_id 7 is the
        // id the tables, script and voice profile below refer to.
        Write("cast.json", """{"dress": "default", "pose": "1", "faces": ["normal", "smile", "angry", "sad", "surprised", "shy"], "cast": [{"character_id": 7, "art": "kiri", "speaker": "きり"}]}""");
        Write("master/characters.json", """[{"id": 7, "name": "霧 きり", "hiragana_name": "きり きり"}]""");
        Write("master/chapters.json", """[{"id": 1, "name": "はじまり", "order_num": 1, "story_type_id": 1}]""");
        Write("master/chapter_tags.json", """[{"id": 1, "name": "雨", "chapter_ids": [1]}]""");
        Write("master/stories.json", """[{"id": 1, "title": "雨の日", "chapter_id": 1, "character_id": 7, "writer_id": 2, "order_num": 1}]""");
        Write("master/story_actresses.json", """[{"id": 1, "story_id": 1, "character_id": 7, "priority": 1}]""");
        Write("master/profiles.json", """[{"id": 1, "character_id": 7}]""");
        Write("master/groups.json", """[]""");
        // The order satisfies the checker: a background before the first line, and a play_voice
        // before the spoken talk.
        Write("stories/1.json", """
            [
              {"command": "set_background", "id": "room", "timezone": "4"},
              {"command": "update_character", "id": "left", "character": "7", "dress": "default", "pose": "1", "expression": "default/expression/smile"},
              {"command": "play_voice", "asset_code": "web:voice/character/7/story_1_001.wav"},
              {"command": "talk", "speaker": "きり", "text": "雨、やみませんね"}
            ]
            """);
        // No WAV file is written here. The pack makes the script's story_1_001.wav from this
        // profile.
        Write("sound/voices/7.voice", "character 7\nspeaker きり\npitch 240\n");
        Write("pages/web_browser/helps/terms.html", "<p>規約</p>");
    }

    public string Root { get; }
    public string Content { get; }
    /// <summary>
    /// Returns a path and creates nothing; another name lets one test pack twice without mixing the
    /// results.
    /// </summary>
    public string Out(string name = "pack") => Path.Combine(Root, name);

    /// <summary>
    /// The path is relative to Content. Missing folders are created and an existing file is
    /// replaced, which is how tests override the defaults.
    /// </summary>
    public void Write(string path, string text)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written as UTF-8 without a byte order mark.
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    public void Dispose()
    {
        // The check lets Dispose run twice, or after the folder has gone, without an exception.
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }

    /// <summary>A student in the shape of the real art: 800×1200, the layer groups in draw order, faces hidden but one.</summary>
    static string CastSvg
    {
        get
        {
            var faces = new[] { "normal", "smile", "angry", "sad", "surprised", "shy" };
            var sb = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" width="800" height="1200" viewBox="0 0 800 1200">""");
            // Its left edge at x 230 is the student's leftmost ink, the figure BannerTests builds
            // its limit on. Moving it means working that limit out again.
            sb.Append("""<g id="hair_back"><rect x="230" y="90" width="340" height="500" fill="#5a4f98"/></g>""");
            sb.Append("""<g id="body"><rect x="250" y="480" width="300" height="720" fill="#f1ecf6"/></g>""");
            sb.Append("""<g id="head"><circle cx="400" cy="320" r="150" fill="#fde3d3"/></g>""");
            for (var i = 0; i < faces.Length; i++)
            {
                // Just the first face, "normal", starts visible.
                var display = i == 0 ? "" : " display=\"none\"";
                // The left eye differs from face to face, so pictures of different faces differ
                // too: "smile" has x 335 and height 14, "shy" x 355 and height 30. The invariant
                // culture keeps the numbers valid SVG on any machine.
                sb.Append(CultureInfo.InvariantCulture, $"""<g id="face_{faces[i]}"{display}><rect x="{330 + i * 5}" y="300" width="40" height="{10 + i * 4}" fill="#2e2c54"/><rect x="430" y="300" width="40" height="12" fill="#2e2c54"/></g>""");
            }
            sb.Append("""<g id="eyes_closed" display="none"><rect x="330" y="305" width="140" height="4" fill="#2e2c54"/></g>""");
            sb.Append("""<g id="mouth_open" display="none"><circle cx="400" cy="390" r="12" fill="#de4f78"/></g>""");
            sb.Append("""<g id="hair_front"><path d="M250 250 Q400 120 550 250 L550 220 Q400 60 250 220 Z" fill="#6a5cae" opacity="0.8"/></g>""");
            sb.Append("</svg>");
            return sb.ToString();
        }
    }

    /// <summary>
    /// The sky rectangle fills the whole 1136 by 640 scene, so a picture of the room has no
    /// transparent gaps.
    /// </summary>
    const string PlaceSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1136" height="640" viewBox="0 0 1136 640">
          <g id="layer_sky"><rect width="1136" height="640" fill="#6a5cae"/></g>
          <g id="layer_floor"><rect y="420" width="1136" height="220" fill="#fdf9f3"/><circle cx="300" cy="200" r="60" fill="#f3c66b"/></g>
        </svg>
        """;
}
