using Sorvell.Dev;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Flows.Tests;

/// <summary>What the bench's figures rest on: a budget that can fail, and a frame's cost that holds all its work.</summary>
public sealed class BenchMeasureTests
{
    [Theory]
    [InlineData(7.9, 0)]
    [InlineData(8.0, 0)]
    [InlineData(8.1, 1)]
    // The median of no clicks, or of frames never timed: a figure that is not one must not pass as met.
    [InlineData(double.NaN, 1)]
    [InlineData(double.PositiveInfinity, 1)]
    public void A_figure_meets_its_budget_only_when_it_is_a_number_within_it(double value, int missed)
    {
        var figures = new BenchFigures();
        figures.Print("test.figure_ms", value, 8, " ms");
        figures.Print("test.unbudgeted_ms", value, null, " ms");
        Assert.Equal(missed, figures.Missed);
    }

    [Fact]
    public void Repeated_runs_that_gave_no_measurement_miss_a_budget_and_only_a_budget()
    {
        var figures = new BenchFigures();
        figures.PrintRepeated("test.unbudgeted_s", [], null, " s");
        Assert.Equal(0, figures.Missed);
        figures.PrintRepeated("test.launch_s", [], 0.7, " s");
        Assert.Equal(1, figures.Missed);
        figures.PrintRepeated("test.launch_s", [0.5, 0.6, 0.9], 0.7, " s");
        Assert.Equal(1, figures.Missed);
    }

    /// <summary>Sleeps in the frame of no game time in which the pilot lands work that ended before a frame.</summary>
    sealed class SlowLanding() : Node("SlowLanding")
    {
        public int Landings { get; private set; }

        protected override void Update()
        {
            if (World.Current.Time.DeltaTime != 0) return;
            Landings++;
            Thread.Sleep(40);
        }
    }

    [Fact]
    public void A_pilot_frame_counts_the_landing_of_work_that_ended_before_it()
    {
        using var game = Pilot.Pilot.Empty();
        using var _ = World.Enter(game.World);
        var probe = new SlowLanding();
        game.World.Loop.Scenes.CreateNow("Landing").Add(new Canvas("Landing")).AddChild(probe);
        game.Frames(2);
        var before = probe.Landings;

        // Work begun and ended off the main thread: a window lands what it left in the step of the next frame.
        BackgroundWork.Of(game.World).Begin().Dispose();
        game.Frame();
        Assert.Equal(before + 1, probe.Landings);
        Assert.True(game.LastStep >= TimeSpan.FromMilliseconds(40), "the frame's cost left out its landing: " + game.LastStep);
    }

    [Fact]
    public void The_battle_the_bench_times_shows_six_models_of_the_cast_and_the_battles_sprite_instances_playing()
    {
        var entry = BenchBattle.Entry;
        var options = entry.Options(Sorvell.Pilot.PackLocator.Find());
        using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Client = options });
        entry.Build(new Sorvell.Shell.App.GalleryContext(pilot.World, options, new Sorvell.Pilot.PilotGalleryHost(pilot)));
        pilot.Wait(entry.Seconds + 2);
        var scene = pilot.World.Loop.Scenes.Find("BenchBattle")!;
        var models = scene.Roots.SelectMany(r => r.FindAll<Sorvell.Shell.Presentation.PuppetController>(includeSelf: true)).ToList();
        Assert.Equal(BenchBattle.Models, models.Count(m => m.IsInitialized));
        Assert.Equal(BenchBattle.Models, models.Select(m => m.AssetCode).Distinct().Count());
        var layers = scene.Roots.SelectMany(r => r.FindAll<Sorvell.Shell.Presentation.SpriteAnimController>(includeSelf: true)).ToList();
        Assert.Equal(BenchBattle.SpriteInstances, layers.Count(l => l.IsPlaying));
    }
}
