using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Protocol.Core;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Tests.Transport;
using Vantor.Transport;

namespace Sorvell.Shell.Tests;

/// <summary>
/// A world of its own with a frame loop, the deployment key of the fake game server, and a small screen table: a boot
/// screen, two root screens, a stacked one, a maintenance screen and one a server may not name.
/// </summary>
sealed class ShellWorld : IDisposable
{
    public const double FrameTime = 1 / 60.0;

    readonly IDisposable _entered;
    readonly ManualWallClock _wall = new(new DateTimeOffset(2026, 5, 14, 16, 45, 0, TimeSpan.FromHours(9)));

    public ShellWorld(bool online = false)
    {
        World = new World(new WorldOptions { Seed = 1, Wall = _wall });
        World.Paths.EnsureExist();
        _entered = World.Enter(World);
        World.Set(World.Loop);
        KeyResource.Install(World, KeyResource.Layout(TransportWorld.Key, TransportWorld.Iv));
        ServerConsts.IsOfflineMode = !online;
        ProtocolHost.Of(World).ShowFailure = (caption, message) => ModalDialog.ShowOK(caption, message);
        var table = ScreenTable.SharedInstance;
        table.Add(() => new BootScreen(), serverMayName: false);
        table.Add(() => new HomeScreen());
        table.Add(() => new OtherScreen());
        table.Add(() => new StackedScreen());
        table.Add(() => new MaintScreen());
        table.Add(() => new HiddenScreen(), serverMayName: false);
        table.Boot = typeof(BootScreen);
        table.Maintenance = typeof(MaintScreen);
        table.MaintenanceParameter = m => new ControllerParameter { ["message"] = m?.Message };
    }

    public World World { get; }

    public FrameLoop Loop => World.Loop;

    public AudioMixer Mixer => AudioMixer.Current;

    public ShellWorld Frame(double seconds = FrameTime)
    {
        Loop.Step(seconds);
        Loop.EndFrame();
        _wall.Advance(TimeSpan.FromSeconds(seconds));
        return this;
    }

    public ShellWorld Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
        return this;
    }

    public ShellWorld Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    public void AdvanceWall(TimeSpan by) => _wall.Advance(by);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; transfers take real time, so this also waits for them. As the
    /// pilot does, a frame does not begin while a transfer is under way (a stalled one is not): the frames' clock, which
    /// times requests out, would otherwise run ahead of the answer by as much as the machine is slow to give it.
    /// </summary>
    public ShellWorld Until(Func<bool> done, string what = "the condition")
    {
        var transfers = Engine.Web.WebTransfers.Of(World);
        var ok = SpinWait.SpinUntil(() =>
        {
            SpinWait.SpinUntil(() => transfers.Active == 0, TimeSpan.FromSeconds(20));
            Frame();
            return done();
        }, TimeSpan.FromSeconds(20));
        Assert.True(ok, what + " did not come about");
        return this;
    }

    /// <summary>Replaces the root screen (Invisible overlay) and waits until it stands.</summary>
    public T Enter<T>(ControllerParameter? parameter = null) where T : AppSceneController
    {
        AppApplication.SwitchController<T>(parameter, null, null, Loading.Loading.LoadingViewType.Invisible);
        Until(() => Root is T, typeof(T).Name);
        return (T)Root!;
    }

    public IController? Root => SceneControllerActivator.SharedInstance.CurrentRootController;

    public IReadOnlyList<IController> Subs => SceneControllerActivator.SharedInstance.SubControllers;

    public ModalDialog? Dialog => ModalDialog.TopDialog;

    /// <summary>Makes a current player with the given game status.</summary>
    public void Player(GameStatus status) =>
        UserService.SharedInstance.User = Entity.ConvertTo<User>(new OrderedDictionary<string, object?> { ["id"] = "p", ["game_status"] = (int)status });

    public (List<string> Sounds, List<string> Opened) Observed() => Observations.Of(World).Take();

    public void Dispose()
    {
        _entered.Dispose();
        World.Dispose();
    }
}

abstract class TestScreen(string name) : AppSceneController(name)
{
    public int Backs { get; private set; }

    public ControllerParameter? Parameter { get; private set; }

    public override BgmType BGM => BgmType.None;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        Parameter = parameter;
        completion(ControllerTransitionStatus.Completed);
    }

    public override void OnClickedBackButton() => Backs++;
}

sealed class BootScreen() : TestScreen("BootScreen") { public static new string SceneName => "TestBoot"; }

sealed class HomeScreen : TestScreen
{
    public HomeScreen() : base("HomeScreen")
    {
        Button.Size = new System.Numerics.Vector2(300, 200);
        Button.OnClick.Add(() => Clicks++);
        Add(Canvas.Add(Button));
    }

    public static new string SceneName => "TestHome";

    public readonly Canvas Canvas = new("Home");

    public Button Button { get; } = new("HomeButton");

    public int Clicks { get; private set; }
}

sealed class OtherScreen() : TestScreen("OtherScreen") { public static new string SceneName => "TestOther"; }

sealed class MaintScreen() : TestScreen("MaintScreen") { public static new string SceneName => "TestMaint"; }

sealed class HiddenScreen() : TestScreen("HiddenScreen") { public static new string SceneName => "TestHidden"; }

sealed class StackedScreen() : AppSceneSubController("StackedScreen")
{
    public static new string SceneName => "TestStacked";

    public ControllerParameter? Parameter { get; private set; }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        Parameter = parameter;
        completion(ControllerTransitionStatus.Completed);
    }
}

/// <summary>A sound whose loading ends when the test says so.</summary>
sealed class HeldAsset(string code, AudioClip clip) : IAudioAsset
{
    Action<AudioClip?>? _pending;

    public string Code { get; } = code;

    public bool IsLocallyAvailable => true;

    public AsyncTask LoadClip(Action<AudioClip?> done)
    {
        _pending = done;
        return new AsyncTask(() => _pending = null);
    }

    public void Arrive()
    {
        var done = _pending;
        _pending = null;
        done?.Invoke(clip);
    }
}

static class Clips
{
    /// <summary>A clip whose every sample is <paramref name="level"/>, so the mixer's output reads the gain directly.</summary>
    public static AudioClip Constant(string name, double seconds, float level = 0.5f)
    {
        var samples = new float[(int)(seconds * AudioClip.SampleRate) * 2];
        Array.Fill(samples, level);
        return new AudioClip(name, samples);
    }
}
