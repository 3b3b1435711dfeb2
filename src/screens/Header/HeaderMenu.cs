using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Header;

/// <summary>
/// The global menu under the header's menu button: online the home screen and the notices, the main screens that are
/// built, the inquiry page and the help page. A screen that is already the loaded one only closes the menu. The gacha, events, the rooms, the community and the other screens of the full menu are left out while the screen table has no screen for them.
/// </summary>
public sealed class HeaderMenu : Node
{
    public const float MenuWidth = 264;
    const float EntryHeight = 48;

    public HeaderMenu() : base("HeaderMenu")
    {
        var table = ScreenTable.SharedInstance;
        var online = !ServerConsts.IsOfflineMode;
        var entries = new List<Node>();
        if (online && table.Find(ScreenName.Mypage) != null) entries.Add(Entry("ホーム", "home", OnClickedHomeButton));
        if (online && table.Find(ScreenName.QuestIndex) != null) entries.Add(Entry("クエスト", "quest", () => OnClickedScreenButton(ScreenName.QuestIndex)));
        entries.Add(Entry("ストーリー", "story", OnClickedStoryIndexButton));
        if (online && UserService.SharedInstance.User != null) entries.Add(Entry("プロフィール", "student", () => OnClickedScreenButton(ScreenName.UserProfileEdit)));
        if (online && table.Find(ScreenName.Gacha) != null) entries.Add(Entry("ガチャ", "gacha", () => OnClickedScreenButton(ScreenName.Gacha)));
        if (online && table.Find(ScreenName.Talk) != null) entries.Add(Entry("トーク", "talk", () => OnClickedScreenButton(ScreenName.Talk)));
        if (table.Find(ScreenName.CardMenu) != null) entries.Add(Entry("カード", "card", () => OnClickedScreenButton(ScreenName.CardMenu)));
        if (table.Find(ScreenName.Item) != null) entries.Add(Entry("アイテム", "gift", () => OnClickedScreenButton(ScreenName.Item)));
        if (online && table.Find(ScreenName.Present) != null) entries.Add(Entry("プレゼント", "gift", () => OnClickedScreenButton(ScreenName.Present)));
        if (online && table.Find(ScreenName.Infos) != null) entries.Add(Entry("お知らせ", "info", OnClickedInfosButton));
        if (ScreenTable.SharedInstance.Find(ScreenName.Mailpage) != null) entries.Add(Entry("お問い合わせ", "mail", OnClickedMailpageButton));
        entries.Add(Entry("ヘルプ", "info", OnClickedHelpButton));
        entries.Add(Ui.Divider(220));
        entries.Add(Entry("閉じる", "close", CloseMenu));
        var height = 2 * Space.M + (entries.Count - 1) * (EntryHeight + Space.XS) + 10;
        Place(0, 0, MenuWidth, height);
        Add(
            new Box("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(),
            new ColumnLayout(Space.XS) { CrossAlign = Align.Center, Padding = new Padding(Space.M) }.Add([.. entries]).Fill());
    }

    static Button Entry(string text, string icon, Action onClick)
    {
        var button = new Button("Menu:" + text) { Size = new Vector2(232, EntryHeight) };
        var face = button.AddChild(new Decoration("Face") { Radius = Sizes.CellRadius, Color = Palette.Cell.WithAlpha(0) });
        face.Fill();
        button.Add(Ui.Icon(icon, 22).Place(16, 13, 22, 22), Ui.Label(TextStyle.Row, text).Place(52, 0, 170, EntryHeight));
        button.FindNode<Label>()!.Middle();
        button.LookChanged += _ => face.Color = button.State is SelectionState.Hovered or SelectionState.Pressed ? Palette.Mist : Palette.Cell.WithAlpha(0);
        button.OnClick.Add(onClick);
        return button;
    }

    public void CloseMenu()
    {
        CommonAudioPlayer.PlaySE("back");
        Destroy();
    }

    public void OnClickedStoryIndexButton()
    {
        if (AppApplication.IsLoadedController<StoryIndexController>())
        {
            CloseMenu();
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.SwitchController<StoryIndexController>(null);
    }

    /// <summary>The home screen; from home itself only the menu closes.</summary>
    public void OnClickedHomeButton() => OnClickedScreenButton(ScreenName.Mypage);

    /// <summary>A screen of the game in place of the current one (the card menu, the item list).</summary>
    public void OnClickedScreenButton(ScreenName name)
    {
        var entry = ScreenTable.SharedInstance.Find(name);
        if (entry == null) return;
        if (Engine.Host.FrameLoop.Current.Scenes.Find(entry.SceneName) != null)
        {
            CloseMenu();
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.SwitchController(entry.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>The notices, stacked over the current screen.</summary>
    public void OnClickedInfosButton()
    {
        if (ScreenTable.SharedInstance.Find(ScreenName.Infos) is not { } entry) return;
        CommonAudioPlayer.PlaySE("tap");
        Destroy();
        AppApplication.AddSubController(entry.Type, null, null, LoadingView.LoadingViewType.Default);
    }

    /// <summary>The inquiry page, stacked over the current screen.</summary>
    public void OnClickedMailpageButton()
    {
        var entry = ScreenTable.SharedInstance.Find(ScreenName.Mailpage);
        if (entry == null) return;
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController(entry.Type, null, null, LoadingView.LoadingViewType.Default);
    }

    /// <summary>The help page in the device's browser, stamped with the local time so that no cache answers for it.</summary>
    public void OnClickedHelpButton() => BrowserOpening.OpenOrTell(HelpUrl(AppConfig.Config.APIBaseURL, World.Wall.Now));

    public static string HelpUrl(string apiBaseUrl, DateTimeOffset localNow) =>
        Vantor.Transport.UrlUtil.Combine(apiBaseUrl, "help/index.html?") + localNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
}
