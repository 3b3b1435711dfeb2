/*
 * Synthesises single notes, sample by sample, from a name, a pitch, a hold time and a strength.
 * Instruments.Render seeds one noise source and switches to a voice. The pitched voices size their
 * array from hold plus release, and all of these but the plucked strings take their loudness from
 * an Env stepped in time with the samples. The drums ignore hold, have a fixed length and fade by
 * their own exponentials. Oscillator supplies saws, pulses and triangles from a phase in cycles,
 * and Lut supplies sines from radians. No state passes from one note to the next, so notes can be
 * rendered in any order.
 */
using System.Runtime.CompilerServices;
using Sorvell.Packer.Audio.Dsp;

namespace Sorvell.Packer.Audio;

/// <summary>
/// The instruments the scores can name. Each renders one note, mono, as long as the note is held plus its
/// own release; all are soft at the top so that a mix of them stays warm rather than bright.
/// </summary>
static class Instruments
{
    /// <summary>
    /// Exists answers from these two lists while Render has its own switch, so a new name has to go
    /// into both: listed only here it passes Exists and then throws in Render.
    /// </summary>
    public static readonly string[] Melodic =
        ["epiano", "bell", "celesta", "flute", "clarinet", "strings", "warm", "choir", "pluck", "harp", "bass", "synthbass", "marimba", "brass", "lead", "organ"];

    /// <summary>
    /// Of these, only "tom" uses the frequency given to Render.
    /// </summary>
    public static readonly string[] Drums = ["kick", "snare", "hat", "openhat", "clap", "shaker", "tom", "rim", "brush", "cymbal"];

    /// <summary>
    /// The match is exact and case-sensitive, as it is in the switch of Render.
    /// </summary>
    public static bool Exists(string name) => Melodic.Contains(name) || Drums.Contains(name);

    /// <summary>One note of <paramref name="instrument"/>; <paramref name="hold"/> in seconds, <paramref name="velocity"/> 0 to 1.</summary>
    public static float[] Render(string instrument, double frequency, double hold, double velocity, ulong seed)
    {
        // Passed by reference, so a voice's draws advance this one generator. Voices that don't
        // take it sound the same whatever the seed.
        var noise = new Noise(seed);
        return instrument switch
        {
            "epiano" => Fm(frequency, hold, velocity, ratio: 1, index: 1.6, indexDecay: 0.5, decay: 1.6, release: 0.3),
            "bell" => Fm(frequency, hold, velocity, ratio: 3.5, index: 2.2, indexDecay: 0.6, decay: 2.4, release: 1.2),
            "celesta" => Fm(frequency, hold, velocity, ratio: 4, index: 1.2, indexDecay: 0.15, decay: 0.9, release: 0.6),
            "marimba" => Marimba(frequency, hold, velocity),
            "flute" => Flute(frequency, hold, velocity, ref noise),
            "clarinet" => Reed(frequency, hold, velocity),
            "strings" => Ensemble(frequency, hold, velocity, attack: 0.35, release: 0.7, cutoff: 2200, saw: true),
            "warm" => Ensemble(frequency, hold, velocity, attack: 0.18, release: 0.6, cutoff: 1500, saw: false),
            "choir" => Choir(frequency, hold, velocity, ref noise),
            "organ" => Organ(frequency, hold, velocity),
            "pluck" => Plucked(frequency, hold, velocity, ref noise, brightness: 0.5, decay: 1.2),
            "harp" => Plucked(frequency, hold, velocity, ref noise, brightness: 0.3, decay: 2.5),
            "bass" => Bass(frequency, hold, velocity),
            "synthbass" => SynthBass(frequency, hold, velocity),
            "brass" => Brass(frequency, hold, velocity),
            "lead" => Lead(frequency, hold, velocity),
            "kick" => Kick(velocity),
            "snare" => Snare(velocity, ref noise),
            "hat" => Hat(velocity, ref noise, 0.04),
            "openhat" => Hat(velocity, ref noise, 0.25),
            "shaker" => Shaker(velocity, ref noise),
            "clap" => Clap(velocity, ref noise),
            "tom" => Tom(frequency, velocity),
            "rim" => Rim(velocity),
            "brush" => Brush(velocity, ref noise),
            "cymbal" => Cymbal(velocity, ref noise),
            _ => throw new FormatException($"unknown instrument \"{instrument}\""),
        };
    }

    /// <summary>
    /// The extra frame means even a zero length gives one sample, and it leaves room for the point
    /// where Env has come down to zero, so the sound doesn't stop on a step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Buffer(double hold, double release) => new float[Synth.Frames(hold + release) + 1];

    /// <summary>
    /// A sine at f whose phase is pushed about by a second sine at f * ratio. The push shrinks over
    /// time, so the note starts bright and mellows. A whole ratio keeps the overtones harmonic; 3.5
    /// puts them between the harmonics, which gives the bell its clang.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Fm(double f, double hold, double v, double ratio, double index, double indexDecay, double decay, double release)
    {
        var output = Buffer(hold, release);
        // High notes ring shorter and less bright, as they do on real tines.
        var brightness = Math.Clamp(440 / f, 0.35, 1.6);
        // Multiplying by this once a sample gives a fall to 1/e after indexDecay seconds without
        // calling Exp in the loop.
        var fade = Math.Exp(-1.0 / (indexDecay * Synth.Rate));
        var fading = 1.0;
        // Sustain is 0, so a held key still dies away. For the epiano, 880 Hz has brightness 0.5
        // and a decay of 0.8 s, while 220 Hz is capped at 1.3 and gets 2.08 s.
        var envelope = new Env(hold, 0.004, release, decay * Math.Clamp(brightness, 0.5, 1.3), 0);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var env = envelope.Next();
            // Strength scales the modulation as well as the level, so harder notes are brighter.
            // The constant 0.15 keeps a trace of overtones once the rest has faded.
            var mod = Lut.Sin(2 * Math.PI * f * ratio * t) * (index * v * brightness * fading + 0.15);
            fading *= fade;
            output[i] = (float)(Lut.Sin(2 * Math.PI * f * t + mod) * env * v);
        }
        return output;
    }

    /// <summary>
    /// Three sines at 1, 4 and 9.9 times the pitch. The upper two die within hundredths of a
    /// second, so they are heard as the knock of the mallet, and the fundamental is left to ring.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Marimba(double f, double hold, double v)
    {
        var output = Buffer(hold, 0.5);
        var envelope = new Env(hold, 0.002, 0.5, 0.45);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var env = envelope.Next();
            var s = Lut.Sin(2 * Math.PI * f * t) + 0.3 * Lut.Sin(2 * Math.PI * f * 4 * t) * Math.Exp(-t / 0.05)
                + 0.08 * Lut.Sin(2 * Math.PI * f * 9.9 * t) * Math.Exp(-t / 0.015);
            output[i] = (float)(s * env * v * 0.8);
        }
        return output;
    }

    /// <summary>
    /// Three harmonics plus filtered noise for the breath. Both go through the same envelope, so
    /// the breath swells and stops with the tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Flute(double f, double hold, double v, ref Noise noise)
    {
        var output = Buffer(hold, 0.15);
        // Centred an octave above the note, so the breath follows the pitch instead of hissing at
        // one fixed place.
        var breath = Biquad.BandPass(f * 2, 2);
        var phase = 0.0;
        var envelope = new Env(hold, 0.07, 0.15);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            // The wobble of 0.4 percent waits until 0.25 s and reaches full depth a third of a
            // second later, so short notes stay straight.
            var vibrato = 1 + 0.004 * Lut.Sin(2 * Math.PI * 5.2 * t) * Math.Clamp((t - 0.25) * 3, 0, 1);
            // The phase is summed step by step because the frequency moves; multiplying a changing
            // frequency by t would make the pitch swing further the longer the note lasts. It
            // needs no wrapping here, as Lut.Sin keeps only the fraction of a cycle.
            phase += f * vibrato / Synth.Rate;
            var env = envelope.Next();
            var s = Lut.Sin(2 * Math.PI * phase) + 0.18 * Lut.Sin(4 * Math.PI * phase) + 0.06 * Lut.Sin(6 * Math.PI * phase);
            s += breath.Process(noise.Next()) * 0.35;
            output[i] = (float)(s * env * v * 0.75);
        }
        return output;
    }

    /// <summary>
    /// An even square wave holds only odd harmonics, which gives the hollow reed sound; the sine
    /// mixed in strengthens the fundamental.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Reed(double f, double hold, double v)
    {
        var output = Buffer(hold, 0.12);
        var phase = 0.0;
        // The cutoff follows the note at five times its pitch up to 800 Hz, and stays at 4000
        // above that.
        var tone = OnePole.ForFrequency(Math.Min(f * 5, 4000));
        var envelope = new Env(hold, 0.05, 0.12);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            phase += f * (1 + 0.003 * Lut.Sin(2 * Math.PI * 4.8 * t) * Math.Clamp(t - 0.3, 0, 1)) / Synth.Rate;
            var env = envelope.Next();
            var square = Oscillator.Square(phase, f / Synth.Rate, 0.5);
            output[i] = (float)(tone.Process(square * 0.6 + Lut.Sin(2 * Math.PI * phase) * 0.4) * env * v);
        }
        return output;
    }

    /// <summary>
    /// Three copies of one wave, slightly out of tune, beat against each other and sound like
    /// several players. The saw gives the strings their edge, the triangle a rounder pad.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Ensemble(double f, double hold, double v, double attack, double release, double cutoff, bool saw)
    {
        var output = Buffer(hold, release);
        // The offsets are uneven so that the beats don't fall together: at 440 Hz the outer voices
        // lie about 1.85 Hz below and 2.07 Hz above.
        double[] detune = [-0.0042, 0, 0.0047];
        // Spread starting points keep the three waves from lining up into one loud peak at the
        // onset. They are fixed, so every note starts alike.
        var phases = new[] { 0.13, 0.57, 0.91 };
        // For the strings, six times the pitch is the lower limit up to about 367 Hz; above that
        // the cutoff of 2200 takes over.
        var low = Biquad.LowPass(Math.Min(cutoff, f * 6), 0.6);
        var envelope = new Env(hold, attack, release);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var s = 0.0;
            for (var k = 0; k < 3; k++)
            {
                var step = f * (1 + detune[k]) / Synth.Rate;
                phases[k] += step;
                // One subtraction is enough as long as a step is under a whole cycle, that is, for
                // pitches below the sample rate.
                if (phases[k] >= 1) phases[k] -= 1;
                s += saw ? Oscillator.Saw(phases[k], step) : Oscillator.Triangle(phases[k]);
            }
            var env = envelope.Next();
            output[i] = (float)(low.Process(s / 3) * env * v * (saw ? 1.0 : 1.2));
        }
        return output;
    }

    /// <summary>
    /// A saw with a little noise runs through three band-passes side by side, which pick out a
    /// vowel from its harmonics.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Choir(double f, double hold, double v, ref Noise noise)
    {
        var output = Buffer(hold, 0.6);
        var phase = 0.0;
        // These centres stay put whatever the note, as the resonances of a mouth do; moving them
        // with f would change the vowel from note to note.
        var formants = new[] { Biquad.BandPass(700, 4), Biquad.BandPass(1150, 5), Biquad.BandPass(2800, 8) };
        var envelope = new Env(hold, 0.25, 0.6);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var step = f * (1 + 0.005 * Lut.Sin(2 * Math.PI * 5 * t + 1)) / Synth.Rate;
            phase += step;
            if (phase >= 1) phase -= 1;
            var source = Oscillator.Saw(phase, step) + noise.Next() * 0.05;
            var s = formants[0].Process(source) + 0.5 * formants[1].Process(source) + 0.2 * formants[2].Process(source);
            output[i] = (float)(s * envelope.Next() * v * 1.6);
        }
        return output;
    }

    /// <summary>
    /// Harmonics 1, 2 and 3 at weights 1, 0.5 and 0.25. They can add up to at most 1.75, so the
    /// factor 0.55 keeps a full-strength note under 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Organ(double f, double hold, double v)
    {
        var output = Buffer(hold, 0.08);
        var envelope = new Env(hold, 0.01, 0.08);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var s = Lut.Sin(2 * Math.PI * f * t) + 0.5 * Lut.Sin(4 * Math.PI * f * t) + 0.25 * Lut.Sin(6 * Math.PI * f * t);
            output[i] = (float)(s * envelope.Next() * v * 0.55);
        }
        return output;
    }

    /// <summary>A plucked string: a burst of seeded noise circulating in a damped delay line, tuned by an all-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Plucked(double f, double hold, double v, ref Noise noise, double brightness, double decay)
    {
        // Short notes get a short tail: a hold of 0.1 s rings for 0.5 s more, and a harp gets its
        // whole 2.5 s only from a hold of 2.1 s.
        var release = Math.Min(decay, 0.4 + hold);
        var output = Buffer(hold, release);
        // The two-point average delays by half a sample; the all-pass makes up the fraction.
        var period = Synth.Rate / f - 0.5;
        // The line can only be a whole number of samples long, so the rest is left to the
        // all-pass. At 48000 samples a second, 440 Hz needs 108.59: a length of 108, a fraction of
        // 0.59 and a c of about 0.257.
        var length = (int)Math.Floor(period);
        var fraction = period - length;
        // Moves the fraction into the range 0.1 to 1.1. Near 0 it would push c towards 1, where
        // the all-pass itself rings at the top of the spectrum: 0.05 gives 0.905, but 1.05 gives
        // about -0.024.
        if (fraction < 0.1)
        {
            length--;
            fraction += 1;
        }
        // Keeps a very high pitch from giving an empty or negative length; two is also the least
        // at which current and next are different samples.
        length = Math.Max(2, length);
        var c = (1 - fraction) / (1 + fraction);
        var line = new double[length];
        // Dulls the burst before it starts to circulate: the pluck is cut at 6 times the pitch,
        // the harp at 4.4.
        var soften = OnePole.ForFrequency(f * (2 + 8 * brightness));
        for (var i = 0; i < line.Length; i++)
            line[i] = soften.Process(noise.Next());
        // A constant offset passes the averaging untouched and would circulate as a slow thump
        // under the note, so it is taken out first.
        var mean = line.Average();
        for (var i = 0; i < line.Length; i++)
            line[i] -= mean;
        // The loop goes round f times a second, so this loss per trip leaves a thousandth, or -60
        // dB, after decay seconds. A pluck at 440 Hz makes 528 trips and keeps about 0.987 on
        // each.
        var loss = Math.Pow(0.001, 1 / (decay * f));
        // The all-pass's previous input and output, which have to carry over from sample to
        // sample.
        double apIn = 0, apOut = 0;
        var at = 0;
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var current = line[at];
            var next = line[(at + 1) % length];
            // The average weakens high frequencies on every trip, so the tone darkens as it rings;
            // a higher brightness lets more of the plain sample through and slows that down.
            var filtered = loss * (brightness * current + (1 - brightness) * 0.5 * (current + next));
            var tuned = c * filtered + apIn - c * apOut;
            apIn = filtered;
            apOut = tuned;
            // Overwrites the sample just read, so the new value is heard one trip later.
            line[at] = tuned;
            at = (at + 1) % length;
            // The string itself goes on ringing after the hold; this straight fade stops it and
            // reaches zero at the end of the release.
            var damp = t < hold ? 1 : Math.Max(0, 1 - (t - hold) / release);
            output[i] = (float)(current * v * damp * Math.Min(1, t / 0.002) * 1.3);
        }
        return output;
    }

    /// <summary>
    /// A pure sine carries the weight, and a low-passed saw adds enough overtones for the line to
    /// be heard on small speakers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Bass(double f, double hold, double v)
    {
        var output = Buffer(hold, 0.09);
        var phase = 0.0;
        var low = Biquad.LowPass(Math.Min(900, f * 5), 0.8);
        var envelope = new Env(hold, 0.006, 0.09, 0.9, 0.6);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var step = f / Synth.Rate;
            phase += step;
            if (phase >= 1) phase -= 1;
            var s = Lut.Sin(2 * Math.PI * phase) + 0.35 * low.Process(Oscillator.Saw(phase, step));
            var env = envelope.Next();
            // The tanh bounds the sum and thickens it. It comes before envelope and strength, so
            // the amount of distortion doesn't change as the note fades.
            output[i] = (float)(Math.Tanh(s * 1.2) * env * v);
        }
        return output;
    }

    /// <summary>
    /// The filter closes from 7.5 to 1.5 times the pitch with a time constant of 80 ms, which makes
    /// the pluck at the front of each note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SynthBass(double f, double hold, double v)
    {
        var output = Buffer(hold, 0.07);
        var phase = 0.0;
        var low = new Biquad();
        var envelope = new Env(hold, 0.004, 0.07, 0.5, 0.7);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            // Recomputing the coefficients is costly, so it is done every 32 samples. Sample 0 is
            // included, so the filter is set before its first use.
            if (i % 32 == 0)
                low.SetLowPass(f * (1.5 + 6 * Math.Exp(-t / 0.08)), 1.4);
            var step = f / Synth.Rate;
            phase += step;
            if (phase >= 1) phase -= 1;
            var s = low.Process(Oscillator.Saw(phase, step) * 0.7 + Lut.Sin(2 * Math.PI * phase) * 0.5);
            output[i] = (float)(s * envelope.Next() * v);
        }
        return output;
    }

    /// <summary>
    /// Here the filter opens instead of closing: from 1.2 times the pitch it climbs for 60 ms, to
    /// 5.7 times at full strength and about 5 times at half.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Brass(double f, double hold, double v)
    {
        var output = Buffer(hold, 0.15);
        var phase = 0.0;
        var low = new Biquad();
        var envelope = new Env(hold, 0.04, 0.15, 1.5, 0.75);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            if (i % 32 == 0)
                low.SetLowPass(f * (1.2 + 4.5 * Math.Min(1, t / 0.06) * (0.7 + 0.3 * v)), 0.9);
            var step = f * (1 + 0.003 * Lut.Sin(2 * Math.PI * 5.5 * t) * Math.Clamp(t - 0.2, 0, 1)) / Synth.Rate;
            phase += step;
            if (phase >= 1) phase -= 1;
            var s = low.Process(Oscillator.Saw(phase, step));
            output[i] = (float)(s * envelope.Next() * v * 1.2);
        }
        return output;
    }

    /// <summary>
    /// A pulse high for 30 percent of the cycle has even harmonics too, so it sounds more nasal
    /// than the clarinet's square. The vibrato comes in between 0.15 and 0.4 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Lead(double f, double hold, double v)
    {
        var output = Buffer(hold, 0.1);
        var phase = 0.0;
        var low = Biquad.LowPass(Math.Min(f * 4, 5000), 0.7);
        var envelope = new Env(hold, 0.012, 0.1, 0.8, 0.7);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var step = f * (1 + 0.005 * Lut.Sin(2 * Math.PI * 5.8 * t) * Math.Clamp((t - 0.15) * 4, 0, 1)) / Synth.Rate;
            phase += step;
            if (phase >= 1) phase -= 1;
            var s = low.Process(Oscillator.Square(phase, step, 0.3));
            output[i] = (float)(s * envelope.Next() * v * 0.8);
        }
        return output;
    }

    /// <summary>
    /// A sine whose pitch drops from 138 Hz towards 48, passing about 81 after 35 ms; the fast drop
    /// is heard as the beater. The phase is summed because the frequency moves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Kick(double v)
    {
        var output = new float[Synth.Frames(0.35)];
        var phase = 0.0;
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            phase += (48 + 90 * Math.Exp(-t / 0.035)) / Synth.Rate;
            output[i] = (float)(Lut.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.12) * Math.Min(1, t / 0.002) * v);
        }
        return output;
    }

    /// <summary>
    /// A short 190 Hz tone stands for the skin and band-passed noise for the wires; the noise fades
    /// more slowly, so the rattle outlasts the tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Snare(double v, ref Noise noise)
    {
        var output = new float[Synth.Frames(0.25)];
        var band = Biquad.BandPass(2600, 0.8);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var tone = Lut.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.03) * 0.5;
            var rattle = band.Process(noise.Next()) * Math.Exp(-t / 0.07);
            output[i] = (float)((tone + rattle * 1.4) * Math.Min(1, t / 0.001) * v * 0.8);
        }
        return output;
    }

    /// <summary>
    /// The length is five time constants, by which point the level is under 1 percent: 0.2 s closed
    /// and 1.25 s open.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Hat(double v, ref Noise noise, double decay)
    {
        var output = new float[Synth.Frames(decay * 5)];
        var high = Biquad.HighPass(7000, 0.7);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            output[i] = (float)(high.Process(noise.Next()) * Math.Exp(-t / decay) * v * 0.6);
        }
        return output;
    }

    /// <summary>
    /// The squared half sine swells to its peak at 60 ms and is zero at both ends, so the grain has
    /// neither a hard attack nor a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Shaker(double v, ref Noise noise)
    {
        var output = new float[Synth.Frames(0.12)];
        var band = Biquad.BandPass(6500, 1.2);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var env = Lut.Sin(Math.PI * Math.Min(1, t / 0.12));
            output[i] = (float)(band.Process(noise.Next()) * env * env * v * 0.7);
        }
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Clap(double v, ref Noise noise)
    {
        var output = new float[Synth.Frames(0.3)];
        var band = Biquad.BandPass(1500, 1.1);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            // Three quick bursts and a short tail.
            var bursts = t < 0.03 ? Math.Exp(-(t % 0.01) / 0.003) : Math.Exp(-(t - 0.03) / 0.08);
            // The remainder restarts the burst at 0, 10 and 20 ms; each falls to about 4 percent
            // before the next, so they are heard apart. The tail takes over at 30 ms, at full
            // level again.
            output[i] = (float)(band.Process(noise.Next()) * bursts * v * 1.2);
        }
        return output;
    }

    /// <summary>
    /// The pitch falls from 1.6 times f towards f: at 110 Hz it starts at 176.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Tom(double f, double v)
    {
        var output = new float[Synth.Frames(0.4)];
        var phase = 0.0;
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            phase += f * (1 + 0.6 * Math.Exp(-t / 0.04)) / Synth.Rate;
            output[i] = (float)(Lut.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.15) * Math.Min(1, t / 0.002) * v * 0.9);
        }
        return output;
    }

    /// <summary>
    /// Two sines with no simple ratio between them, gone in a few hundredths of a second, make a
    /// click with no clear note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Rim(double v)
    {
        var output = new float[Synth.Frames(0.08)];
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            output[i] = (float)((Lut.Sin(2 * Math.PI * 1700 * t) + 0.5 * Lut.Sin(2 * Math.PI * 820 * t)) * Math.Exp(-t / 0.012) * v * 0.6);
        }
        return output;
    }

    /// <summary>
    /// The ramp of 15 ms is far slower than the snare's 1 ms, so the noise sweeps in rather than
    /// strikes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Brush(double v, ref Noise noise)
    {
        var output = new float[Synth.Frames(0.22)];
        var band = Biquad.BandPass(4200, 0.7);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            var env = Math.Min(1, t / 0.015) * Math.Exp(-t / 0.07);
            output[i] = (float)(band.Process(noise.Next()) * env * v * 0.7);
        }
        return output;
    }

    /// <summary>
    /// Filtered like the hats but from a lower cutoff and with a far longer fade, so it washes over
    /// the hits that follow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Cymbal(double v, ref Noise noise)
    {
        var output = new float[Synth.Frames(1.8)];
        var high = Biquad.HighPass(5000, 0.6);
        for (var i = 0; i < output.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            output[i] = (float)(high.Process(noise.Next()) * Math.Exp(-t / 0.5) * Math.Min(1, t / 0.004) * v * 0.45);
        }
        return output;
    }
}

/// <summary>Band-limited oscillators (with polynomial corrections at the jumps), phases in cycles.</summary>
static class Oscillator
{
    /// <summary>
    /// Smooths a jump at the wrap of the phase over one sample on each side. It goes from 0 to 1
    /// just before the wrap, from -1 back to 0 just after, and is 0 elsewhere; here t is the
    /// wrapped phase and dt the step per sample. Without it the jumps would fold harsh, out-of-tune
    /// partials back into hearing.
    /// </summary>
    static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>
    /// Floor rounds down, so negative phases land in the cycle as well: -0.2 becomes 0.8.
    /// </summary>
    static double Wrap(double phase) => phase - Math.Floor(phase);

    /// <summary>
    /// Rises from -1 to 1 and drops at the wrap. With the correction it reads 0 exactly at the
    /// drop, halfway between both ends.
    /// </summary>
    public static double Saw(double phase, double step)
    {
        var p = Wrap(phase);
        return 2 * p - 1 - Blep(p, step);
    }

    public static double Square(double phase, double step, double width)
    {
        var p = Wrap(phase);
        var s = p < width ? 1.0 : -1.0;
        // The rise at phase 0 adds the correction and the fall at width subtracts it. The second
        // Wrap shifts the fall to 0, where Blep expects a jump: with width 0.3, a phase of 0.35
        // becomes 0.05.
        return s + Blep(p, step) - Blep(Wrap(p - width + 1), step);
    }

    /// <summary>
    /// It has corners but no jumps, and its overtones fall off quickly, so it does without a
    /// correction or a step.
    /// </summary>
    public static double Triangle(double phase)
    {
        var p = Wrap(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }
}

/// <summary>
/// Attack, then a level held (decaying towards <paramref name="sustain"/> when a decay is given) while the note is down,
/// then a soft release from wherever it was. Stepped once per sample.
/// </summary>
struct Env(double hold, double attack, double release, double decay = double.PositiveInfinity, double sustain = 0)
{
    /// <summary>
    /// At least one frame, as the attack and the release are both divided by.
    /// </summary>
    readonly int _attack = Math.Max(1, Synth.Frames(attack));
    readonly int _hold = Synth.Frames(hold);
    readonly int _release = Math.Max(1, Synth.Frames(release));
    /// <summary>
    /// With no decay the factor is 1, so the level stays at full while the note is held.
    /// </summary>
    readonly double _factor = double.IsPositiveInfinity(decay) ? 1 : Math.Exp(-1.0 / (decay * Synth.Rate));
    int _at;
    double _decayed = 1;
    /// <summary>
    /// The last level before the release. A note let go during its attack fades from there: strings
    /// held for 0.1 s of their 0.35 s attack start from about 0.29, not from 1.
    /// </summary>
    double _held;

    /// <summary>
    /// Moves on by one sample at each call, so a voice must call it exactly once per pass of its
    /// loop.
    /// </summary>
    public double Next()
    {
        var i = _at++;
        if (i < _hold)
        {
            var a = i < _attack ? (double)i / _attack : 1;
            // The decay waits for the attack to end, so the peak is reached in full.
            if (i >= _attack)
                _decayed *= _factor;
            // Approaches sustain without passing it: the bass, with 0.6 and a decay of 0.9 s, is
            // at about 0.75 after those 0.9 s.
            return _held = a * (sustain + (1 - sustain) * _decayed);
        }
        var since = (double)(i - _hold) / _release;
        // The square makes the fall quick at first and gentle at the end: halfway through, a
        // quarter of the level is left.
        return since >= 1 ? 0 : _held * (1 - since) * (1 - since);
    }
}

/// <summary>A sine table: the instruments call sine millions of times a piece.</summary>
static class Lut
{
    const int Size = 4096;
    /// <summary>
    /// The entry past the end repeats the start of the cycle, so the last interval has a right-hand
    /// neighbour to interpolate towards.
    /// </summary>
    static readonly double[] s_table = Enumerable.Range(0, Size + 1).Select(i => Math.Sin(2 * Math.PI * i / Size)).ToArray();

    /// <summary>
    /// Interpolates in a straight line between neighbouring entries, which at this table size is
    /// off by about 0.0000003 at worst.
    /// </summary>
    public static double Sin(double radians)
    {
        var cycles = radians * (1 / (2 * Math.PI));
        // Keeps only the fraction of a cycle, so growing phases and negative angles work too:
        // -0.25 cycles becomes 0.75, entry 3072.
        var x = (cycles - Math.Floor(cycles)) * Size;
        var i = (int)x;
        var frac = x - i;
        return s_table[i] + (s_table[i + 1] - s_table[i]) * frac;
    }
}
