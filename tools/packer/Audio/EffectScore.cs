/*
 * Turns the text of an effect into finished stereo samples. Parse reads it line by line into
 * settings and layers, with Layer.Parse expanding a "notes" line into one layer per note. Render
 * then renders each layer in mono, pans and adds it into one interleaved buffer, and applies
 * reverb, loudness, trimming and the closing fade in that order. Noise is seeded from the effect's
 * name and the layer's position, so the same score gives the same seeds on each render. Mistakes
 * in the text are raised through the ScoreReader, with the line they stand on.
 */
using Sorvell.Packer.Audio.Dsp;

namespace Sorvell.Packer.Audio;

/// <summary>
/// A sound effect as written in a ".score" file of the effects folder: layers of swept tones, filtered noise and
/// instrument notes placed in time, then a little room. Every effect is brought to one loudness.
/// </summary>
sealed class EffectScore
{
    public const double TargetLoudness = -17;

    public required string Name { get; init; }
    /// <summary>
    /// Shifts the loudness target instead of scaling the samples: a gain of -3 aims at -20.
    /// </summary>
    public double Gain { get; private set; }
    /// <summary>Ships with the program instead of in a bundle.</summary>
    public bool Builtin { get; private set; }
    public double ReverbMix { get; private set; }
    public double ReverbSize { get; private set; } = 0.3;
    public double Tail { get; private set; } = 0.05;
    readonly List<Layer> _layers = [];

    static readonly string[] s_waves = ["sine", "triangle", "square", "saw"];
    static readonly string[] s_filters = ["lowpass", "bandpass", "highpass"];

    public static EffectScore Parse(string name, string text)
    {
        var reader = new ScoreReader(name, text);
        var score = new EffectScore { Name = name };
        foreach (var (line, words) in reader.Lines())
        {
            switch (words[0])
            {
                case "builtin":
                    score.Builtin = true;
                    break;
                case "gain":
                    // A missing argument is passed on as "x", so it takes the same path through
                    // reader.Number as a badly written number.
                    score.Gain = reader.Number(line, words.ElementAtOrDefault(1) ?? "x");
                    break;
                case "tail":
                    score.Tail = reader.Number(line, words.ElementAtOrDefault(1) ?? "x");
                    break;
                case "reverb":
                    score.ReverbMix = reader.Number(line, words.ElementAtOrDefault(1) ?? "x");
                    // The size is optional; without it ReverbSize keeps its 0.3.
                    if (words.Length > 2) score.ReverbSize = reader.Number(line, words[2]);
                    break;
                case "tone" or "noise" or "note" or "notes":
                    score._layers.AddRange(Layer.Parse(reader, line, words));
                    break;
                default:
                    throw reader.Error(line, $"unknown word \"{words[0]}\" (builtin, gain, tail, reverb, tone, noise, note, notes)");
            }
        }
        // Render takes the maximum over the layers, which would throw on an empty list, so an
        // effect without layers is refused here.
        if (score._layers.Count == 0)
            throw reader.Error(0, "an effect needs at least one tone, noise or note");
        return score;
    }

    public float[] Render()
    {
        var seed = Synth.StableHash(Name);
        // Room for the last layer to end, plus the tail and the reverb's decay. A layer ending at
        // 0.5 with the default tail and a reverb of size 0.3 gives 0.5 + 0.05 + 0.55 = 1.1
        // seconds.
        var length = _layers.Max(l => l.End) + Tail + (ReverbMix > 0 ? 0.25 + ReverbSize : 0);
        var mix = new float[Synth.Frames(length) * 2];
        var index = 0UL;
        foreach (var layer in _layers)
        {
            // The index goes up before it is used, so the first layer gets seed + 104729 and the
            // next seed + 209458. Two noise layers therefore do not repeat each other, but
            // reordering the lines changes the sound.
            var sound = layer.Render(seed + ++index * 104729);
            var at = Synth.Frames(layer.At);
            // Equal-power panning: -1 to 1 becomes an angle from 0 to π/2. The factor √2 makes the
            // centre exactly 1 on both sides, while a pan of -1 gives about 1.41 left and 0 right.
            var angle = (layer.Pan + 1) * Math.PI / 4;
            var (left, right) = (Math.Cos(angle) * Math.Sqrt(2), Math.Sin(angle) * Math.Sqrt(2));
            // A sound that would run past the end of the mix is cut there.
            for (var i = 0; i < sound.Length && at + i < mix.Length / 2; i++)
            {
                mix[(at + i) * 2] += (float)(sound[i] * layer.Level * left);
                mix[(at + i) * 2 + 1] += (float)(sound[i] * layer.Level * right);
            }
        }
        if (ReverbMix > 0)
            new Reverb(ReverbMix, ReverbSize).Process(mix);
        // Comes after the reverb, so the room counts towards the loudness, and before the trim,
        // whose fixed threshold means the same for each effect only once the levels are set.
        Loudness.Normalise(mix, 2, TargetLoudness + Gain, MusicRenderer.PeakCeiling);
        mix = TrimSilence(mix);
        FadeEnd(mix, 0.02);
        return mix;
    }

    /// <summary>Cuts the tail once it has fallen under -60 dBFS for good (room and releases are reckoned generously).</summary>
    static float[] TrimSilence(float[] mix)
    {
        var last = mix.Length - 1;
        while (last > 0 && Math.Abs(mix[last]) < 0.001f)
            last--;
        // The index counts samples, so half of it is the frame: a last loud sample at 5 is frame
        // 2, which keeps 3 frames. Another 0.02 seconds stay, as far as the mix has them, to give
        // FadeEnd quiet material to work on. A silent mix still keeps its first frame.
        var frames = Math.Min(mix.Length / 2, (last / 2) + 1 + Synth.Frames(0.02));
        return mix.AsSpan(0, frames * 2).ToArray();
    }

    /// <summary>The last moments fade to nothing so that the sound never stops on a step.</summary>
    static void FadeEnd(float[] mix, double seconds)
    {
        // Limits the fade to the whole sound when that is shorter, so the start cannot become
        // negative.
        var frames = Math.Min(mix.Length / 2, Synth.Frames(seconds));
        var start = mix.Length / 2 - frames;
        for (var i = 0; i < frames; i++)
        {
            // Reaches exactly 0 on the last frame: over 4 frames the gains are 0.75, 0.5, 0.25 and
            // 0.
            var g = 1 - (double)(i + 1) / frames;
            mix[(start + i) * 2] *= (float)g;
            mix[(start + i) * 2 + 1] *= (float)g;
        }
    }

    sealed class Layer
    {
        public required string Kind { get; init; }
        public double At { get; init; }
        public double Duration { get; init; } = 0.1;
        public double Attack { get; init; } = 0.002;
        public double Release { get; init; } = 0.05;
        public double Level { get; init; } = 0.7;
        public double Pan { get; init; }
        public string Wave { get; init; } = "sine";
        public string Filter { get; init; } = "bandpass";
        public double From { get; init; } = 440;
        public double To { get; init; } = 440;
        public double Q { get; init; } = 1;
        public double Vibrato { get; init; }
        public string Instrument { get; init; } = "bell";

        /// <summary>
        /// A note is rendered by its instrument, which is not given Release, so a further second is
        /// allowed for its ringing.
        /// </summary>
        public double End => At + Duration + Release + (Kind == "note" ? 1.0 : 0);

        /// <summary>
        /// An iterator, so its checks and errors come only while AddRange enumerates it.
        /// </summary>
        public static IEnumerable<Layer> Parse(ScoreReader reader, int line, string[] words)
        {
            var colon = Array.IndexOf(words, ":");
            // Only the words before the colon are options; those after it are pitches and would
            // not parse as such.
            var head = colon < 0 ? words : words[..colon];
            var options = reader.Options(line, head, 1, "wave", "filter", "freq", "q", "at", "dur", "attack", "release",
                "level", "pan", "vibrato", "instrument", "pitch", "step");
            var (from, to) = Sweep(reader, line, options.GetValueOrDefault("freq") ?? "440");
            if (options.TryGetValue("wave", out var wave) && !s_waves.Contains(wave))
                throw reader.Error(line, $"unknown wave \"{wave}\" ({string.Join(", ", s_waves)})");
            if (options.TryGetValue("filter", out var filter) && !s_filters.Contains(filter))
                throw reader.Error(line, $"unknown filter \"{filter}\" ({string.Join(", ", s_filters)})");
            if (options.TryGetValue("instrument", out var instrument) && !Instruments.Exists(instrument))
                throw reader.Error(line, $"unknown instrument \"{instrument}\"");
            // Builds a layer from the options of the line, so all the notes of one "notes" line
            // share everything but time and pitch. A note takes f for both ends and never sweeps;
            // other kinds ignore f and use the "freq" range.
            Layer Make(string kind, double at, double f) => new()
            {
                Kind = kind,
                At = at,
                Duration = reader.Option(line, options, "dur", 0.1),
                Attack = reader.Option(line, options, "attack", 0.002),
                Release = reader.Option(line, options, "release", 0.05),
                Level = reader.Option(line, options, "level", 0.7),
                Pan = Math.Clamp(reader.Option(line, options, "pan", 0), -1, 1),
                Wave = wave ?? "sine",
                Filter = filter ?? "bandpass",
                From = kind is "note" ? f : from,
                To = kind is "note" ? f : to,
                Q = reader.Option(line, options, "q", 1),
                Vibrato = reader.Option(line, options, "vibrato", 0),
                Instrument = instrument ?? "bell",
            };
            var start = reader.Option(line, options, "at", 0);
            switch (words[0])
            {
                case "note":
                    var pitch = options.GetValueOrDefault("pitch") ?? throw reader.Error(line, "a note needs a pitch");
                    yield return Make("note", start, Pitch.Frequency(Pitch.TryParse(pitch, out var m) ? m : throw reader.Error(line, $"\"{pitch}\" is not a note name")));
                    break;
                case "notes":
                    if (colon < 0 || colon == words.Length - 1)
                        throw reader.Error(line, "\"notes\" lists its pitches after \":\"");
                    var step = reader.Option(line, options, "step", 0.1);
                    var at = start;
                    foreach (var p in words[(colon + 1)..])
                    {
                        if (p != "r")
                            yield return Make("note", at, Pitch.Frequency(Pitch.TryParse(p, out var n) ? n : throw reader.Error(line, $"\"{p}\" is not a note name")));
                        // A rest adds no layer but still moves time on: with a start of 0.2 and a
                        // step of 0.1, note, rest, note sound at 0.2 and 0.4.
                        at += step;
                    }
                    break;
                default:
                    yield return Make(words[0], start, from);
                    break;
            }
        }

        /// <summary>"880" or "880>440" (a sweep), in hertz or note names.</summary>
        static (double From, double To) Sweep(ScoreReader reader, int line, string text)
        {
            // Note names are tried first, and only a word that is not one is read as hertz.
            double One(string word) => Pitch.TryParse(word, out var midi) ? Pitch.Frequency(midi) : reader.Number(line, word);
            var arrow = text.IndexOf('>', StringComparison.Ordinal);
            return arrow < 0 ? (One(text), One(text)) : (One(text[..arrow]), One(text[(arrow + 1)..]));
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public float[] Render(ulong seed)
        {
            // Attack, release, wave and vibrato have no effect on a note; the instrument shapes
            // the sound. Level and pan still apply, in the outer Render.
            if (Kind == "note")
                return Instruments.Render(Instrument, From, Duration, 0.85, seed);
            var output = new float[Synth.Frames(Duration + Release)];
            var envelope = new Env(Duration, Attack, Release);
            var noise = new Noise(seed);
            var filter = new Biquad();
            var phase = 0.0;
            for (var i = 0; i < output.Length; i++)
            {
                var t = (double)i / Synth.Rate;
                // Sweeps glide exponentially, as pitch is heard.
                var progress = Math.Min(1, t / Math.Max(Duration, 1e-3));
                // Equal times give equal ratios: 880 to 440 passes about 622 at the halfway point,
                // not 660. After Duration the pitch stays at To through the release. Vibrato is a
                // fraction of the frequency at 6 Hz, so 0.01 swings it by 1% either way.
                var f = From * Math.Pow(To / From, progress) * (1 + Vibrato * Lut.Sin(2 * Math.PI * 6 * t));
                double s;
                if (Kind == "noise")
                {
                    // Retuning costs a sine and a cosine, so it is done every 16th sample. It
                    // includes sample 0, before which the filter has no coefficients and would put
                    // out silence.
                    if (i % 16 == 0)
                    {
                        if (Filter == "lowpass") filter.SetLowPass(f, Q);
                        else if (Filter == "highpass") filter.SetHighPass(f, Q);
                        else filter.SetBandPass(f, Q);
                    }
                    s = filter.Process(noise.Next());
                }
                else
                {
                    var step = f / Synth.Rate;
                    // The phase counts cycles and is summed step by step, so a changing frequency
                    // bends the wave without a jump. Computing it as f times t would distort the
                    // sweep.
                    phase += step;
                    s = Wave switch
                    {
                        "triangle" => Oscillator.Triangle(phase),
                        "square" => Oscillator.Square(phase, step, 0.5) * 0.5,
                        "saw" => Oscillator.Saw(phase, step) * 0.5,
                        _ => Lut.Sin(2 * Math.PI * phase),
                    };
                }
                // The envelope advances by one sample per call, so it must be called exactly once
                // in each pass.
                output[i] = (float)(s * envelope.Next());
            }
            return output;
        }
    }
}
