/*
 * Renders a whole score to interleaved stereo samples exactly as long as its beats, ready to loop.
 * Notes walks the form section by section and yields played notes lazily, from a written line or
 * else a pattern. Render turns each into a mono sound through Instruments and adds it to the mix
 * with AddWrapped. Only when the mix is complete can the Bus run, since it is primed with the end
 * of the piece; the loudness is set last, because the filters and the room change it.
 */
using Sorvell.Engine.Core;
using Sorvell.Packer.Audio.Dsp;

namespace Sorvell.Packer.Audio;

/// <summary>
/// Plays a score into a stereo buffer that loops: whatever rings past the end (releases, the room) is folded
/// back onto the start, and the room is primed with the end of the piece, so the seam is as smooth as any other
/// moment of the music.
/// </summary>
static class MusicRenderer
{
    /// <summary>Loudness every piece is brought to (LUFS), with the peak kept under <see cref="PeakCeiling"/>.</summary>
    public const double TargetLoudness = -18;

    public const double PeakCeiling = 0.89; // -1 dBFS

    /// <param name="humanise">Small seeded shifts of time and strength; tests turn them off to compare passes.</param>
    public static float[] Render(MusicScore score, bool humanise = true)
    {
        // Taken from the name, so a score renders the same on each run and renaming it changes its
        // noise and jitter.
        var seed = Synth.StableHash(score.Name);
        var frames = Synth.Frames(score.TotalBeats * score.SecondsPerBeat);
        var mix = new float[frames * 2];
        // Drawn from in the order of the notes, so adding one note shifts the timing of those
        // after it, while each note's own noise stays as it was.
        var jitter = new Noise(seed ^ 0x5EED);

        foreach (var note in Notes(score))
        {
            var part = note.Part;
            var timing = !humanise ? 0 : part.IsDrums ? 0.002 : 0.006;
            var start = (note.Beat * score.SecondsPerBeat) + jitter.Next() * timing;
            var velocity = Math.Clamp(note.Velocity * (1 + (humanise ? jitter.Next() : 0) * 0.06), 0.05, 1);
            // Very short notes are held for at least 20 ms, so that something is heard of them.
            var hold = Math.Max(0.02, note.Beats * score.SecondsPerBeat * note.Legato);
            // A note's own noise (a string's pluck, a snare) depends on where it stands in its section, so repeats sound alike.
            var noteSeed = seed ^ Synth.StableHash(Invariant.Text($"{part.Name}/{note.Section}/{note.Midi}/{note.Beat - note.SectionStart:0.###}"));
            var sound = Instruments.Render(note.Instrument, Pitch.Frequency(note.Midi), hold, velocity, noteSeed);
            // Jitter can put the first notes before zero. They are moved to the start, because the
            // remainder in AddWrapped would keep the minus sign and index outside the mix.
            AddWrapped(mix, sound, Synth.Frames(Math.Max(0, start)), part.Level * note.Gain, part.Pan);
        }

        var bus = new Bus(score.ReverbMix, score.ReverbSize);
        // Six seconds of the ending, or the whole piece if it is shorter.
        bus.Prime(mix, Math.Min(frames, Synth.Frames(6)));
        bus.Process(mix);
        Loudness.Normalise(mix, 2, TargetLoudness, PeakCeiling);
        return mix;
    }

    /// <summary>Adds a mono sound at <paramref name="at"/>, panned with constant power, wrapping past the end.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void AddWrapped(float[] mix, float[] sound, int at, double level, double pan)
    {
        var frames = mix.Length / 2;
        // Maps a pan of -1 to 1 onto 0 to 90 degrees. The centre gives 0.5 on each side, hard left
        // about 0.707 and 0, so the summed power stays the same.
        var angle = (pan + 1) * Math.PI / 4;
        var left = (float)(Math.Cos(angle) * level * Math.Sqrt(2) * 0.5);
        var right = (float)(Math.Sin(angle) * level * Math.Sqrt(2) * 0.5);
        for (var i = 0; i < sound.Length; i++)
        {
            // The remainder also copes with a sound longer than the whole loop, which then goes
            // round more than once.
            var f = (at + i) % frames;
            mix[f * 2] += sound[i] * left;
            mix[f * 2 + 1] += sound[i] * right;
        }
    }

    /// <summary>
    /// One note ready to be rendered, with its times in beats; Beat counts from the start of the
    /// piece, not of the section.
    /// </summary>
    sealed class Played
    {
        public required MusicPart Part { get; init; }
        public required string Instrument { get; init; }
        public required int Midi { get; init; }
        public required double Beat { get; init; }
        public required double Beats { get; init; }
        /// <summary>
        /// This and SectionStart are filled in by Mark after the note is made, and Render uses them
        /// to seed its noise.
        /// </summary>
        public string Section { get; set; } = "";
        public double SectionStart { get; set; }
        public double Velocity { get; init; } = 0.8;
        /// <summary>
        /// The share of the written length that is held: one beat of 0.5 s at 0.95 sounds for 0.475
        /// s before its release.
        /// </summary>
        public double Legato { get; init; } = 0.95;
        /// <summary>
        /// Changes only the level in the mix, whereas Velocity also changes the tone of some
        /// instruments.
        /// </summary>
        public double Gain { get; init; } = 1;
    }

    static IEnumerable<Played> Notes(MusicScore score)
    {
        var offset = 0.0;
        foreach (var sectionName in score.Form)
        {
            var section = score.Sections[sectionName];
            foreach (var part in score.Parts)
            {
                if (section.Silent.Contains(part.Name))
                    continue;
                // A written line wins over any pattern; after that the section's pattern comes
                // before the part's own. A part with none of them is silent here.
                if (section.Lines.TryGetValue(part.Name, out var line))
                {
                    foreach (var played in Written(part, line, offset))
                        yield return Mark(played, section, offset);
                }
                else if ((section.Patterns.GetValueOrDefault(part.Name) ?? part.Pattern) is { } pattern)
                {
                    foreach (var played in Patterned(part, pattern, section, offset, score.Meter))
                        yield return Mark(played, section, offset);
                }
            }
            // Moves on by the section's stated length, not by what the parts played, so a line
            // that is too short can't pull later sections forward.
            offset += section.Beats;
        }
    }

    /// <summary>
    /// Changes and returns the same object. Keeping the section's start lets Render work out a
    /// place that is equal in each repeat.
    /// </summary>
    static Played Mark(Played played, MusicSection section, double offset)
    {
        played.Section = section.Name;
        played.SectionStart = offset;
        return played;
    }

    static IEnumerable<Played> Written(MusicPart part, List<WrittenNote> line, double offset)
    {
        var beat = offset;
        foreach (var note in line)
        {
            // A note without a pitch is a rest: nothing is yielded, but the beat still moves on
            // below.
            if (note.Midi is { } midi)
            {
                // The extra pitches in With start together with the main one and make a chord;
                // each is then turned down to 0.8.
                foreach (var m in note.With.Prepend(midi))
                    yield return new Played
                    {
                        Part = part,
                        Instrument = part.Instrument,
                        Midi = m,
                        Beat = beat,
                        Beats = note.Beats,
                        Velocity = note.Accent ? 0.95 : 0.78,
                        Gain = note.With.Length > 0 ? 0.8 : 1,
                    };
            }
            beat += note.Beats;
        }
    }

    static IEnumerable<Played> Patterned(MusicPart part, IReadOnlyList<PatternStep> pattern, MusicSection section, double offset, int meter)
    {
        var length = section.Beats;
        // A pattern starts again at every bar, or runs on if it is longer than a bar.
        var cycle = pattern.Sum(s => s.Beats);
        // In a meter of 4, a pattern of 3 beats restarts every 4 and leaves the last one empty,
        // while one of 6 restarts every 6, across the bar lines.
        var restartEvery = cycle <= meter ? meter : cycle;
        // Beats are summed as fractions such as thirds, so the small tolerance keeps a rounding
        // error from starting one more bar at the very end.
        for (var bar = 0.0; bar < length - 1e-9; bar += restartEvery)
        {
            var beat = bar;
            foreach (var step in pattern)
            {
                if (beat >= length - 1e-9 || beat >= bar + restartEvery - 1e-9)
                    break;
                // A step that runs over the end of the section is cut there, so it doesn't sound
                // into the next section's chords.
                var beats = Math.Min(step.Beats, length - beat);
                foreach (var hit in step.Hits)
                {
                    if (part.IsDrums)
                    {
                        // Only the first letter of a hit picks the drum.
                        var drum = PatternStep.DrumLetters[hit[0]];
                        yield return new Played
                        {
                            Part = part,
                            Instrument = drum,
                            Midi = drum == "tom" ? 45 : 60,
                            Beat = offset + beat,
                            Beats = beats,
                            Velocity = step.Accent ? 0.95 : drum is "hat" or "shaker" ? 0.55 : 0.75,
                        };
                    }
                    else if (hit == "hold")
                    {
                        // A held step is split wherever the chord changes: 4 beats over two chords
                        // of 2 give two chords of 2 beats each. Octave 4 passes 62 to Voicing.
                        foreach (var (chord, from, span) in ChordsWithin(section, beat, beats))
                            foreach (var midi in chord.Voicing((part.Octave + 1) * 12 + 2))
                                yield return new Played
                                {
                                    Part = part,
                                    Instrument = part.Instrument,
                                    Midi = midi,
                                    Beat = offset + from,
                                    Beats = span,
                                    Velocity = 0.6,
                                    Legato = 1.0,
                                    Gain = 0.6,
                                };
                    }
                    else
                    {
                        // The chord is the one at the start of the step and is kept for its whole
                        // length, even if the harmony changes under it.
                        var chord = ChordAt(section, beat);
                        yield return new Played
                        {
                            Part = part,
                            Instrument = part.Instrument,
                            Midi = chord.Degree(hit, part.Octave, useBass: part.Octave <= 3),
                            Beat = offset + beat,
                            Beats = beats,
                            Velocity = step.Accent ? 0.92 : 0.75,
                            Legato = 0.9,
                        };
                    }
                }
                beat += step.Beats;
            }
        }
    }

    /// <summary>
    /// Finds the chord at a beat counted from the section's start. A beat on a boundary belongs to
    /// the chord that begins there, and one past the end gets the last chord.
    /// </summary>
    static Chord ChordAt(MusicSection section, double beat)
    {
        var at = 0.0;
        foreach (var span in section.Chords)
        {
            if (beat < at + span.Beats - 1e-9)
                return span.Chord;
            at += span.Beats;
        }
        return section.Chords[^1].Chord;
    }

    /// <summary>The chords that sound between <paramref name="from"/> and from + <paramref name="beats"/>, cut to that window.</summary>
    static IEnumerable<(Chord Chord, double From, double Beats)> ChordsWithin(MusicSection section, double from, double beats)
    {
        var at = 0.0;
        var to = from + beats;
        foreach (var span in section.Chords)
        {
            var start = Math.Max(at, from);
            var end = Math.Min(at + span.Beats, to);
            // Chords outside the window come out with no length or a negative one and are skipped.
            // With two chords of 2 beats, the window from 1 to 3 gives one beat of each.
            if (end - start > 1e-9)
                yield return (span.Chord, start, end - start);
            at += span.Beats;
        }
    }

    /// <summary>The master chain: a low cut and the room, run once over the end of the piece first so the start hears it.</summary>
    sealed class Bus(double reverbMix, double reverbSize)
    {
        /// <summary>
        /// The room and both filters keep their state between calls, which is what lets Prime
        /// affect the Process that follows.
        /// </summary>
        readonly Reverb _reverb = new(reverbMix, reverbSize);
        Biquad _lowCutLeft = Biquad.HighPass(35);
        Biquad _lowCutRight = Biquad.HighPass(35);

        /// <summary>
        /// Runs a copy of the last frames through the chain and throws the result away, so the mix
        /// itself is untouched. It must come before Process, and frames can't exceed the length of
        /// the mix.
        /// </summary>
        public void Prime(float[] mix, int frames)
        {
            var tail = mix.AsSpan(mix.Length - frames * 2).ToArray();
            Process(tail);
        }

        /// <summary>
        /// Works in place. The low cut comes first so that rumble doesn't build up in the room, and
        /// each channel has its own filter so that left and right don't mix.
        /// </summary>
        public void Process(float[] stereo)
        {
            for (var f = 0; f < stereo.Length / 2; f++)
            {
                stereo[f * 2] = (float)_lowCutLeft.Process(stereo[f * 2]);
                stereo[f * 2 + 1] = (float)_lowCutRight.Process(stereo[f * 2 + 1]);
            }
            _reverb.Process(stereo);
        }
    }
}
