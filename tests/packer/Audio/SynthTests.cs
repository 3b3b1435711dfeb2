/*
 * Exercises the packer's sound code from text to samples: music scores, effect scores, spoken
 * lines and the kana reader beneath them. Most music tests render the Loop score through Render
 * and then measure the samples or their WAV encoding. The rules they hold the synthesis to are
 * repeatable output, a fixed loudness and peak ceiling, a loop without a seam, and parse errors
 * that name their source.
 */
using System.Globalization;
using Sorvell.Packer.Audio;

namespace Sorvell.Packer.Tests.Audio;

public class SynthTests
{
    // Loud on purpose: long notes that ring past the end, a big room, drums on the last beat, so that the
    // seam and the ceiling are both put to the test.
    const string Loop = """
        tempo 120
        meter 4
        reverb 0.5 0.9
        part lead bell    level 1 pan 0.3
        part pad  strings level 1 octave 4 pattern hold:4
        part bass bass    level 1 octave 2 pattern 1:1 5:1 8:1 5:1
        part beat drums   level 1 pattern k:1 s:1 k:1 s+y:1
        section A
        chords | C . Am . | F . G7 . |
        lead   | c6:2 e6 g6 | a6:3 g6+b6 |
        form A
        """;

    /// <summary>
    /// The result is interleaved stereo, which is why callers pass 2 channels to the encoder and
    /// the loudness meter.
    /// </summary>
    static float[] Render(string text) => MusicRenderer.Render(MusicScore.Parse("loop", text));

    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        // Each side is rendered afresh, so unseeded randomness or state left over from the first
        // run would show as differing bytes.
        Assert.Equal(WavFile.Encode(Render(Loop), 2), WavFile.Encode(Render(Loop), 2));
        var effect = EffectScore.Parse("fx", "noise filter bandpass freq 800>4000 q 2 dur 0.2\nnotes instrument harp step 0.05 : c5 e5 g5\nreverb 0.3 0.5");
        Assert.Equal(effect.Render(), effect.Render());
        var voice = new VoiceProfile { Character = 1 };
        Assert.Equal(VoiceSynth.Speak("こんにちは、世界！", voice, 7), VoiceSynth.Speak("こんにちは、世界！", voice, 7));
    }

    [Fact]
    public void A_comma_decimal_culture_renders_the_same_bytes()
    {
        // Notes off the beat seed their own noise by their place in the section, which must not be written as "0,5".
        var offBeat = Loop.Replace("pattern k:1 s:1 k:1 s+y:1", "pattern k:0.5 s:0.5 k:1 s:0.5 y:1.5", StringComparison.Ordinal);
        // The replaced drum pattern still fills the bar: 0.5 + 0.5 + 1 + 0.5 + 1.5 = 4 beats. Its
        // hits at beats 0.5 and 2.5 are the ones whose place is a fraction.
        var invariant = WavFile.Encode(Render(offBeat), 2);
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(invariant, WavFile.Encode(Render(offBeat), 2));
        }
        finally
        {
            // Restored even when the assertion throws, so that German number formats do not leak
            // into whatever runs next in this context.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Music_sits_at_its_loudness_under_the_ceiling()
    {
        var mix = Render(Loop);
        // Loudness must match to one decimal place; the small term added to the ceiling absorbs
        // float rounding.
        Assert.Equal(MusicRenderer.TargetLoudness, Loudness.Integrated(mix, 2), 1);
        Assert.True(Loudness.Peak(mix) <= MusicRenderer.PeakCeiling + 1e-6f);
    }

    [Fact]
    public void A_loop_sounds_at_its_top_as_it_does_when_it_comes_round_again()
    {
        // Played twice through, the second pass hears the first one's releases and room; a seamless loop
        // already holds them at its top.
        var once = MusicRenderer.Render(MusicScore.Parse("loop", Loop), humanise: false);
        // Humanising is off in both renders, so the two passes are compared without the variation
        // it could add.
        var twice = MusicRenderer.Render(MusicScore.Parse("loop", Loop.Replace("form A", "form A A", StringComparison.Ordinal)), humanise: false);
        var worst = 0f;
        // Compares the first second, both channels. The score has 8 beats at tempo 120, so one
        // pass lasts 4 seconds and the second pass begins at index once.Length; that holds only if
        // the loop's tail is folded into it and not appended.
        for (var i = 0; i < Synth.Frames(1.0) * 2; i++)
            worst = Math.Max(worst, Math.Abs(twice[once.Length + i] - once[i]));
        Assert.True(worst < 0.01f, $"the top of the loop differs from the second pass by up to {worst}");
    }

    /// <summary>
    /// Both cases push hard at the ceiling: two full-level tones with a gain of 6, then seven
    /// overlapping bell notes on top of resonant noise.
    /// </summary>
    [Theory]
    [InlineData("tone freq 100>8000 dur 0.3 level 1\ntone wave square freq 220 dur 0.3 level 1\ngain 6")]
    [InlineData("notes instrument bell step 0.01 level 1 : c4 e4 g4 c5 e5 g5 c6\nnoise filter lowpass freq 200 q 8 dur 1 level 1")]
    public void Effects_never_clip_and_end_in_silence(string text)
    {
        var mix = EffectScore.Parse("fx", text).Render();
        Assert.True(Loudness.Peak(mix) <= MusicRenderer.PeakCeiling + 1e-6f);
        // The last two samples are the left and right of the final frame. Both must be exactly
        // zero, so the effect does not stop with a click.
        Assert.Equal(0f, mix[^1]);
        Assert.Equal(0f, mix[^2]);
    }

    [Theory]
    [InlineData("あ", "あいうえおかきくけこ")]
    [InlineData("ねえ。", "ねえ、ちょっと聞いてよ。今日ね、海がすごくきれいだったの！")]
    public void A_longer_line_speaks_longer(string shorter, string longer)
    {
        var voice = new VoiceProfile { Character = 1 };
        Assert.True(VoiceSynth.Speak(longer, voice, 1).Length > VoiceSynth.Speak(shorter, voice, 1).Length * 2);
    }

    [Fact]
    public void Kana_become_morae_with_their_vowels_and_marks_become_pauses()
    {
        var phrases = Syllables.Read("キャー、がっこう？");
        Assert.Equal(['、', '？'], phrases.Select(p => p.Ending));
        // Single shows that the long mark adds no syllable: キャー is one palatal "k" with vowel "a",
        // stretched to a length of 1.8.
        var first = phrases[0].Syllables.Where(s => !s.IsPause).Single();
        Assert.Equal(("k", 'a', true), (first.Consonant, first.Vowel, first.Palatal));
        Assert.Equal(1.8, first.Length, 6);
        // The small っ becomes a pause. The final う has no consonant, so its vowel is printed
        // instead, giving "g pause k u" for がっこう.
        Assert.Equal("g pause k u", string.Join(" ", phrases[1].Syllables.Take(4).Select(s => s.IsPause ? "pause" : s.Consonant == "" ? s.Vowel.ToString() : s.Consonant)));
    }

    /// <summary>
    /// Each case holds one mistake: a short bar of chords, a short bar of melody, an unknown
    /// instrument, an unreadable chord, and a form naming an absent section. None sets a meter, so
    /// the two short bars are measured against the default one.
    /// </summary>
    [Theory]
    [InlineData("tempo 90\npart a bell\nsection A\nchords | C . . |\nform A", "a bar of chords holds 3 beats")]
    [InlineData("part a bell\nsection A\nchords | C . . . |\na | c5 d5 e5 |\nform A", "a bar holds 3 beats")]
    [InlineData("part a kazoo\nsection A\nchords | C . . . |\nform A", "unknown instrument")]
    [InlineData("part a bell\nsection A\nchords | H . . . |\nform A", "is not a chord")]
    [InlineData("part a bell\nsection A\nchords | C . . . |\nform B", "section \"B\", which is not written")]
    public void A_mistake_in_a_score_is_reported_with_its_line(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => MusicScore.Parse("bad.score", text));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("bad.score:", error.Message, StringComparison.Ordinal);
    }
}
