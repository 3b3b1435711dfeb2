/*
 * Shows the quest steps that need a cut-in, a battle or a choice, each as a view the quest screen
 * can offer a structure to. TryShow tests the structure's type, sets up the display and returns
 * true, or returns false when the structure is not its kind. The view then reports through the
 * inherited Callback: with null when an animation is over or has appeared, or with the server's
 * response after a choice.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Settings;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.Story;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The steps around a mission: the encounter cut-in (the session goes on to the confirmation while it plays), the
/// confirmation, the battle, and the hand-over at the end of the quest.
/// </summary>
public sealed class MissionView : QuestEventView
{
    readonly QuestController _screen;
    readonly BeforeMissionView _beforeMissionView;

    public MissionView(QuestController screen, BeforeMissionView beforeMissionView) : base("MissionView")
    {
        _screen = screen;
        _beforeMissionView = beforeMissionView;
        Fill();
        Add(beforeMissionView);
    }

    /// <summary>What ends the quest: the screen the last mission hands its structure to, set by the result screens.</summary>
    public static Action<AfterLastMission>? ResultHandOver { get; set; }

    /// <summary>
    /// The structure of the quest's end, kept once it has been shown; null until then.
    /// </summary>
    public AfterLastMission? LastMission { get; private set; }

    protected override bool TryShow(UserQuestSession? session, Structure structure)
    {
        switch (structure)
        {
            // The session moves on as soon as the cut-in has appeared, so the confirmation can be
            // prepared beneath it. The confirmation's own animation starts only when the cut-in
            // completes.
            case MissionEncounterAnimation encounter:
                Active = false;
                AppApplication.AddSubController(typeof(MissionEncounterAnimationController),
                    MissionEncounterAnimationController.GenerateParameterForMission(encounter.Mission, () => Callback(null), _beforeMissionView.StartApperAnimation),
                    null, LoadingView.LoadingViewType.Default);
                return true;
            case BeforeMission before:
                Active = true;
                _beforeMissionView.Show(session, before, before.Mission?.Mission?.TargetCharacterImageAsset, Callback);
                return true;
            case MissionAnimation battle:
                Active = true;
                // The confirmation is hidden only once the battle has appeared, so no empty screen
                // shows while it loads.
                AppApplication.AddSubController(typeof(MissionAnimationSubController),
                    MissionAnimationSubController.GenerateParameter(battle.BattleMission, battle.MissionResult, () => _beforeMissionView.Active = false, () =>
                    {
                        // Goes first: Callback may bring the next structure to this same view,
                        // which would set Active to true, and clearing it afterwards would hide
                        // that step.
                        Active = false;
                        QuestController.PlayQuestMusic();
                        Callback(null);
                    }), null, LoadingView.LoadingViewType.FullScreen);
                return true;
            case AfterLastMission last:
                Active = true;
                LastMission = last;
                // Needs both a success and this stage; a null session matches no stage and leaves
                // the lock as it is.
                if (last.Succeeded && session?.StageId == 1007)
                    LocalUserSetting.SharedInstance.AppReviewLock = false;
                // A handler, when set, replaces the screen's own way out. It is static, so it
                // applies to every MissionView until it is changed.
                if (ResultHandOver is { } handOver)
                    handOver(last);
                else
                    _screen.LeaveForResult(last);
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The outcome of a risky event: the separation overlay, then the session goes on.</summary>
public sealed class RiskyEventView(QuestController screen) : QuestEventView("RiskyEventView")
{
    readonly QuestController _screen = screen;

    protected override bool TryShow(UserQuestSession? session, Structure structure)
    {
        if (structure is not RiskyEventAnimation risky)
            return false;
        // The overlay is a controller of its own, so this view does not activate itself; the
        // session waits until the overlay calls back.
        AppApplication.AddSubController(typeof(QuestRiskyEventAnimationController), QuestRiskyEventAnimationController.GenerateParameter(risky.Succeeded,
            risky.CenterCharacterId, risky.LeftCharacterId, risky.RightCharacterId,
            risky.CenterCharacterDress, risky.LeftCharacterDress, risky.RightCharacterDress, () => Callback(null)), null, LoadingView.LoadingViewType.Default);
        return true;
    }
}

/// <summary>What to do at an empty place: the server's message and its actions; the chosen one is sent.</summary>
public sealed class SelectActionView : QuestEventView
{
    readonly QuestController _screen;
    readonly TalkWindow _talkText = new() { Active = false };
    readonly SelectionWindow[] _selectionWindowViews = new SelectionWindow[CharacterEventView.SelectionCount];
    readonly Node _panel = new("Selections");

    public SelectActionView(QuestController screen) : base("SelectActionView")
    {
        _screen = screen;
        Fill();
        // Rows are 64 apart and 52 high, which leaves gaps of 12; the third window starts at 128.
        _panel.Place(318, 150, 500, 4 * 64);
        for (var i = 0; i < _selectionWindowViews.Length; i++)
        {
            _selectionWindowViews[i] = new SelectionWindow(i);
            _panel.Add(_selectionWindowViews[i].Place(0, i * 64, 500, 52));
        }
        Add(_talkText, _panel);
    }

    public IReadOnlyList<SelectionWindow> SelectionWindows => _selectionWindowViews;

    /// <summary>
    /// Empty while the talk window is inactive, even if it still holds the last text.
    /// </summary>
    public string Message => _talkText.Active ? _talkText.Text : "";

    protected override bool TryShow(UserQuestSession? session, Structure structure)
    {
        if (structure is not BeforeSelectAction action)
            return false;
        Active = true;
        // Every window goes off first, because the menu before may have had more entries: after
        // four choices, a menu of two would otherwise keep the last two old ones.
        foreach (var window in _selectionWindowViews)
            window.Active = false;
        _talkText.Set(null, action.Message, Data.Scripts.Talk.BalloonType.Default, Data.Scripts.Talk.SlideAnimationType.None, null);
        var i = 0;
        foreach (var (id, label) in action.Selections)
        {
            // Choices beyond the number of windows are not shown.
            if (i >= _selectionWindowViews.Length)
                break;
            var window = _selectionWindowViews[i++];
            window.Active = true;
            // The id belongs to this pass of the foreach, so each window sends its own.
            window.Set(label, () => OnClickedItem(id));
        }
        return true;
    }

    /// <summary>
    /// Sends the choice; the message goes away and the session moves on only when the response
    /// arrives. Until then the selection stays as it is.
    /// </summary>
    public void OnClickedItem(string selectionId)
    {
        CommonAudioPlayer.PlaySE("tap");
        _screen.CommunicateServer<UpdateSessionResponse>(UpdateSessionRequest.CreateForSelectAction(selectionId), response =>
        {
            _talkText.Active = false;
            Callback(response);
        }, () => { });
    }
}
