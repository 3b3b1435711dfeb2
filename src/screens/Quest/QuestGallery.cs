using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Protocol.Quests;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The quest screen in the gallery, on a new account's first stage: the session is played along with the first
/// answer at every step until the wanted view or overlay is on screen.
/// </summary>
public static class QuestGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("quest-location", q => q.SelectLocationView.WindowShown && q.SelectLocationView.SubmitButton.Active, seconds: 3.2),
        Entry("quest-event-talk", q => q.CharacterEventView.TalkWaiting && Loaded(q), seconds: 2.5),
        Entry("quest-event-choice", q => q.CharacterEventView.ChoiceShown && Loaded(q), seconds: 1.5),
        Entry("quest-event-touch", q => q.CharacterEventView.TouchWaiting && q.CharacterEventView.PointHitArea.Markers?.Count > 0, seconds: 1.5),
        Entry("quest-action", q => q.SelectActionView.Active && q.SelectActionView.SelectionWindows[0].Active, seconds: 1.5),
        Entry("quest-encounter", _ => Overlay<MissionEncounterAnimationController>(MissionEncounterAnimationController.SceneName)?.WaitsForTap == true, seconds: 1),
        Entry("quest-mission-confirm", q => q.BeforeMissionView.Active && q.BeforeMissionView.Callback != null
            && Overlay<MissionEncounterAnimationController>(MissionEncounterAnimationController.SceneName) == null, seconds: 4.5),
        Entry("quest-battle", _ => Overlay<MissionAnimationSubController>(MissionAnimationSubController.SceneName)?.CurrentMotion?.StartsWith("scene4", StringComparison.Ordinal) == true, seconds: 4.2),
        Entry("quest-battle-result", _ => Overlay<MissionAnimationSubController>(MissionAnimationSubController.SceneName)?.CurrentMotion?.EndsWith("_loop", StringComparison.Ordinal) == true, seconds: 0.6),
        Entry("quest-risky", _ => Overlay<QuestRiskyEventAnimationController>(QuestRiskyEventAnimationController.SceneName)?.CurrentMotion?.EndsWith("_loop", StringComparison.Ordinal) == true, seconds: 0.6),
        Entry("quest-pause", q => q.SelectLocationView.WindowShown && q.SelectLocationView.SubmitButton.Active, then: q => q.OnClickedStopButton(), seconds: 3.2),
        Cards.CardGallery.Screen<QuestEventSampleController>("quest-event-sample", c => c.Rows.Any(), seconds: 0.8),
        Cards.CardGallery.Screen<MissionAnimationSampleController>("quest-battle-sample",
            _ => Overlay<MissionAnimationSubController>(MissionAnimationSubController.SceneName)?.CurrentMotion?.StartsWith("scene2", StringComparison.Ordinal) == true, seconds: 0.5),
        Cards.CardGallery.Screen<QuestRiskyEventAnimationSampleController>("quest-risky-sample",
            _ => Overlay<QuestRiskyEventAnimationController>(QuestRiskyEventAnimationController.SceneName)?.CurrentMotion?.StartsWith("upper_scene2", StringComparison.Ordinal) == true, seconds: 1.2),
    ];

    static bool Loaded(QuestController q) => q.CharacterEventView.Puppets.Count > 0 && q.CharacterEventView.Puppets.Values.All(p => p.IsInitialized);

    static T? Overlay<T>(string scene) where T : class => World.Current.Loop.Scenes.Find(scene)?.Roots.OfType<T>().FirstOrDefault();

    static GalleryEntry Entry(string name, Func<QuestController, bool> wanted, Action<QuestController>? then = null, double seconds = 1.0) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Observations.Of(context.World).Overlays() == 0 && Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            Depart();
            // The course up to the wanted step is played fast; the picture is taken at the normal pace.
            context.World.Time.TimeScale = 10;
            QuestController? quest = null;
            var last = -1.0;
            context.Until(() =>
            {
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                quest = context.World.Loop.Scenes.Find(QuestController.SceneName)?.Roots.OfType<QuestController>().FirstOrDefault();
                if (quest is not { IsAlive: true } || Observations.Of(context.World).Overlays() > 0)
                    return false;
                if (wanted(quest))
                {
                    context.World.Time.TimeScale = 1;
                    return true;
                }
                var now = context.World.Time.Time;
                if (now - last > 0.25)
                {
                    last = now;
                    Advance(quest);
                }
                return false;
            }, name);
            then?.Invoke(quest!);
        }, seconds, online: true);

    /// <summary>
    /// The seed of the session's course: with the first answers of <see cref="Advance"/> it meets a random mission, a
    /// touch, a choice, an action and a risky event on its five turns, so every entry finds its step before the end.
    /// </summary>
    public const int CourseSeed = 270;

    static void Depart() =>
        ServerRequests.Communicate<Protocol.Core.EmptyResponse>(new Protocol.Debug.FixQuestSeedRequest(CourseSeed), LoadingView.LoadingViewType.Default, _ =>
            ServerRequests.Communicate<GetSelectDeckResponse>(new GetSelectDeckRequest(1001), LoadingView.LoadingViewType.Default, response =>
            {
                if (response.ViewDecks?.FirstOrDefault(d => d?.UserDeck != null)?.UserDeck is { } deck)
                    AppApplication.SwitchController(typeof(QuestController), QuestController.GenerateParameter(1001, deck.DeckId), null, null, LoadingView.LoadingViewType.FullScreen);
            }, null), null);

    /// <summary>Whatever the screen waits for, answered with the first choice.</summary>
    static void Advance(QuestController quest)
    {
        if (Overlay<MissionEncounterAnimationController>(MissionEncounterAnimationController.SceneName) is { } encounter)
        {
            if (encounter.WaitsForTap)
                encounter.OnClickedScreen();
            return;
        }
        if (Overlay<MissionAnimationSubController>(MissionAnimationSubController.SceneName) is { } battle)
        {
            // Taps end the opening scenes; from the first attack the skip runs through to the result.
            if (battle.CurrentMotion?.StartsWith("scene4", StringComparison.Ordinal) == true)
                battle.OnClickedSkipButton();
            else
                battle.OnClickedScreen();
            return;
        }
        if (Overlay<QuestRiskyEventAnimationController>(QuestRiskyEventAnimationController.SceneName) is { } risky)
        {
            if (risky.CurrentMotion?.EndsWith("_loop", StringComparison.Ordinal) == true)
                risky.OnClickedScreen();
            return;
        }
        var location = quest.SelectLocationView;
        var events = quest.CharacterEventView;
        // A model still on its way is waited for, as a player would see the student before answering her.
        if (events.Active && events.Puppets.Values.Any(p => !p.IsInitialized))
            return;
        if (location.WindowShown && location.SubmitButton.Active)
        {
            // Each turn a different place, so that the course meets what the stage holds.
            location.SelectLocation((quest.TurnCount + 1) % Math.Max(1, location.LocationIds.Count));
            location.SubmitButton.Click();
        }
        else if (location.WaitsForTap)
            location.TapScreen();
        else if (quest.BeforeMissionView.Active && quest.BeforeMissionView.Callback != null)
            quest.BeforeMissionView.OnClickedExecuteButton();
        else if (events.ChoiceShown)
            events.SelectionWindows[0].Click();
        else if (events.TouchWaiting && events.PointHitArea.Markers is { Count: > 0 } markers)
            events.TapScreen(InputSystem.LocalToScreen(events.PointHitArea, markers.Values.First().AnchoredPosition));
        else if (quest.SelectActionView.Active && quest.SelectActionView.SelectionWindows[0].Active)
            quest.SelectActionView.SelectionWindows[0].Click();
        else if (events.Active)
            events.TapScreen(new Vector2(568, 320));
    }
}
