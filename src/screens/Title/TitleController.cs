using Sorvell.Data.Assets;
using Sorvell.Engine.Rendering;
using Sorvell.Protocol.Tutorials;
using Sorvell.Shell.App;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;

namespace Sorvell.Screens.Title;

/// <summary>
/// The title: the key visual and its music; entered with "initialize" it sets up the assets behind the download bar,
/// then greets the player with a title voice and opens the story archive on start.
/// </summary>
public sealed class TitleController : AppSceneController
{
    readonly TitleTopView _topView;
    bool _requestInitialize;

    public TitleController() : base("TitleController")
    {
        _topView = new TitleTopView(this);
        var canvas = new Canvas("Title").Add(_topView);
        if (ShellEnvironment.Current.Options.Developer) canvas.Add(new Debug.DebugButtonView(this));
        Add(canvas);
    }

    public static new string SceneName => "Title";

    public override BgmType BGM => BgmType.Title;

    public TitleTopView TopView => _topView;

    public static ControllerParameter GenerateParameter(bool initialize) => new() { ["initialize"] = initialize };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _requestInitialize = parameter.GetValueOrDefault("initialize") is true;
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        _topView.Show(_requestInitialize);
        // The title's music starts from its beginning on every appearance.
        CommonAudioPlayer.StopBGM();
        CommonAudioPlayer.PlayBGMAsync(BGM, 1f);
    }

    public override void OnClickedBackButton() =>
        ModalDialog.ShowYesNo("確認", "アプリケーションを終了しますか？", yes =>
        {
            if (yes) ClientStart.RequestQuit(World);
        });

    public void OnClickedTutorialResetButton() =>
        CommunicateServer<Sorvell.Protocol.Core.EmptyResponse>(new TutorialResetRequest(), _ => ModalDialog.ShowOK("完了", "リセットしました"));
}
