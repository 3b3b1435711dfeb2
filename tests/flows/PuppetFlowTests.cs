/*
 * Steps a running game frame by frame with one puppet on a layer over a paper backdrop, and judges
 * it by reading the puppet's parameters after each frame. Loading comes first, since the puppet
 * instance is read only once the load callback has fired. Idling, a wave with a smile, a look at a
 * point and a voice line then follow in turn, and the first three feed one table of lowest and
 * highest values. The mouth is measured apart while the voice plays, and the table is judged at
 * the end. Screenshots go to the temp folder along the way.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;

namespace Sorvell.Flows.Tests;

/// <summary>A student's model of the pack on a model layer: alive, answering the pointer, talking with a real voice.</summary>
public sealed class PuppetFlowTests
{
    [Fact]
    public void A_model_breathes_blinks_gestures_changes_face_follows_a_point_talks_and_answers_hit_tests()
    {
        var (game, _) = StoryReadingFlowTests.AtTitle();
        // A deconstructed variable cannot be declared with using, so this second name makes sure
        // the game is disposed when the test ends.
        using var __ = game;
        var backdrop = new Canvas("Backdrop") { Depth = 40 };
        backdrop.Add(new Box("Paper") { Gradient = Gradient.Vertical(new Color(0.99f, 0.97f, 0.95f, 1), new Color(0.91f, 0.89f, 0.96f, 1)) }.Fill());
        var layer = new PuppetLayer { Depth = 41 };
        game.World.Loop.Scenes.Active.Add(backdrop);
        game.World.Loop.Scenes.Active.Add(layer);
        var loaded = 0;
        // Two models share one description; the first goes away while the load runs and the second still gets it.
        var asset = Character.CreateDefaultPuppetAsset("1", "default", "idle", null);
        // Adds 10 rather than 1, so a callback from the destroyed model would leave 10 or 11 and
        // fail the check for exactly 1.
        var gone = layer.CreateAsync(asset, () => loaded += 10);
        var model = layer.CreateAsync(asset, () => loaded++);
        gone.Destroy();
        model.AnchoredPosition = layer.GetPosition(0.5f, 0);
        game.UntilTrue(() => loaded > 0, "the model's load");
        Assert.Equal(1, loaded);
        Assert.True(model.IsInitialized);
        var puppet = model.Puppet!;

        // Hit areas: only head, arms and body, and the head is above the body.
        Assert.Equal(["arm", "body", "head"], model.GetHitAreaNames().Order(StringComparer.Ordinal));
        var rects = model.GetHitAreaIdRectMap();
        // Hit rectangles are in the layer's coordinates while FindHitArea is asked with screen
        // points, so the centres are converted first. Screen Y grows upwards here, hence the head
        // has the larger value.
        var head = layer.ToScreen(rects[PuppetAsset.IdName.頭].Center);
        var body = layer.ToScreen(rects[PuppetAsset.IdName.体].Center);
        Assert.True(head.Y > body.Y);
        Assert.Equal("head", model.FindHitArea(head));
        Assert.Null(model.FindHitArea(new Vector2(20, 20)));

        float P(string id) => puppet.Instance.GetParameter(id);
        var seen = new Dictionary<string, (float Min, float Max)>();
        void Sample(params string[] ids)
        {
            foreach (var id in ids)
            {
                var v = P(id);
                // The first sample sets both ends of the range; later ones only widen it. Values
                // 0.4, 0.1, 0.7 give (0.1, 0.7).
                seen[id] = seen.TryGetValue(id, out var r) ? (Math.Min(r.Min, v), Math.Max(r.Max, v)) : (v, v);
            }
        }
        string[] watched = ["PARAM_BREATH", "PARAM_EYE_L_OPEN", "PARAM_HAIR_FRONT", "PARAM_ARM_R", "PARAM_ANGLE_X", "PARAM_MOUTH_OPEN_Y"];
        var strip = new List<string>();
        void Frame(string name)
        {
            var file = Path.Combine(Path.GetTempPath(), "puppet-" + name + ".png");
            game.Shot(file);
            strip.Add(file);
        }

        // Only frames stepped by a loop that calls Sample count; those run inside UntilTrue are
        // not recorded.
        for (var i = 0; i < 300; i++) { game.Frame(); Sample(watched); }
        Frame("idle");
        var waved = false;
        model.StartMotionAsync("wave", MotionPriority.Normal, () => waved = true);
        model.SetExpressionAsync("smile", null);
        game.UntilTrue(() => waved, "the wave");
        for (var i = 0; i < 40; i++) { game.Frame(); Sample(watched); }
        Frame("wave");
        model.SetEyeTarget(new Vector2(1000, 500));
        for (var i = 0; i < 60; i++) { game.Frame(); Sample(watched); }
        Frame("look");
        // Reads the value after the sixtieth frame, not the recorded range, so the head must still
        // be turned by then.
        Assert.True(P("PARAM_ANGLE_X") > 5, "the head did not turn towards the point");

        var voice = AudioAssets.SharedInstance.Of("web:voice/character/1/story_1_004.wav");
        var talking = false;
        // The mouth follows the voice from the moment it starts, as the script's lip sync does.
        CommonAudioPlayer.PlayVoiceAsync(voice, 1f, () =>
        {
            talking = true;
            model.SyncVoice();
        });
        game.UntilTrue(() => talking, "the voice");
        var open = 0f;
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
            // Keeps the peak over sixty frames, because a speaking mouth also closes and a single
            // reading could land on a closed one.
            open = Math.Max(open, P("PARAM_MOUTH_OPEN_Y"));
            if (i == 20) Frame("talk");
        }
        Assert.True(open > 0.1f, "the mouth did not open with the voice: " + open);

        Assert.True(seen["PARAM_BREATH"].Max - seen["PARAM_BREATH"].Min > 0.3f, "no breath");
        Assert.True(seen["PARAM_EYE_L_OPEN"].Min < 0.2f, "no blink in five seconds");
        Assert.True(seen["PARAM_HAIR_FRONT"].Max - seen["PARAM_HAIR_FRONT"].Min > 0.01f, "the hair does not swing");
        Assert.True(seen["PARAM_ARM_R"].Max - seen["PARAM_ARM_R"].Min > 5 || seen["PARAM_ARM_L"].Max - seen["PARAM_ARM_L"].Min > 5, "no gesture");
        game.AssertNoUnexpectedErrors();
    }
}
