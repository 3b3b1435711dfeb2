using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Home;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit.Tutorial;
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
    const float EntryWidth = 232;

    /// <summary>Entries one column holds before the menu takes a second.</summary>
    const int MaxRows = 9;

    public HeaderMenu() : base("HeaderMenu")
    {
        var table = ScreenTable.SharedInstance;
        var online = !ServerConsts.IsOfflineMode;
        var entries = new List<Node>();
        if (online && table.Find(ScreenName.Mypage) != null)
        {
            entries.Add(Entry("ホーム", "home", OnClickedHomeButton));
            entries.Add(Entry("ルーム", "heart", OnClickedRoomButton));
        }
        if (online && table.Find(ScreenName.CharacterRoomIndex) != null) entries.Add(Entry("ルーム一覧", "place", () => OnClickedScreenButton(ScreenName.CharacterRoomIndex)));
        if (online && table.Find(ScreenName.QuestIndex) != null) entries.Add(Entry("クエスト", "quest", () => OnClickedScreenButton(ScreenName.QuestIndex)));
        entries.Add(Entry("ストーリー", "story", OnClickedStoryIndexButton));
        if (online && UserService.SharedInstance.User != null) entries.Add(Entry("プロフィール", "student", () => OnClickedScreenButton(ScreenName.UserProfileEdit)));
        if (online && table.Find(ScreenName.Gacha) != null) entries.Add(Entry("ガチャ", "gacha", () => OnClickedScreenButton(ScreenName.Gacha)));
        if (online && table.Find(ScreenName.Gacha) != null) entries.Add(Entry("メダル交換", "crest", OnClickedExchangeButton));
        if (online && table.Find(ScreenName.Talk) != null) entries.Add(Entry("トーク", "talk", () => OnClickedScreenButton(ScreenName.Talk)));
        if (online && table.Find(ScreenName.Achievement) != null) entries.Add(Entry("課題", "crest", () => OnClickedScreenButton(ScreenName.Achievement)));
        if (online && table.Find(ScreenName.Setting) != null) entries.Add(Entry("設定", "settings", () => OnClickedScreenButton(ScreenName.Setting)));
        if (table.Find(ScreenName.StoredCard) != null) entries.Add(Entry("カード", "card", OnClickedCardButton));
        if (table.Find(ScreenName.Item) != null) entries.Add(Entry("アイテム", "gift", () => OnClickedScreenButton(ScreenName.Item)));
        if (online && table.Find(ScreenName.Purchase) != null) entries.Add(Entry("ショップ", "gem", () => OnClickedScreenButton(ScreenName.Purchase)));
        if (online && table.Find(ScreenName.Present) != null) entries.Add(Entry("プレゼント", "gift", () => OnClickedScreenButton(ScreenName.Present)));
        if (online && table.Find(ScreenName.Infos) != null) entries.Add(Entry("お知らせ", "info", OnClickedInfosButton));
        if (ScreenTable.SharedInstance.Find(ScreenName.Mailpage) != null) entries.Add(Entry("お問い合わせ", "mail", OnClickedMailpageButton));
        entries.Add(Entry("ヘルプ", "info", OnClickedHelpButton));
        // A menu longer than the screen holds goes into two columns, growing to the left of the header's menu button.
        var columns = entries.Count > MaxRows ? 2 : 1;
        var rows = (entries.Count + columns - 1) / columns;
        var width = MenuWidth + (columns - 1) * (EntryWidth + Space.S);
        var height = 2 * Space.M + (rows + 1) * (EntryHeight + Space.XS) + 10;
        Place(MenuWidth - width, 0, width, height);
        var grid = new RowLayout(Space.S) { CrossAlign = Align.Start, FitWidth = true, FitHeight = true };
        for (var c = 0; c < columns; c++)
            grid.Add(new ColumnLayout(Space.XS) { CrossAlign = Align.Center, FitWidth = true, FitHeight = true }.Add([.. entries.Skip(c * rows).Take(rows)]));
        Add(
            new Box("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(),
            new ColumnLayout(Space.XS) { CrossAlign = Align.Center, Padding = new Padding(Space.M) }.Add(grid, Ui.Divider(width - 44), Entry("閉じる", "close", CloseMenu)).Fill());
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
    public void OnClickedExchangeButton()
    {
        Shell.Audio.CommonAudioPlayer.PlaySE("tap");
        AppApplication.SwitchController(typeof(Exchange.ExchangeController), null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }


    /// <summary>Home: from the room of a home screen already loaded, the room slides away; elsewhere the home screen opens.</summary>
    public void OnClickedHomeButton()
    {
        if (Home() is { CurrentViewType: MypageController.ViewType.CharacterRoom } home)
        {
            Destroy();
            home.OnClickedMainButton();
            return;
        }
        OnClickedScreenButton(ScreenName.Mypage);
    }

    /// <summary>The room: on a home screen already loaded it slides in; elsewhere the home screen opens at the room.</summary>
    public void OnClickedRoomButton()
    {
        if (Home() is { } home)
        {
            Destroy();
            if (home.CurrentViewType == MypageController.ViewType.CharacterRoom) CommonAudioPlayer.PlaySE("back");
            else home.OnClickedRoomButton();
            return;
        }
        if (ScreenTable.SharedInstance.Find(ScreenName.Mypage) is not { } entry) return;
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.SwitchController(entry.Type, MypageController.GenerateParameter(MypageController.ViewType.CharacterRoom), null, null,
            LoadingView.LoadingViewType.FullScreen);
    }

    static MypageController? Home() =>
        Engine.Host.FrameLoop.Current.Scenes.Find(MypageController.SceneName)?.Roots.OfType<MypageController>().FirstOrDefault();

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

    /// <summary>
    /// The cards: the album storage, whose own button leads on to the card menu; on the card menu itself only the menu
    /// closes. In the first-run tutorial the guide waits on the card menu, so the entry leads there.
    /// </summary>
    public void OnClickedCardButton()
    {
        if (TutorialRoot.IsTutorial || AppApplication.IsLoadedController<Cards.CardMenuController>())
        {
            OnClickedScreenButton(ScreenName.CardMenu);
            return;
        }
        OnClickedScreenButton(ScreenName.StoredCard);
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
