using Sorvell.Data;
using Sorvell.Engine;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Vantor;

namespace Sorvell.Shell.BackKey;

/// <summary>
/// The Escape key as the device's back key: the front-most active handler of the current screen's scene takes it
/// (a dialog's button, a panel's back action), else the current screen's own back action. It acts only once a player
/// record exists and the player is past the tutorial; an open dialog answers it at any time, since it blocks the
/// screen under it.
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
        // A dialog's buttons sound for themselves; the key adds no second "back" over them.
        if (!dialog) CommonAudioPlayer.PlaySE("back");
        Execute();
    }

    static bool PlayerMayGoBack()
    {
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
    public void Execute()
    {
        var target = Dialogs.ModalDialog.TopDialog?.Scene ?? CurrentSceneController?.Scene;
        var candidates = BackKeyBind.Instances
            .Where(b => b.IsAlive && b.IsActive && (target == null || b.Node.Scene == target))
            .ToList();
        var best = FrontMost.Pick(candidates, b => b.Node);
        if (best == null) BackScene();
        else best.Execute();
    }
}
