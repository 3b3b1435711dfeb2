/*
 * Checks how the scene controller activator loads, shows and unloads screens, by comparing the
 * exact order of entries in one shared log. The constructor registers one scene factory for each
 * behaviour a test needs, such as holding, throwing or canceling. Tests call Replace or AddSub
 * with a scene name, which Screen.Of turns into a type, and then step frames so that the
 * activation can proceed. The Screen that the factory built writes its phases to the log, and the
 * callbacks of Replace and AddSub add the outcome. Tests that only care about a later phase clear
 * the log first.
 */
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Vantor.Controllers;

namespace Vantor.Tests.Controllers;

public sealed class ActivatorTests : IDisposable
{
    /// <summary>
    /// Fills the log parameter of the nested screen types. Here those types serve only as type
    /// tokens, while the scenes are built from plain Screen objects that write to _log.
    /// </summary>
    static readonly List<string> s_unused = [];

    readonly Frames _frames = new();
    readonly List<string> _log = [];
    readonly SceneControllerActivator _activator;

    /// <summary>
    /// The field initializer of _frames has already entered the test's world when this body runs,
    /// so SharedInstance is read within that world.
    /// </summary>
    public ActivatorTests()
    {
        _activator = SceneControllerActivator.SharedInstance;
        // The loop variable is new in each pass, so each factory captures its own name.
        foreach (var name in new[] { "home", "menu", "profile", "title" })
            Register(name, () => new Screen(name, _log));
        // Completes only when a test calls the callback kept in Finish.
        Register("held", () => new Screen("held", _log) { Hold = true });
        Register("throws", () => new Screen("throws", _log) { Throw = true });
        Register("canceled", () => new Screen("canceled", _log) { Report = ControllerTransitionStatus.Canceled });
        Register("twice", () => new Screen("twice", _log) { ReportTwice = true });
        // Fails while the scene is being built, before there is a screen, unlike "throws", which
        // fails in OnWillAppear.
        _frames.Loop.Scenes.Register("broken", _ => throw new InvalidOperationException("the factory broke"));
        _frames.Loop.Scenes.Register("empty", scene => scene.Add(new Node("no controller here")));
    }

    public void Dispose() => _frames.Dispose();

    /// <summary>
    /// The factory calls make when it runs, so a scene that is loaded again gets a fresh Screen.
    /// The screen hangs below a root node, and Screen.Find searches from Roots[0].
    /// </summary>
    void Register(string name, Func<Screen> make) => _frames.Loop.Scenes.Register(name, scene => scene.Add(new Node("root")).Add(make()));

    InputSystem Input => _frames.Loop.Input;

    /// <summary>
    /// Either callback adds one line with its status, so a test can read the outcome from the last
    /// log entry.
    /// </summary>
    void Replace(string name) => _activator.Replace(Screen.Of(name), null,
        (status, c) => _log.Add($"completed {status} {c.Node.Name}"), status => _log.Add($"failed {status}"));

    void AddSub(string name) => _activator.AddSub(Screen.Of(name), null,
        (status, c) => _log.Add($"completed {status} {c.Node.Name}"), status => _log.Add($"failed {status}"));

    /// <summary>
    /// While "held" is entering, a second request is refused inside its own call: the failure is in
    /// the log before any frame is stepped. Stepping alone does not end the activation, because
    /// only Finish does.
    /// </summary>
    [Fact]
    public void One_activation_runs_at_a_time_with_input_shut_until_it_ends()
    {
        Replace("held");
        Assert.True(Input.IsShut);
        AddSub("menu");
        Assert.Equal(["failed Failed"], _log);
        _frames.Step(3);
        Assert.True(_activator.IsActivating);
        Assert.True(Input.IsShut);
        Assert.Null(_frames.Loop.Scenes.Find("menu"));

        // No frame is stepped after this call, so the end of the activation, the reopened input
        // and the "held appear" entry all come from within it.
        Screen.Find(_frames, "held")!.Finish!(ControllerTransitionStatus.Completed);
        Assert.False(_activator.IsActivating);
        Assert.False(Input.IsShut);
        Assert.Equal(["failed Failed", "held will appear", "held appear", "completed Completed held"], _log);
    }

    /// <summary>
    /// Four cases report Failed, whether the fault lies in the screen, the factory, a scene without
    /// a controller or a missing registration. "canceled" passes on the status the screen itself
    /// gave.
    /// </summary>
    [Theory]
    [InlineData("throws", "failed Failed")]
    [InlineData("broken", "failed Failed")]
    [InlineData("empty", "failed Failed")]
    [InlineData("unregistered", "failed Failed")]
    [InlineData("canceled", "failed Canceled")]
    public void A_screen_that_cannot_enter_leaves_the_previous_screen_running_and_input_open(string screen, string report)
    {
        Replace("home");
        _frames.Step();
        _log.Clear();

        Replace(screen);
        _frames.Step(2);
        // Only the last entry is compared, because a screen that got as far as OnWillAppear has
        // logged lines before the outcome.
        Assert.Equal(report, _log[^1]);
        Assert.False(_activator.IsActivating);
        Assert.False(Input.IsShut);
        Assert.Null(_frames.Loop.Scenes.Find(screen));
        Assert.Equal("home", _activator.CurrentRootController!.Node.Name);

        // The activator is free again.
        _log.Clear();
        Replace("title");
        _frames.Step();
        Assert.Equal("completed Completed title", _log[^1]);
    }

    /// <summary>
    /// "twice" reports Canceled and then Completed. The first report decides: the new screen is
    /// destroyed without ever appearing, and the second adds no entry.
    /// </summary>
    [Fact]
    public void Only_the_first_report_of_a_screen_counts()
    {
        Replace("home");
        _frames.Step();
        _log.Clear();
        Replace("twice");
        _frames.Step();
        Assert.Equal(["twice will appear", "twice destroyed", "failed Canceled"], _log);
        Assert.Null(_frames.Loop.Scenes.Find("twice"));
        Assert.NotNull(_frames.Loop.Scenes.Find("home"));
        Assert.False(Input.IsShut);
    }

    [Fact]
    public void A_replace_unloads_the_old_root_then_the_sub_screens_oldest_first()
    {
        var replaced = 0;
        // Counts replacements over the whole test: "home" is number 1, cleared from the log below,
        // so "title" logs number 2.
        _activator.OnReplaceCompleted += () => _log.Add("replace completed " + ++replaced);
        Replace("home");
        _frames.Step();
        AddSub("menu");
        _frames.Step();
        AddSub("profile");
        _frames.Step();
        Assert.Equal(["menu", "profile"], _activator.SubControllers.Select(c => c.Node.Name));
        _log.Clear();

        Replace("title");
        _frames.Step();
        // The old root is destroyed without a disappear entry, while each sub screen logs
        // disappear and then destroyed. The new screen appears only after all of them are gone,
        // and the event follows the caller's own callback.
        Assert.Equal(
            ["title will appear", "home destroyed", "menu disappear", "menu destroyed", "profile disappear", "profile destroyed",
             "title appear", "completed Completed title", "replace completed 2"],
            _log);
        Assert.Empty(_activator.SubControllers);
        Assert.Equal("title", _frames.Loop.Scenes.Active.Name);
        // The persistent scene stays loaded throughout, so it is left out of the comparison.
        Assert.Equal(["title"], _frames.Loop.Scenes.Loaded.Where(s => s != _frames.Loop.Scenes.Persistent).Select(s => s.Name));
    }

    [Fact]
    public void A_loaded_screen_is_refused_and_a_removed_one_can_come_back()
    {
        Replace("home");
        _frames.Step();
        AddSub("menu");
        _frames.Step();
        _log.Clear();
        // Both refusals arrive without a frame step and leave input open.
        Replace("home");
        AddSub("menu");
        Assert.Equal(["failed Failed", "failed Failed"], _log);
        Assert.False(Input.IsShut);
        Assert.True(_activator.IsLoadedController<Screen.Menu>());

        _activator.Remove(_activator.SubControllers[0]);
        // Removing null is accepted and does nothing the test can see.
        _activator.Remove(null);
        // Already true without a frame step, and it frees the name so that "menu" can be added
        // again.
        Assert.False(_activator.IsLoadedController<Screen.Menu>());
        AddSub("menu");
        _frames.Step();
        Assert.Equal("completed Completed menu", _log[^1]);
    }

    /// <summary>
    /// Menu declares a static SceneName and gets "menu". Unnamed declares none and gets its class
    /// name.
    /// </summary>
    [Fact]
    public void The_scene_name_falls_back_to_the_class_name()
    {
        Assert.Equal("menu", SceneController.GetSceneName(typeof(Screen.Menu)));
        Assert.Equal("Unnamed", SceneController.GetSceneName(typeof(Unnamed)));
    }

    sealed class Unnamed : SceneController;

    /// <summary>A screen that logs its phases; its class only names the scene to load.</summary>
    class Screen(string name, List<string> log) : SceneController(name)
    {
        public bool Hold;
        public bool Throw;
        public bool ReportTwice;
        public IControllerTransitionStatus Report = ControllerTransitionStatus.Completed;
        /// <summary>
        /// Null until a screen with Hold set has been asked to appear.
        /// </summary>
        public Action<IControllerTransitionStatus>? Finish;

        /// <summary>
        /// A name outside the list, such as "unregistered", maps to a type whose scene has no
        /// factory.
        /// </summary>
        public static Type Of(string scene) => scene switch
        {
            "home" => typeof(Home),
            "menu" => typeof(Menu),
            "profile" => typeof(Profile),
            "title" => typeof(Title),
            "held" => typeof(Held),
            "throws" => typeof(Throws),
            "canceled" => typeof(Canceled),
            "twice" => typeof(Twice),
            "broken" => typeof(Broken),
            "empty" => typeof(Empty),
            _ => typeof(Unregistered),
        };

        /// <summary>
        /// Gives null when the scene is not loaded, so callers that expect it must check or assert.
        /// </summary>
        public static Screen? Find(Frames frames, string scene) => frames.Loop.Scenes.Find(scene)?.Roots[0].FindNode<Screen>();

        /// <summary>
        /// The entry is logged before any switch is looked at, so even a throwing screen leaves its
        /// "will appear". The switches are tested in the order Throw, Hold, ReportTwice, and the
        /// first one set wins. With none set, Report is sent at once.
        /// </summary>
        public override void OnWillAppear(ControllerParameter controllerParameter, Action<IControllerTransitionStatus> completion)
        {
            log.Add(Name + " will appear");
            if (Throw)
                throw new InvalidOperationException("the screen broke while entering");
            if (Hold) { Finish = completion; return; }
            if (ReportTwice) { completion(ControllerTransitionStatus.Canceled); completion(ControllerTransitionStatus.Completed); return; }
            completion(Report);
        }

        public override void OnAppear() => log.Add(Name + " appear");

        public override void OnDisappear() => log.Add(Name + " disappear");

        protected override void OnDestroy() => log.Add(Name + " destroyed");

        /// <summary>
        /// Each nested type declares its own SceneName, equal to the name used in Register and Of.
        /// The three must agree, or a request would look for another scene.
        /// </summary>
        public sealed class Home() : Screen("home", s_unused) { public static new string SceneName => "home"; }
        public sealed class Menu() : Screen("menu", s_unused) { public static new string SceneName => "menu"; }
        public sealed class Profile() : Screen("profile", s_unused) { public static new string SceneName => "profile"; }
        public sealed class Title() : Screen("title", s_unused) { public static new string SceneName => "title"; }
        public sealed class Held() : Screen("held", s_unused) { public static new string SceneName => "held"; }
        public sealed class Throws() : Screen("throws", s_unused) { public static new string SceneName => "throws"; }
        public sealed class Canceled() : Screen("canceled", s_unused) { public static new string SceneName => "canceled"; }
        public sealed class Twice() : Screen("twice", s_unused) { public static new string SceneName => "twice"; }
        public sealed class Broken() : Screen("broken", s_unused) { public static new string SceneName => "broken"; }
        public sealed class Empty() : Screen("empty", s_unused) { public static new string SceneName => "empty"; }
        public sealed class Unregistered() : Screen("unregistered", s_unused) { public static new string SceneName => "unregistered"; }
    }
}
