/*
 * Turns one line of text into mono samples at Synth.Rate. Speak cleans the text and has it read
 * into phrases, Plan turns those into a timeline of Segments, with Syllable supplying the parts of
 * each mora, and Render walks that timeline sample by sample. Segments hold only targets; the
 * smoothing that joins them lives in Render, so Plan can place hard steps. Nothing changeable is
 * shared between calls: the voice and the seed are handed down, and Plan and Render each make
 * their own Noise from that seed.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Sorvell.Packer.Audio.Dsp;

namespace Sorvell.Packer.Audio;

/// <summary>
/// Speaks a line as soft formant syllables: a glottal buzz through three resonances that move from vowel to vowel,
/// short breaths of noise for the consonants, each character at a pitch of its own over the phrase's rise and fall.
/// The line's length follows its number of morae, so the voice is timed to the text.
/// </summary>
static partial class VoiceSynth
{
    public const double TargetLoudness = -19;

    /// <summary>The player's name stands in scripts as this word; it is spoken as a short name.</summary>
    const string PlayerName = "story_user_name";

    /// <summary>
    /// Centre frequencies in hertz before the voice's Formant scales them. Syllable indexes this
    /// table directly, so a vowel letter without an entry throws.
    /// </summary>
    static readonly Dictionary<char, (double F1, double F2, double F3)> s_vowels = new()
    {
        ['a'] = (800, 1300, 2900),
        ['i'] = (320, 2500, 3300),
        ['u'] = (360, 1450, 2650),
        ['e'] = (520, 2150, 2950),
        ['o'] = (480, 900, 2850),
        ['N'] = (280, 1350, 2600),
    };

    /// <summary>
    /// Takes a "&lt;" up to the next "&gt;", so "&lt;b&gt;はい&lt;/b&gt;" leaves "はい"; a "&lt;" that
    /// is never closed stays in the text.
    /// </summary>
    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    public static float[] Speak(string text, VoiceProfile voice, ulong seed)
    {
        // Both replacements must come before the reading, because the syllables, and so the length
        // of the sound, are counted from this result.
        var spoken = Tags().Replace(text, "").Replace(PlayerName, "きみ", StringComparison.Ordinal);
        // All is true of an empty list, so text that yields no phrases gets the hum below as well.
        var phrases = Syllables.Read(spoken);
        // A line of only dots or marks ("……") is a small hum rather than silence.
        if (phrases.All(p => p.Syllables.All(s => s.IsPause)))
            phrases = Syllables.Read("ん。");
        var plan = Plan(phrases, voice, seed);
        var output = Render(plan, voice, seed);
        // Levelling comes last because the raw level depends on the line's mix of vowels, breath
        // and hiss.
        Loudness.Normalise(output, 1, TargetLoudness, MusicRenderer.PeakCeiling);
        return output;
    }

    /// <summary>One stretch of constant targets; the renderer glides between them.</summary>
    struct Segment
    {
        /// <summary>
        /// Length in samples at Synth.Rate. It must not be negative: Render sizes its buffer by the
        /// sum but skips such a segment, so it would run past the end.
        /// </summary>
        public int Frames;
        /// <summary>
        /// In hertz; Render approaches it at a fixed speed of its own, not by Glide.
        /// </summary>
        public double Pitch;
        public double F1, F2, F3;
        /// <summary>
        /// An initialiser that leaves out this level or the two after it sets zero, which fades
        /// that source out.
        /// </summary>
        public double Voice;      // glottal level
        public double Aspirate;   // noise through the resonances (h, breath)
        public double Hiss;       // fricative noise level
        /// <summary>
        /// Zero means "keep the last frequency", so a fading hiss doesn't sweep.
        /// </summary>
        public double HissFrequency;
        public double Glide;      // seconds the resonances take to reach their targets
    }

    /// <summary>
    /// Frames the phrases with a silent lead-in and tail; the lead-in also means the list is never
    /// empty, which Render relies on for its starting values.
    /// </summary>
    static List<Segment> Plan(List<Phrase> phrases, VoiceProfile voice, ulong seed)
    {
        var segments = new List<Segment>();
        // Seconds per mora: 7.5 syllables a second give 0.133.
        var mora = 1 / voice.Rate;
        var random = new Noise(seed);
        var lastPitch = voice.Pitch;
        segments.Add(new Segment { Frames = Synth.Frames(0.06), Pitch = voice.Pitch, F1 = 500, F2 = 1500, F3 = 2800, Glide = 0.02 });

        foreach (var phrase in phrases)
        {
            // Pauses are left out of the count, so they don't shift the pitch line of the morae
            // around them.
            var spoken = phrase.Syllables.Where(s => !s.IsPause).ToList();
            var count = Math.Max(1, spoken.Count);
            var index = 0;
            var emphasis = phrase.Ending == '！' ? 1.15 : 1.0;
            foreach (var syllable in phrase.Syllables)
            {
                if (syllable.IsPause)
                {
                    // No source has a level here, so the sound dies away. lastPitch is left as it
                    // is, so several pauses in a row don't sink step by step.
                    segments.Add(new Segment { Frames = Synth.Frames(syllable.PauseSeconds), Pitch = lastPitch * 0.97, F1 = 450, F2 = 1500, F3 = 2800, Glide = 0.03 });
                    continue;
                }
                // Runs from 0 to just below 1. In a phrase of four morae the contour is 0.6, 0.8,
                // 0, -0.8; as a question its last two become 2.5 and 4.2.
                var position = (double)index / count;
                // The phrase climbs to its second mora, then falls away; a question turns up at its end.
                var contour = index == 0 ? 0.6 : 1.6 - 3.2 * position;
                if (phrase.Ending == '？' && index >= count - 2)
                    contour += index == count - 1 ? 5 : 2.5;
                if (phrase.Ending == '！')
                    contour += 1.5;
                // The hash gives -0.5 to 0.499, so a Range of 2.5 strays at most 1.25 semitones
                // either way, and the same character has the same offset wherever it occurs.
                var own = ((double)(Synth.StableHash(syllable.Source.ToString()) % 1000) / 1000 - 0.5) * voice.Range;
                var semitones = contour * voice.Lilt + own + random.Next() * 0.3;
                var pitch = voice.Pitch * Math.Pow(2, semitones / 12);
                lastPitch = pitch;
                // Raised before the length is worked out, so index == count below means the last
                // spoken mora, which is drawn out (0.133 s becomes 0.18) unless the phrase ends in
                // "、".
                index++;

                var length = mora * syllable.Length * (index == count && phrase.Ending != '、' ? 1.35 : 1.0);
                foreach (var part in Syllable(syllable, length, pitch, voice, emphasis))
                    segments.Add(part);
            }
        }
        segments.Add(new Segment { Frames = Synth.Frames(0.18), Pitch = lastPitch * 0.9, F1 = 450, F2 = 1500, F3 = 2800, Glide = 0.03 });
        return segments;
    }

    /// <summary>
    /// Yields the mora's parts in playing order. The glide and the consonant take their time out of
    /// the length, and the vowel gets the rest.
    /// </summary>
    static IEnumerable<Segment> Syllable(Syllable s, double length, double pitch, VoiceProfile voice, double emphasis)
    {
        var (f1, f2, f3) = s_vowels[s.Vowel];
        var scale = voice.Formant;
        Segment Vowel(double seconds, double level) => new()
        {
            Frames = Synth.Frames(seconds),
            Pitch = pitch,
            F1 = f1 * scale,
            F2 = f2 * scale,
            F3 = f3 * scale,
            Voice = level * emphasis * (s.Vowel == 'N' ? 0.55 : 1),
            Aspirate = voice.Breath * 0.35,
            Glide = 0.025,
        };
        // The cap keeps the vowel from vanishing in fast voices. At 14 syllables a second a mora
        // of length 1 lasts 0.071 s; a 0.07 s consonant is cut to 0.029, which with a 0.03 palatal
        // glide still leaves 0.013.
        var consonant = Math.Min(0.4 * length, s.Consonant switch
        {
            "" => 0,
            "y" or "w" or "r" => 0.035,
            "m" or "n" => 0.05,
            "s" or "sh" or "h" or "f" => 0.07,
            "ch" or "ts" => 0.065,
            _ => 0.03,
        });
        if (s.Palatal)
            yield return new Segment { Frames = Synth.Frames(0.03), Pitch = pitch, F1 = 320 * scale, F2 = 2400 * scale, F3 = 3200 * scale, Voice = 0.6, Glide = 0.01 };
        switch (s.Consonant)
        {
            case "k" or "t" or "p" or "ch" or "ts":
                // A closure, then a puff shaped by where the tongue is.
                yield return new Segment { Frames = Synth.Frames(consonant * 0.5), Pitch = pitch, F1 = 250 * scale, F2 = f2 * scale, F3 = f3 * scale, Glide = 0.01 };
                // "t" takes the default 4200 Hz. The hiss scales with the tract like the
                // resonances do.
                yield return new Segment
                {
                    Frames = Synth.Frames(consonant * 0.5),
                    Pitch = pitch,
                    F1 = 400 * scale,
                    F2 = f2 * scale,
                    F3 = f3 * scale,
                    Hiss = s.Consonant is "ch" or "ts" ? 0.35 : 0.22,
                    HissFrequency = s.Consonant switch { "k" => 2200, "p" => 900, "ch" => 3600, "ts" => 5500, _ => 4200 } * scale,
                    Glide = 0.01,
                };
                break;
            case "g" or "d" or "b":
                yield return new Segment { Frames = Synth.Frames(consonant), Pitch = pitch, F1 = 250 * scale, F2 = f2 * scale * 0.9, F3 = f3 * scale, Voice = 0.35, Glide = 0.01 };
                break;
            case "s" or "sh" or "f" or "z":
                yield return new Segment
                {
                    Frames = Synth.Frames(consonant),
                    Pitch = pitch,
                    F1 = 300 * scale,
                    F2 = f2 * scale,
                    F3 = f3 * scale,
                    Voice = s.Consonant == "z" ? 0.35 : 0,
                    Hiss = s.Consonant == "f" ? 0.12 : 0.22,
                    HissFrequency = s.Consonant switch { "s" or "z" => 6000, "sh" => 3400, _ => 1600 } * scale,
                    Glide = 0.015,
                };
                break;
            case "h":
                // Noise through the vowel's own resonances without any buzz: a whispered start of
                // the same vowel.
                yield return new Segment { Frames = Synth.Frames(consonant), Pitch = pitch, F1 = f1 * scale, F2 = f2 * scale, F3 = f3 * scale, Aspirate = 0.5, Glide = 0.015 };
                break;
            case "m" or "n":
                yield return new Segment
                {
                    Frames = Synth.Frames(consonant),
                    Pitch = pitch,
                    F1 = 260 * scale,
                    F2 = (s.Consonant == "m" ? 1100 : 1700) * scale,
                    F3 = 2600 * scale,
                    Voice = 0.45,
                    Glide = 0.01,
                };
                break;
            case "y":
                yield return new Segment { Frames = Synth.Frames(consonant), Pitch = pitch, F1 = 300 * scale, F2 = 2400 * scale, F3 = 3200 * scale, Voice = 0.7, Glide = 0.012 };
                break;
            case "w":
                yield return new Segment { Frames = Synth.Frames(consonant), Pitch = pitch, F1 = 320 * scale, F2 = 750 * scale, F3 = 2500 * scale, Voice = 0.7, Glide = 0.012 };
                break;
            case "r":
                yield return new Segment { Frames = Synth.Frames(consonant), Pitch = pitch, F1 = 350 * scale, F2 = 1600 * scale, F3 = 2400 * scale, Voice = 0.6, Glide = 0.006 };
                break;
        }
        // For "k" in a mora of 0.133 s the consonant takes 0.03, leaving 0.103: 0.072 at full
        // level and 0.031 at three quarters.
        var vowel = length - consonant - (s.Palatal ? 0.03 : 0);
        // The vowel swells and eases off, so neighbouring morae stay apart.
        yield return Vowel(vowel * 0.7, 1.0);
        yield return Vowel(vowel * 0.3, 0.75);
    }

    /// <summary>
    /// Oscillator phase, filters and smoothed values all live across segment borders; resetting any
    /// of them per segment would click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Render(List<Segment> plan, VoiceProfile voice, ulong seed)
    {
        var total = plan.Sum(s => s.Frames);
        var output = new float[total];
        // The changed seed keeps this stream apart from the one that varied the pitches in Plan.
        var noise = new Noise(seed ^ 0xB4EA7);
        var formants = new[] { new Biquad(), new Biquad(), new Biquad() };
        var hissFilter = new Biquad();
        // Brightness 0, 0.5 and 1 put the corner at 900, 2200 and 3500 Hz.
        var tilt = OnePole.ForFrequency(900 + 2600 * voice.Brightness);
        var air = Biquad.LowPass(7500);
        double f1 = plan[0].F1, f2 = plan[0].F2, f3 = plan[0].F3, pitch = plan[0].Pitch;
        double level = 0, aspirate = 0, hiss = 0, hissFrequency = 4000;
        // Share of the remaining distance covered per sample: after 8 ms (384 samples) a level is
        // about 63% of the way to its target.
        var levelRate = 1 - Math.Exp(-1 / (0.008 * Synth.Rate));
        var pitchRate = 1 - Math.Exp(-1 / (0.03 * Synth.Rate));
        var phase = 0.0;
        var at = 0;
        var vibratoPhase = 0.0;
        foreach (var segment in plan)
        {
            // The floor of 2 ms turns a Glide of zero into a fast slide instead of a jump.
            var glide = 1 - Math.Exp(-1 / (Math.Max(segment.Glide, 0.002) * Synth.Rate));
            for (var i = 0; i < segment.Frames; i++, at++)
            {
                f1 += (segment.F1 - f1) * glide;
                f2 += (segment.F2 - f2) * glide;
                f3 += (segment.F3 - f3) * glide;
                pitch += (segment.Pitch - pitch) * pitchRate;
                level += (segment.Voice - level) * levelRate;
                aspirate += (segment.Aspirate - aspirate) * levelRate;
                hiss += (segment.Hiss - hiss) * levelRate;
                hissFrequency += ((segment.HissFrequency > 0 ? segment.HissFrequency : hissFrequency) - hissFrequency) * glide;
                // Retuning every 32 samples (0.67 ms) saves work. The count runs over the whole
                // line, so the filters are set before the first sample and short segments can't
                // delay a retune.
                if ((at & 31) == 0)
                {
                    // Dividing by a fixed width keeps each resonance equally wide in hertz while
                    // it moves: 800 / 90 is about 8.9.
                    formants[0].SetBandPass(f1, f1 / 90);
                    formants[1].SetBandPass(f2, f2 / 130);
                    formants[2].SetBandPass(f3, f3 / 220);
                    hissFilter.SetBandPass(hissFrequency, 2.2);
                }
                vibratoPhase += 5.3 / Synth.Rate;
                var f0 = pitch * (1 + 0.006 * Lut.Sin(2 * Math.PI * vibratoPhase) + 0.004 * noise.Next());
                var step = f0 / Synth.Rate;
                phase += step;
                // One subtraction is enough, as the pitch is far below the sample rate and a step
                // stays well under 1.
                if (phase >= 1) phase -= 1;
                var buzz = tilt.Process(Oscillator.Saw(phase, step));
                var breath = noise.Next();
                // Buzz and breath share the resonances; the consonant hiss has its own filter and
                // skips them.
                var source = buzz * level * 2.2 + breath * aspirate;
                var voiced = formants[0].Process(source) + 0.6 * formants[1].Process(source) + 0.22 * formants[2].Process(source);
                var fricative = hissFilter.Process(noise.Next()) * hiss;
                output[at] = (float)air.Process(voiced + fricative);
            }
        }
        return output;
    }
}
