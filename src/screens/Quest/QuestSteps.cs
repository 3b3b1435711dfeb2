using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;

namespace Sorvell.Screens.Quest;

/// <summary>What the step player asks of the quest screen around the steps it plays.</summary>
public interface IQuestStepHost
{
    /// <summary>Takes the screen's tutorial overlays away before the next step.</summary>
    void RemoveTutorialOverlays();

    /// <summary>The status a finished step reported (header, pause panel, collection).</summary>
    void ShowStatus(ViewSessionStatus status);

    /// <summary>
    /// The status of an answer without a finished step: the session record, with the item pictures and the
    /// collection of the answer's first step when it has one.
    /// </summary>
    void ShowSession(UserQuestSession? session, ViewSessionStatus? firstStepStatus);

    /// <summary>The background of the session's current place; a place not cached changes nothing.</summary>
    void ShowLocation(int locationId);

    /// <summary>The session is over and no step waits: the screen leaves.</summary>
    void Leave();

    /// <summary>Asks the server for the next steps; exactly one of the two runs, the failure after its dialog has been closed.</summary>
    void Advance(Action<UpdateSessionResponse> onAnswer, Action onFailure);
}

/// <summary>
/// Plays a session's steps one at a time through the screen's event views. Steps of an answer queue behind those
/// still waiting; when none waits the player asks the server for more, or leaves once the server said the session
/// is finished. A view may end its step from inside its show (an empty script): the next step is then dispatched
/// after the current dispatch has asked every view, never in the middle of it. A plain advance that fails is asked
/// again once its dialog is closed, so the screen never stands still with nothing to press.
/// </summary>
public sealed class QuestSteps(IQuestStepHost host)
{
    readonly Queue<Structure> _structures = new();
    IReadOnlyList<QuestEventView> _views = [];
    bool _dispatching;
    bool _dispatchAgain;

    /// <summary>The session record of the latest answer; every view is handed it with its step.</summary>
    public UserQuestSession? LastSession { get; private set; }

    /// <summary>The latest answer said the session is finished.</summary>
    public bool Finished { get; private set; }

    /// <summary>Remaining turns as shown to the player.</summary>
    public int TurnCount { get; private set; }

    /// <summary>Steps received and not yet shown.</summary>
    public int Waiting => _structures.Count;

    /// <summary>The views steps are offered to, in this order; each is initialised with this player.</summary>
    public void SetViews(IReadOnlyList<QuestEventView> views)
    {
        _views = views;
        foreach (var view in views)
            view.Initialize(this);
    }

    /// <summary>The completion of every step, of the entry answer and of a plain advance; either argument may be null.</summary>
    public void OnFinishedStructure(UpdateSessionResponse? response, ViewSessionStatus? viewSessionStatus)
    {
        host.RemoveTutorialOverlays();
        if (viewSessionStatus != null)
            host.ShowStatus(viewSessionStatus);
        else if (response != null)
            host.ShowSession(response.UserQuestSession, response.Structures.Count > 0 ? response.Structures[0].ViewSessionStatus : null);
        if (response != null)
        {
            TurnCount = response.DisplayRemainigTurnCount;
            LastSession = response.UserQuestSession;
            foreach (var structure in response.Structures)
                _structures.Enqueue(structure);
            if (LastSession != null)
                host.ShowLocation(LastSession.CurrentLocationId);
            Finished = response.Finished;
        }
        if (_dispatching)
        {
            _dispatchAgain = true;
            return;
        }
        _dispatching = true;
        try
        {
            do
            {
                _dispatchAgain = false;
                DispatchNext();
            }
            while (_dispatchAgain);
        }
        finally
        {
            _dispatching = false;
        }
    }

    void DispatchNext()
    {
        if (_structures.TryDequeue(out var structure))
        {
            var taken = false;
            foreach (var view in _views)
            {
                if (view.TryShow(LastSession, structure, OnFinishedStructure))
                    taken = true;
                else if (!view.ShowsStep)
                    view.Active = false;
            }
            if (!taken)
            {
                // Every kind has its view; one missing from the screen must not stop the session.
                World.Current.Log.Error("quest", "no view shows a " + structure.GetType().Name + " step; it is passed over");
                _dispatchAgain = true;
            }
        }
        else if (Finished)
            host.Leave();
        else
            Advance();
    }

    void Advance() => host.Advance(answer => OnFinishedStructure(answer, null), Advance);
}
