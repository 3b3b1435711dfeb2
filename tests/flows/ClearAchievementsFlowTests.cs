/*
 * Checks how cleared achievements are shown over a screen, from the entries of a report to the
 * callback that runs once the overlay has gone. Report builds the data, TryAddController opens the
 * overlay, and taps or the close control lead through single popups and then the list of bulk
 * entries. Other tests cover the stamp's timing, the animation templates, a report with nothing
 * cleared, a story that has to wait for the overlay before it closes, and the rules for a popup's
 * layout and icons.
 */
using Sorvell.Data.Records;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

public sealed class ClearAchievementsFlowTests
{
    /// <summary>
    /// Builds the report through Initialize from keyed data instead of setting properties, so the
    /// reading of the keys is tested too. The bulk flag travels under the key "is_bluk", and a
    /// changed spelling here would no longer mark the entries that the bulk list expects. Called
    /// without entries it gives an empty list, not a missing one.
    /// </summary>
    public static UserModification Report(params (string Name, bool Bulk, string? Next)[] entries)
    {
        var list = entries.Select(e => (object?)new OrderedDictionary<string, object?>
        {
            ["achievement"] = new OrderedDictionary<string, object?> { ["id"] = 1L, ["name"] = e.Name, ["description"] = e.Name + "を達成した", ["kind"] = 1L, ["category"] = 2L },
            ["content"] = new OrderedDictionary<string, object?> { ["display_name"] = "ダイヤ", ["amount"] = 50L },
            ["next_achievement_name"] = e.Next,
            ["is_bluk"] = e.Bulk,
        }).ToList();
        var modification = new UserModification();
        modification.Initialize(new OrderedDictionary<string, object?> { ["clear_achievements"] = list });
        return modification;
    }

    /// <summary>
    /// Single throws unless exactly one overlay exists, so call this after a popup's text has
    /// appeared.
    /// </summary>
    static ClearAchievementsAnimationController Overlay(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(ClearAchievementsAnimationController.SceneName)!.Roots.OfType<ClearAchievementsAnimationController>().Single();

    [Fact]
    public void Popups_come_one_a_tap_then_the_bulk_list_blocks_taps_and_its_close_button_closes_the_overlay_once()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var finished = 0;
        // Two plain entries and two bulk ones: the plain ones take a popup and a tap each, and the
        // bulk ones share one list of two rows.
        Assert.True(ClearAchievementsAnimationController.TryAddController(
            Report(("はじめての一歩", false, "十歩目"), ("読書家", false, null), ("まとめA", true, null), ("まとめB", true, null)), () => finished++));
        game.Until("はじめての一歩").Wait(1).Shot("/tmp/achievement-popup3.png");
        var overlay = Overlay(game);
        // The first entry's next achievement name is worked into the sentence that invites the
        // player to try it.
        Assert.Contains("「十歩目」に挑戦しよう！", game.Texts());
        game.TapAt(80, 80).Until("読書家");
        Assert.Equal("読書家", overlay.ShownPopup?.ShownName);

        game.TapAt(80, 80).Until("まとめて達成した実績").Wait(0.5).Shot("/tmp/achievement-bulk.png");
        Assert.Equal(2, overlay.BulkList.RowCount);
        // The rows' frames and their shadows (some 8 units round, more below) lie inside the list's mask: no band cut off.
        var viewport = overlay.BulkList.Viewport;
        Assert.All(overlay.BulkList.Rows, r => Assert.True(r.WorldBounds.X - 6 >= viewport.X && r.WorldBounds.XMax + 6 <= viewport.XMax
            && r.WorldBounds.Y - 10 >= viewport.Y, $"{r.WorldBounds} against {viewport}"));
        // Taps on the screen behind the list do nothing now.
        game.TapAt(40, 40).Wait(0.3).TapAt(1100, 600).Wait(0.3);
        Assert.True(overlay.IsAlive && overlay.BulkList.Active);
        Assert.Equal(0, finished);

        // The list ignores taps beside it, so its button is the way on, and the callback count
        // goes from 0 to 1 here.
        game.Tap("閉じる").Wait(0.5);
        Assert.Equal(1, finished);
        Assert.DoesNotContain("まとめて達成した実績", game.Texts());
        Assert.Equal(["TitleController"], game.State().Screens);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Each popup starts with its stamp pending. The first tap comes while that is so and must
    /// still lead to the second popup, whose stamp is then left a second to land. With no bulk list
    /// to follow, the second tap ends the overlay.
    /// </summary>
    [Fact]
    public void A_tap_before_the_stamp_lands_cancels_it_and_with_no_bulk_entries_the_last_tap_removes_the_overlay()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var finished = 0;
        ClearAchievementsAnimationController.TryAddController(Report(("一", false, null), ("二", false, null)), () => finished++);
        game.Until("一");
        var overlay = Overlay(game);
        Assert.True(overlay.StampPending);
        // Taps reach the overlay once the switch's loading overlay has gone.
        game.UntilTrue(() => !Sorvell.Shell.Loading.Loading.LoadingViewExists(), "the overlay's entry");
        game.TapAt(80, 80).Until("二");
        Assert.True(overlay.StampPending, "the second popup has its own stamp pending");
        game.Wait(1);
        Assert.False(overlay.StampPending);
        game.TapAt(80, 80).Wait(0.5);
        Assert.Equal(1, finished);
        Assert.DoesNotContain("二", game.Texts());
    }

    [Fact]
    public void A_popup_says_a_tap_closes_it_and_its_close_control_goes_on_as_a_tap_does()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var finished = 0;
        ClearAchievementsAnimationController.TryAddController(Report(("一", false, null), ("二", false, null)), () => finished++);
        game.Until("一").Until(AchievementClearItem.TapHint);
        game.UntilTrue(() => !Sorvell.Shell.Loading.Loading.LoadingViewExists(), "the overlay's entry");
        // Two presses for two entries: the first brings up the second popup, the second ends the
        // overlay and runs the callback.
        game.TapNamed("CloseButton").Until("二");
        game.TapNamed("CloseButton").Wait(0.5);
        Assert.Equal(1, finished);
        Assert.DoesNotContain(AchievementClearItem.TapHint, game.Texts());
    }

    [Theory]
    [InlineData("clear")]
    [InlineData("stamp")]
    public void The_built_in_template_is_the_contents_own(string name)
    {
        // Climbs from the test binaries' folder to the one that holds Sorvell.slnx, so the content
        // folder is found whatever the build's output path. The solution file must lie in one of
        // the parent folders.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Sorvell.slnx"))) dir = dir.Parent;
        var file = Path.Combine(dir.FullName, "content", "anim", ClearAchievementsAnimation.Folder, name + ".tmpl");
        var content = Sorvell.Engine.SpriteAnim.SpriteAnimTemplate.Parse(File.ReadAllText(file));
        var builtin = ClearAchievementsAnimation.Builtin(name);
        // Compares part names with their slots, and motion names with their frame counts, both in
        // order. A part or motion changed in the content file must be changed in the built-in
        // template as well.
        Assert.Equal(content.Parts.Select(p => (p.Name, p.Slot)), builtin.Parts.Select(p => (p.Name, p.Slot)));
        Assert.Equal(content.Motions.Select(m => (m.Name, m.FrameCount)), builtin.Motions.Select(m => (m.Name, m.FrameCount)));
    }

    [Fact]
    public void Nothing_cleared_adds_no_overlay_and_runs_the_next_step_at_once()
    {
        using var game = Games.Start();
        var finished = 0;
        // No frame runs between these calls and the count of 2, so for a null report and for an
        // empty one the callback has to run inside TryAddController itself.
        Assert.False(ClearAchievementsAnimationController.TryAddController(null, () => finished++));
        Assert.False(ClearAchievementsAnimationController.TryAddController(Report(), () => finished++));
        Assert.Equal(2, finished);
    }
}

/// <summary>
/// Covers the overlay at the end of a story, and the rules that pick a popup's layout and icons
/// from an entry's data.
/// </summary>
public sealed class StoryEndAchievementTests
{
    [Fact]
    public void A_story_that_cleared_achievements_shows_them_before_the_player_leaves()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var closed = 0;
        Sorvell.Screens.Story.SubSceneStoryController? story = null;
        Sorvell.Shell.Controllers.AppApplication.AddSubController<Sorvell.Screens.Story.SubSceneStoryController>(
            Sorvell.Screens.Story.SubSceneStoryController.GenerateParameter("""[{"command": "set_background", "id": "seaside", "timezone": "3"}, {"command": "talk", "text": "風がやんだ。"}]""", null, null, "屋上の鐘", "第1話", null),
            c => { story = c; c.OnClosed = () => closed++; });
        // The controller arrives through the callback and not as a return value, so the story is
        // polled for before its player is touched.
        game.UntilTrue(() => story != null, "the story").Wait(1);
        // The report is put on the player by hand before the skip, so that the story's end finds
        // an achievement to show.
        story!.Player.UserModification = ClearAchievementsFlowTests.Report(("読了", false, null));
        story.Player.OnClickedSkipButton();
        game.Until("読了").Wait(1);
        // The made-up place has no picture: its download dialog comes first.
        if (game.Texts().Contains("OK")) game.Tap("OK").Wait(0.5);
        // The popup is still up, so the story must not have reported its closing; the next tap
        // ends the popup and lets it close.
        Assert.Equal(0, closed);
        game.TapAt(80, 80).Wait(1);
        Assert.True(closed == 1, game.StateJson());
    }

    /// <summary>
    /// A trophy counts when it has both name and picture, and a next achievement counts when its
    /// name is not null. Both give OnNextTrophy, one of them OnTrophy or OnNext, and neither gives
    /// Simple, as in the last row, where a picture has no name.
    /// </summary>
    [Theory]
    [InlineData("称号", "trophy/1", "次", ClearAchievementsAnimationController.PopupType.OnNextTrophy)]
    [InlineData("称号", "trophy/1", null, ClearAchievementsAnimationController.PopupType.OnTrophy)]
    [InlineData("称号", null, "次", ClearAchievementsAnimationController.PopupType.OnNext)]     // a trophy name without its picture
    [InlineData(null, null, "", ClearAchievementsAnimationController.PopupType.OnNext)]         // an empty next name is still one
    [InlineData(null, "trophy/1", null, ClearAchievementsAnimationController.PopupType.Simple)]
    public void A_popups_layout_follows_what_the_entry_carries(string? trophyName, string? trophyCode, string? next, ClearAchievementsAnimationController.PopupType type)
    {
        var entry = new ClearAchievement { TrophyName = trophyName, TrophyAssetCode = trophyCode, NextAchievementName = next };
        Assert.Equal(type, ClearAchievementsAnimationController.TypeOf(entry));
    }

    /// <summary>
    /// The rows pin the edges: kind 5 shows its icon while 0 and 6 do not, and category 3 shows
    /// while 4 does not. The first row also proves that the two icons are judged apart, since kind
    /// 0 hides its own and category 1 still shows.
    /// </summary>
    [Theory]
    [InlineData(0L, 1L, false, true)]
    [InlineData(5L, 3L, true, true)]
    [InlineData(6L, 4L, false, false)]
    public void A_kind_or_category_outside_the_icons_hides_that_icon(long kind, long category, bool kindShown, bool categoryShown)
    {
        // The popup is built without a started game, so a world has to be entered first. The two
        // are disposed in reverse order, which leaves the world before the game behind it goes.
        using var game = Pilot.Pilot.Empty();
        using var _ = Engine.Core.World.Enter(game.World);
        var popup = new AchievementClearItem(ClearAchievementsAnimationController.PopupType.Simple);
        var entry = new ClearAchievement();
        entry.Initialize(new OrderedDictionary<string, object?>
        {
            ["achievement"] = new OrderedDictionary<string, object?> { ["id"] = 1L, ["name"] = "鐘の音", ["kind"] = kind, ["category"] = category },
            ["content"] = new OrderedDictionary<string, object?> { ["amount"] = 1L },
        });
        popup.Show(entry);
        Assert.Equal((kindShown, categoryShown), (popup.KindIconShown, popup.CategoryIconShown));
    }
}
