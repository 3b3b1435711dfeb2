using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;
using Vantor.Tasks;

namespace Sorvell.Shell.BackKey;

/// <summary>
/// The Escape key as the device's back key: the front-most active handler of the current screen's scene takes it
/// (a dialog's button, the top panel of the screen's <see cref="PanelStack"/>), else the current screen's own back action. Online it acts only once a
/// player record exists and the player is past the tutorial; the offline edition has neither, so there it always acts.
/// An open dialog answers it at any time, since it blocks the screen under it. A button that takes the key makes its
/// own sound, so the key sounds "back" only for the other handlers.
/// </summary>
public sealed class BackKeyService : Service<BackKeyService>
{
    bool _listening;

    public static void Create() => _ = SharedInstance;

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        World.Loop.Input.KeyPressed += OnKey;
    }

    protected override void OnDestroy()
    {
        if (_listening) World.Loop.Input.KeyPressed -= OnKey;
        _listening = false;
    }

    void OnKey(Key key, KeyModifiers modifiers)
    {
        if (key != Key.Escape || !IsAlive) return;
        var dialog = Dialogs.ModalDialog.AnyOpen;
        if (!dialog && !PlayerMayGoBack()) return;
        // A dialog's buttons, and bind buttons, sound for themselves; the key adds no second "back" over them.
        Execute(playSound: !dialog);
    }

    static bool PlayerMayGoBack()
    {
        if (ServerConsts.IsOfflineMode) return true;
        var user = UserService.SharedInstance.User;
        return user != null && !GameStatusIsTutorial((int)user.GameStatus);
    }

    /// <summary>Init 0 and tutorial 1 are the tutorial; play, abort and anything else are not.</summary>
    public static bool GameStatusIsTutorial(int gameStatus) => gameStatus is 0 or 1;

    /// <summary>The top-most stacked screen, else the root screen.</summary>
    public static AppSceneController? CurrentSceneController
    {
        get
        {
            var activator = SceneControllerActivator.SharedInstance;
            var subs = activator.SubControllers;
            return (subs.Count > 0 ? subs[^1] : activator.CurrentRootController) as AppSceneController;
        }
    }

    public void BackScene() => CurrentSceneController?.OnClickedBackButton();

    /// <summary>One back action: the front-most candidate handler, else the screen's own.</summary>
    public void Execute() => Execute(playSound: false);

    /// <summary>
    /// What a header's back button does: the back key's action with the key's sound, which a button it presses makes
    /// for itself instead.
    /// </summary>
    public void Press() => Execute(playSound: true);

    void Execute(bool playSound)
    {
        var target = Dialogs.ModalDialog.TopDialog?.Scene ?? CurrentSceneController?.Scene;
        var candidates = BackKeyBind.Instances
            .Where(b => b.IsAlive && b.IsActive && (target == null || b.Node.Scene == target))
            .ToList();
        var best = FrontMost.Pick(candidates, b => b.Node);
        if (playSound && best is not { SoundsForItself: true }) CommonAudioPlayer.PlaySE("back");
        if (best == null) BackScene();
        else best.Execute();
    }
}
