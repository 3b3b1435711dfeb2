using System.Text;

namespace Sorvell.Packer.Audio;

/// <summary>Shared constants and small helpers of the synthesiser.</summary>
static class Synth
{
    /// <summary>Every sound of the pack is written at this rate, the engine's mixing rate.</summary>
    public const int Rate = 48000;

    /// <summary>A hash that is the same in every process (string hashes are not), for seeding.</summary>
    public static ulong StableHash(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);
}
