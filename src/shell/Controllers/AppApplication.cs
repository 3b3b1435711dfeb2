using Sorvell.Engine.Core;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Notifications;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Controllers;

/// <summary>
/// How screens switch: replace the root screen, stack a screen over it, remove a stacked one, go to a screen named at
/// run time, relaunch. Every switch shows the loading overlay and hides it exactly once, whichever way it ends; one
/// switch runs at a time and another asked for meanwhile fails at once (its overlay is given back, no dialog).
/// </summary>
public static class AppApplication
{
    static SceneControllerActivator Activator => SceneControllerActivator.SharedInstance;

    public static void SwitchController(Type type, ControllerParameter? parameter, Action<IController>? completion,
        Action<IControllerTransitionStatus>? failed, LoadingView.LoadingViewType viewType)
    {
        LoadingView.Show(viewType);
        var pending = completion;
        Activator.Replace(type, parameter ?? [],
            (_, controller) =>
            {
                var once = pending;
                pending = null;
                once?.Invoke(controller);
                LoadingView.Hide();
            },
            status =>
            {
                if (failed != null) failed(status);
                else new SwitchSceneErrorHandler().Handle(status);
                LoadingView.Hide();
            });
    }

    public static void SwitchController<T>(ControllerParameter? parameter) where T : AppSceneController =>
        SwitchController(typeof(T), parameter, null, null, LoadingView.LoadingViewType.FullScreen);

    public static void SwitchController<T>(ControllerParameter? parameter, Action<IController>? onSuccess,
        Action<IControllerTransitionStatus>? onFailed, LoadingView.LoadingViewType viewType) where T : AppSceneController =>
        SwitchController(typeof(T), parameter, onSuccess, onFailed, viewType);

    public static void AddSubController(Type type, ControllerParameter? parameter, Action<IController>? completion, LoadingView.LoadingViewType viewType) =>
        AddSubController(type, parameter, completion, viewType, null);

    /// <summary>Stacks a screen; <paramref name="failed"/> runs after the failure's handling when it does not open.</summary>
    public static void AddSubController(Type type, ControllerParameter? parameter, Action<IController>? completion, LoadingView.LoadingViewType viewType,
        Action? failed)
    {
        LoadingView.Show(viewType);
        Activator.AddSub(type, parameter ?? [],
            (_, controller) =>
            {
                completion?.Invoke(controller);
                LoadingView.Hide();
            },
            status =>
            {
                new SwitchSceneErrorHandler().Handle(status);
                LoadingView.Hide();
                failed?.Invoke();
            });
    }

    public static void AddSubController<T>(ControllerParameter? parameter, Action<T>? completion) where T : AppSceneController =>
        AddSubController(parameter, completion, LoadingView.LoadingViewType.Default);

    public static void AddSubController<T>(ControllerParameter? parameter, Action<T>? completion, LoadingView.LoadingViewType viewType)
        where T : AppSceneController =>
        AddSubController(typeof(T), parameter, completion == null ? null : c => completion((T)c), viewType);

    public static void RemoveController(IController? controller) => Activator.Remove(controller);

    /// <summary>A stacked screen is added over the current one; a root screen replaces it after a scene reset.</summary>
    public static void Redirect(Type type, ControllerParameter? parameter)
    {
        if (typeof(AppSceneSubController).IsAssignableFrom(type))
        {
            AddSubController(type, parameter, null, LoadingView.LoadingViewType.Default);
            return;
        }
        ResetScene();
        SwitchController(type, parameter, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>Back to the boot screen, which opens the title with the asset set-up.</summary>
    public static void RelaunchApplication()
    {
        var boot = ScreenTable.SharedInstance.Boot;
        if (boot == null)
        {
            World.Current.Log.Error("shell", "no boot screen is in the screen table");
            return;
        }
        Redirect(boot, null);
    }

    public static bool IsLoadedController<T>() where T : IController => Activator.IsLoadedController<T>();

    public static bool IsLoadedController(Type type) => Activator.IsLoadedController(type);

    /// <summary>
    /// True while the game does nothing but load: the start-up has not entered its first screen yet, a screen switch
    /// runs, or the loading overlay stands for something that loads (not when it only blocks the pointer during an
    /// animation, whose frames are to be paced as any). A host runs such frames back to back: pacing them would only add waits.
    /// </summary>
    public static bool IsLoading =>
        ApplicationEntry.Current is not { InitialController: not null } || Activator.IsActivating || LoadingView.Loads();

    /// <summary>Stops all sound, cancels the local notifications and takes the loading overlay away.</summary>
    public static void ResetScene()
    {
        CommonAudioPlayer.StopAll();
        LocalNotificationManager.SharedInstance.CancelAllNotifications();
        LoadingView.Initialize();
    }
}
