/*
 * Builds the drop-down menu of the header and carries out its entries. Entry makes each row and
 * ties its click to one of the handlers, which either switch to another screen or remove the menu.
 * CloseMenu destroys the node, so opening the menu again takes a new HeaderMenu.
 */
using System.Numerics;
using Sorvell.Engine;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Header;

/// <summary>
/// The global menu under the header's menu button: the main screens that are built. A screen that is already the
/// loaded one only closes the menu.
/// </summary>
public sealed class HeaderMenu : Node
{
    public HeaderMenu() : base("HeaderMenu")
    {
        Place(0, 0, 264, 200);
        var home = Entry("ホーム", "home", OnClickedHomeButton);
        var story = Entry("ストーリー", "story", OnClickedStoryIndexButton);
        var close = Entry("閉じる", "close", CloseMenu);
        Add(
            new Box("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(),
            new ColumnLayout(Space.XS) { CrossAlign = Align.Center, Padding = new Padding(Space.M) }.Add(home, story, Ui.Divider(220), close).Fill());
    }

    static Button Entry(string text, string icon, Action onClick)
    {
        var button = new Button("Menu:" + text) { Size = new Vector2(232, 48) };
        // The face is transparent at rest and is no raycast target, so the pointer reaches the
        // button beneath it and the button's state drives the colour.
        var face = button.AddChild(new Box("Face") { Radius = Sizes.CellRadius, Color = Palette.Cell.WithAlpha(0), RaycastTarget = false });
        face.Fill();
        button.Add(Ui.Icon(icon, 22).Place(16, 13, 22, 22), Ui.Label(TextStyle.Row, text).Place(52, 0, 170, 48));
        // Only the vertical alignment is changed; the rest of the row style's format is kept. The
        // label has to be added before this lookup.
        button.FindNode<Label>()!.Format = button.FindNode<Label>()!.Format.With(valign: TextVAlign.Middle);
        // Runs on every change of look and reads the state afresh, so leaving the row makes the
        // face transparent again.
        button.LookChanged += _ => face.Color = button.State is SelectionState.Hovered or SelectionState.Pressed ? Palette.Mist : Palette.Cell.WithAlpha(0);
        button.OnClick.Add(onClick);
        return button;
    }

    public void CloseMenu()
    {
        CommonAudioPlayer.PlaySE("back");
        Destroy();
    }

    /// <summary>The home screen is not built yet: home leads to the title.</summary>
    public void OnClickedHomeButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        var table = ScreenTable.SharedInstance;
        // With no title registered the click ends here: the sound has played, and the menu stays
        // open.
        if (table.Title == null) return;
        // TitleParameter is optional; without it the title opens with a null parameter.
        AppApplication.SwitchController(table.Title, table.TitleParameter?.Invoke(false), null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public void OnClickedStoryIndexButton()
    {
        // Checked before the tap sound, because CloseMenu plays its own "back" sound and the click
        // should give only one.
        if (AppApplication.IsLoadedController<StoryIndexController>())
        {
            CloseMenu();
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.SwitchController<StoryIndexController>(null);
    }
}
