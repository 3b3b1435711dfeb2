using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;

namespace Sorvell.Screens.Quest;

/// <summary>
/// A view of the quest screen that shows one kind (or a few kinds) of session step. The step player offers each step
/// to every view in turn; the one whose kind it is shows it and, when the step is over, calls <see cref="Callback"/>
/// once, with the answer of the request it sent or null when it sent none.
/// </summary>
public abstract class QuestEventView : Node
{
    Action<UpdateSessionResponse?, ViewSessionStatus?>? _callback;
    ViewSessionStatus? _viewSessionStatus;

    protected QuestEventView(string? name = null) : base(name) { }

    /// <summary>The step player of the screen the view belongs to.</summary>
    public QuestSteps? Steps { get; private set; }

    /// <summary>True while a step this view took has not ended.</summary>
    public bool ShowsStep => _callback != null;

    public void Initialize(QuestSteps steps) => Steps = steps;

    /// <summary>
    /// Offers a step: true when the view takes it. The completion is stored before the view shows the step, since a
    /// view may end its step at once (an empty script does); a view that declines keeps what it held.
    /// </summary>
    public bool TryShow(UserQuestSession? session, Structure? structure, Action<UpdateSessionResponse?, ViewSessionStatus?> callback)
    {
        if (structure is null)
            return false;
        var (heldCallback, heldStatus) = (_callback, _viewSessionStatus);
        _callback = callback;
        _viewSessionStatus = structure.ViewSessionStatus;
        if (TryShow(session, structure))
            return true;
        (_callback, _viewSessionStatus) = (heldCallback, heldStatus);
        return false;
    }

    /// <summary>
    /// Shows the step and answers true when it is of a kind this view takes (activating itself: a view that declined
    /// an earlier step was put away); otherwise does nothing and answers false.
    /// </summary>
    protected abstract bool TryShow(UserQuestSession? session, Structure structure);

    /// <summary>Ends the step shown: the stored completion runs once with the answer and the step's status, then is forgotten.</summary>
    public void Callback(UpdateSessionResponse? response)
    {
        var callback = _callback;
        if (callback is null)
            return;
        var status = _viewSessionStatus;
        _callback = null;
        _viewSessionStatus = null;
        callback(response, status);
    }
}
