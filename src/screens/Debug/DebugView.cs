using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Debug;

/// <summary>
/// The developer menu's panel: jumps to the sample screens, the server's debug resets, test data, and clearing the
/// device's stored preferences. Entries whose screens the screen table does not hold are left out.
/// </summary>
public sealed class DebugView : Node
{
    readonly AppSceneController _screen;
    readonly DataChangeView _dataChange;

    public DebugView(AppSceneController screen) : base("Debugs.DebugView")
    {
        _screen = screen;
        _dataChange = new DataChangeView(screen);
        Fill();
        var content = new Node("Content").Fill();
        Column(content, 0, 230, "SAMPLES", 38,
            ("キャラクターモデル", () => Switch(SampleScreens.Puppet)),
            ("キャラクター画像", () => Switch(SampleScreens.CharacterImage)),
            ("背景画像", () => Switch(SampleScreens.BackgroundImage)),
            ("スプライトアニメ", () => Switch(SampleScreens.SpriteAnim)),
            ("ストーリー", () => Switch(SampleScreens.Story)),
            ("チュートリアル", () => Switch(SampleScreens.Tutorial)),
            ("カード画像", () => Switch(SampleScreens.Card)),
            ("チャット", () => Switch(SampleScreens.UserChat)),
            ("ソーシャル", () => Switch(SampleScreens.Social)),
            ("クエスト出発", DepartQuest),
            ("クエストイベント", () => SwitchNamed("Sorvell.QuestEventSampleController")),
            ("バトルアニメ", () => SwitchNamed("Sorvell.MissionAnimationSampleController")));
        Column(content, 254, 250, "SERVER", 42,
            ("ログボリセット", () => Send(new LoginBonusResetRequest(), "リセットしました")),
            ("リセット", () => Send(new ResetRequest(), "リセットしました")),
            ("チュートリアルスキップ", () => Send(new SkipRequest(), "チュートリアル終了しました")),
            ("イベント参加可能", () => Send(new UpdateEventJoinableRequest(), "クエストを達成済みにして\nイベント参加可能にしました")),
            ("イベント切替", SwitchEvent),
            ("強制メッセージ", () => Send(new ForciblyMessagesRequest(), "次のホームで強制メッセージと\n画面遷移が起きます")),
            ("ホームチュートリアル", () => Send(new StartMyPageTutorialRequest(), "ホームのチュートリアルから\n始まります")),
            ("お気に入り生徒選択", () => Switch(ScreenName.SelectFavoriteCharacter)),
            ("最後の依頼を失敗", () => Send(new FailNextLastMissionRequest(), "次のクエストの最後の依頼は\n一度目に失敗します")),
            ("レビュー表示", ReleaseReview),
            ("ローカルストレージ削除", ClearLocalStorage));
        var close = new KitButton("閉じる", ButtonKind.Secondary, Sizes.ButtonSmall, 140);
        close.OnClick.Add(() => Active = false);
        content.Add(_dataChange.Place(528, 0, DataChangeView.ViewWidth, DataChangeView.ViewHeight), close.Place(528 + DataChangeView.ViewWidth - 140, 448, 140, Sizes.ButtonSmall));
        Add(Ui.Curtain(), Ui.Window("デバッグメニュー", WindowSize.XL, content).At(0.5f, 0.5f));
        Active = false;
    }

    /// <summary>
    /// A heading and a column of buttons of one width, top-down from <paramref name="x"/> every <paramref name="pitch"/>
    /// units; a close pitch makes the buttons lower, so a long column still fits the window.
    /// </summary>
    static void Column(Node content, float x, float width, string heading, float pitch, params (string Text, Action Click)[] buttons)
    {
        content.Add(Ui.Heading(heading).Place(x, 0, width, 20));
        var height = Math.Min(Sizes.ButtonSmall, pitch - 4);
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = new KitButton(buttons[i].Text, ButtonKind.Secondary, height, width);
            button.OnClick.Add(buttons[i].Click);
            content.Add(button.Place(x, 32 + i * pitch, width, height));
        }
    }

    /// <summary>Opens a sample screen by its table name, as the menu's buttons do.</summary>
    public static void Switch(ScreenName screen)
    {
        var entry = ScreenTable.SharedInstance.Find(screen);
        if (entry != null) AppApplication.SwitchController(entry.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>Departs on the first stage with the first full deck, as the quest index's departure does.</summary>
    void DepartQuest()
    {
        const int stageId = 1001;
        if (ScreenTable.SharedInstance.Find(ScreenName.Quest) is not { } quest)
            return;
        _screen.CommunicateServer<Protocol.Quests.GetSelectDeckResponse>(new Protocol.Quests.GetSelectDeckRequest(stageId), response =>
        {
            var deck = response.ViewDecks?.FirstOrDefault(d => d?.UserDeck != null)?.UserDeck;
            if (deck == null)
            {
                ModalDialog.ShowOK("確認", "出発できるデッキがありません");
                return;
            }
            AppApplication.SwitchController(quest.Type, Quest.QuestController.GenerateParameter(stageId, deck.DeckId), null, null, LoadingView.LoadingViewType.FullScreen);
        });
    }

    /// <summary>Opens a developer screen of the table by its class's name; none when the table lacks it.</summary>
    static void SwitchNamed(string name)
    {
        var entry = ScreenTable.SharedInstance.Find(name);
        if (entry != null) AppApplication.SwitchController(entry.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>The store review prompt shows at the next home entry, as after the quest that releases it.</summary>
    static void ReleaseReview()
    {
        Data.Settings.LocalUserSetting.SharedInstance.AppReviewLock = false;
        Data.Settings.LocalUserSetting.SharedInstance.AppReview = true;
        ModalDialog.ShowOK("完了", "次のホームでレビューの\nお願いが表示されます");
    }

    /// <summary>Moves the player on to the next running event, whose top and missions the home banner and quests then lead to.</summary>
    void SwitchEvent() =>
        _screen.CommunicateServer<SwitchCurrentEventResponse>(new SwitchCurrentEventRequest(),
            response => ModalDialog.ShowOK("完了", "現在のイベントを\n「" + response.EventName + "」にしました"));

    void Send(ServerRequest request, string done) =>
        _screen.CommunicateServer<EmptyResponse>(request, _ => ModalDialog.ShowOK("完了", done));

    /// <summary>
    /// Deletes every stored preference (the enciphered store and the offline profile alike), except the entry by which
    /// the profile recognises its key: without it the next start would take the profile for another deployment's.
    /// </summary>
    public static void ClearLocalStorage()
    {
        var world = World.Current;
        var preferences = Preferences.Of(world);
        var check = preferences.GetString(PrefUtil.KeyCheckKey);
        preferences.DeleteAll();
        if (check != null) preferences.SetString(PrefUtil.KeyCheckKey, check);
        preferences.Save();
        ModalDialog.ShowOK("完了", "削除しました");
    }
}

/// <summary>The sample screens' table names.</summary>
public static class SampleScreens
{
    public static readonly ScreenName BackgroundImage = ScreenName.BackgroundImageSample;
    public static readonly ScreenName CharacterImage = ScreenName.CharacterImageSample;
    public static readonly ScreenName Story = ScreenName.StorySample;
    public static readonly ScreenName Movie = ScreenName.MovieSample;
    public static readonly ScreenName Puppet = ScreenName.PuppetSample;
    public static readonly ScreenName SpriteAnim = ScreenName.SpriteAnimSample;
    public static readonly ScreenName Tutorial = ScreenName.TutorialSample;
    public static readonly ScreenName Card = ScreenName.CardSample;
    public static readonly ScreenName UserChat = ScreenName.UserChatSample;
    public static readonly ScreenName Social = ScreenName.SocialSample;
}
