/*
 * Lists the gallery's pictures of the quest index and how to reach each state. Most entries open
 * the controller with a generated parameter, wait for a readiness test such as Stages or Decks,
 * and may then press one button. The two event entries write the sequence out by hand, because the
 * player must first be let into events on the server, and the index must be requested after that.
 */
using Sorvell.Engine.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Screens.QuestIndex;

/// <summary>The quest index in the gallery, online over a new player's quests: each level reached as a player's taps reach it.</summary>
public static class QuestIndexGallery
{
    /// <summary>
    /// Active alone would not do: the controller completes its transition before the stage answer
    /// arrives, so the test also waits for rows.
    /// </summary>
    static bool Stages(QuestIndexController c) => c.StageList.Active && c.StageList.Items.Count > 0;

    /// <summary>
    /// Needs a current deck as well as the view, so a player without decks would not pass this
    /// test.
    /// </summary>
    static bool Decks(QuestIndexController c) => c.DeckList.Active && c.DeckList.CurrentDeck != null;

    /// <summary>
    /// Quest 1 and stage 1001 in the parameters must exist in the index for the new player;
    /// otherwise the controller falls back to the quest list and the tests above do not pass. Deck
    /// 0 leaves the choice to the picker's fallback, the first deck.
    /// </summary>
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Cards.CardGallery.Screen<QuestIndexController>("quest-index", c => c.QuestList.Items.Count > 0, seconds: 1.2),
        new("quest-index-event", context =>
        {
            // A player whom the developers' switch let into events: the running event's banner on the list.
            context.StartClient();
            // The request waits for the title with no overlay left, so that it starts from a
            // settled client.
            context.Until(() => Observations.Of(context.World).Overlays() == 0 && Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // The switch sits in the answer's callback: the index is then requested by a player
            // already allowed into events.
            ServerRequests.Communicate<Protocol.Core.EmptyResponse>(new Protocol.Debug.UpdateEventJoinableRequest(), Shell.Loading.Loading.LoadingViewType.Default,
                _ => AppApplication.SwitchController<QuestIndexController>(null), null);
            context.Until(() =>
            {
                // The condition also acts: each evaluation submits the dialog on top, if there is
                // one, since an open dialog could keep the overlay count above 0.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                return context.World.Loop.Scenes.Find(QuestIndexController.SceneName)?.Roots.OfType<QuestIndexController>().FirstOrDefault() is { IsAlive: true } c
                    && c.QuestList.EventBannerShown && Observations.Of(context.World).Overlays() == 0;
            }, "the event banner");
        }, 1.5, online: true),
        new("quest-index-event-stages", context =>
        {
            // The running event's own stages, as its top's quest button opens them, with the player's phase, rank and points.
            context.StartClient();
            context.Until(() => Observations.Of(context.World).Overlays() == 0 && Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // The event type in the parameter takes Dispatch to the running event's quest. The id
            // 4 plays no part in finding the stages; the controller uses it when going back.
            ServerRequests.Communicate<Protocol.Core.EmptyResponse>(new Protocol.Debug.UpdateEventJoinableRequest(), Shell.Loading.Loading.LoadingViewType.Default,
                _ => AppApplication.SwitchController(typeof(QuestIndexController), QuestIndexController.GenerateParameter(QuestIndexController.EventQuestType.Normal, 4), null, null,
                    Shell.Loading.Loading.LoadingViewType.FullScreen), null);
            context.Until(() =>
            {
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                // The event view opens only if the stage answer says the player may join, so this
                // also depends on the request sent above.
                return context.World.Loop.Scenes.Find(QuestIndexController.SceneName)?.Roots.OfType<QuestIndexController>().FirstOrDefault() is { IsAlive: true } c
                    && c.EventStageList.Active && c.EventStageList.Items.Count > 0 && Observations.Of(context.World).Overlays() == 0;
            }, "the event's stages");
        }, 1.5, online: true),
        Cards.CardGallery.Screen<QuestIndexController>("quest-index-challenge", c => c.QuestList.Items.Count > 0, c => c.QuestList.TabBar.Selected = 1, seconds: 1.2),
        Cards.CardGallery.Screen<QuestIndexController>("quest-stages", Stages, seconds: 1.5, parameter: () => QuestIndexController.GenerateParameter(QuestIndexController.ViewType.StageList, 1, 0, 0)),
        Cards.CardGallery.Screen<QuestIndexController>("quest-stage-detail", Stages, c => c.StageList.DetailButton.Click(), seconds: 1.5,
            parameter: () => QuestIndexController.GenerateParameter(QuestIndexController.ViewType.StageList, 1, 0, 0)),
        Cards.CardGallery.Screen<QuestIndexController>("quest-deck", Decks, seconds: 1.5, parameter: () => QuestIndexController.GenerateParameter(QuestIndexController.ViewType.DeckList, 1, 1001, 0)),
        Cards.CardGallery.Screen<QuestIndexController>("quest-deck-tasks", Decks, c => c.DeckList.TaskDetailButton.Click(), seconds: 1.5,
            parameter: () => QuestIndexController.GenerateParameter(QuestIndexController.ViewType.DeckList, 1, 1001, 0)),
        Cards.CardGallery.Screen<QuestIndexController>("quest-deck-rewards", Decks, c => c.DeckList.RewardButton.Click(), seconds: 1.5,
            parameter: () => QuestIndexController.GenerateParameter(QuestIndexController.ViewType.DeckList, 1, 1001, 0)),
    ];
}
