using Sorvell.Engine.Rendering;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;

namespace Sorvell.Screens.TakeOvers;

/// <summary>Takes an existing account over onto this device, from the title: by code and password, or through Twitter.</summary>
public sealed class TakeOverController : AppSceneSubController
{
    readonly TakeOverView _takeOverView;

    public TakeOverController() : base("TakeOverController")
    {
        _takeOverView = new TakeOverView(this);
        Add(new Canvas("TakeOver") { Depth = 20 }.Add(_takeOverView));
    }

    public static new string SceneName => "TakeOver";

    public TakeOverView View => _takeOverView;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _takeOverView.Active = true;
        completion(ControllerTransitionStatus.Completed);
    }
}
