/*
 * Runs PackChecker over a finished pack and its sources. The tests start from the Fixture, which
 * must check clean, then break one thing at a time: the story script, the story table or the bytes
 * of a bundle. PackAndCheck does the pack and the check together, so the faults tested through it
 * are ones that packing lets through and the checker has to find. The last test covers places
 * packed under a number as well as a name.
 */
using Sorvell.Packer.Check;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Tests;

public sealed class CheckTests
{
    /// <summary>
    /// Packing must succeed first, or the checker would be judging an incomplete pack. Errors about
    /// the screens are dropped, and the rest are returned in the checker's order.
    /// </summary>
    static IReadOnlyList<string> PackAndCheck(Fixture f)
    {
        var result = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out() });
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        // The screens' own codes (music, title) are not in the fixture; only script and table errors matter here.
        return PackChecker.Run(f.Content, f.Out()).Where(e => !e.StartsWith("(screens)", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void A_sound_fixture_checks_clean()
    {
        using var f = new Fixture();
        var errors = PackAndCheck(f);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Each_fault_of_a_script_is_reported_with_file_entry_and_cause()
    {
        using var f = new Fixture();
        // Replaces the Fixture's script. Each of the ten entries has one fault, and its place in
        // the array, counted from 0, is the entry number in the error.
        f.Write("stories/1.json", """
            [
              {"command": "talk", "text": "背景より先のせりふ"},
              {"command": "set_background", "id": "nowhere", "timezone": "3"},
              {"command": "update_character", "id": "left", "character": "9", "dress": "default", "pose": "1"},
              {"command": "update_character", "id": "left", "character": "7", "dress": "default", "pose": "1", "expression": "default/expression/wink"},
              {"command": "talk", "text": "一\n二\n三\n四"},
              {"command": "set_still_image", "id": "missing"},
              {"command": "play_voice", "asset_code": "web:voice/character/7/none.mp3"},
              {"command": "talk", "speaker": "きり・だれか", "text": "ふたりで"},
              {"command": "dance"},
              {"command": "talk", "speaker": "きり", "text": "声のないせりふ"}
            ]
            """);
        var errors = PackAndCheck(f);
        // The list also shows what is not reported. The failed set_background of entry 1 still
        // counts, so entry 4 is faulted for its rows alone. The missing voice of entry 6 still
        // serves entry 7, whose known speaker きり passes; that talk uses the voice up, so entry 9
        // has none.
        string[] expected =
        [
            "stories/1.json: entry 0 (talk): a line is shown before any set_background",
            "stories/1.json: entry 1 (set_background): 'image/background/default/nowhere_3.png.respack' is not in the pack",
            "stories/1.json: entry 2 (update_character): unknown character '9'",
            "stories/1.json: entry 3 (update_character): unknown face 'default/expression/wink'",
            "stories/1.json: entry 4 (talk): the line takes 4 rows",
            "stories/1.json: entry 5 (set_still_image): 'res:images/story/still/missing.jpg' is not in the pack",
            "stories/1.json: entry 6 (play_voice): 'web:voice/character/7/none.mp3' is not in the pack",
            "stories/1.json: entry 7 (talk): unknown speaker 'だれか'",
            "stories/1.json: entry 8 (dance): unknown command",
            "stories/1.json: entry 9 (talk): a spoken line without a play_voice before it",
        ];
        foreach (var e in expected)
            Assert.Contains(errors, actual => actual.StartsWith(e, StringComparison.Ordinal));
        // The loop above accepts each expected start of a message; equal counts then rule out any
        // further error.
        Assert.True(expected.Length == errors.Count, string.Join("\n", errors));
    }

    [Fact]
    public void A_table_that_names_what_the_pack_lacks_is_reported()
    {
        using var f = new Fixture();
        // Story 1 stays valid while story 2 breaks three links at once: no script file, no
        // character 8 and no chapter 5. The absent script also leaves its script table out of the
        // pack, the fourth error.
        f.Write("master/stories.json", """[{"id": 1, "chapter_id": 1, "character_id": 7}, {"id": 2, "chapter_id": 5, "character_id": 8}]""");
        var errors = PackAndCheck(f);
        Assert.Contains("master/stories.json: story 2: has no script stories/2.json", errors);
        Assert.Contains("master/stories.json: story 2: lead character 8 is not in cast.json", errors);
        Assert.Contains("master/stories.json: story 2: chapter 5 is not in chapters.json", errors);
        Assert.Contains(errors, e => e.StartsWith("master/stories.json: story 2 script table: 'OfflineData/scriptableobject/stories/story_script/2'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_whose_bytes_changed_after_packing_fails_the_check()
    {
        using var f = new Fixture();
        // A clean result first, so the later error can come from nothing but the added byte.
        Assert.Empty(PackAndCheck(f));
        var bundle = Directory.GetFiles(Path.Combine(f.Out(), "www/bundles/android/image/background/default")).First();
        File.AppendAllText(bundle, "x");
        // Calls the checker directly, because PackAndCheck would run the pack again over the
        // altered file.
        Assert.Contains(PackChecker.Run(f.Content, f.Out()), e => e.Contains("its hash does not match its bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_numbered_place_is_packed_under_its_number_too()
    {
        using var f = new Fixture();
        f.Write("art/places/room.json", """{"name": "部屋", "number": 3, "source": "backgrounds/room.svg", "times": {"2": {}, "4": {"brightness": 0.5}}}""");
        Assert.Empty(PackAndCheck(f));
        var folder = Path.Combine(f.Out(), "www/bundles/android/image/background/default");
        // Two times, two densities and two names, "room" and "3", make eight files, each of which
        // must exist exactly once.
        foreach (var time in new[] { "2", "4" })
            foreach (var density in new[] { ".sd", ".hd" })
            {
                Assert.Single(Directory.GetFiles(folder, "room_" + time + ".png.respack_*" + density));
                Assert.Single(Directory.GetFiles(folder, "3_" + time + ".png.respack_*" + density));
            }

        // Zero is not accepted as a place number, and here the pack itself must fail.
        f.Write("art/places/room.json", """{"name": "部屋", "number": 0, "source": "backgrounds/room.svg", "times": {"2": {}}}""");
        Assert.False(PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out() }).Ok);
    }
}
