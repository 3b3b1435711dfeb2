/*
 * Plays the list of raid missions through a running game, from home to the list, into a raid and
 * back. Index and Raid wait until their screen has settled and return the live controller, and the
 * tests then read its views and tap by the texts shown. Raids come from
 * RaidMissionFlowTests.Spawn, while the last test replaces the list's answer with its own. Two
 * tests need no server and check the remaining time and the order of finished rows directly.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.RaidMissionIndices;
using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Screens.Home;
using Sorvell.Screens.Quest;

namespace Sorvell.Flows.Tests;

/// <summary>The raid missions' list online: its two tabs, refusing a friend's raid, the way to a raid and back, its reloads and the raids' expiry.</summary>
public sealed class RaidMissionIndexFlowTests
{
    /// <summary>
    /// Finds the scene by the name belonging to the controller's type and gives its living root, or
    /// null when the scene is not there, so callers can poll it.
    /// </summary>
    static T? Live<T>(Pilot.Pilot game) where T : Vantor.Controllers.SceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    /// <summary>
    /// Waits for either tab, since a return from a raid may open the finished one, and for overlays
    /// to go, so that the next tap reaches the list.
    /// </summary>
    static RaidMissionIndexController Index(Pilot.Pilot game)
    {
        game.UntilScreen<RaidMissionIndexController>().UntilTrue(() => Live<RaidMissionIndexController>(game) is { } i && (i.ActiveMissionsView.Active || i.FinishedMissionsView.Active)
            && Engine.Core.Observations.Of(game.World).Overlays() == 0, "the list shown").Wait(0.3);
        return Live<RaidMissionIndexController>(game)!;
    }

    /// <summary>Past the boss's entrance of a raid nobody has struck.</summary>
    static RaidMissionController Raid(Pilot.Pilot game)
    {
        game.UntilScreen<RaidMissionController>();
        game.UntilTrue(() =>
        {
            // Tried on each poll, because a raid may or may not open with its entrance; the tap is
            // sent only once the entrance waits for it.
            if (Live<MissionEncounterAnimationController>(game) is { WaitsForTap: true })
                game.TapAt(568, 320);
            var raid = Live<RaidMissionController>(game);
            // A raid may open ready to attack, won or expired; any of the three will do once the
            // entrance and overlays are gone.
            return raid is { BeforeView.Active: true } or { WonShown: true } or { ExpiredShown: true } && Live<MissionEncounterAnimationController>(game) == null
                && Engine.Core.Observations.Of(game.World).Overlays() == 0;
        }, "the raid shown");
        return Live<RaidMissionController>(game)!;
    }

    /// <summary>
    /// Zero and below read as out of time, while 59 seconds still shows 0 minutes. Whole days are
    /// dropped: 25 hours and 5 minutes reads as 1 hour and 5 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "時間切れ")]
    [InlineData(-60, "時間切れ")]
    [InlineData(59, "0分")]
    [InlineData(5 * 60, "5分")]
    [InlineData(3600, "1時間0分")]
    [InlineData(25 * 3600 + 5 * 60, "1時間5分")]
    public void The_time_left_shows_the_hours_of_its_day_and_minutes(int seconds, string text)
    {
        // Both times are passed in, so the result does not hang on the clock of the machine.
        var now = new DateTimeOffset(2026, 5, 14, 12, 0, 0, TimeSpan.FromHours(9));
        Assert.Equal(text, ActiveMissionItem.RemainingTimes(now.AddSeconds(seconds), now));
    }

    [Fact]
    public void Finished_rows_go_latest_first_own_before_friends_at_one_time_and_read_in_the_players_time()
    {
        using var game = Games.Start();
        // An offset nine hours from the player's, so a row written in the server's offset would read wrong.
        var local = TimeZoneInfo.Local.GetUtcOffset(DateTimeOffset.UtcNow);
        // The sign is chosen to stay inside the 14 hours an offset may have: a local +9 becomes 0,
        // and a local -5 becomes +4.
        var found = new DateTimeOffset(2026, 5, 14, 12, 0, 0, local + TimeSpan.FromHours(local.TotalHours > 0 ? -9 : 9));
        // The record's type, not a flag on it, tells the view whose raid it is.
        IFinishedRaidMission Row(string name, DateTimeOffset at, bool mine) => mine
            ? new UserEventRaidMissionFinishedMyMission { Name = name, DiscoveredAt = at, Level = 1 }
            : new UserEventRaidMissionFinishedFriendMission { Name = name, DiscoveredAt = at, Level = 1 };
        var view = new FinishedMissionsView(800, 400);
        // As the answer comes: the player's own, then the friends'.
        view.Show(EventQuetType.Normal, [Row("own", found, true), Row("friend-later", found.AddHours(1), false), Row("friend", found, false)]);
        // The friend's raid an hour later comes first. The other two share one time, and there the
        // player's own wins.
        Assert.Equal(["friend-later", "own", "friend"], view.Rows.Select(r => r.NameText));
        Assert.Equal(found.ToLocalTime().ToString("MM月dd日HH時mm分", System.Globalization.CultureInfo.InvariantCulture), view.Rows[1].DiscoveredAtText);
        // Guards the check above: if both offsets gave the same text, a row that was never
        // converted would pass unseen.
        Assert.NotEqual(found.ToString("MM月dd日HH時mm分", System.Globalization.CultureInfo.InvariantCulture), view.Rows[1].DiscoveredAtText);
        // The view was never added to a scene, so the test destroys it itself.
        view.Destroy();
    }

    [Fact]
    public void Home_leads_to_the_open_raids_a_friends_raid_is_refused_and_a_raid_opened_from_either_tab_comes_back_to_it()
    {
        using var game = Games.Start(online: true);
        // The raid is spawned on the way home, so that home's button already counts it.
        EventRoad.Home(game, () => RaidMissionFlowTests.Spawn(game));
        var home = Live<MypageController>(game)!;
        // The player's raid and the two the friends found.
        Assert.True(home.MainView.RaidMissionButton.Active);
        Assert.Equal("3", home.MainView.RaidMissionCountText);
        game.Tap("お願いが発生中！");
        var index = Index(game);
        // Opened from home, so back leads home; this changes after a visit to a raid, as checked
        // below.
        Assert.Equal(typeof(MypageController), index.NextControllerType);
        Assert.Equal((EventQuetType.Normal, 4), (index.EventQuestType, index.EventId));
        Assert.True(index.AutoLoads);
        var rows = index.ActiveMissionsView.Rows;
        Assert.Equal(3, rows.Count);
        // The player's own raid stands first, and it can't be refused and names no finder.
        Assert.True(rows[0].MyMissionShown && !rows[0].NoButton.Active && rows[0].OwnerText == "");
        // A raid lasts three hours, and the moments since it was found bring the text down to 2
        // hours 59 minutes.
        Assert.Equal("2時間59分", rows[0].RemainingTimesText);
        Assert.All(rows.Skip(1), r => Assert.True(!r.MyMissionShown && r.NoButton.Active && r.OwnerText.StartsWith("発見者：", StringComparison.Ordinal)));
        Assert.Equal(["", "大型", "超大型"], rows.Select(r => r.Marks.SizeText));
        game.Shot(Path.Combine(Path.GetTempPath(), "raid-mission-index-open.png"));

        // Refusing hides the row, and the server leaves the raid out from then on.
        var refused = rows[2].OwnerText;
        game.TapInRow(refused, "断る").UntilTrue(() => !rows[2].Active, "the row refused");
        // Refusing only hides the row; Rows itself shrinks with the reload that follows.
        Assert.Equal(2, index.ActiveMissionsView.ShownRows.Count());
        // The wait takes the tap past the two seconds in which a further reload is ignored.
        game.Wait(2.5).Tap("更新").UntilTrue(() => index.ActiveMissionsView.Rows.Count == 2, "the list reloaded");

        // A friend's raid: struck from the list, its back comes to the open tab.
        game.TapInRow(index.ActiveMissionsView.Rows[1].OwnerText, "挑戦する");
        var raid = Raid(game);
        Assert.Equal(typeof(RaidMissionIndexController), raid.BackControllerType);
        // On a friend's raid there is no button to call for help.
        Assert.True(raid.BeforeView.Active && !raid.BeforeView.HelpMeButton.Active);
        game.Key(Key.Escape);
        // Looked up again, because the controller held from before the raid may no longer be the
        // live one.
        index = Index(game);
        Assert.True(index.ActiveMissionsView.Active && index.Tabs.Selected == 0);
        // The list was now reached from a raid and not from home, so its back goes to the event
        // top.
        Assert.Equal(typeof(EventTopController), index.NextControllerType);

        // The finished tab: the friend's won raid; opened, its back comes to the finished tab, which never reloads itself.
        game.Tap("終了").UntilTrue(() => index.FinishedMissionsView.Active && !index.ActiveMissionsView.Active, "the finished tab");
        var finished = Assert.Single(index.FinishedMissionsView.Rows);
        Assert.StartsWith("発見者：", finished.OwnerText, StringComparison.Ordinal);
        // The time depends on when the test runs, so only its shape is checked.
        Assert.Matches(@"^\d\d月\d\d日\d\d時\d\d分$", finished.DiscoveredAtText);
        game.Tap("結果を見る");
        raid = Raid(game);
        Assert.True(raid.WonShown);
        game.Key(Key.Escape);
        index = Index(game);
        // The tab is remembered across the raid, and the finished one turns automatic loading off.
        Assert.True(index.FinishedMissionsView.Active && index.Tabs.Selected == 1 && !index.AutoLoads);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_open_list_reloads_itself_at_the_servers_interval_a_quick_second_reload_is_ignored_and_raids_past_their_time_move_to_the_finished_tab()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game, () => RaidMissionFlowTests.Spawn(game));
        game.Tap("お願いが発生中！");
        var index = Index(game);
        Assert.Equal(3, index.ActiveMissionsView.Rows.Count);

        // Another raid found meanwhile shows once the interval has passed, with no input.
        RaidMissionFlowTests.Spawn(game);
        // Still within the interval, so the new raid must not show yet.
        game.Wait(20);
        Assert.Equal(3, index.ActiveMissionsView.Rows.Count);
        // With the wait above, this places the automatic reload between 20 seconds and roughly 35.
        game.UntilTrue(() => index.ActiveMissionsView.Rows.Count == 4, "the list reloaded by itself", timeout: 15);

        // A reload within two seconds of the last request is ignored; after them it goes.
        RaidMissionFlowTests.Spawn(game);
        // The automatic reload has only just been sent, so this tap is ignored and the fifth raid
        // stays hidden.
        game.Tap("更新").Wait(1);
        Assert.Equal(4, index.ActiveMissionsView.Rows.Count);
        // 1 and 1.5 seconds make 2.5, past the limit, so the same tap now goes through.
        game.Wait(1.5).Tap("更新").UntilTrue(() => index.ActiveMissionsView.Rows.Count == 5, "the manual reload");

        // Three hours on, every raid is past its time: the server sends none, and they stand on the finished tab.
        game.PassWallTime(TimeSpan.FromHours(3)).Wait(2.5).Tap("更新");
        // The answer held no raids at all, which is the case where the empty line shows.
        game.UntilTrue(() => index.ActiveMissionsView.Rows.Count == 0 && index.ActiveMissionsView.EmptyShown, "the open list emptied");
        game.Tap("終了").UntilTrue(() => index.FinishedMissionsView.Active, "the finished tab");
        // The five open raids join the friend's raid that was already won: 5 + 1 = 6.
        Assert.Equal(6, index.FinishedMissionsView.Rows.Count);
        // One for each of the three spawns in this test.
        Assert.Equal(3, index.FinishedMissionsView.Rows.Count(r => r.MyMissionShown));
        game.TapInRow(index.FinishedMissionsView.Rows.First(r => r.MyMissionShown).NameText, "結果を見る");
        Assert.True(Raid(game).ExpiredShown);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void An_answer_whose_raids_are_all_past_their_time_shows_no_row_and_no_empty_line_and_an_interval_of_zero_never_reloads()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game, () => RaidMissionFlowTests.Spawn(game));
        // Taken from the server's clock as the game knows it, so the raid counts as expired
        // whatever the machine's clock says.
        var past = Data.Settings.TimeService.SharedInstance.ServerDateTime.AddMinutes(-1);
        var answers = LocalAnswers.Of(game.World);
        var calls = 0;
        // Takes over the list's answer, to give two things at once: a raid already past its time
        // and an interval of 0.
        answers.Answer("event/raid_missions/", _ =>
        {
            calls++;
            return new OrderedDictionary<string, object?>
            {
                ["event"] = new OrderedDictionary<string, object?> { ["id"] = 4, ["type_id"] = 1 },
                ["missions"] = new List<object?>
                {
                    new OrderedDictionary<string, object?> { ["id"] = "1", ["owner_user_id"] = "x", ["type_id"] = 2, ["deck_type_id"] = 4, ["name"] = "過ぎた依頼", ["expired_at"] = past },
                },
                ["auto_load_interval_seconds"] = 0,
            };
        });
        game.Tap("お願いが発生中！");
        var index = Index(game);
        Assert.Empty(index.ActiveMissionsView.Rows);
        // The answer did hold a raid, so the list has no rows and yet does not claim to be empty,
        // unlike after an answer without raids.
        Assert.False(index.ActiveMissionsView.EmptyShown);
        Assert.False(index.AutoLoads);
        // Longer than the reload by itself takes in the test above, so a timer still running would
        // show as a second call.
        game.Wait(40);
        Assert.Equal(1, calls);
        game.AssertNoUnexpectedErrors();
    }
}
