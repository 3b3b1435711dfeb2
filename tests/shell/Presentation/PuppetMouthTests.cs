/*
 * Drives a PuppetController frame by frame and reads back its vowel, its mouth mode and the rig's
 * parameters. Model builds the controller from a small rig held in memory, Watch samples it after
 * each frame, and Changes reduces the samples to the switches between vowels. The tests cover a
 * mouth led by voice, a random one, and the idle breathing and swaying. Frames run at 60 a second,
 * so each frame count is also a length of time.
 */
using Sorvell.Data.Scripts;
using Sorvell.Shell.Presentation;

namespace Sorvell.Shell.Tests.Presentation;

/// <summary>A model's mouth: vowels with a voice or at random, each reached over 120 ms, and let go of when talk ends.</summary>
public sealed class PuppetMouthTests
{
    /// <summary>
    /// The rig declares just the three parameters these tests read. Their ids must match the ones
    /// the controller drives, and their ranges must leave room for the values checked.
    /// </summary>
    const string Rig = """
        { "format": "sorvell-puppet", "version": 1, "canvas": [0, 0, 200, 200],
          "parameters": [ { "id": "PARAM_MOUTH_OPEN_Y", "min": 0, "max": 1 }, { "id": "PARAM_BREATH", "min": 0, "max": 1 },
                          { "id": "PARAM_BODY_ANGLE_X", "min": -10, "max": 10 } ],
          "deformers": [ { "id": "body", "pivot": [100, 100] } ],
          "drawables": [ { "id": "D_REF.BODY", "deformer": "body", "rect": [50, 50, 100, 150] } ] }
        """;

    static PuppetController Model(ShellWorld w)
    {
        // The replaced loader fills in the asset and calls done within the call, so LoadAsync has
        // finished when it returns and IsInitialized can be checked without stepping a frame.
        // Current is shared, so it is set whenever a model is built.
        PuppetAssetLoading.Current = (asset, done) =>
        {
            asset.ModelData = System.Text.Encoding.UTF8.GetBytes(Rig);
            asset.SettingsText = """{ "model": "model.rig" }""";
            done();
        };
        var layer = w.Loop.Scenes.CreateNow("models").Add(new PuppetLayer());
        var model = layer.AddChild(new PuppetController());
        model.LoadAsync(new PuppetAsset("puppet/test/model.json", null, null), null);
        Assert.True(model.IsInitialized);
        return model;
    }

    /// <summary>The vowel of each frame for a while, and the widest the mouth opened.</summary>
    static (List<VowelType> Vowels, float Widest) Watch(ShellWorld w, PuppetController model, int frames)
    {
        var vowels = new List<VowelType>();
        var widest = 0f;
        for (var i = 0; i < frames; i++)
        {
            // The frame runs before the sample, so the first entry already shows the effect of one
            // step.
            w.Frame();
            vowels.Add(model.CurrentVowel);
            widest = Math.Max(widest, model.Puppet!.Instance.GetParameter("PARAM_MOUTH_OPEN_Y"));
        }
        return (vowels, widest);
    }

    /// <summary>
    /// Lists the vowel after each switch, leaving out the starting one: A, A, I, I, A gives I, A.
    /// An empty or single-entry list gives none.
    /// </summary>
    static List<VowelType> Changes(List<VowelType> vowels)
    {
        var changes = new List<VowelType>();
        for (var i = 1; i < vowels.Count; i++)
            if (vowels[i] != vowels[i - 1]) changes.Add(vowels[i]);
        return changes;
    }

    [Fact]
    public void A_heard_voice_changes_the_vowel_every_interval_a_quiet_one_shuts_the_mouth_and_its_end_rests_it()
    {
        using var w = new ShellWorld();
        var model = Model(w);
        // The lambda captures this variable, so assigning it later changes what the model hears.
        // Null means that the voice has ended, which differs from a very quiet value.
        float? output = 0.5f;
        model.VoiceOutput = () => output;
        model.SyncVoice();
        var (vowels, widest) = Watch(w, model, 60);
        // One second at 60 frames: a new vowel every 0.09 s at most, never the same twice in a row.
        var changes = Changes(vowels);
        // One second holds about 11 intervals of 0.09 s, or 10 if each is rounded up to 6 whole
        // frames, so 8 to 12 leaves some slack.
        Assert.InRange(changes.Count, 8, 12);
        Assert.InRange(widest, 0.2f, 0.7f);

        output = 0.0005f;
        var (quiet, _) = Watch(w, model, 30);
        // Ten frames, about 0.17 s, are skipped so that the interval under way when the voice fell
        // quiet can run out.
        Assert.All(quiet[10..], v => Assert.Equal(VowelType.N, v));
        Assert.Equal(PuppetController.MouthMode.SyncVoice, model.Mouth);

        output = null;
        // Twelve frames are 0.2 s, enough for the 120 ms needed to shut the mouth.
        Watch(w, model, 12);
        Assert.Equal(PuppetController.MouthMode.Idle, model.Mouth);
        // Shut, then let go of: nothing holds the mouth any more.
        var (after, _) = Watch(w, model, 30);
        Assert.All(after, v => Assert.Equal(VowelType.N, v));
        Assert.Equal(0f, model.Puppet!.Instance.GetParameter("PARAM_MOUTH_OPEN_Y"));
    }

    [Fact]
    public void Talking_without_a_voice_takes_random_vowels_until_stopped()
    {
        using var w = new ShellWorld();
        var model = Model(w);
        model.PlayRandomMouth();
        var (vowels, widest) = Watch(w, model, 60);
        var changes = Changes(vowels);
        Assert.InRange(changes.Count, 8, 12);
        // Three different vowels rule out a mouth that merely flips between two.
        Assert.True(changes.Distinct().Count() >= 3, "the vowels hardly vary: " + string.Join(",", changes));
        Assert.True(widest > 0.1f);
        model.StopRandomMouth();
        Watch(w, model, 12);
        Assert.Equal((PuppetController.MouthMode.Idle, VowelType.N), (model.Mouth, model.CurrentVowel));
    }

    [Fact]
    public void The_model_sways_and_breathes_on_their_own_periods()
    {
        using var w = new ShellWorld();
        var model = Model(w);
        var breath = new List<float>();
        var sway = new List<float>();
        // 960 frames are 16 s: one whole sway of 15.5345 s and about 4.9 breaths of 3.2345 s, in
        // which five crests fit.
        for (var i = 0; i < 60 * 16; i++)
        {
            w.Frame();
            breath.Add(model.Puppet!.Instance.GetParameter("PARAM_BREATH"));
            sway.Add(model.Puppet.Instance.GetParameter("PARAM_BODY_ANGLE_X"));
        }
        // A breath every 3.2345 s from 0 to 1; a sway of ±2 (4 at half weight) every 15.5345 s.
        Assert.InRange(breath.Max() - breath.Min(), 0.98f, 1f);
        Assert.InRange(sway.Max(), 1.95f, 2f);
        Assert.InRange(sway.Min(), -2f, -1.95f);
        var peaks = 0;
        // A crest rises from the frame before and does not rise after, so two equal top frames
        // count once. The 0.9 floor drops small bumps, and the end frames are skipped because they
        // lack a neighbour.
        for (var i = 1; i < breath.Count - 1; i++)
            if (breath[i] > breath[i - 1] && breath[i] >= breath[i + 1] && breath[i] > 0.9f) peaks++;
        Assert.Equal(5, peaks);
    }
}
