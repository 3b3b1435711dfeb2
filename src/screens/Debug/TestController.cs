using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;

namespace Sorvell.Screens.Debug;

/// <summary>
/// A developer's stub screen. Its entry never completes, so it is in the table only for the developer's --screen and
/// a server can never name it.
/// </summary>
public sealed class TestController : AppSceneController
{
    readonly Button _replaceBtn = Ui.Button("replace", ButtonKind.Secondary, 200, 48);
    readonly Button _submitBtn = Ui.Button("submit", ButtonKind.Primary, 200, 48);

    public TestController() : base("TestController") =>
        Add(new Canvas("Test").Add(new RowLayout(24).Add(_replaceBtn, _submitBtn).At(0.5f, 0.5f).Sized(500, 60)));

    public static new string SceneName => "TestController";

    public override BgmType BGM => BgmType.None;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _replaceBtn.OnClick.Add(() => { });
        _submitBtn.OnClick.Add(() => World.Log.Info("debug", "submit()"));
    }

    public override void OnClickedBackButton() { }
}
