/*
 * Checks that overlapping level-up animations play independently and clean up after themselves.
 * Two are started a quarter of a second apart on one layer, and their positions and lifetimes are
 * followed as the world steps.
 */
using System.Numerics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Presentation;

namespace Sorvell.Shell.Tests.Presentation;

public sealed class UserLevelUpAnimationTests
{
    // START lasts 6 frames, LOOP 9: together half a second at 30 a second.
    const string Json = """
        { "format": "sorvell-sprite-anim", "version": 1, "parts": [ { "name": "root" } ],
          "motions": [ { "name": "START", "frames": 6, "tracks": {} }, { "name": "LOOP", "frames": 9, "tracks": {} } ] }
        """;

    [Fact]
    public void Each_call_plays_its_own_animation_where_asked_and_removes_it_after_both_motions()
    {
        using var w = new ShellWorld();
        // The player finds its template by this folder and name, so it has to be registered before
        // the first Play.
        SpriteAnimUtil.RegisterBuiltin(UserLevelUpAnimations.Folder, UserLevelUpAnimations.TemplateName, () => SpriteAnimTemplate.Parse(Json));
        var layer = w.Loop.Scenes.CreateNow("anim").Add(new Canvas("Anim")).AddChild(new SpriteAnimLayer());
        UserLevelUpAnimations.Player.Play(layer, new Vector3(120, -80, 0));
        w.Seconds(0.25);
        UserLevelUpAnimations.Player.Play(layer, new Vector3(-200, 40, 0));
        w.Frames(2);
        var shown = layer.Children.OfType<SpriteAnimController>().ToList();
        Assert.Equal(2, shown.Count);
        Assert.Equal([new Vector2(120, -80), new Vector2(-200, 40)], shown.Select(c => c.WorldPosition));
        // Each goes after its two motions (half a second): the first while the second still plays.
        w.Seconds(0.35);
        // The first has run for about 0.63 s, past its half second, and the second for about 0.38
        // s. The next quarter second takes the second past its end too.
        Assert.False(shown[0].IsAlive);
        Assert.True(shown[1].IsAlive);
        w.Seconds(0.25);
        Assert.Empty(layer.Children);
    }
}
