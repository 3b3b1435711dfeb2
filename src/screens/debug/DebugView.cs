using Sorvell.Engine;
using Sorvell.Engine.Storage;
using Sorvell.Protocol;
using Sorvell.Protocol.Debug;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Debugs;

/// <summary>
/// The developer menu's panel: jumps to the sample screens, the server's debug resets, test data, and clearing the
/// device's stored preferences. Entries whose screens are not built yet are left out.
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
        var samples = Ui.Column(Space.S,
            Ui.Heading("SAMPLES"),
            Button("キャラクターモデル", () => Switch(SampleScreens.Puppet)),
            Button("キャラクター画像", () => Switch(SampleScreens.CharacterImage)),
            Button("背景画像", () => Switch(SampleScreens.BackgroundImage)),
            Button("スプライトアニメ", () => Switch(SampleScreens.SpriteAnim)),
            Button("ストーリー", () => Switch(SampleScreens.Story)));
        var server = Ui.Column(Space.S,
            Ui.Heading("SERVER"),
            Button("ログボリセット", () => Send(new LoginBonusResetRequest(), "リセットしました")),
            Button("リセット", () => Send(new ResetRequest(), "リセットしました")),
            Button("チュートリアルスキップ", () => Send(new SkipRequest(), "チュートリアル終了しました")),
            Button("イベント参加可能", () => Send(new UpdateEventJoinableRequest(), "クエストを達成済みにして\nイベント参加可能にしました")),
            Button("ローカルストレージ削除", ClearLocalStorage));
        samples.FitWidth = samples.FitHeight = server.FitWidth = server.FitHeight = true;
        samples.Justify = server.Justify = Align.Start;
        var close = Ui.SecondaryButton("閉じる", Sizes.ButtonSmall);
        close.OnClick.Add(() => Active = false);
        Add(
            Ui.Curtain(),
            Ui.Window("デバッグメニュー", WindowSize.L, new Node("Content").Fill().Add(
                Ui.Row(Space.XL, samples, server, _dataChange).Also(r => r.CrossAlign = Align.Start).At(0.5f, 1, 0, 0).Sized(700, 360),
                close.At(0, 0, 0, -8))).At(0.5f, 0.5f));
        Active = false;
    }

    static KitButton Button(string text, Action click)
    {
        var button = Ui.SecondaryButton(text, Sizes.ButtonSmall);
        button.OnClick.Add(click);
        return button;
    }

    /// <summary>Opens a sample screen by its table name, as the menu's buttons do.</summary>
    public static void Switch(string screen)
    {
        var entry = ScreenTable.SharedInstance.Find(screen);
        if (entry != null) AppApplication.SwitchController(entry.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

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
    public const string BackgroundImage = "Sorvell.BackgroundImageSampleController";
    public const string CharacterImage = "Sorvell.CharacterImageSampleController";
    public const string Story = "Sorvell.StorySampleController";
    public const string Movie = "Sorvell.MovieSampleController";
    public const string Puppet = "Sorvell.PuppetSampleController";
    public const string SpriteAnim = "Sorvell.SpriteAnimSampleController";
}
