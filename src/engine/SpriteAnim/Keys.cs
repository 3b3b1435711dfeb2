using System.Text.Json;

namespace Sorvell.Engine.SpriteAnim;

/// <summary>How a value moves from one key to the next.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the earlier key's value until the next key.</summary>
    Step,
    In,
    Out,
    InOut,
    /// <summary>Overshoots a little and comes back: for things that pop in.</summary>
    Back,
}

/// <summary>One key: a value at a frame, and the easing towards the next key.</summary>
public readonly struct Key(int frame, float value, Ease ease)
{
    public int Frame { get; } = frame;
    public float Value { get; } = value;
    public Ease Ease { get; } = ease;
}

/// <summary>Keys of one property of one part, in frame order. Before the first key the first value holds, after the last the last.</summary>
public sealed class KeyTrack
{
    readonly Key[] _keys;

    public KeyTrack(Key[] keys) => _keys = keys;

    public IReadOnlyList<Key> Keys => _keys;

    public float Sample(float frame)
    {
        var keys = _keys;
        if (frame <= keys[0].Frame)
            return keys[0].Value;
        if (frame >= keys[^1].Frame)
            return keys[^1].Value;
        // Binary search for the last key at or before the frame.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Frame <= frame) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var t = (frame - a.Frame) / (b.Frame - a.Frame);
        return a.Value + (b.Value - a.Value) * Apply(a.Ease, t);
    }

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Step => 0f,
        Ease.In => t * t * t,
        Ease.Out => 1f - (1f - t) * (1f - t) * (1f - t),
        Ease.InOut => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
        Ease.Back => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };

    /// <summary>Reads <c>[[frame, value, "ease"?], ...]</c>; booleans read as 1 and 0. Keys are put in frame order (stable).</summary>
    internal static KeyTrack Read(JsonElement array, string where, bool stepOnly = false)
    {
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
            throw new FormatException($"{where}: a track is a non-empty list of [frame, value] keys");
        var keys = new List<Key>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() < 2)
                throw new FormatException($"{where}: a key is [frame, value] or [frame, value, ease]");
            var frame = item[0].GetInt32();
            var value = item[1].ValueKind switch
            {
                JsonValueKind.True => 1f,
                JsonValueKind.False => 0f,
                _ => item[1].GetSingle(),
            };
            var ease = stepOnly ? Ease.Step : item.GetArrayLength() > 2 ? ParseEase(item[2].GetString(), where) : Ease.Linear;
            keys.Add(new Key(frame, value, ease));
        }
        return new KeyTrack([.. keys.OrderBy(k => k.Frame)]);
    }

    static Ease ParseEase(string? name, string where) => name switch
    {
        "linear" => Ease.Linear,
        "step" => Ease.Step,
        "in" => Ease.In,
        "out" => Ease.Out,
        "inout" => Ease.InOut,
        "back" => Ease.Back,
        _ => throw new FormatException($"{where}: unknown ease \"{name}\""),
    };
}
