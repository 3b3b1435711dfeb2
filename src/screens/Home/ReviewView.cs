using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Shell;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Home;

/// <summary>
/// Asks once whether the player would rate the game in the store: only after the quests have released its lock, and
/// never again once answered either way. "はい" opens the store's page (an https address of the configuration).
/// </summary>
public sealed class ReviewView : Node
{
    public const string Message = "宵凪学院を楽しんでいただけていますか？\nよろしければ、ストアでレビューをお願いします。";

    readonly KitButton _yesButton = Ui.PrimaryButton("レビューする");
    readonly KitButton _noButton = Ui.SecondaryButton("あとで");
    readonly Window _window;

    public ReviewView() : base("ReviewView")
    {
        _window = Ui.Window("レビューのお願い", WindowSize.S, Ui.Column(Space.L,
            Ui.Label(TextStyle.Message, Message, TextTone.Ink, TextAlign.Center),
            Ui.Row(Space.L, _noButton, _yesButton)));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        Fill();
        Panel = new Panel(this, Covering.KeepsBelow) { Back = () => _noButton.Click() };
        Active = false;
    }

    public Panel Panel { get; }

    public KitButton YesButton => _yesButton;
    public KitButton NoButton => _noButton;

    /// <summary>Shows the prompt when it is allowed and returns true; otherwise runs <paramref name="completion"/> at once.</summary>
    public bool TryShow(PanelStack panels, Action? completion)
    {
        var settings = LocalUserSetting.SharedInstance;
        if (settings.AppReviewLock || !settings.AppReview)
        {
            completion?.Invoke();
            return false;
        }
        _yesButton.OnClick.Set(() => OnClickedReviewYesButton(panels, completion));
        _noButton.OnClick.Set(() => OnClickedReviewNoButton(panels, completion));
        panels.Open(Panel);
        _window.Open();
        return true;
    }

    public void OnClickedReviewYesButton(PanelStack panels, Action? completion)
    {
        LocalUserSetting.SharedInstance.AppReview = false;
        ShellEnvironment.OpenUrl(StoreLinks.StorePage);
        Close(panels, completion);
    }

    public void OnClickedReviewNoButton(PanelStack panels, Action? completion)
    {
        LocalUserSetting.SharedInstance.AppReview = false;
        Close(panels, completion);
    }

    void Close(PanelStack panels, Action? completion)
    {
        if (Panel.IsOpen) panels.Close(Panel);
        Active = false;
        completion?.Invoke();
    }
}
