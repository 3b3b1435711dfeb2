/*
 * Exercises presentation classes in an otherwise empty world that a pilot steps forward. The
 * one-animation screen is checked for when it calls back, when its sound starts and how the back
 * key ends it; the other tests cover nodes that follow an animation part, the title card, emotion
 * marks and a model that cannot load. Each test registers what it needs before use, and leaving
 * out StoryEffectArt.Register is what makes the missing-template case. Loads and endings arrive
 * over later frames, so the tests wait for a condition before asserting.
 */
using System.Numerics;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Driver = Sorvell.Pilot.Pilot;

namespace Sorvell.Flows.Tests;

/// <summary>The presentation pieces without a pack: the one-animation screen, part following, a model that cannot load.</summary>
public sealed class PresentationFlowTests
{
    [Theory]
    [InlineData("story_emotion_animation", "coordinate", "sweat", true)]
    [InlineData("story_emotion_animation", "coordinate", "no such motion", false)]
    [InlineData("nowhere", "nothing", "sweat", false)]
    public void The_one_animation_screen_calls_back_before_it_goes_whether_or_not_it_could_play(string folder, string prefab, string motion, bool plays)
    {
        using var pilot = Driver.Empty();
        StoryScreens.Register(ScreenTable.SharedInstance);
        StoryEffectArt.Register();
        SimpleAnimationController? screen = null;
        // Each callback records whether the screen was still up at that very moment, so the list
        // shows both the timing and the number of calls.
        var order = new List<string>();
        var played = false;
        AppApplication.AddSubController<SimpleAnimationController>(
            SimpleAnimationController.GenerateParameter(folder, prefab, motion, null, 0, () => order.Add(Up(pilot) ? "callback, screen up" : "callback after removal")),
            c => screen = c);
        pilot.UntilTrue(() => screen != null, "the screen");
        pilot.UntilTrue(() =>
        {
            // Sampled at each check and kept with |=, because the animation may no longer be
            // playing once the callback comes.
            played |= screen!.Playing is { IsPlaying: true };
            return order.Count > 0;
        }, "the callback", 10);
        // The callback runs before the screen goes, so it gets two more frames to disappear; a
        // second callback in that time would also show in the list.
        pilot.Frames(2);
        Assert.Equal(["callback, screen up"], order);
        Assert.False(screen!.IsAlive);
        // A missing motion and a missing folder both end in the callback without anything having
        // played.
        Assert.Equal(plays, played);
    }

    [Theory]
    [InlineData(null, null, -1)]
    [InlineData("sound/se/tap", null, 0)]
    [InlineData("sound/se/tap", 15, 15)]
    public void The_one_animation_screen_plays_its_sound_at_its_frame_and_without_one_attaches_no_hook(string? sound, int? frame, int heardAt)
    {
        using var pilot = Driver.Empty();
        StoryScreens.Register(ScreenTable.SharedInstance);
        StoryEffectArt.Register();
        // The parameters are put together by hand so that the sound and its frame can be absent
        // altogether. With a sound but no frame, the expected frame is 0.
        var parameter = new Vantor.Controllers.ControllerParameter { ["asset"] = "story_emotion_animation", ["prefab"] = "coordinate", ["motion"] = "sweat" };
        if (sound != null) parameter["sound_asset_code"] = sound;
        if (frame != null) parameter["sound_frame"] = frame;
        var called = false;
        parameter["callback"] = (Action)(() => called = true);
        SimpleAnimationController? screen = null;
        AppApplication.AddSubController<SimpleAnimationController>(parameter, c => screen = c);
        pilot.UntilTrue(() => screen?.Playing != null, "the animation");
        var playing = screen!.Playing!;
        // The frame hook exists exactly when a sound was given.
        Assert.Equal(sound != null, playing.Get<FrameEvent>() != null);
        // Stays -1 as long as nothing was heard; after that it keeps the frame at which the sound
        // was first noticed.
        var heard = -1;
        pilot.UntilTrue(() =>
        {
            if (heard < 0 && pilot.State().Sounds.Contains(sound ?? "")) heard = playing.Root.Player.CurrentFrame;
            return called;
        }, "the callback", 5);
        // The sound is noticed only when the condition is checked, so one frame of delay is
        // allowed: for 15, both 15 and 16 pass. Without a sound the range is -1 to -1.
        Assert.InRange(heard, heardAt, heardAt < 0 ? -1 : heardAt + 1);
    }

    [Fact]
    public void The_back_key_ends_the_one_animation_screen_with_its_callback()
    {
        using var pilot = Driver.Empty();
        StoryScreens.Register(ScreenTable.SharedInstance);
        StoryEffectArt.Register();
        var called = 0;
        SimpleAnimationController? screen = null;
        AppApplication.AddSubController<SimpleAnimationController>(
            SimpleAnimationController.GenerateParameter("story_emotion_animation", "coordinate", "sweat", null, 0, () => called++), c => screen = c);
        pilot.UntilTrue(() => screen?.Playing != null, "the animation");
        screen!.OnClickedBackButton();
        // Leaves time for a second callback, which the count of exactly one then rules out.
        pilot.Wait(2);
        Assert.Equal(1, called);
        Assert.False(Up(pilot));
    }

    /// <summary>
    /// False when the scene is gone as well as when its controller is no longer alive, since a
    /// missing scene gives null and null == true is false.
    /// </summary>
    static bool Up(Driver pilot) =>
        pilot.Loop.Scenes.Find(SimpleAnimationController.SceneName)?.Roots.OfType<SimpleAnimationController>().Any(c => c.IsAlive) == true;

    [Fact]
    public void A_follower_takes_the_parts_screen_point_and_scale_across_canvases()
    {
        using var pilot = Driver.Empty();
        StoryEffectArt.Register();
        SpriteAnimController? anim = null;
        // The animation sits on a canvas and the followers in a puppet layer, so a position has to
        // pass through screen space to get from one to the other.
        var scene = pilot.Loop.Scenes.CreateNow("follow");
        var layer = new SpriteAnimLayer();
        scene.Add(new Canvas("Anim")).Add(layer);
        var models = scene.Add(new PuppetLayer());
        var follower = new Node("Follower");
        follower.AnchorMin = follower.AnchorMax = follower.Pivot = new Vector2(0.5f, 0.5f);
        models.Add(follower);
        SpriteAnimUtil.LoadTemplate("story_opening_animation", "scene", t => anim = layer.Create(t!));
        pilot.UntilTrue(() => anim != null, "the template");
        anim!.Root.Play(0);
        FollowSpriteAnimPart.Attach(anim, "star", follower, FollowSpriteAnimPart.FollowParameters.Position | FollowSpriteAnimPart.FollowParameters.Scale);
        // Follows scale alone, so its own position of (-2, -1) must survive while its scale comes
        // to equal the first follower's.
        var scaledOnly = models.AddChild(new Node("ScaledOnly") { AnchoredPosition = new Vector2(-2, -1) });
        FollowSpriteAnimPart.Attach(anim, "star", scaledOnly, FollowSpriteAnimPart.FollowParameters.Scale);
        // Names a part the animation does not have: attaching must not fail, and the node keeps
        // its position and its scale of one.
        var lost = models.AddChild(new Node("Lost") { AnchoredPosition = new Vector2(1, 1) });
        FollowSpriteAnimPart.Attach(anim, "no such part", lost, FollowSpriteAnimPart.FollowParameters.Position | FollowSpriteAnimPart.FollowParameters.Scale);
        pilot.Wait(0.5);
        Assert.Equal((new Vector2(-2, -1), follower.Scale), (scaledOnly.AnchoredPosition, scaledOnly.Scale));
        Assert.Equal((new Vector2(1, 1), Vector2.One), (lost.AnchoredPosition, lost.Scale));
        var part = anim.FindParts("star")!;
        // The two layers use different units, so both points are converted to screen coordinates
        // before comparing, and half a unit of difference is allowed.
        var partScreen = InputSystem.LocalToScreen(anim.Root, anim.Root.PartPosition("star")!.Value);
        var followerScreen = models.ToScreen(follower.LocalPosition);
        Assert.True(Vector2.Distance(partScreen, followerScreen) < 0.5f, $"part at {partScreen}, follower at {followerScreen}");
        Assert.Equal(new Vector2(part.Scale.X, part.Scale.Y), follower.Scale);
        // The star sits 118 units above the animation's centre, so the follower stands above the model layer's middle.
        Assert.True(follower.LocalPosition.Y > 1);
    }

    [Fact]
    public void Without_its_templates_the_title_card_ends_on_a_tap_and_an_emotion_mark_spawns_nothing()
    {
        using var pilot = Driver.Empty();
        StoryScreens.Register(ScreenTable.SharedInstance);
        // No built-in templates are registered in this world and there is no pack: both loads give nothing.
        var ended = false;
        AppApplication.AddSubController<StoryOpeningAnimationController>(
            StoryOpeningAnimationController.GenerateParameter(Sorvell.Data.Records.StoryType.Sub, "屋上の鐘", "第1話", "宵凪学院 文芸部", () => ended = true), null);
        // The card shows its title even without the animation, and the tap is what ends it.
        pilot.Until("屋上の鐘").Wait(0.5).TapAt(568, 300);
        pilot.UntilTrue(() => ended, "the card's end", 5);
        Assert.False(AppApplication.IsLoadedController<StoryOpeningAnimationController>());

        var scene = pilot.Loop.Scenes.CreateNow("marks");
        var layer = new SpriteAnimLayer();
        scene.Add(new Canvas("Marks")).Add(layer);
        // Play returns a mark even though there is no template; after a few frames it still has no
        // controller and the layer has no child.
        var mark = StoryEmotionAnimations.Scene.Play(layer, "sweat", new Vector2(568, 320));
        pilot.Frames(5);
        Assert.Null(mark.Controller);
        Assert.Empty(layer.Children);
        pilot.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_model_whose_files_do_not_load_completes_and_stays_uninitialized()
    {
        using var pilot = Driver.Empty();
        var scene = pilot.Loop.Scenes.CreateNow("models");
        // The mask has bits 10 and 13 set, and the model is later expected on layer 13.
        var layer = scene.Add(new PuppetLayer { CullingMask = (1 << 10) | (1 << 13) });
        var done = false;
        // The model object is returned at once and the callback reports the end of loading, which
        // has to come even when the files are missing.
        var model = layer.CreateAsync(PuppetAsset.CreateDefault("puppet/character/99/none/model.json.respack", "idle", null), () => done = true);
        pilot.UntilTrue(() => done, "the completion", 5);
        Assert.False(model.IsInitialized);
        Assert.Equal(13, model.Layer);
        // A model that never initialized has no hit area at any point: the query gives null and
        // does not throw.
        Assert.Null(model.FindHitArea(new Vector2(568, 320)));
        // Starting a motion on such a model must be harmless; the frames after it give an error
        // time to surface before the last check.
        model.StartMotionAsync("wave", Sorvell.Engine.Puppets.MotionPriority.Force, null);
        pilot.Frames(3);
        pilot.AssertNoUnexpectedErrors();
    }
}
