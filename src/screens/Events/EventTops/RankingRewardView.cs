using System.Globalization;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Events.EventTops;

/// <summary>
/// The popup of a ranking reward the player has won: the interim one or the final one (the same popup serves both,
/// one after the other), the rank, the phase's crest and the rewards. Its close runs the step that follows.
/// </summary>
public sealed class RankingRewardView : Node
{
    readonly Window _window = new("ランキング報酬", WindowSize.M);
    readonly ColumnLayout _rows;
    readonly Label _rank = Ui.Text(TextStyle.Headline, "", TextTone.Ink, TextAlign.Left, "Rank").Middle();
    readonly Node _finalFirstHalfRankingReward;
    readonly Node _finalRankingReward;
    readonly List<DecorationPicture> _rankingPhaseMarks = [];
    readonly KitButton _closeButton = Ui.PrimaryButton("閉じる").Sounding(ButtonSounds.Back);
    Action? _completion;

    public RankingRewardView() : base("RankingRewardView")
    {
        Fill();
        _window.At(0.5f, 0.5f);
        _finalFirstHalfRankingReward = Ui.Text(TextStyle.Strong, "中間ランキング報酬", TextTone.Coral, name: "HalfHeading").Place(96, 0, 300, 28);
        _finalRankingReward = Ui.Text(TextStyle.Strong, "最終ランキング報酬", TextTone.Coral, name: "FinalHeading").Place(96, 0, 300, 28);
        var marks = new Node("PhaseMarks").Place(0, 0, 80, 80);
        for (var phase = 1; phase <= EventMarks.PhaseCount; phase++)
        {
            var mark = new DecorationPicture(EventMarks.CrestSprite(phase, 80), "PhaseMark" + phase.ToString(CultureInfo.InvariantCulture));
            marks.Add(mark.Fill());
            _rankingPhaseMarks.Add(mark);
        }
        var list = Ui.List(EventRewardItem.RowWidth + Ui.ListGutter, 200, out _rows, Space.S);
        _window.Body.Add(marks, _finalFirstHalfRankingReward, _finalRankingReward, _rank.Place(96, 30, 300, 44), list.Place(0, 90, EventRewardItem.RowWidth + Ui.ListGutter, 200),
            _closeButton.Place((WindowSizeX - 200) / 2 - 44, 300, 200, 44));
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    static float WindowSizeX => Window.SizeOf(WindowSize.M).X;

    public Button CloseButton => _closeButton;

    public string RankText => _rank.Text;

    public bool ShowsFirstHalf => _finalFirstHalfRankingReward.Active;

    public IReadOnlyList<EventRewardItem> Rows => [.. _rows.Children.OfType<EventRewardItem>()];

    /// <summary>The phase whose crest is shown; 0 when none is.</summary>
    public int ShownPhase => _rankingPhaseMarks.FindIndex(m => m.Active) + 1;

    /// <summary>Fills the popup; <see cref="OnClickedCloseButton"/> runs <paramref name="completion"/> after hiding it.</summary>
    public void Show(int finalRank, List<ViewContent> contents, bool firstHalf, int phaseId, string? phaseName, Action? completion)
    {
        _rows.DestroyChildren();
        _rank.Text = finalRank.ToString(CultureInfo.InvariantCulture) + "位";
        foreach (var content in contents)
            _rows.AddChild(new EventRewardItem()).Set(finalRank, content, firstHalf, phaseId, phaseName);
        _window.Title = firstHalf ? "中間ランキング報酬" : "最終ランキング報酬";
        _finalFirstHalfRankingReward.Active = firstHalf;
        _finalRankingReward.Active = !firstHalf;
        for (var i = 0; i < _rankingPhaseMarks.Count; i++)
            _rankingPhaseMarks[i].Active = phaseId == i + 1;
        _completion = completion;
        Active = true;
        _window.Open();
    }

    /// <summary>Hides the popup, then runs the step it was given (which may show it again with the final reward).</summary>
    public void OnClickedCloseButton()
    {
        Active = false;
        var next = _completion;
        _completion = null;
        next?.Invoke();
    }
}
