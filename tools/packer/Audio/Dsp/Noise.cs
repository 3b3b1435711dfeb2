namespace Sorvell.Packer.Audio.Dsp;

/// <summary>White noise from a seeded generator, so that every render repeats to the bit.</summary>
struct Noise(ulong seed)
{
    ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() + 1) * 0.5;
}
