using Sorvell.Data.Records.Sessions;
using Sorvell.Screens.Quest;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A quest session played by a player's taps: departure from the developer menu, the location choice, character
/// events with their choices and touches on the model, risky events, missions with the confirmation and a BP choice,
/// the battle to its result, and the way out when the session ends.
/// </summary>
public sealed class QuestPlayFlowTests
{
    static QuestController Quest(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(QuestController.SceneName)!.Roots.OfType<QuestController>().Single();

    static T? Overlay<T>(Pilot.Pilot game, string scene) where T : class =>
        game.World.Loop.Scenes.Find(scene)?.Roots.OfType<T>().FirstOrDefault();

    /// <summary>
    /// From the title to the first place choice: home, the quest tile, the first stage, its deck picker and departure;
    /// with a <paramref name="seed"/> the stand-in server draws the session's course from it.
    /// </summary>
    internal static Pilot.Pilot Depart(Pilot.Pilot game, int? seed = null)
    {
        Games.StartHome(game);
        if (seed is { } fixedSeed)
            FixSeed(game, fixedSeed);
        game.Tap("クエスト").UntilScreen<Screens.QuestIndex.QuestIndexController>().Until("はじまりの四月");
        game.Tap("はじまりの四月").Until("1-1 新しい教室").Tap("このステージへ").Until("出発する").Tap("出発する").UntilScreen<QuestController>();
        return Started(game);
    }

    /// <summary>The developers' switch that draws the player's later sessions from one seed.</summary>
    internal static void FixSeed(Pilot.Pilot game, int seed)
    {
        var done = false;
        ServerRequests.Communicate<Protocol.Core.EmptyResponse>(new Protocol.Debug.FixQuestSeedRequest(seed), Shell.Loading.Loading.LoadingViewType.Default, _ => done = true, null);
        game.UntilTrue(() => done, "the session seed");
    }

    /// <summary>The developer menu's departure, from the title.</summary>
    internal static Pilot.Pilot DepartByDeveloper(Pilot.Pilot game)
    {
        game.Until("はじめる").Wait(2).Tap("DEBUG").Tap("クエスト出発").UntilScreen<QuestController>();
        return Started(game);
    }

    static Pilot.Pilot Started(Pilot.Pilot game)
    {
        game.UntilTrue(() => Quest(game).SelectLocationView.WindowShown && Quest(game).SelectLocationView.SubmitButton.Active, "the location choice");
        game.UntilTrue(() => Engine.Core.Observations.Of(game.World).Overlays() == 0, "the pictures fetched").Wait(2.5);
        return game;
    }

    /// <summary>
    /// An overlay of the session seen through by a tap, as a player would: the encounter, the battle (skipped to its
    /// result) or a risky event's outcome. Returns its name, or null when none is up.
    /// </summary>
    internal static string? SeeOverlayThrough(Pilot.Pilot game, Action<MissionAnimationSubController>? atBattle = null)
    {
        if (Overlay<MissionEncounterAnimationController>(game, MissionEncounterAnimationController.SceneName) is { } encounter)
        {
            game.UntilTrue(() => encounter.WaitsForTap || !encounter.IsAlive, "the encounter's loop");
            game.TapAt(568, 320);
            return "encounter";
        }
        if (Overlay<MissionAnimationSubController>(game, MissionAnimationSubController.SceneName) is { } battle)
        {
            atBattle?.Invoke(battle);
            game.Tap("スキップ");
            game.UntilTrue(() => battle.CurrentMotion?.EndsWith("_loop", StringComparison.Ordinal) == true || !battle.IsAlive, "the battle's result loop");
            game.TapAt(568, 320);
            return "battle";
        }
        if (Overlay<QuestRiskyEventAnimationController>(game, QuestRiskyEventAnimationController.SceneName) is { } risky)
        {
            game.UntilTrue(() => risky.CurrentMotion?.EndsWith("_loop", StringComparison.Ordinal) == true || !risky.IsAlive, "the risky event's loop");
            game.TapAt(568, 320);
            return "risky";
        }
        return null;
    }

    /// <summary>One step of play as the player would take it: whatever the screen waits for, the first answer.</summary>
    internal static string Step(Pilot.Pilot game, List<string> seen, bool spendBp)
    {
        if (SeeOverlayThrough(game, battle =>
        {
            game.Wait(2).Shot(Path.Combine(Path.GetTempPath(), "quest-battle.png"));
            Assert.Contains(" : ", battle.HpText, StringComparison.Ordinal);
        }) is { } overlay)
            return overlay;
        var quest = Quest(game);
        var events = quest.CharacterEventView;
        if (quest.SelectLocationView.Active && quest.SelectLocationView.WindowShown && quest.SelectLocationView.SubmitButton.Active)
        {
            // Browse once with the arrow, then go where the highlight is.
            game.Wait(0.5);
            var before = quest.SelectLocationView.CurrentLocationIndex;
            game.Shot(Path.Combine(Path.GetTempPath(), "quest-location.png"));
            game.TapAt(1006, 522);
            Assert.True(before != quest.SelectLocationView.CurrentLocationIndex, "the arrow browses after " + string.Join(",", seen) + ": " + game.StateJson());
            game.Tap("ここへ行く").UntilTrue(() => !quest.SelectLocationView.WindowShown, "the window away");
            return "location";
        }
        if (quest.BeforeMissionView.Active && quest.BeforeMissionView.Callback != null)
        {
            if (spendBp)
                game.Tap(quest.BeforeMissionView.BpToggles[1].Toggle.FindNode<Engine.Text.Label>()!.Text);
            game.Tap("挑戦する").UntilTrue(() => quest.BeforeMissionView.Callback == null, "the mission sent");
            return "mission";
        }
        if (events.Active && events.ChoiceShown)
        {
            game.Tap(events.SelectionWindows[0].Text).UntilTrue(() => !events.ChoiceShown, "the choice sent");
            return "choice";
        }
        if (events.Active && events.TouchWaiting && events.PointHitArea.Markers is { Count: > 0 } markers)
        {
            var marker = markers.Values.First();
            var screen = Engine.Input.InputSystem.LocalToScreen(events.PointHitArea, marker.AnchoredPosition);
            game.Shot(Path.Combine(Path.GetTempPath(), "quest-touch.png"));
            game.TapAt(screen.X, 640 - screen.Y).UntilTrue(() => !events.TouchWaiting, "the touch sent");
            return "touch";
        }
        if (quest.SelectActionView.Active && quest.SelectActionView.SelectionWindows[0].Active)
        {
            game.Tap(quest.SelectActionView.SelectionWindows[0].Text).UntilTrue(() => quest.SelectActionView.Message.Length == 0, "the action sent");
            return "action";
        }
        game.TapAt(568, 330);
        return "tap";
    }

    [Fact]
    public void A_session_is_played_by_taps_from_home_through_events_and_missions_to_the_result()
    {
        // This seed's course, walked by the first answers below: a choice, a touch, an action, a random mission and a
        // risky event on the five turns, then the last mission, won.
        using var game = Depart(Games.Start(online: true), seed: 89);
        var quest = Quest(game);
        Assert.Equal("5", quest.Header.TurnText);
        Assert.Equal("1-1 新しい教室", quest.StartTitle.Subtitle);
        Assert.Equal(6, quest.SelectLocationView.LocationButtons.Count(b => b.Active));
        var seen = new List<string>();
        for (var guard = 0; guard < 400 && AppApplication.IsLoadedController<QuestController>(); guard++)
        {
            seen.Add(Step(game, seen, spendBp: seen.Count(s => s == "mission") == 0));
            game.Wait(0.5);
        }
        Assert.False(AppApplication.IsLoadedController<QuestController>(), "the session ended: " + string.Join(",", seen.TakeLast(20)));
        // The last step is handed to the result screen of its outcome.
        game.UntilScreen<Screens.QuestResult.QuestResultSucceedController>();
        Assert.Equal(["location", "choice", "location", "touch", "location", "action", "location", "mission", "battle", "location", "choice", "risky", "mission", "battle"],
            seen.Where(s => s is not ("tap" or "encounter")));
        Assert.Equal(2, seen.Count(s => s == "encounter"));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_developer_switch_departs_on_the_first_stage_and_the_pause_panel_leaves_the_session_open_for_the_next_entry()
    {
        using var game = DepartByDeveloper(Games.Start(online: true, developer: true));
        var quest = Quest(game);
        game.Tap("メニュー").Until("クエストの達成目標");
        Assert.Equal(["ステージをクリアする", "テンション80以上でクリアする", "評判3以上でクリアする"], quest.SuspensionView.TaskTexts);
        Assert.Equal("0%", quest.SuspensionView.GutsText);
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => !quest.SuspensionView.Active, "the panel closed");
        // Home keeps the session; the quest screen entered again resumes it at the same step.
        game.Tap("メニュー").Tap("ホームへ").UntilScreen<Screens.Home.MypageController>();
        AppApplication.SwitchController(typeof(QuestController), null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<QuestController>().UntilTrue(() => Quest(game).SelectLocationView.WindowShown, "the place choice resumed");
        Assert.Equal("5", Quest(game).Header.TurnText);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void An_event_of_the_developers_sample_plays_alone_on_the_quest_screen_and_comes_back_to_the_list_as_it_was_left()
    {
        using var game = Games.Start(online: true, developer: true);
        game.Until("はじめる").Wait(2).Tap("DEBUG").Tap("クエストイベント").UntilScreen<QuestEventSampleController>();
        var sample = game.World.Loop.Scenes.Find(QuestEventSampleController.SceneName)!.Roots.OfType<QuestEventSampleController>().Single();
        game.UntilTrue(() => sample.Rows.Any(), "the character events");
        var first = sample.Rows.First();
        // A row reads the event's name alone, and the filter looks for its words only.
        Assert.DoesNotContain(sample.Rows, r => char.IsAsciiDigit(r[0]));
        var word = first[..2];
        game.Tap("しぼりこみ").Type(word).UntilTrue(() => sample.Rows.All(r => r.Contains(word, StringComparison.Ordinal)), "the filter");
        game.Type("ぬ").UntilTrue(() => !sample.Rows.Any(), "no row");
        game.Key(Engine.Input.Key.Backspace).UntilTrue(() => sample.Rows.Any(), "the rows again");
        game.Tap(first).UntilScreen<QuestController>();
        var quest = Quest(game);
        Assert.True(QuestController.IsSampleDebug);
        // The event's lines, then its choice, answered alone by the server; the session ends with it.
        game.UntilTrue(() => quest.CharacterEventView.TalkWaiting, "the event's line").Wait(1).TapAt(568, 330).Wait(0.5).TapAt(568, 330);
        game.UntilTrue(() => quest.CharacterEventView.ChoiceShown, "the choice").Tap(quest.CharacterEventView.SelectionWindows[0].Text);
        for (var i = 0; i < 20 && !AppApplication.IsLoadedController<QuestEventSampleController>(); i++)
            game.Wait(0.5).TapAt(568, 330);
        game.UntilScreen<QuestEventSampleController>();
        sample = game.World.Loop.Scenes.Find(QuestEventSampleController.SceneName)!.Roots.OfType<QuestEventSampleController>().Single(c => c.IsAlive);
        game.UntilTrue(() => sample.Rows.Any(), "the list again");
        Assert.Equal(word, sample.FilterText);
        game.AssertNoUnexpectedErrors();
    }
}

/// <summary>The session waiting for the player on the mission's confirmation, between turns.</summary>
public sealed class MissionConfirmationRestFlowTests
{
    [Fact]
    public void The_confirmation_rests_while_it_waits_and_its_BP_gauge_still_follows_a_change_of_the_players_BP()
    {
        var entry = Screens.GalleryTable.Entries.Single(e => e.Name == "quest-mission-confirm");
        var options = entry.Options(Pilot.PackLocator.Find());
        using var game = Pilot.Pilot.Empty(new Pilot.PilotOptions { Client = options });
        entry.Build(new Shell.App.GalleryContext(game.World, options, new Pilot.PilotGalleryHost(game, Dev.Repo.CastFace)));
        var quest = game.World.Loop.Scenes.Find(QuestController.SceneName)!.Roots.OfType<QuestController>().Single();
        var deck = quest.BeforeMissionView.Deck;
        // Its panels come in; then, with nothing to show until a tap, a window's loop would wait for input.
        var frames = 0;
        for (; frames < 1200 && !(game.DrawChanged() is false && game.Loop.RestFor() > 1); frames++)
            game.Frame();
        Assert.True(frames < 1200, $"the confirmation never came to rest, kept awake by {game.Loop.KeptAwakeBy}");

        // The BP as an answer (a recovery item used) leaves it, after the frame's updates: the frames come again until the
        // gauge shows it; then they rest until the next point heals on the server's clock.
        var user = Data.Records.UserService.SharedInstance.User!;
        var stored = (Data.Records.UserBase)user;
        stored.Bp = Math.Max(0, deck.ShownBp - 2);
        stored.BpUpdatedAt = Data.Settings.TimeService.SharedInstance.ServerDateTime;
        Assert.Equal(0, game.Loop.RestFor());
        for (var f = 0; f < 30 && game.Loop.RestFor() == 0; f++)
        {
            game.Frame();
            game.DrawChanged();
        }
        Assert.Equal(user.Bp, deck.ShownBp);
        var heal = Data.Settings.ServerConsts.HealBpInterval.TotalSeconds;
        Assert.InRange(game.Loop.RestFor(), heal - 5, heal + 1);
    }
}

/// <summary>The battle's HP gauge against the hits that the animation reports, frame by frame.</summary>
public sealed class MissionBattleGaugeFlowTests
{
    [Fact]
    public void The_gauge_eases_to_the_sum_of_the_hits_so_far_and_never_reads_below_zero()
    {
        using var game = Games.Start();
        // The title takes its screen switches once its own start has settled.
        game.Until("はじめる").Wait(20);
        var ended = 0;
        var parameter = MissionAnimationSampleController.Sample(new Random(7), true, () => ended++, [300, 0, 500, 200, 100], previousHp: 1000);
        AppApplication.AddSubController(typeof(MissionAnimationSubController), new Vantor.Controllers.ControllerParameter { ["parameter"] = parameter }, null,
            Shell.Loading.Loading.LoadingViewType.FullScreen);
        MissionAnimationSubController? battle = null;
        game.UntilTrue(() => (battle = game.World.Loop.Scenes.Find(MissionAnimationSubController.SceneName)?.Roots.OfType<MissionAnimationSubController>().FirstOrDefault()) != null,
            "the battle");
        // The HP each count of attackers left settles on, read every frame until the result loop.
        var settled = new Dictionary<string, string>();
        game.UntilTrue(() =>
        {
            settled[battle!.RemainingAttackers] = battle.HpText;
            Assert.InRange(battle.HpValue, 0, 100000);
            return battle.CurrentMotion?.EndsWith("_loop", StringComparison.Ordinal) == true;
        }, "the result loop", timeout: 120);
        Assert.Equal("/5人", battle!.AttackersMax);
        Assert.Equal(["hoge : 1000 / 100000", "hoge : 700 / 100000", "hoge : 700 / 100000", "hoge : 200 / 100000", "hoge : 0 / 100000", "hoge : 0 / 100000"],
            new[] { "5", "4", "3", "2", "1", "0" }.Select(n => settled.GetValueOrDefault(n)));
        game.TapAt(568, 320).UntilTrue(() => ended == 1 && !battle.IsAlive, "the overlay closed");
        game.AssertNoUnexpectedErrors();
    }
}
