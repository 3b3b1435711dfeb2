using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;

namespace Sorvell.Screens.Events;

/// <summary>
/// The event screens in the gallery, over a new player of the stand-in server: the raid event's top on its first
/// visit (the rules, the promotion, the interim reward, the score rewards, then at rest) and the ended event's top.
/// </summary>
public static class EventGallery
{
    /// <summary>The stand-in server's creation event.</summary>
    const int StandInCreationEvent = 6;

    /// <summary>The stand-in server's stab event.</summary>
    const int StandInStabEvent = 5;

    /// <summary>
    /// The callback given to a helper runs only after its screen has settled, so an empty one
    /// pictures the screen as it opened. One that starts a further change has to wait for it itself
    /// if the picture depends on the result.
    /// </summary>
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Top("event-top-rules", "rules", (c, top) => { }),
        Top("event-top-rank-up", "rank_up", (c, top) => c.Until(() => Find<EventRankUpAnimationController>(c)?.CurrentMotion == "anime_1", "the promotion"), seconds: 1.4),
        Top("event-top-interim-reward", "half", (c, top) => { }),
        Top("event-top-score-rewards", "score", (c, top) => { }),
        Top("event-top", "done", (c, top) => { }),
        Top("event-top-final-reward", "final", (c, top) => { }, eventId: 3),
        Top("event-top-ended", "done", (c, top) => { }, eventId: 3),
        Rankings("event-ranking", EventRankings.ViewType.Ranking, (c, r) => { }),
        Rankings("event-ranking-block", EventRankings.ViewType.Ranking, (c, r) =>
        {
            // Tab indexes start at 0, so 1 is the second block, whose first rank is 101. Waiting
            // for that rank keeps the first block from being pictured in its place.
            r.RankingView.OnClickedRankTab(1);
            c.Until(() => r.RankingView.StartRank == 101 && Idle(c), "the second block");
        }),
        Rankings("event-ranking-heroes", EventRankings.ViewType.Ranking, (c, r) =>
        {
            r.RankingView.OnClickedHeroRankTab();
            c.Until(() => r.RankingView.StartRank == 1 && Idle(c), "the heroes");
        }),
        Rankings("event-ranking-final-rewards", EventRankings.ViewType.FinishRankingReward, (c, r) => { }),
        Rankings("event-ranking-half-rewards", EventRankings.ViewType.HalfRankingReward, (c, r) => { }),
        Rankings("event-ranking-score-rewards", EventRankings.ViewType.ScoreReward, (c, r) => { }),
        Rankings("event-ranking-score-rewards-reached", EventRankings.ViewType.ScoreReward, (c, r) => r.ScoreRewardView.Tabs.Selected = 1),
        Rankings("event-limited-cards", EventRankings.ViewType.Ranking, (c, r) =>
        {
            r.OnClickedRewardListButton();
            // The list screen can be found before it has rows, so the wait asks for at least one
            // row as well as for no overlays.
            c.Until(() => Find<EventLimitedCardListController>(c) is { Rows.Count: > 0 } && Idle(c), "the limited cards");
        }),
        Rankings("event-limited-card-detail", EventRankings.ViewType.Ranking, (c, r) =>
        {
            r.OnClickedRewardListButton();
            c.Until(() => Find<EventLimitedCardListController>(c) is { Rows.Count: > 0 } && Idle(c), "the limited cards");
            // Taking the first row, and ignoring a null from Find, relies on the wait above having
            // required a live screen with at least one row.
            Find<EventLimitedCardListController>(c)!.Rows[0].DetailButton.Click();
        }),
        Rankings("event-limited-card-evolved", EventRankings.ViewType.Ranking, (c, r) =>
        {
            r.OnClickedRewardListButton();
            c.Until(() => Find<EventLimitedCardListController>(c) is { Rows.Count: > 0 } && Idle(c), "the limited cards");
            Find<EventLimitedCardListController>(c)!.Rows[0].DetailButton.Click();
            // No wait stands between the two clicks, so the detail and its image buttons have to
            // be ready as soon as the first click returns. Index 1 is the second image button.
            Find<EventLimitedCardListController>(c)!.Detail.ImageChangeButtons[1].Click();
        }),
        Creation("creation-top", (c, top) => { }),
        Creation("creation-crafting", (c, top) =>
        {
            top.CreationItemButtons[1].Button.Click();
            c.Until(() => top.CreationView.Active, "the crafting panel");
        }),
        Creation("creation-points", (c, top) => top.OnClickedCreationPointDetail()),
        Creation("creation-animation-start", (c, top) =>
        {
            Craft(c, top);
            // Craft returns once the animation screen is up and idle, which may be before it asks
            // for a tap. Comparing with true makes a missing screen count as not ready.
            c.Until(() => Find<CreationEvent.EventItemCreateAnimationController>(c)?.TouchPromptShown == true, "the piece waiting for a tap");
        }, seconds: 0.5),
        Creation("creation-animation-result", (c, top) =>
        {
            Craft(c, top);
            // Craft ends only when this screen has been found, so it can be fetched once here and
            // the same instance watched through the tap to the result.
            var animation = Find<CreationEvent.EventItemCreateAnimationController>(c)!;
            c.Until(() => animation.TouchPromptShown, "the piece waiting for a tap");
            animation.OnClickedScreen();
            // Either of the two result loops ends the wait, so the entry works whether the craft
            // comes out as a success or a great success.
            c.Until(() => animation.CurrentMotion is "success_loop_up" or "great_success_loop_up", "the result held");
        }, seconds: 0.6),
        Campaign("campaign-top", (c, top) => { }),
        Campaign("campaign-collection", (c, top) =>
        {
            top.OnClickedDetailButton();
            c.Until(() => top.Collection.Active && Idle(c), "the collection");
        }),
        Campaign("campaign-collection-unachieved", (c, top) =>
        {
            top.OnClickedDetailButton();
            c.Until(() => top.Collection.Active && Idle(c), "the collection");
            // Selected counts from 0, so this opens the third tab. It is set after the collection
            // is active and idle, not while it is still opening.
            top.Collection.Tabs.Selected = 2;
        }),
        Raid("raid-mission", (c, raid) => { }),
        Raid("raid-mission-won", (c, raid) => { }, won: true),
        Raid("raid-mission-expired", (c, raid) => { }, won: false),
        Raid("raid-mission-help", (c, raid) =>
        {
            raid.OnClickedHelpMeButton();
            c.Until(() => raid.HelpMeConfirmView.Active, "the help question");
        }),
        Mission<CreationEvent.CreationMissionController>("creation-mission", (c, mission) => { }, eventId: StandInCreationEvent),
        Mission<CreationEvent.CreationMissionController>("creation-mission-won", (c, mission) => { }, won: true, eventId: StandInCreationEvent),
        MissionIndex("raid-mission-index", RaidMissions.RaidMissionIndexController.ViewType.ActiveMission),
        MissionIndex("raid-mission-index-finished", RaidMissions.RaidMissionIndexController.ViewType.FinishedMission),
        Stab("stab-mission", (c, stab) => { }),
        Stab("stab-mission-won", (c, stab) => { }, won: true),
        Stab("stab-mission-expired", (c, stab) => { }, won: false),
        Stab("stab-mission-emergency", (c, stab) => { }, given: 4),
        new("event-score-result", context =>
        {
            // This entry does not wait for the title, because the popup is added directly and its
            // score is made up here instead of being asked from the server.
            context.StartClient();
            // The figures agree with one another: 13,650 points after a gain of 1,250 means 12,400
            // before it, and 6,350 more puts the next reward at 20,000. Change them together.
            var score = new Data.Views.ViewCurrentEventScore
            {
                IncreasedEventScore = 1_250,
                CurrentEventScore = 13_650,
                RemainingScoreToNextScoreReward = 6_350,
                NextScoreRewardContent = new Data.Views.ViewContent { DisplayName = "ジュエル", Amount = 100, AmountWithSuffix = "×100", ImageAsset = "image/item/no_frame/content/credit.png.respack" },
            };
            EventScoreResultPopupController? popup = null;
            // The popup is handed over through the callback, so the variable stays null until
            // then, and the pattern in the wait treats null as not shown.
            AppApplication.AddSubController<EventScoreResultPopupController>(EventScoreResultPopupController.GenerateParameter(score, null), c => popup = c);
            context.Until(() => popup is { Shown: true } && Idle(context), "the score popup");
        }, 0.6, online: true),
        new("event-achieved-score-rewards", context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            AppApplication.SwitchController(typeof(EventAchievedScoreRewardController), EventAchievedScoreRewardController.GenerateParameter(Data.Records.EventQuetType.Normal, 4),
                null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            // Shown is the list of the open tab, and the screen opens on the rewards not yet
            // reached. The wait can therefore end only if event 4 has a reward above the player's
            // score.
            context.Until(() => Find<EventAchievedScoreRewardController>(context) is { Shown.Count: > 0 } && Idle(context), "the score rewards");
        }, 1.0, online: true),
    ];

    /// <summary>The raid missions' list on a tab: the player's own raid found (won for the finished tab) beside the friends'.</summary>
    static GalleryEntry MissionIndex(string name, RaidMissions.RaidMissionIndexController.ViewType tab) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // Both callbacks set the flag, so the wait ends whichever of them is called and does
            // not tell the two outcomes apart.
            var found = false;
            ServerRequests.Communicate<Protocol.Debug.SpawnRaidMissionResponse>(new Protocol.Debug.SpawnRaidMissionRequest(),
                Shell.Loading.Loading.LoadingViewType.Default, _ => found = true, _ => found = true);
            context.Until(() => found, "a raid found");
            // The finished tab needs a raid that is over, so the one just found is finished as won
            // before the screen opens. For the active tab it is left running.
            if (tab == RaidMissions.RaidMissionIndexController.ViewType.FinishedMission)
            {
                var finished = false;
                ServerRequests.Communicate<Protocol.Debug.FinishRaidMissionResponse>(new Protocol.Debug.FinishRaidMissionRequest(true),
                    Shell.Loading.Loading.LoadingViewType.Default, _ => finished = true, _ => finished = true);
                context.Until(() => finished, "the raid won");
            }
            AppApplication.SwitchController(typeof(RaidMissions.RaidMissionIndexController),
                RaidMissions.RaidMissionIndexController.GenerateParameter(typeof(EventTopController), tab), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            // Either view being active is enough here; the tab passed in the parameter above is
            // what selects between them.
            context.Until(() => Find<RaidMissions.RaidMissionIndexController>(context) is { } index
                && (index.ActiveMissionsView.Active || index.FinishedMissionsView.Active) && Idle(context), name);
        }, 1.0, online: true);

    /// <summary>A raid just found, on its screen once the boss's entrance has been tapped away.</summary>
    static GalleryEntry Raid(string name, Action<GalleryContext, RaidMissions.RaidMissionController> then, double seconds = 1.0, bool? won = null) =>
        Mission(name, then, seconds, won);

    /// <summary>A mission just found in the event made current (a raid, or with the creation event a creation mission), on its screen.</summary>
    static GalleryEntry Mission<T>(string name, Action<GalleryContext, T> then, double seconds = 1.0, bool? won = null, int? eventId = null)
        where T : RaidMissions.EventMissionScreen =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // The spawn request names no event, so the event has to be made current first. Without
            // an id, the server's current event is left as it is.
            if (eventId is { } id)
            {
                var switched = false;
                ServerRequests.Communicate<Protocol.Debug.SwitchCurrentEventResponse>(new Protocol.Debug.SwitchCurrentEventRequest(id),
                    Shell.Loading.Loading.LoadingViewType.Default, _ => switched = true, _ => switched = true);
                context.Until(() => switched, "the event made current");
            }
            var found = false;
            ServerRequests.Communicate<Protocol.Debug.SpawnRaidMissionResponse>(new Protocol.Debug.SpawnRaidMissionRequest(),
                Shell.Loading.Loading.LoadingViewType.Default, _ => found = true, _ => found = true);
            context.Until(() => found, "a raid found");
            // Three cases are chosen by one nullable value: null leaves the mission running, true
            // finishes it as won and false as lost, which the expired entries use. It can only
            // follow the spawn, as it ends the mission found there.
            if (won is { } result)
            {
                var finished = false;
                ServerRequests.Communicate<Protocol.Debug.FinishRaidMissionResponse>(new Protocol.Debug.FinishRaidMissionRequest(result),
                    Shell.Loading.Loading.LoadingViewType.Default, _ => finished = true, _ => finished = true);
                context.Until(() => finished, "the raid over");
            }
            AppApplication.SwitchController(typeof(T), new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            T? raid = null;
            // This condition also acts: on each check it taps the entrance animation away if that
            // is waiting for a tap. Without the tap the animation would stay up and the wait could
            // not end.
            context.Until(() =>
            {
                if (Find<Quest.MissionEncounterAnimationController>(context) is { WaitsForTap: true } encounter)
                    encounter.OnClickedScreen();
                raid = Find<T>(context);
                // The three states match a mission still open, won and expired. A screen not found
                // yet matches none of them, so the value is not null once the wait is over. The
                // entrance must also be gone, since the mission screen may already exist beneath
                // it.
                return raid is { BeforeView.Active: true } or { WonShown: true } or { ExpiredShown: true }
                    && Find<Quest.MissionEncounterAnimationController>(context) == null && Idle(context);
            }, name);
            then(context, raid!);
        }, seconds, online: true);

    /// <summary>
    /// A stab mission just given in the stab event (the <paramref name="given"/>th given, which turns the opponent and
    /// its size), on its screen once its entrance has been tapped away.
    /// </summary>
    static GalleryEntry Stab(string name, Action<GalleryContext, StabMissions.StabMissionController> then, bool? won = null, int given = 1) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // The stab event has to be current before missions are asked for, as the spawn request
            // carries no event id.
            Ask<Protocol.Debug.SwitchCurrentEventResponse>(context, new Protocol.Debug.SwitchCurrentEventRequest(StandInStabEvent));
            // The requests go out one after another, because Ask returns only when the earlier one
            // is answered. With given at 4, the fourth mission is the one that sets the opponent
            // pictured. The argument comes to 8,700, which is 2 hours 25 minutes counted in
            // seconds.
            for (var i = 0; i < given; i++)
                Ask<Protocol.Debug.SpawnStabMissionResponse>(context, new Protocol.Debug.SpawnStabMissionRequest(2 * 3600 + 25 * 60));
            // Null leaves the mission open, true ends it as cleared and false as timed out.
            if (won is { } result)
                Ask<Protocol.Debug.FinishStabMissionResponse>(context, new Protocol.Debug.FinishStabMissionRequest(result));
            AppApplication.SwitchController(typeof(StabMissions.StabMissionController), null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            StabMissions.StabMissionController? stab = null;
            // As for the raids, each check taps a waiting entrance away, and the wait ends only
            // when one of the three states shows with the entrance gone.
            context.Until(() =>
            {
                if (Find<Quest.MissionEncounterAnimationController>(context) is { WaitsForTap: true } encounter)
                    encounter.OnClickedScreen();
                stab = Find<StabMissions.StabMissionController>(context);
                return stab is { BeforeView.Active: true } or { ClearShown: true } or { TimeoutShown: true }
                    && Find<Quest.MissionEncounterAnimationController>(context) == null && Idle(context);
            }, name);
            then(context, stab!);
        }, 1.0, online: true);

    /// <summary>
    /// Turns a request answered by callback into a step that returns after one of its two callbacks
    /// has run, so that callers can simply write requests in order. The answer itself is dropped,
    /// and the request's type name labels the wait.
    /// </summary>
    static void Ask<T>(GalleryContext context, Protocol.Core.ServerRequest request) where T : Protocol.Core.ServerResponse, new()
    {
        var done = false;
        ServerRequests.Communicate<T>(request, Shell.Loading.Loading.LoadingViewType.Default, _ => done = true, _ => done = true);
        context.Until(() => done, request.GetType().Name);
    }

    static GalleryEntry Campaign(string name, Action<GalleryContext, CampaignTopController> then) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            AppApplication.SwitchController(typeof(CampaignTopController), CampaignTopController.GenerateParameter(1), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            CampaignTopController? top = null;
            // The assignment inside the condition keeps the instance found by the last check,
            // which is not null when the wait ends.
            context.Until(() => (top = Find<CampaignTopController>(context)) != null && Idle(context), name);
            then(context, top!);
        }, 1.0, online: true);

    /// <summary>
    /// Crafts the first item from the event's top and returns with the animation screen up and
    /// idle, but not at any chosen moment of the animation. Callers wait for the motion or prompt
    /// they want.
    /// </summary>
    static void Craft(GalleryContext c, CreationEvent.CreationEventController top)
    {
        top.CreationItemButtons[0].Button.Click();
        // The submit button belongs to the crafting panel, so it is clicked only once the panel is
        // active.
        c.Until(() => top.CreationView.Active, "the crafting panel");
        top.CreationView.SubmitButton.Click();
        c.Until(() => Find<CreationEvent.EventItemCreateAnimationController>(c) != null && Idle(c), "the creation animation");
    }

    /// <summary>The creation event's top, its first visit's rules closed.</summary>
    static GalleryEntry Creation(string name, Action<GalleryContext, CreationEvent.CreationEventController> then, double seconds = 1.0) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // The 6 is the same event as StandInCreationEvent, so the two values have to change
            // together.
            AppApplication.SwitchController(typeof(CreationEvent.CreationEventController), CreationEvent.CreationEventController.GenerateParameter(6), null, null,
                Shell.Loading.Loading.LoadingViewType.FullScreen);
            CreationEvent.CreationEventController? top = null;
            // The check closes the rules while it waits. It does so only with no overlays up, then
            // returns false until a later check sees the chain at its last step, so a player who
            // has no rules to close passes straight through.
            context.Until(() =>
            {
                top = Find<CreationEvent.CreationEventController>(context);
                if (top == null || !Idle(context)) return false;
                if (top.Chain.Step == "rules") Find<EventRuleController>(context)?.OnClickedCloseButton();
                return top.Chain.Step == "done";
            }, name);
            then(context, top!);
        }, seconds, online: true);

    /// <summary>
    /// Finding a screen does not mean it can be seen clearly, as overlays may still cover it. That
    /// is why the waits usually pair this with Find.
    /// </summary>
    static bool Idle(GalleryContext c) => Engine.Core.Observations.Of(c.World).Overlays() == 0;

    /// <summary>The rankings of the raid event, opened on a category as the top's buttons open them.</summary>
    static GalleryEntry Rankings(string name, EventRankings.ViewType first, Action<GalleryContext, EventRankings.EventRankingController> then, double seconds = 1.0) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            AppApplication.SwitchController(typeof(EventRankings.EventRankingController),
                EventRankings.EventRankingController.GenerateParameter(Data.Records.EventQuetType.Normal, 4, first), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            EventRankings.EventRankingController? shown = null;
            // The category was already chosen by the parameter, so the wait needs only the screen
            // itself and no overlays.
            context.Until(() => (shown = Find<EventRankings.EventRankingController>(context)) != null && Idle(context), name);
            then(context, shown!);
        }, seconds, online: true);

    /// <summary>
    /// Looks up the scene by the name belonging to the controller's type, then takes its first root
    /// of that type still alive. It gives null when the scene is absent or holds no such root, so
    /// it can be called repeatedly while a screen is still opening.
    /// </summary>
    internal static T? Find<T>(GalleryContext c) where T : AppSceneController =>
        c.World.Loop.Scenes.Find(SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(t => t.IsAlive);

    /// <summary>
    /// The top of an event entered from the title, its chain walked by closing each popup until the step pictured
    /// stands on screen.
    /// </summary>
    static GalleryEntry Top(string name, string step, Action<GalleryContext, EventTopController> then, int? eventId = null, double seconds = 1.0) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Engine.Core.Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // Without an event id the parameter is null, which leaves the choice of event to the
            // screen.
            AppApplication.SwitchController(typeof(EventTopController), eventId is { } id ? EventTopController.GenerateParameter(id) : null, null, null,
                Shell.Loading.Loading.LoadingViewType.FullScreen);
            EventTopController? top = null;
            context.Until(() =>
            {
                // Any dialog on top is submitted at each check, so that it cannot hold up the
                // chain.
                Shell.Dialogs.ModalDialog.TopDialog?.OnClickedSubmitButton();
                top = Find<EventTopController>(context);
                // An empty step means the chain has not started, so there is nothing to compare or
                // close yet.
                if (top == null || Engine.Core.Observations.Of(context.World).Overlays() != 0 || top.Chain.Step == "") return false;
                // Compared before Advance is called, or the popup to be pictured would be closed.
                // For "score", the rules, promotion and interim reward are closed on earlier
                // checks, and the wait then ends with the score rewards still open.
                if (top.Chain.Step == step) return true;
                Advance(context, top);
                return false;
            }, name);
            // The chain can name its step before that step's screen is ready, so a second wait
            // lets the overlays clear. For the rules it also requires their screen to exist, while
            // the promotion entry waits for its own motion in its callback.
            context.Until(() => Engine.Core.Observations.Of(context.World).Overlays() == 0 && (step != "rules" || Find<EventRuleController>(context) != null), name + " settled");
            then(context, top!);
        }, seconds, online: true);

    /// <summary>
    /// Closes whatever the current step shows, so that the chain moves on. It may be called many
    /// times during one step: a screen not found or a view not yet active is passed over, and the
    /// next check tries again. Steps without a case, such as "done", are left alone.
    /// </summary>
    static void Advance(GalleryContext c, EventTopController top)
    {
        switch (top.Chain.Step)
        {
            case "rules":
                Find<EventRuleController>(c)?.OnClickedCloseButton();
                break;
            case "rank_up":
                Find<EventRankUpAnimationController>(c)?.OnClickedScreen();
                break;
            // The condition covers both names, since the interim and final rewards use the same
            // view.
            case "half" or "final" when top.RankingRewardView.Active:
                top.RankingRewardView.CloseButton.Click();
                break;
            case "score" when top.ScoreRewardView.Active:
                top.ScoreRewardView.CloseButton.Click();
                break;
        }
    }
}
