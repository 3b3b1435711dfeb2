using System.Globalization;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Pilot;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Skin;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A short run of the random player (the long one is `./dev monkey`): no exception, no overlay left up, no screen
/// without a way on, with one transfer in ten spoilt. A failure names the script that repeats it; that script, played,
/// fails at the same step with the same finding, and a run repeats exactly whatever else the machine is doing.
/// </summary>
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(false, 2000)]
    [InlineData(true, 1000)]
    public void Random_inputs_with_spoilt_transfers_find_no_exception_no_stuck_overlay_and_always_a_way_on(bool online, int inputs)
    {
        var options = new MonkeyOptions { Seed = 1, Inputs = inputs, Online = online, ContentDir = PackLocator.Find() };
        var result = Monkey.Run(options);
        if (result.Failure != null)
        {
            var file = Path.Combine(Path.GetTempPath(), $"sorvell-monkey-{options.Seed.ToString(CultureInfo.InvariantCulture)}-{(online ? "online" : "offline")}.pilot");
            File.WriteAllText(file, result.ScriptText);
            Assert.Fail($"input {result.Steps}: {result.Failure}\nrepeat with ./dev play --seed {options.Seed}{(online ? " --online" : "")} {file}");
        }
        Assert.Equal(inputs, result.Steps);
        Assert.True(result.Faults > 0, "no transfer was spoilt");
        Assert.True(result.ScreensSeen.Count > 3, "the inputs stayed near the title: " + string.Join(", ", result.ScreensSeen));
        Assert.Equal(0, result.LateFrames);
        // Aimed inputs: taps land on something that takes them far more often than chance would (a random point of these
        // screens meets a control about one time in six; the label taps also aim at captions and counts, which take
        // none), and drags and the wheel meet lists and carousels.
        var taps = result.Inputs.Where(i => i.Kind.StartsWith("tap ", StringComparison.Ordinal)).ToList();
        Assert.True(taps.Sum(i => i.Reached) * 5 > taps.Sum(i => i.Count) * 2, "most taps met nothing: " + string.Join("; ", taps));
        var atControls = Assert.Single(taps, i => i.Kind == "tap a control");
        Assert.True(atControls.Reached >= atControls.Count * 0.9, "taps aimed at controls missed them: " + atControls);
        Assert.All(result.Inputs.Where(i => i.Kind is "drag" or "wheel"), i => Assert.True(i.Reached > 0, i.ToString()));
    }

    [Fact]
    public void A_played_account_opens_the_events_a_new_player_cannot_and_a_run_from_it_begins_its_script_by_making_it()
    {
        using (var game = Pilot.Pilot.Start(new PilotOptions { Client = new Shell.App.ClientOptions { Online = true, ContentDir = PackLocator.Find() } }))
        {
            PlayedAccount.Make(game);
            OnlineRoad.StartHome(game).Tap("イベント").UntilScreen<Screens.Events.EventTopController>();
            Assert.True(Data.Records.UserService.SharedInstance.Credit >= 30000);
            game.AssertNoUnexpectedErrors();
        }
        var result = Monkey.Run(new MonkeyOptions { Seed = 3, Inputs = 200, Online = true, Played = true, ContentDir = PackLocator.Find() });
        Assert.Null(result.Failure);
        Assert.Equal("played", result.Script[1]);
    }

    [Fact]
    public async Task Two_runs_of_one_seed_side_by_side_write_the_same_script()
    {
        // Each run's threads compete with the other's: neither how quick a worker is nor when the collector runs may
        // change what the game does, or which transfers are spoilt.
        var options = new MonkeyOptions { Seed = 5, Inputs = 400, ContentDir = PackLocator.Find() };
        var runs = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => Monkey.Run(options))));
        var (first, second) = (runs[0], runs[1]);
        Assert.Null(first.Failure);
        Assert.Contains(first.Script, l => l.StartsWith("fault ", StringComparison.Ordinal));
        Assert.Equal(first.ScriptText, second.ScriptText);
    }

    [Fact]
    public void The_script_of_a_finding_fails_where_the_run_failed_and_says_the_same()
    {
        // An overlay bound far too short for the game makes a finding at once: this seed's first inputs stall the title's
        // set-up, which holds the overlay. (A seed whose finding comes late rests on every screen it passes on the way.)
        var result = Monkey.Run(new MonkeyOptions { Seed = 14, Inputs = 500, OverlayBound = 0.05, ContentDir = PackLocator.Find() });
        Assert.NotNull(result.Failure);
        Assert.Contains("overlay", result.Failure, StringComparison.Ordinal);
        Assert.Contains(result.Script, l => l.StartsWith("watch ", StringComparison.Ordinal));
        Assert.True(result.Steps < 20, $"found only at input {result.Steps}");
        AssertReplayFails(result, new PilotOptions { Seed = 14 }, prepare: null);
    }

    [Fact]
    public void A_screen_with_no_usable_control_and_a_back_key_that_does_nothing_is_found_though_its_text_keeps_changing()
    {
        var result = Monkey.Run(new MonkeyOptions { Seed = 2, Inputs = 400, ContentDir = PackLocator.Find(), Prepare = PlantDeadEnd });
        Assert.NotNull(result.Failure);
        Assert.StartsWith("no way on", result.Failure, StringComparison.Ordinal);
        Assert.True(result.Steps < 100, $"found only at input {result.Steps}");
        AssertReplayFails(result, new PilotOptions { Seed = 2 }, PlantDeadEnd);
    }

    [Fact]
    public void A_download_that_stalls_again_on_its_retry_holds_the_overlay_two_time_outs_and_is_let_wait()
    {
        // The colour pack, an initial asset of the title's set-up, is cut after 40 s and tried once more, which stalls too.
        using var game = Pilot.Pilot.Start();
        game.Fault("colorpack.json.respack", "stall").Fault("colorpack.json.respack", "stall", 2);
        var watch = new Watch(game, 60);
        string? said = null;
        game.UntilTrue(() => (said ??= watch.Check()) != null || (game.World.Time.Time > 1 && !Sorvell.Shell.Loading.Loading.LoadingViewExists()),
            "the overlay going", 120);
        Assert.Null(said);
        Assert.InRange(watch.Longest, 80, 81);
    }

    [Fact]
    public void An_overlay_that_nothing_takes_down_is_found_a_minute_after_the_last_transfer()
    {
        using var game = Pilot.Pilot.Start();
        game.Until("はじめる").Wait(2);
        var watch = new Watch(game, 60);
        Sorvell.Shell.Loading.Loading.Show(Sorvell.Shell.Loading.Loading.LoadingViewType.Default);
        var shown = game.World.Time.Time;
        string? said = null;
        game.UntilTrue(() => (said = watch.Check()) != null, "a finding", 90);
        Assert.Contains("with no transfer under way", said, StringComparison.Ordinal);
        Assert.InRange(game.World.Time.Time - shown, 60, 61);
    }

    [Fact]
    public void A_long_wait_under_the_overlay_is_left_to_the_watch_and_not_probed_for_a_way_on()
    {
        // For a hundred seconds the screen stands still under the overlay, with no control and a back key that does
        // nothing, while a transfer is under way: waiting, which ends by itself.
        var result = Monkey.Run(new MonkeyOptions { Seed = 4, Inputs = 500, StillBound = 100, ContentDir = PackLocator.Find(), Prepare = PlantLongLoad });
        Assert.Null(result.Failure);
        Assert.InRange(result.LongestOverlay, 80, 101);
    }

    [Fact]
    public void The_monkeys_script_plays_back_step_for_step()
    {
        var result = Monkey.Run(new MonkeyOptions { Seed = 3, Inputs = 150, ContentDir = PackLocator.Find() });
        Assert.Null(result.Failure);
        Assert.Contains(result.Script, l => l.StartsWith("tap ", StringComparison.Ordinal));
        using var game = Pilot.Pilot.Start(new PilotOptions { Seed = 3 });
        var errors = new StringWriter();
        Assert.True(PilotScript.Run(game, new StringReader(result.ScriptText), TextWriter.Null, errors) == 0, errors.ToString());
    }

    /// <summary>The script, played as `./dev play` would, stops at the run's last step with the run's finding.</summary>
    static void AssertReplayFails(MonkeyResult result, PilotOptions options, Action<Pilot.Pilot>? prepare)
    {
        using var game = Pilot.Pilot.Start(options);
        prepare?.Invoke(game);
        var errors = new StringWriter();
        Assert.Equal(1, PilotScript.Run(game, new StringReader(result.ScriptText), TextWriter.Null, errors));
        // The script ends with its last step and a comment that states the finding.
        var lastStep = result.Script.Count - 1;
        var said = errors.ToString();
        Assert.StartsWith($"line {lastStep.ToString(CultureInfo.InvariantCulture)}: ", said, StringComparison.Ordinal);
        Assert.Contains(result.Failure!.Split('\n')[0], said, StringComparison.Ordinal);
    }

    /// <summary>Over the title: a blocker that takes every tap, a hint whose text keeps changing, a back key that does nothing.</summary>
    static void PlantDeadEnd(Pilot.Pilot game)
    {
        game.Until("はじめる");
        var scene = BackKeyService.CurrentSceneController!.Scene!;
        scene.Add(new Canvas("DeadEnd") { Depth = 80 }).Add(new DeadEnd(blinks: true).Fill());
    }

    /// <summary>The same dead end, still, under the overlay while a transfer stalls for 100 s; then both go.</summary>
    static void PlantLongLoad(Pilot.Pilot game)
    {
        game.Until("はじめる").Wait(2);
        var scene = BackKeyService.CurrentSceneController!.Scene!;
        var cover = scene.Add(new Canvas("LongLoad") { Depth = 80 });
        Sorvell.Shell.Loading.Loading.Show(Sorvell.Shell.Loading.Loading.LoadingViewType.FullScreen);
        Sorvell.Engine.Web.WebTransfers.Of(game.World).Spoil(new Sorvell.Engine.Web.WebFault("/long-load", Sorvell.Engine.Web.WebFaultKind.Stall));
        var transfer = new Sorvell.Engine.Web.WebRequest(Sorvell.Engine.Web.WebMethod.GET, "http://127.0.0.1:9/long-load") { TimeoutSeconds = 100 }.Start();
        cover.Add(new DeadEnd(blinks: false, until: () => transfer.IsDone, then: () =>
        {
            Sorvell.Shell.Loading.Loading.Hide();
            cover.Destroy();
        }).Fill());
    }

    sealed class DeadEnd : Node
    {
        readonly Label _hint = Ui.Label(TextStyle.Title, "お待ちください");
        readonly bool _blinks;
        readonly Func<bool>? _until;
        readonly Action? _then;
        int _frames;

        public DeadEnd(bool blinks, Func<bool>? until = null, Action? then = null) : base("DeadEnd")
        {
            (_blinks, _until, _then) = (blinks, until, then);
            var blocker = new Blocker();
            Add(blocker, _hint);
            blocker.Attach(new BackKeyBindAction(() => { }));
        }

        protected override void Update()
        {
            if (_until?.Invoke() == true)
            {
                _then?.Invoke();
                return;
            }
            if (_blinks && ++_frames % 45 == 0) _hint.Text = _hint.Text == "お待ちください" ? "まもなく" : "お待ちください";
        }
    }
}
