/*
 * Measures whether a talk face blends into the body under it, by drawing the frame with and
 * without the face and comparing the pixels along its edges. The first test opens a story, taps on
 * until a character shows both pictures, then runs WorstEdge at four window sizes, each time also
 * with the face pushed aside to prove that the measure notices. The second reads positions and
 * sizes from the character view and draws no comparison. Asset settings must be in place before
 * the story opens, and WorstEdge leaves the face active for the next call.
 */
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Screens.Story;
using Vantor.Assets;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A talk face is cut from the same picture as its body and laid over it: drawn with the face or without it, the
/// pixels along the face's edges must agree, in both asset variants (the "hd" one as it comes, and halved as a window of
/// one pixel a unit keeps it) and at window sizes that scale by odd factors.
/// </summary>
public sealed class StoryFaceSeamFlowTests
{
    /// <summary>Channel difference above which a pixel on the face's edge counts as a seam.</summary>
    const int Tolerance = 24;

    /// <summary>
    /// The density column is what the loaded textures must turn out to be. Level 0 gives sd; level
    /// 1 gives hd only when the window's density is lifted out of the way, and otherwise the hd
    /// picture is halved and reads as sd.
    /// </summary>
    [Theory]
    [InlineData(0, true, "sd")]
    [InlineData(1, false, "hd")]
    [InlineData(1, true, "sd")]
    public void Faces_sit_on_their_bodies_without_a_seam_in_either_variant_at_odd_window_sizes(int variantLevel, bool atWindowDensity, string density)
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var running = game;
        AssetManager.SharedInstance.CurrentVariantLevel = variantLevel;
        // An infinite density makes no window too coarse for the full picture, so the hd texture
        // is kept unhalved.
        if (!atWindowDensity) AssetDecoders.Of(game.World).ScreenPixelsPerUnit = float.PositiveInfinity;
        StoryReadingFlowTests.Open(game, stories.Single(s => s.Id == 18));
        game.Until("written by").Wait(0.6).TapAt(568, 300).Wait(1.5);
        var player = game.World.Loop.Scenes.Find(SubSceneStoryController.SceneName)!.Roots.OfType<SubSceneStoryController>().Single().Player;

        StoryCharacter? speaker = null;
        for (var i = 0; i < 60 && speaker == null; i++)
        {
            speaker = player.StoryView.CharacterView.Characters.Values.FirstOrDefault(c =>
                c.IsAlive && c.Active && c.Body.Sprite != null && c.Expression.Active && c.Expression.Sprite != null);
            if (speaker == null) game.TapAt(568, 300).Wait(0.4);
        }
        Assert.NotNull(speaker);
        // WorstEdge compares two frames pixel by pixel, so anything still moving could be counted
        // as a seam.
        game.Wait(2.5);
        var face = speaker!.Expression;
        Assert.Equal(density, VariantOf(face.Sprite!.Texture));
        Assert.Equal(density, VariantOf(speaker.Body.Sprite!.Texture));

        // Against 1136 by 640 these scale by 1, about 0.88, about 1.13 and about 0.68, so at the
        // last three the face's edges tend to fall between whole pixels.
        foreach (var (width, height) in new[] { (1136, 640), (1001, 563), (1280, 721), (777, 437) })
        {
            game.Resize(width, height);
            var seam = WorstEdge(game, face, width, height, out var edge);
            Assert.True(seam.Fraction < 0.02, $"{width}x{height}, variant {variantLevel} at {density}: {seam.Fraction:P1} of the {edge} face-edge pixels differ from the body (worst {seam.Worst})");

            // The check sees a face one texel off its place.
            var home = face.AnchoredPosition;
            // One texel is 1 / Density units: half a unit at density 2, a whole one at density 1.
            face.AnchoredPosition = home + new Vector2(1 / face.Sprite.Texture.Density, 0);
            var shifted = WorstEdge(game, face, width, height, out var _);
            face.AnchoredPosition = home;
            Assert.True(shifted.Fraction > seam.Fraction, $"{width}x{height}: a displaced face went unnoticed ({shifted.Fraction:P1})");
        }
        game.Resize(1136, 640);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_face_stands_one_unit_above_its_command_offset_and_a_body_the_colour_pack_table_does_not_list_shows_packed()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var running = game;
        StoryReadingFlowTests.Open(game, stories.Single(s => s.Id == 18));
        game.Until("written by").Wait(0.6).TapAt(568, 300).Wait(1.5);
        var view = game.World.Loop.Scenes.Find(SubSceneStoryController.SceneName)!.Roots.OfType<SubSceneStoryController>().Single().Player.StoryView.CharacterView;
        StoryCharacter? Speaking() => view.Characters.Values.FirstOrDefault(c => c.Active && c.Body.Sprite != null && c.Expression.Sprite != null);
        for (var i = 0; i < 60 && Speaking() == null; i++) game.TapAt(568, 300).Wait(0.4);
        var shown = Speaking()!;
        var body = shown.Body.Sprite!.Texture;

        view.UpdateCharacter("probe", shown.BodyAsset, shown.ExpressionAsset, 0.5f, true, new Vector2(10, -5));
        var probe = view.Characters["probe"];
        // The offset's y of -5 comes out as -4 and its x of 10 is unchanged. The width is the
        // texture's own, which the unlisted body below does not get.
        Assert.Equal((new Vector2(10, -4), body.Width), (probe.Expression.AnchoredPosition, probe.Size.X));

        // Empties the table, so the same body asset is no longer listed; the probe above has to be
        // made before this.
        ColorpackDictionary.SharedInstance.SetUpFromText("{}");
        view.UpdateCharacter("unlisted", shown.BodyAsset, null, 0.5f, true, Vector2.Zero);
        // An unlisted body is two fifths of its texture wide: 1000 pixels at density 2 give 400
        // pixels, which is 200 units.
        Assert.Equal(2 * body.PixelWidth / 5 / body.Density, view.Characters["unlisted"].Size.X);
    }

    /// <summary>
    /// Goes by the loaded texture's density, not the requested level, so a halved hd picture counts
    /// as sd.
    /// </summary>
    static string VariantOf(Texture texture) => texture.Density > 1.5f ? "hd" : "sd";

    /// <summary>Draws the frame with and without the face and compares the pixels of a band across the face's edges.</summary>
    static (float Fraction, int Worst) WorstEdge(Sorvell.Pilot.Pilot game, Picture face, int width, int height, out int count)
    {
        using var with = Games.Frame(game);
        face.Active = false;
        using var without = Games.Frame(game);
        face.Active = true;

        var viewport = Viewport.For(width, height);
        var r = face.Rect;
        var a = viewport.ToDevice(InputSystem.LocalToScreen(face, r.Min));
        var b = viewport.ToDevice(InputSystem.LocalToScreen(face, r.Max));
        // An axis may be turned over on the way to device pixels, which swaps the corners, so the
        // smaller and larger ends are sorted out again.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var (x0, y0, x1, y1) = ((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y), (int)MathF.Ceiling(max.X), (int)MathF.Ceiling(max.Y));
        var differing = 0;
        var worst = 0;
        count = 0;
        for (var y = Math.Max(0, y0 - 1); y <= Math.Min(height - 1, y1 + 1); y++)
        {
            for (var x = Math.Max(0, x0 - 1); x <= Math.Min(width - 1, x1 + 1); x++)
            {
                // Keeps a band three pixels wide along each edge: for x0 = 10, columns 9, 10 and
                // 11. Further in, the face is meant to differ from the body.
                var nearEdge = Math.Min(Math.Min(Math.Abs(x - x0), Math.Abs(x - x1)), Math.Min(Math.Abs(y - y0), Math.Abs(y - y1))) <= 1;
                if (!nearEdge) continue;
                count++;
                var p = with.GetPixel(x, y);
                var q = without.GetPixel(x, y);
                // The largest of the three colour differences decides: 4, 30 and 2 give 30, which
                // is above Tolerance, while exactly 24 still passes.
                var d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Abs(p.Blue - q.Blue));
                worst = Math.Max(worst, d);
                if (d > Tolerance) differing++;
            }
        }
        // With no edge pixel inside the frame the fraction is 1, so a face out of view fails the
        // 2% limit instead of passing unseen.
        return (count == 0 ? 1 : differing / (float)count, worst);
    }
}
