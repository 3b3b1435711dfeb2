/*
 * Lays out a popup with a lead line, a scrolling list of rewards and a close button, inactive
 * until Show. Show opens the window, rebuilds the rows and stores the step to run next;
 * OnClickedCloseButton hides the popup and runs that step once.
 */
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Events.EventTops;

/// <summary>The popup of the score rewards just reached, each with its description; its close runs the step that follows.</summary>
public sealed class ScoreRewardView : Node
{
    readonly Window _window = new("ポイント報酬獲得", WindowSize.M);
    readonly ColumnLayout _rows;
    readonly KitButton _closeButton = Ui.PrimaryButton("閉じる").Sounding(ButtonSounds.Back);
    Action? _completion;

    public ScoreRewardView() : base("ScoreRewardView")
    {
        Fill();
        _window.At(0.5f, 0.5f);
        var list = Ui.List(EventRewardItem.RowWidth + Ui.ListGutter, 268, out _rows, Space.S);
        _window.Body.Add(
            Ui.Text(TextStyle.Body, "イベントポイントが目標に届きました！", TextTone.Secondary, TextAlign.Center, "Lead").Place(0, 0, EventRewardItem.RowWidth + Ui.ListGutter, 24),
            list.Place(0, 32, EventRewardItem.RowWidth + Ui.ListGutter, 258),
            _closeButton.Place((Window.SizeOf(WindowSize.M).X - 200) / 2 - 44, 300, 200, 44));
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    public Button CloseButton => _closeButton;

    public IReadOnlyList<EventRewardItem> Rows => [.. _rows.Children.OfType<EventRewardItem>()];

    public void Show(List<ViewContent> contents, Action? completion)
    {
        Active = true;
        _window.Open();
        // The same instance can be shown again, so rows left from an earlier call go before new
        // ones are added.
        _rows.DestroyChildren();
        foreach (var content in contents)
            _rows.AddChild(new EventRewardItem()).Set(content);
        _completion = completion;
    }

    public void OnClickedCloseButton()
    {
        Active = false;
        // The field is emptied before the step runs, because the step may call Show and store a
        // new completion, which clearing afterwards would wipe out.
        var next = _completion;
        _completion = null;
        next?.Invoke();
    }
}
