using Sorvell.Data.Assets;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;

namespace Sorvell.Screens.Title;

/// <summary>The boot screen: the first screen of every start and relaunch; it only hands over to the title.</summary>
public sealed class MainController : AppSceneController
{
    public MainController() : base("MainController") { }

    public static new string SceneName => "MainScene";

    public override BgmType BGM => BgmType.None;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        completion(ControllerTransitionStatus.Completed);
        SceneControllerActivator.SharedInstance.Replace<TitleController>(TitleController.GenerateParameter(true), null);
    }

    public override void OnClickedBackButton() { }
}
