/*
 * Plays a story and the loading overlay in a piloted game and checks that their animations come
 * with every picture slot filled, and that the waiting-for-tap mark costs no more drawing than its
 * own steps. The first two tests start at the title through StoryReadingFlowTests; the last builds
 * a gallery page where the mark is drawn in code. All finds the views in the node tree, and both
 * AssertPacked overloads end in the template's slots. The two tests of the mark's pace first draw
 * what is pending, then count the drawn frames among 48.
 */
using SkiaSharp;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Sorvell.Pilot;
using Sorvell.Screens;
using Sorvell.Screens.Story;
using Sorvell.Shell.App;
using Sorvell.Shell.Presentation;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>
/// With the pack, the story's animations and the loading overlay play the pack's templates with the pictures those
/// bring; the looks drawn in code stand in only where the pack lacks them.
/// </summary>
public sealed class StoryAnimationsFlowTests
{
    /// <summary>
    /// Walks the tree below the node, each child before its own descendants. The node itself is
    /// left out, which the search by name in the last test relies on.
    /// </summary>
    static IEnumerable<Node> All(Node node) => node.Children.SelectMany(c => All(c).Prepend(c));

    static void AssertPacked(SpriteAnimTemplate template, string what)
    {
        Assert.True(template.Textures.Count > 0, what + " is the built-in stand-in, not the pack's template");
        foreach (var slot in template.Textures.Keys)
            Assert.True(template.GetTexture(slot) != null, $"{what}: slot {slot} has no picture");
    }

    /// <summary>
    /// UsesFallback is asked before Animation, so a view that fell back fails with that cause and
    /// not with a bare null.
    /// </summary>
    static void AssertPacked(PackedAnimationView view, string what)
    {
        Assert.False(view.UsesFallback, what + " fell back to the look drawn in code");
        Assert.NotNull(view.Animation);
        AssertPacked(view.Animation!.Player.Template, what);
    }

    [Fact]
    public void The_loading_overlay_title_card_emotion_mark_and_waiting_mark_are_the_packs()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var _ = game;
        foreach (var look in new[] { LoadingView.LoadingViewType.Default, LoadingView.LoadingViewType.FullScreen })
        {
            LoadingView.Show(look);
            // Either outcome ends the wait, an animation loaded or a fallback taken, so a view
            // that fell back fails by name in AssertPacked and not here as a timeout. Inactive
            // views must settle too, though only the active ones are checked below.
            game.UntilTrue(() => LoadingView.SharedInstance.View is { } v && All(v).OfType<PackedAnimationView>().All(p => p.Animation != null || p.UsesFallback),
                "the overlay's animation");
            foreach (var view in All(LoadingView.SharedInstance.View!).OfType<PackedAnimationView>().Where(p => p.ActiveInTree))
                AssertPacked(view, look + " overlay " + view.Name);
            LoadingView.Hide();
            game.Frames(2);
        }

        // A story with an emotion mark; the title card's template comes from its bundle.
        StoryReadingFlowTests.Open(game, stories.Single(s => s.Id == 18));
        game.Until("written by");
        // The card has to be examined while its scene is up, before the tap below leads on to the
        // story's own scene.
        var card = game.World.Loop.Scenes.Find(StoryOpeningAnimationController.SceneName)!.Roots.OfType<StoryOpeningAnimationController>().Single();
        AssertPacked(All(card).OfType<SpriteAnimController>().Single().Root.Player.Template, "the title card");
        game.Wait(0.6).TapAt(568, 300);
        var player = game.World.Loop.Scenes.Find(SubSceneStoryController.SceneName)!.Roots.OfType<SubSceneStoryController>().Single().Player;
        game.UntilTrue(() => player.StoryView.Count == 1 && player.StoryView.TalkWindow.Finished, "the first line typed").Wait(0.5);
        var waiting = All(player.StoryView.WaitingClickEffect).OfType<PackedAnimationView>().Single();
        AssertPacked(waiting, "the waiting-for-tap mark");

        SpriteAnimController? mark = null;
        // Looks for a mark after each tap. Sixty taps with 0.2 seconds between them bound the
        // search to 12 seconds of game time; then the null check fails.
        for (var i = 0; i < 60 && mark == null; i++)
        {
            game.TapAt(568, 300).Wait(0.2);
            mark = All(player.StoryView.SpriteAnimLayer).OfType<SpriteAnimController>().FirstOrDefault();
        }
        Assert.NotNull(mark);
        AssertPacked(mark!.Root.Player.Template, "the emotion mark");
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_line_waiting_for_a_tap_repaints_within_its_window_and_as_drawn_whole()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var _ = game;
        StoryReadingFlowTests.Open(game, stories.Single(s => s.Id == 18));
        game.Until("written by");
        game.Wait(0.6).TapAt(568, 300);
        var player = game.World.Loop.Scenes.Find(SubSceneStoryController.SceneName)!.Roots.OfType<SubSceneStoryController>().Single().Player;
        // The four seconds let the rest of the screen settle: anything else moving in the watched
        // frames would push the area past the window below.
        game.UntilTrue(() => player.StoryView.Count == 1 && player.StoryView.TalkWindow.Finished, "the first line typed").Wait(4);
        Assert.True(player.StoryView.WaitingForTap);
        var renderer = game.World.Service(() => new Renderer(game.World.Loop));
        var viewport = Viewport.For(1136, 640);
        // The mark's own neighbourhood at the window's lower right, clear of the balloon's rounded corner and outline:
        // an area that met them would take the outline whole, and with it the whole window.
        var window = SKRect.Create(980, 560, 50, 60);
        // Draws whatever is still pending, so that the watched frames hold the mark's changes
        // alone.
        game.DrawChanged();
        var changed = 0;
        for (var f = 0; f < 48; f++)
        {
            game.Frames(1);
            // Asked before DrawChanged, while the change still waits to be drawn.
            var area = renderer.ChangedArea(viewport);
            if (!game.DrawChanged()) continue;
            changed++;
            // A null area does not match the pattern, so it fails just as one reaching outside the
            // window does.
            Assert.True(area is { } a && window.Contains(a), $"frame {f}: {area} repainted for the waiting mark");
            var (bytes, _, where) = game.DifferenceFromWhole();
            Assert.True(bytes == 0, $"frame {f}: {bytes} bytes in {where} differ from the frame drawn whole");
        }
        // The mark steps at its own 15 frames a second, twelve steps in 48 frames of the loop, and draws nothing between.
        Assert.True(changed is >= 11 and <= 13, $"the waiting mark changed in {changed} frames of 48");
    }
    [Fact]
    public void The_waiting_mark_drawn_in_code_keeps_the_same_frame_rate_and_the_loop_rests_between_its_frames()
    {
        // The gallery's story page has no pack animation for the mark, so the one drawn in code stands in.
        var pack = PackLocator.Find();
        var entry = GalleryTable.Entries.Single(e => e.Name == "story-narration");
        var options = entry.Options(pack);
        using var game = Pilot.Pilot.Empty(new PilotOptions { Client = options });
        entry.Build(new GalleryContext(game.World, options, new PilotGalleryHost(game, Sorvell.Dev.Repo.CastFace)));
        game.Wait(entry.Seconds).Wait(1);
        var view = All(game.World.Loop.Scenes.Active.Root).OfType<StoryView>().Single();
        Assert.True(view.WaitingForTap);
        // All leaves out the node it is given, so a match here is a child of the same name, not
        // the holder itself.
        Assert.Contains(All(view.WaitingClickEffect), n => n.Name == "WaitingClickEffect");
        game.DrawChanged();
        var (changed, rested) = (0, 0);
        for (var f = 0; f < 48; f++)
        {
            game.Frame();
            if (game.Loop.RestFor() > 0) rested++;
            if (game.DrawChanged()) changed++;
        }
        Assert.True(changed is >= 11 and <= 13, $"the mark drawn in code changed in {changed} frames of 48");
        // About 12 of the 48 frames change, which leaves some 36 where the loop may rest; asking
        // for 30 allows six of those to be lost.
        Assert.True(rested >= 30, $"the loop could rest after only {rested} frames of 48, kept awake by {game.Loop.KeptAwakeBy}");
    }
}
