/*
 * Shows the points an action has just earned, the new total and the next reward in a small window
 * over a curtain. The caller's values travel in a ControllerParameter: onWillAppear takes them out
 * and reports completion at once, with no server request, and onAppear fills and opens the window
 * if a score came with them. The close button and the back key both end in OnClickedBackButton,
 * which hides the window, runs the caller's completion and then lets the base class go on.
 */
using System.Globalization;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Utilities;

namespace Sorvell.Screens.Events;

/// <summary>
/// The event score an action has just gained, over the screen: the score gained, the score now and the next score
/// reward with what it still needs. Its close (the button or the back key) runs the completion it was given.
/// </summary>
public sealed class EventScoreResultPopupController : AppSceneSubController
{
    readonly Window _window = new("イベントポイント獲得", WindowSize.S);
    readonly Label _getScore = Ui.Text(TextStyle.Display, "", TextTone.Coral, TextAlign.Center, "GetScore").Middle().OneLine();
    readonly Label _currentScore = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "CurrentScore").Middle().OneLine();
    readonly AsyncTextureLoader _nextAchievedScoreRewardImage = new(TextureFit.Contain, "NextRewardImage");
    readonly Label _nextAchievedScoreRewardName = Ui.Text(TextStyle.Label, "", TextTone.Ink, name: "NextRewardName").OneLine(ellipsis: true);
    readonly Label _nextAchievedScoreRewardScore = Ui.Text(TextStyle.Label, "", TextTone.Accent, name: "NextRewardScore").OneLine();
    readonly KitButton _close = Ui.Button("閉じる", ButtonKind.Primary, 180, 44);
    /// <summary>
    /// Carries the score from onWillAppear to onAppear; when it is null, Show is not called and the
    /// window stays closed.
    /// </summary>
    ViewCurrentEventScore? _viewCurrentEventScore;
    Action? _completion;

    public EventScoreResultPopupController() : base("EventScoreResultPopupController")
    {
        _window.At(0.5f, 0.5f);
        _close.OnClick.Add(OnClickedBackButton);
        _window.Body.Add(_getScore.Place(0, 0, 424, 56),
            Ui.Text(TextStyle.Label, "現在のイベントポイント", TextTone.Secondary).Place(20, 62, 200, 26), _currentScore.Place(204, 62, 200, 26),
            new Decoration("Rule") { Color = Palette.CellEdge }.Place(0, 96, 424, 1.5f),
            _nextAchievedScoreRewardImage.Place(20, 106, 56, 56), _nextAchievedScoreRewardName.Place(88, 108, 320, 24), _nextAchievedScoreRewardScore.Place(88, 134, 320, 24),
            _close.Place(122, 178, 180, 44));
        // Hidden until Show has filled the labels, which start out as empty strings.
        _window.Active = false;
        Add(new Canvas("EventScoreResultPopup") { Depth = 20 }.Add(Ui.Curtain(), _window));
    }

    public static new string SceneName => "EventScoreResultPopup";

    public bool Shown => _window.Active;

    public string GetScoreText => _getScore.Text;

    public string NextRewardName => _nextAchievedScoreRewardName.Text;

    public string NextRewardScore => _nextAchievedScoreRewardScore.Text;

    /// <summary>
    /// The two keys must match the ones onWillAppear reads. Either value may be null: no score
    /// leaves the window closed, no completion makes closing run nothing.
    /// </summary>
    public static ControllerParameter GenerateParameter(ViewCurrentEventScore? viewCurrentEventScore, Action? completion) => new()
    {
        ["view_current_event_score"] = viewCurrentEventScore,
        ["completion"] = completion,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // The cast with "as" turns a value of another type into null instead of throwing.
        _completion = parameter.GetValueOrDefault("completion") as Action;
        _viewCurrentEventScore = parameter.GetValueOrDefault("view_current_event_score") as ViewCurrentEventScore;
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        if (_viewCurrentEventScore is { } score)
            Show(score);
    }

    void Show(ViewCurrentEventScore score)
    {
        _getScore.Text = EventUtil.Points(score.IncreasedEventScore);
        _currentScore.Text = EventUtil.Points(score.CurrentEventScore);
        if (score.NextScoreRewardContent is { } next)
        {
            _nextAchievedScoreRewardImage.Load(next.ImageAsset);
            // The amount is written even when it is 1, so one "A" reads "A×1"; the event top
            // leaves the "×1" out.
            _nextAchievedScoreRewardName.Text = (next.DisplayName ?? "") + "×" + next.Amount.ToString(CultureInfo.InvariantCulture);
            _nextAchievedScoreRewardScore.Text = "あと" + EventUtil.Points(score.RemainingScoreToNextScoreReward) + "で";
        }
        else
        {
            _nextAchievedScoreRewardImage.Load(null);
            _nextAchievedScoreRewardName.Text = "次のポイント報酬はありません";
            _nextAchievedScoreRewardScore.Text = "";
        }
        _window.Open();
    }

    /// <summary>The completion runs before the popup goes.</summary>
    public override void OnClickedBackButton()
    {
        _window.Active = false;
        // The field is emptied before the call, so a completion that closes the popup again, or a
        // second press, finds null and cannot run it twice. The base call comes last, so an
        // exception in the completion would keep it from being reached.
        var once = _completion;
        _completion = null;
        once?.Invoke();
        base.OnClickedBackButton();
    }
}
