/*
 * Maps progress to an eased value for the controls, with a wider set of curves than
 * Sorvell.Engine.Ease; code in this namespace that says Ease or Easing gets these types. TryParse
 * or Parse turns a written name into an Ease, and Apply evaluates it, handing the polynomial, back
 * and bounce families to shared helpers and constants. Carousel, for one, scales its snap distance
 * by the result. The class keeps no state.
 */
namespace Sorvell.Engine.Controls;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    OutBounce,
}

/// <summary>Easing curves from 0 to 1, also by their written names ("in-out-quint", "out-cubic", "linear").</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        // The circular curves depend on this clamp: past 1 they would take the root of a negative
        // number and return NaN.
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Power gets the exponent and the kind. InOutCubic at t = 0.25 gives 4 * 0.015625 =
            // 0.0625, and at 0.75 it gives 1 - 0.125 / 2 = 0.9375.
            case Ease.InQuad: return Power(t, 2, 0);
            case Ease.OutQuad: return Power(t, 2, 1);
            case Ease.InOutQuad: return Power(t, 2, 2);
            case Ease.InCubic: return Power(t, 3, 0);
            case Ease.OutCubic: return Power(t, 3, 1);
            case Ease.InOutCubic: return Power(t, 3, 2);
            case Ease.InQuart: return Power(t, 4, 0);
            case Ease.OutQuart: return Power(t, 4, 1);
            case Ease.InOutQuart: return Power(t, 4, 2);
            case Ease.InQuint: return Power(t, 5, 0);
            case Ease.OutQuint: return Power(t, 5, 1);
            case Ease.InOutQuint: return Power(t, 5, 2);
            // An exponential never reaches 0: at t = 0 the formula gives 2^-10, about 0.001, so
            // the exact end is returned instead. OutExpo and InOutExpo treat their ends likewise.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t is 0 or 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InBack: return Back * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1 + Back * MathF.Pow(t - 1, 3) + BackC1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                // The larger constant deepens the swing of each half, as each covers only half the
                // range: t = 0.25 gives about -0.1 and t = 0.75 about 1.1.
                const float c2 = BackC1 * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Back must stay exactly one more than BackC1, since their difference is the value InBack
    /// reaches at t = 1.
    /// </summary>
    const float BackC1 = 1.70158f;
    const float Back = BackC1 + 1;

    /// <summary>kind 0: in, 1: out, 2: in-out.</summary>
    static float Power(float t, int n, int kind) => kind switch
    {
        0 => MathF.Pow(t, n),
        1 => 1 - MathF.Pow(1 - t, n),
        _ => t < 0.5f ? MathF.Pow(2, n - 1) * MathF.Pow(t, n) : 1 - MathF.Pow(-2 * t + 2, n) / 2,
    };

    static float Bounce(float t)
    {
        // Each branch recentres t on the low point of its arc. For t = 0.5 the second applies: t
        // becomes about -0.045, and the result is 0.015625 + 0.75 = 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>Reads "in-out-quint", "out-cubic", "InOutQuint", "linear"...; false for an unknown name.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var compact = name.Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        // TryParse also accepts a number that has no member, such as "99"; IsDefined turns that
        // into false, so ease is meaningful only when the result is true.
        return Enum.TryParse(compact, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }

    /// <summary>The curve named <paramref name="name"/>; throws on a typo, since names are written by us.</summary>
    public static Ease Parse(string name) =>
        TryParse(name, out var e) ? e : throw new FormatException("Unknown easing: " + name);
}
