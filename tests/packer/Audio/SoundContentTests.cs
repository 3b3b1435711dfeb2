/*
 * Checks the real content folder of the repository, not a Fixture. FindContent locates it once,
 * and the tests then read its scores and voice profiles through the packer's own parsers. A
 * content file that is missing, does not parse or breaks one of the rules below fails here without
 * a pack being run.
 */
using Sorvell.Packer.Audio;

namespace Sorvell.Packer.Tests.Audio;

/// <summary>The sound sources of the sample pack: every name the game asks for has a score, and every score reads.</summary>
public class SoundContentTests
{
    /// <summary>
    /// Filled when the type is initialised, so a failed search fails each test of the class, not
    /// just the first one to need the path.
    /// </summary>
    static readonly string s_content = FindContent();

    static string FindContent()
    {
        // Climbs from the folder of the test binaries towards the drive's root and takes the
        // nearest ancestor holding content/sound. Parent is null at the root, which ends the loop
        // and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "sound")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/sound not found above the test folder");
    }

    static readonly string[] s_music =
    [
        "chararoom_evening", "chararoom_morning", "chararoom_night", "mypage-1", "mypage-2", "quest_main-1", "quest_main-2",
        "story_comical", "story_normal", "story_serious", "title", "op_theme_60sec", "mission_after_win", "mission_after_ongoing",
        "mission_after_lose", "mission_before", "mission_random", "mission_last", "gacha_theme", "making_time",
    ];

    static readonly string[] s_effects =
    [
        "tap", "back", "ok", "alert", "empty", "confirm", "scroll", "quest_tap", "quest_item_get", "quest_friendship_tap",
        "mission_start", "mission_success", "mission_failure", "mission_chara_landing", "mission_chara_attack",
        "mission_skill_cutin", "mission_bonus_cutin", "mission_last_gene", "mission_random_gene", "mission_display_vanish",
        "event_mini_gene", "login_item_focus", "login_item_stamp", "level_up", "level_up_love", "level_up_card",
        "level_up_card-1", "level_up_card-2", "card_grow_up", "reverse_032", "story_release_main", "story_release_sub", "switch",
    ];

    [Fact]
    public void Every_music_and_effect_the_game_names_has_a_score_that_reads()
    {
        // Gathers the absent names of both lists before asserting, so one failure shows all of
        // them.
        var missing = s_music.Where(m => !File.Exists(Path.Combine(s_content, "sound", "music", m + ".score")))
            .Concat(s_effects.Where(e => !File.Exists(Path.Combine(s_content, "sound", "se", e + ".score"))));
        Assert.Empty(missing);

        // Goes through the files on disk instead of the list, so a score that no list names must
        // parse too. The title music alone has to be marked Builtin.
        foreach (var file in Directory.GetFiles(Path.Combine(s_content, "sound", "music"), "*.score"))
        {
            var score = MusicScore.Parse(Path.GetFileName(file), File.ReadAllText(file));
            Assert.Equal(Path.GetFileNameWithoutExtension(file) == "title", score.Builtin);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(s_content, "sound", "se"), "*.score"))
        {
            var score = EffectScore.Parse(Path.GetFileName(file), File.ReadAllText(file));
            // Among the effects, "switch" is the one that must be Builtin; a second one so marked
            // would fail as surely as a missing mark.
            Assert.Equal(Path.GetFileNameWithoutExtension(file) == "switch", score.Builtin);
        }
    }

    [Fact]
    public void The_main_theme_lasts_its_minute()
    {
        var score = MusicScore.Parse("op_theme_60sec", File.ReadAllText(Path.Combine(s_content, "sound", "music", "op_theme_60sec.score")));
        // Compared to three decimals. At half a second per beat, for example, the score would need
        // 120 beats.
        Assert.Equal(60, score.TotalBeats * score.SecondsPerBeat, 3);
    }

    [Fact]
    public void Every_student_has_a_voice_of_its_own()
    {
        var voices = Directory.GetFiles(Path.Combine(s_content, "sound", "voices"), "*.voice")
            .Select(f => VoiceProfile.Parse(Path.GetFileName(f), File.ReadAllText(f))).ToList();
        // Sorting and comparing the whole list rejects a missing, repeated or seventh character.
        // The next check compares pairs, so two voices may share a pitch as long as their formants
        // differ.
        Assert.Equal([1, 2, 3, 4, 5, 6], voices.Select(v => v.Character).Order());
        Assert.Equal(voices.Count, voices.Select(v => (v.Pitch, v.Formant)).Distinct().Count());
    }
}
