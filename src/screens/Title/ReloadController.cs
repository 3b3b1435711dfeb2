/*
 * Carries a target screen and its parameter across a scene switch. The caller packs both with
 * GenerateParameter, onWillAppear unpacks them into the two fields, and onAppear switches on, so
 * the fields are only meaningful in that order.
 */
using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;

namespace Sorvell.Screens.Title;

/// <summary>
/// A neutral screen through which a screen opens itself again (a screen cannot replace its own scene). The next
/// screen is named in the parameter and looked up in the screen table only; a failed switch falls back to the title.
/// </summary>
public sealed class ReloadController : AppSceneController
{
    /// <summary>
    /// Null means the name was missing or not in the screen table, and leads to the title.
    /// </summary>
    Type? _nextControllerType;
    ControllerParameter? _nextControllerParameter;

    public ReloadController() : base("ReloadController") => Add(new Canvas("Reload").Add(new Box { Color = Sorvell.Shell.Skin.Palette.Night }.Fill()));

    public static new string SceneName => "Reload";

    public override BgmType BGM => BgmType.None;

    public static ControllerParameter GenerateParameter(IDictionary<string, object?>? nextParameter, Type nextControllerType)
    {
        // Entries are copied, so keys the caller later adds or removes do not reach the next
        // screen; the values themselves are shared.
        var next = new ControllerParameter();
        if (nextParameter != null)
            foreach (var (k, v) in nextParameter) next[k] = v;
        // A type the table does not list still gets a name, but it is useful only if the table can
        // find that name again in onWillAppear.
        var name = ScreenTable.SharedInstance.Find(nextControllerType)?.Name ?? nextControllerType.FullName ?? nextControllerType.Name;
        return new ControllerParameter { ["next_controller_parameter"] = next, ["next_controller_type"] = name };
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _nextControllerType = parameter.GetValueOrDefault("next_controller_type") is string name ? ScreenTable.SharedInstance.Find(name)?.Type : null;
        _nextControllerParameter = new ControllerParameter();
        if (parameter.GetValueOrDefault("next_controller_parameter") is IDictionary<string, object?> next)
            foreach (var (k, v) in next) _nextControllerParameter[k] = v;
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        if (_nextControllerType == null)
        {
            AppApplication.SwitchController<TitleController>(null);
            return;
        }
        AppApplication.SwitchController(_nextControllerType, _nextControllerParameter, null, status =>
        {
            // The switch reports its outcome here, and anything short of completed goes to the
            // title, so the player is not left on this blank screen.
            if (!status.IsCompleted) AppApplication.SwitchController<TitleController>(null);
        }, Sorvell.Shell.Loading.Loading.LoadingViewType.FullScreen);
    }

    public override void OnClickedBackButton() { }
}
