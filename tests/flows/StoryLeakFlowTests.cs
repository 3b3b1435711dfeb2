using System.Runtime.CompilerServices;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Story;
using Vantor.Controllers;
using Driver = Sorvell.Pilot.Pilot;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Stories read and closed one after another must leave the game as they found it: no nodes, frame hooks,
/// routines, sound sources or canvases of theirs behind, and nothing that keeps the player or its pictures alive.
/// </summary>
public sealed class StoryLeakFlowTests
{
    /// <summary>What lives in the world: everything a closed story could leave behind.</summary>
    static string Census(Driver game)
    {
        var loop = game.Loop;
        var nodes = loop.Scenes.Loaded.Sum(s => s.Root.FindAll<Node>(includeInactive: true).Count);
        var mixer = game.World.Service(() => new AudioMixer());
        return string.Join(", ",
            "scenes " + string.Join("+", loop.Scenes.Loaded.Select(s => s.Name)),
            "nodes " + nodes,
            "updaters " + loop.Updaters.Count,
            "late updaters " + loop.LateUpdaters.Count,
            "behaviours " + loop.BehaviourUpdaters.Count,
            "animators " + loop.Animators.Count,
            "canvases " + loop.Canvases.Count,
            "routines " + loop.Scheduler.Count,
            "sound sources " + mixer.Sources.Count,
            "playing " + mixer.Sources.Count(s => s.IsPlaying));
    }

    static (Func<bool> Closed, WeakReference Player) Read(Driver game, StoryRecord story, List<WeakReference> pictures)
    {
        var closed = StoryReadingFlowTests.Open(game, story);
        game.Until("written by");
        var controller = SceneControllerActivator.SharedInstance.SubControllers.OfType<SubSceneStoryController>().Single();
        var player = new WeakReference(controller);
        for (var taps = 0; taps < 400 && !closed(); taps++)
        {
            game.TapAt(568, 300).Wait(0.2);
            if (controller.Player.StoryView.Background is { } background && !pictures.Any(p => p.Target == background))
                pictures.Add(new WeakReference(background));
        }
        game.UntilTrue(closed, "story " + story.Id + " to its end", 5);
        return (closed, player);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference ReadAll(Driver game, IEnumerable<StoryRecord> stories, List<WeakReference> pictures)
    {
        WeakReference? last = null;
        foreach (var story in stories) last = Read(game, story, pictures).Player;
        return last!;
    }

    [Fact]
    public void Stories_read_and_closed_in_a_row_leave_nothing_of_theirs_behind()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var _ = game;
        var pictures = new List<WeakReference>();
        // The first story makes what lives on by design (services, the tables, the title's music source).
        ReadAll(game, stories.Take(1), pictures);
        game.Wait(2);
        var before = Census(game);

        var player = ReadAll(game, stories.Skip(1).Take(3), pictures);
        game.Wait(2);
        Assert.Equal(before, Census(game));

        // The pilot holds what the caches keep until a settle, where one collection lets go of what nothing else uses.
        CacheKeeper.Of(game.World).Settle();
        GC.Collect();
        Assert.False(player.IsAlive, "a closed story's player is still referenced");
        Assert.NotEmpty(pictures);
        Assert.Empty(pictures.Where(p => p.IsAlive).Select(p => ((Texture)p.Target!).Name));
    }
}
