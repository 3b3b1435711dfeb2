using System.Collections;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Scenes;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Sorvell.Shell.Assets;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Notifications;
using Sorvell.Shell.Presentation;
using Vantor.Controllers;

namespace Sorvell.Shell.Controllers;

/// <summary>
/// The entry object: it stands beside the first screen of the first scene, lives for the whole process, runs the
/// start-up, watches pause and resume (relaunching after a long pause), and turns every received player record into
/// the AP and BP recovery notifications. Only the first entry object ever runs.
/// </summary>
public sealed class ApplicationEntry : Node
{
    public const string SystemSceneName = "System";

    DateTimeOffset? _pausedTime;

    public ApplicationEntry() : base("AppApplication") { }

    /// <summary>The screen entered at start, and the first screen's type when it is one of the developer's.</summary>
    public IController? InitialController { get; private set; }

    protected override void Start()
    {
        if (World.Loop.Scenes.Find(SystemSceneName) != null)
        {
            Destroy();
            return;
        }
        // Moving into the persistent scene passes through no scene, which would end a routine already started.
        var initialScene = Scene;
        KeepForever();
        StartRoutine(StartUp(initialScene));
    }

    IEnumerator StartUp(Scene? initialScene)
    {
        var scenes = World.Loop.Scenes;
        if (!scenes.IsRegistered(SystemSceneName)) scenes.Register(SystemSceneName, _ => { });
        var load = scenes.LoadAdditive(SystemSceneName);
        while (!load.IsDone) yield return null;
        yield return null;

        var settings = LocalUserSetting.SharedInstance;
        settings.Changed += ApplySettings;
        ApplySettings(settings);
        LoadALogData();
        UserService.SharedInstance.OnReceiveUser += OnReceiveUser;
        BackKeyService.Create();
        TapEffectCanvas.Install();
        Dialogs.SaveFailureNotice.Install(World);
        AppApplication.ResetScene();

        var controller = FirstController(initialScene);
        InitialController = controller;
        if (controller == null)
        {
            World.Log.Error("shell", "the first scene holds no screen");
            yield break;
        }
        var table = ScreenTable.SharedInstance;
        if (controller.GetType() == table.Boot)
            Enter(controller, null);
        else if (controller.GetType() == table.Title && table.TitleParameter != null)
            Enter(controller, table.TitleParameter(true));
        else
            EnterAfterSetUp(controller);
    }

    static IController? FirstController(Scene? preferred)
    {
        if (preferred != null)
            foreach (var root in preferred.Roots)
                if (root.FindNode<Controller>(includeSelf: true) is { } found) return found;
        return SceneControllerActivator.SharedInstance.CurrentRootController;
    }

    static void Enter(IController controller, ControllerParameter? parameter)
    {
        var done = false;
        controller.OnWillAppear(parameter ?? [], status =>
        {
            if (done) return;
            done = true;
            if (status.IsCompleted) controller.OnAppear();
            else controller.Node.Destroy();
        });
    }

    /// <summary>
    /// A screen started directly (the developer's --screen): the initial settings are fetched and the assets set up
    /// before it is entered, whatever the set-up's result.
    /// </summary>
    static void EnterAfterSetUp(IController controller)
    {
        // Not shown before it is entered: the screen appears once its assets are there.
        (controller as AppSceneController)?.Hide();
        ServerCommunicator.Load<GetInitialSettingsResponse>(new GetInitialSettingsRequest(), response =>
        {
            AssetInitializer.SharedInstance.SetUp(response.AssetBundleBaseURL ?? "", ServerConsts.AssetBundleVersion ?? 0,
                response.LoadVariantLevel, response.InitialLoadAssetCodes,
                _ => Enter(controller, null),
                p => World.Current.Log.Debug("shell", "asset set-up " + p.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        },
        // A refused request shows its dialog; the screen is entered all the same rather than left hidden.
        _ => Enter(controller, null),
        response =>
        {
            Enter(controller, null);
            ServerRequests.Interrupt(response);
        });
    }

    static void ApplySettings(LocalUserSetting settings)
    {
        var audio = AudioPlayService.SharedInstance;
        audio.ChangeVolume(AudioPlayService.AudioLayerType.BGM, settings.BgmVolume);
        audio.ChangeVolume(AudioPlayService.AudioLayerType.SE, settings.SEVolume);
        audio.ChangeVolume(AudioPlayService.AudioLayerType.Voice, settings.VoiceVolume);
        World.Current.Time.TargetFrameRate = settings.TargetFrameRate;
    }

    public static void LoadALogData() => UserNativeSettingService.SharedInstance.LoadPlatformID();

    /// <summary>The host's minimise (true) and return (false), to the running application's entry.</summary>
    public static void NotifyPause(World world, bool paused)
    {
        var entry = world.Loop.Scenes.Persistent.Roots.OfType<ApplicationEntry>().FirstOrDefault(e => e.IsAlive);
        if (entry != null) entry.OnApplicationPause(paused);
        else ApplicationPauseNotice.Of(world).Raise(paused);
    }

    /// <summary>The host reports minimising (true) and coming back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        ApplicationPauseNotice.Of(World).Raise(paused);
        var now = World.Wall.Now;
        if (paused)
        {
            _pausedTime = now;
            LocalNotificationManager.SharedInstance.Enable();
            return;
        }
        LocalNotificationManager.SharedInstance.Disable();
        LoadALogData();
        var pausedAt = _pausedTime;
        _pausedTime = null;
        if (pausedAt != null && now - pausedAt.Value > ServerConsts.ApplicationTimeoutInterval)
            AppApplication.RelaunchApplication();
    }

    /// <summary>BP before AP: a notification at the time of full recovery, cancelled when full or when the setting is off.</summary>
    public static void OnReceiveUser(User user)
    {
        var settings = LocalUserSetting.SharedInstance;
        var notifications = LocalNotificationManager.SharedInstance;
        if (!settings.BpNotification || user.BpIsMax) notifications.CancelNotification(NotificationType.RecoverBp);
        else notifications.SetNotification(NotificationType.RecoverBp, ServerConsts.BpRecoverNotificationMessage, user.BpWillBeMaxTime, ServerConsts.BpRecoverNotificationTitle);
        if (!settings.StNotification || user.StIsMax) notifications.CancelNotification(NotificationType.RecoverSt);
        else notifications.SetNotification(NotificationType.RecoverSt, ServerConsts.StRecoverNotificationMessage, user.StWillBeMaxTime, ServerConsts.StRecoverNotificationTitle);
    }

    protected override void OnDestroy()
    {
        if (World.CurrentOrNull == null) return;
        UserService.SharedInstance.OnReceiveUser -= OnReceiveUser;
    }

    /// <summary>The entry object of the world, while it runs.</summary>
    public static ApplicationEntry? Current => FrameLoop.Current.Scenes.Persistent.Roots.OfType<ApplicationEntry>().FirstOrDefault();
}
