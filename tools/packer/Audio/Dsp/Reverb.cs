/*
 * Adds a reverberant tail to interleaved stereo, overwriting the buffer. Process sums both
 * channels to mono, feeds that to the left and right comb banks in parallel, passes each sum
 * through its all-passes in series, and blends the result with the original channels. The delay
 * lines live in the instance and carry over between calls, so one signal can be processed in
 * consecutive ranges, while a separate signal needs a new instance.
 */
namespace Sorvell.Packer.Audio.Dsp;

/// <summary>
/// A soft stereo room: parallel damped feedback combs into series all-passes, with the two channels' delays
/// spread apart for width. <paramref name="size"/> scales decay (about 0.2 small to 0.9 hall).
/// </summary>
sealed class Reverb
{
    static readonly int[] s_combDelays = [1557, 1617, 1491, 1422, 1277, 1356];
    static readonly int[] s_allPassDelays = [556, 441, 341, 225];
    const int Spread = 23;

    readonly Comb[] _left, _right;
    readonly AllPass[] _leftAll, _rightAll;
    readonly double _wet;
    readonly double _dry;
    /// <summary>
    /// A plain gain, not a delay: it lowers the summed input before the combs build it up.
    /// </summary>
    readonly double _preDelayGain = 0.015;

    public Reverb(double mix, double size, double damping = 0.35)
    {
        var scale = Synth.Rate / 44100.0;
        // Maps size 0 to 0.7 and size 1 to 0.98, with 0.5 giving 0.84. Staying below 1 makes the
        // echoes die away.
        var feedback = 0.7 + 0.28 * Math.Clamp(size, 0, 1);
        _left = s_combDelays.Select(d => new Comb((int)(d * scale), feedback, damping)).ToArray();
        _right = s_combDelays.Select(d => new Comb((int)((d + Spread) * scale), feedback, damping)).ToArray();
        _leftAll = s_allPassDelays.Select(d => new AllPass((int)(d * scale))).ToArray();
        _rightAll = s_allPassDelays.Select(d => new AllPass((int)((d + Spread) * scale))).ToArray();
        _wet = Math.Clamp(mix, 0, 1);
        // The dry part falls only half as fast as the wet rises: a mix of 1 still keeps 0.5 of the
        // original.
        _dry = 1 - _wet * 0.5;
    }

    /// <summary>Processes interleaved stereo in place.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] stereo, int fromFrame = 0, int toFrame = -1)
    {
        // A negative end means up to the last whole frame.
        if (toFrame < 0)
            toFrame = stereo.Length / 2;
        for (var f = fromFrame; f < toFrame; f++)
        {
            var l = stereo[f * 2];
            var r = stereo[f * 2 + 1];
            var input = (l + r) * _preDelayGain;
            double outL = 0, outR = 0;
            for (var i = 0; i < _left.Length; i++)
            {
                outL += _left[i].Process(input);
                outR += _right[i].Process(input);
            }
            for (var i = 0; i < _leftAll.Length; i++)
            {
                outL = _leftAll[i].Process(outL);
                outR = _rightAll[i].Process(outR);
            }
            stereo[f * 2] = (float)(l * _dry + outL * _wet);
            stereo[f * 2 + 1] = (float)(r * _dry + outR * _wet);
        }
    }

    sealed class Comb(int length, double feedback, double damping)
    {
        readonly double[] _buffer = new double[length];
        int _at;
        double _store;

        public double Process(double input)
        {
            var output = _buffer[_at];
            // A one-pole low pass inside the loop, so high frequencies fade faster than low ones
            // with each pass.
            _store = output * (1 - damping) + _store * damping;
            _buffer[_at] = input + _store * feedback;
            if (++_at == _buffer.Length)
                _at = 0;
            return output;
        }
    }

    sealed class AllPass(int length)
    {
        readonly double[] _buffer = new double[length];
        int _at;

        public double Process(double input)
        {
            var delayed = _buffer[_at];
            var output = delayed - input;
            // The slot is read before it is overwritten, which makes the delay exactly the
            // buffer's length.
            _buffer[_at] = input + delayed * 0.5;
            if (++_at == _buffer.Length)
                _at = 0;
            return output;
        }
    }
}
