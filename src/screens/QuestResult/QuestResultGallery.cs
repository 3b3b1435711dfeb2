/*
 * Brings up the quest result screen for the gallery by running a quest through server requests and
 * autoplay, not by filling the pages by hand. Each entry starts a client, waits for the title,
 * fixes the quest seed, fetches the decks and hands a session request to autoplay. It then polls
 * until the result screen is up and the entry's own ready test passes. Some entries end with
 * touches of their own, while others move the pages forward from inside the ready test.
 */
using Sorvell.Engine.Core;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Screens.QuestResult;

/// <summary>The clear screen in the gallery: a new player's first stage played to its end on the stand-in server, each page as a touch reaches it.</summary>
public static class QuestResultGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Clear("quest-clear-counting", s => s.Step == "page1" && s.Result1.Ready, null, seconds: 0.8),
        Clear("quest-clear-page1", s => s.Step == "page1" && s.Result1.Ready, s => s.Result1.OnTouch(), seconds: 0.6),
        Clear("quest-clear-page2", s => s.Step == "page1" && s.Result1.Ready, s =>
        {
            // The first touch finishes the running counts and the second leaves the page; after a
            // single touch page 1 would still be up.
            s.Result1.OnTouch();
            s.Result1.OnTouch();
        }, seconds: 2.6),
        Clear("quest-clear-tasks", s => Through(s, "tasks"), null, seconds: 1.2),
        Clear("quest-clear-rewards", s => Through(s, "rewards"), null, seconds: 0.8),
        Clear("quest-failed", s => s.Step == "failed1" && s.Failed1.Ready, null, seconds: 0.8, fail: true),
    ];

    /// <summary>Touches through the pages (each count finished, then left) until the screen is at <paramref name="step"/>.</summary>
    static bool Through(QuestResultScreen s, string step)
    {
        // Called once per poll, so it need not get there in one call: a page that is not Ready, or
        // a close button that has no handler yet, is tried again on the next poll.
        if (s.Step == step) return true;
        if (s.Step == "page1" && s.Result1.Ready) Leave(s.Result1);
        if (s.Step == "page2" && s.Result2.Ready) Leave(s.Result2);
        if (s.Step == "tasks" && s.TaskView.CloseButton.OnClick.Count > 0) s.TaskView.CloseButton.Click();
        return false;
    }

    /// <summary>
    /// If nothing is counting, the first touch already leaves; the second then finds the page's
    /// callback gone and changes nothing.
    /// </summary>
    static void Leave(ResultPage page)
    {
        page.OnTouch();
        page.OnTouch();
    }

    static GalleryEntry Clear(string name, Func<QuestResultScreen, bool> ready, Action<QuestResultScreen>? then, double seconds, bool fail = false) =>
        new(name, context =>
        {
            context.StartClient();
            context.Until(() => Observations.Of(context.World).Overlays() == 0 && Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // One course every time, so the pages show the same figures in every run.
            void Depart() => ServerRequests.Communicate<Protocol.Core.EmptyResponse>(new Protocol.Debug.FixQuestSeedRequest(Quest.QuestGallery.CourseSeed), Shell.Loading.Loading.LoadingViewType.Default, _ =>
                ServerRequests.Communicate<GetSelectDeckResponse>(new GetSelectDeckRequest(1001), Shell.Loading.Loading.LoadingViewType.Default,
                    decks => QuestAutoplay.Run(new CreateSessionRequest(1001, decks.ViewDecks[0].UserDeck!.DeckId)), null), null);
            // The failure has to be arranged before the quest departs, so Depart waits for this
            // answer.
            if (fail)
                ServerRequests.Communicate<Protocol.Core.EmptyResponse>(new Protocol.Debug.FailNextLastMissionRequest(), Shell.Loading.Loading.LoadingViewType.Default, _ => Depart(), null);
            else
                Depart();
            QuestResultScreen? shown = null;
            context.Until(() =>
            {
                // Submits whatever dialog is on top at each poll, so that a dialog on the way does
                // not hold up the run.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                shown = (context.World.Loop.Scenes.Find(QuestResultSucceedController.SceneName) ?? context.World.Loop.Scenes.Find(QuestResultFailedController.SceneName))
                    ?.Roots.OfType<QuestResultScreen>().FirstOrDefault();
                return shown is { IsAlive: true } && Observations.Of(context.World).Overlays() == 0 && ready(shown);
            }, name);
            then?.Invoke(shown!);
        }, seconds, online: true);
}
