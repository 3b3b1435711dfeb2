using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Scripts.Commands;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.QuestResult;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;


namespace Sorvell.Screens.QuestIndex;

/// <summary>
/// Departure from the quest index into a session: the quest screen with the stage and the deck, which creates the
/// session and plays it. A game without the quest screen (a build that has the index and the results only) goes
/// through the session on the server instead, taking the first offer of every step, and opens the result screen of
/// its end, so that the road from the index to the results can be walked.
/// </summary>
public static class QuestDeparture
{
    public static ControllerParameter QuestParameter(int stageId, int deckId) => new() { ["stage_id"] = stageId, ["deck_id"] = deckId };

    public static void Depart(int stageId, int deckId)
    {
        if (ScreenTable.SharedInstance.Find(ScreenName.Quest) is { } quest)
        {
            AppApplication.SwitchController(quest.Type, QuestParameter(stageId, deckId), null, null, LoadingView.LoadingViewType.FullScreen);
            return;
        }
        QuestAutoplay.Run(new CreateSessionRequest(stageId, deckId));
    }

    /// <summary>Back into the running session after a paid retry: the quest screen resumes it, or the session is played on.</summary>
    public static void Resume()
    {
        if (ScreenTable.SharedInstance.Find(ScreenName.Quest) is { } quest)
        {
            AppApplication.SwitchController(quest.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
            return;
        }
        QuestAutoplay.Run(new ResumeSessionRequest());
    }
}

/// <summary>
/// Plays a session to its end on the server, answering every step with its first offer (the first place, the first
/// choice, a mission taken with no BP), and opens the result screen of the end it reaches: the clear screen, or the
/// failure screen of a lost last mission, which asks the player to retry or give up.
/// </summary>
public static class QuestAutoplay
{
    /// <summary>How many answers a session may take before it is given up as one that never ends.</summary>
    public const int MostSteps = 400;

    public static void Run(Protocol.Core.ServerRequest first) => Send(first, 0);

    static void Send(Protocol.Core.ServerRequest request, int steps) =>
        ServerRequests.Communicate<UpdateSessionResponse>(request, LoadingView.LoadingViewType.Default, answer =>
        {
            if (answer.Structures.OfType<AfterLastMission>().LastOrDefault() is { } end && (answer.Finished || !end.Succeeded))
            {
                QuestResults.Open(end);
                return;
            }
            if (steps >= MostSteps || Choice(answer) is not { } next)
            {
                AppApplication.SwitchController(ScreenCatalog.Home, null, null, null, LoadingView.LoadingViewType.FullScreen);
                return;
            }
            Send(next, steps + 1);
        }, null);

    /// <summary>The first offer of the step the answer waits on; none when it waits on nothing.</summary>
    public static UpdateSessionRequest? Choice(UpdateSessionResponse answer) => answer.Structures.LastOrDefault() switch
    {
        BeforeSelectLocation s when s.LocationIds.Count > 0 => UpdateSessionRequest.CreateForSelectLocation(s.LocationIds[0]),
        BeforeSelectAction s when s.Selections.Count > 0 => UpdateSessionRequest.CreateForSelectAction(s.Selections.Keys.First()),
        BeforeConfirmRiskyEvent s when s.Selections.Count > 0 => UpdateSessionRequest.CreateForRiskyEvent(s.Selections.Keys.First()),
        BeforeMission => UpdateSessionRequest.CreateForBeforeMission(true, 0),
        CharacterEvent e when e.Commands.Count > 0 => e.Commands[^1] switch
        {
            Touch { Parts.Count: > 0 } t => UpdateSessionRequest.CreateForTouchEvent(t.Parts.Keys.First()),
            Select { Selections.Count: > 0 } s => UpdateSessionRequest.CreateForCharacterEvent(s.Selections.Keys.First()),
            _ => null,
        },
        _ => null,
    };
}
