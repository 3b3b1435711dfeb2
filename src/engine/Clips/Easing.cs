/*
 * Turns a progress value into an eased one, by a curve chosen from the Ease enum. Apply clamps t
 * to 0..1 and evaluates one formula; Linear has no case there and takes the default, which returns
 * t. Parse turns a written name into the enum value that Apply expects. Nothing is stored between
 * calls.
 */
namespace Sorvell.Engine;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutQuart,
    InOutQuart,
    OutQuint,
    InOutQuint,
    OutBack,
    InBack,
    OutSine,
    InOutSine,
    OutElastic,
    OutBounce,
    /// <summary>Jumps to the end value at the end.</summary>
    Step,
}

/// <summary>Easing curves over t in 0..1.</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The in-out curves use one formula per half, and the halves meet at 0.5: here 2 *
            // 0.25 on the left and 1 - 1 / 2 on the right.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case Ease.OutBack:
                {
                    // c3 is c1 + 1 so that the curve starts at 0; it overshoots on the way, giving
                    // about 1.088 at t = 0.5.
                    const float c1 = 1.70158f, c3 = c1 + 1;
                    return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
                }
            case Ease.InBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1;
                    return c3 * t * t * t - c1 * t * t;
                }
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutElastic:
                // The ends are returned as they are, because at t = 1 the formula would give about
                // 1.0005.
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce:
                {
                    const float n1 = 7.5625f, d1 = 2.75f;
                    // Four parabolas that meet at 1. Each later branch moves t to its parabola's
                    // lowest point, so 0.75, 0.9375 and 0.984375 are the lows between touches.
                    if (t < 1 / d1) return n1 * t * t;
                    if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                    if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                    t -= 2.625f / d1;
                    return n1 * t * t + 0.984375f;
                }
            case Ease.Step: return t >= 1 ? 1 : 0;
            default: return t;
        }
    }

    /// <summary>Reads names like "in-out-quint" or "outCubic"; unknown names are linear.</summary>
    public static Ease Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Ease.Linear;
        var key = name.Replace("-", "").Replace("_", "");
        return Enum.TryParse<Ease>(key, ignoreCase: true, out var e) ? e : Ease.Linear;
    }
}
