namespace Vantor.Utilities;

/// <summary>
/// Easing curves in the (start, end, progress) form, handed around as callbacks. Progress is not clamped except
/// where a curve says so, so callers that must not overshoot clamp it first.
/// </summary>
public static class EasingUtil
{
    public delegate float Function(float start, float end, float value);

    const float Pi = MathF.PI;

    public static float linear(float start, float end, float value) => start + (end - start) * Math.Clamp(value, 0f, 1f);

    /// <summary>Angles in degrees on a circle: takes the short way round.</summary>
    public static float clerp(float start, float end, float value)
    {
        const float min = 0f, max = 360f;
        var half = MathF.Abs((max - min) * 0.5f);
        var d = end - start;
        if (d < -half)
            return start + (max - start + end) * value;
        if (d > half)
            return start - (max - end + start) * value;
        return start + d * value;
    }

    public static float spring(float start, float end, float value)
    {
        var c = Math.Clamp(value, 0f, 1f);
        c = (MathF.Sin(c * Pi * (0.2f + 2.5f * c * c * c)) * MathF.Pow(1f - c, 2.2f) + c) * (1f + 1.2f * (1f - c));
        return start + (end - start) * c;
    }

    public static float easeInQuad(float start, float end, float value) => start + (end - start) * value * value;

    public static float easeOutQuad(float start, float end, float value) => start - (end - start) * value * (value - 2);

    public static float easeInOutQuad(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2;
        if (w < 1) return start + d / 2 * w * w;
        w--;
        return start - d / 2 * (w * (w - 2) - 1);
    }

    public static float easeInCubic(float start, float end, float value) => start + (end - start) * value * value * value;

    public static float easeOutCubic(float start, float end, float value)
    {
        var u = value - 1;
        return start + (end - start) * (u * u * u + 1);
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2;
        if (w < 1) return start + d / 2 * w * w * w;
        w -= 2;
        return start + d / 2 * (w * w * w + 2);
    }

    public static float easeInQuart(float start, float end, float value) => start + (end - start) * value * value * value * value;

    public static float easeOutQuart(float start, float end, float value)
    {
        var u = value - 1;
        return start - (end - start) * (u * u * u * u - 1);
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2;
        if (w < 1) return start + d / 2 * w * w * w * w;
        w -= 2;
        return start - d / 2 * (w * w * w * w - 2);
    }

    public static float easeInQuint(float start, float end, float value) => start + (end - start) * value * value * value * value * value;

    public static float easeOutQuint(float start, float end, float value)
    {
        var u = value - 1;
        return start + (end - start) * (u * u * u * u * u + 1);
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2;
        if (w < 1) return start + d / 2 * w * w * w * w * w;
        w -= 2;
        return start + d / 2 * (w * w * w * w * w + 2);
    }

    public static float easeInSine(float start, float end, float value)
    {
        var d = end - start;
        return start + d - d * MathF.Cos(value * (Pi / 2));
    }

    public static float easeOutSine(float start, float end, float value) => start + (end - start) * MathF.Sin(value * (Pi / 2));

    public static float easeInOutSine(float start, float end, float value) => start - (end - start) / 2 * (MathF.Cos(Pi * value) - 1);

    public static float easeInExpo(float start, float end, float value) => start + (end - start) * MathF.Pow(2, 10 * (value - 1));

    public static float easeOutExpo(float start, float end, float value) => start + (end - start) * (1 - MathF.Pow(2, -10 * value));

    public static float easeInOutExpo(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2;
        if (w < 1) return start + d / 2 * MathF.Pow(2, 10 * (w - 1));
        w--;
        return start + d / 2 * (2 - MathF.Pow(2, -10 * w));
    }

    public static float easeInCirc(float start, float end, float value) => start - (end - start) * (MathF.Sqrt(1 - value * value) - 1);

    public static float easeOutCirc(float start, float end, float value)
    {
        var u = value - 1;
        return start + (end - start) * MathF.Sqrt(1 - u * u);
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2;
        if (w < 1) return start - d / 2 * (MathF.Sqrt(1 - w * w) - 1);
        w -= 2;
        return start + d / 2 * (MathF.Sqrt(1 - w * w) + 1);
    }

    public static float easeOutBounce(float start, float end, float value)
    {
        const float k = 7.5625f;
        var d = end - start;
        var v = value;
        if (v < 1 / 2.75f)
            return start + d * (k * v * v);
        if (v < 2 / 2.75f)
        {
            v -= 1.5f / 2.75f;
            return start + d * (k * v * v + 0.75f);
        }
        if (v < 2.5 / 2.75)
        {
            v -= 2.25f / 2.75f;
            return start + d * (k * v * v + 0.9375f);
        }
        v -= 2.625f / 2.75f;
        return start + d * (k * v * v + 0.984375f);
    }

    public static float easeInBounce(float start, float end, float value)
    {
        var d = end - start;
        return start + d - easeOutBounce(0, d, 1 - value);
    }

    public static float easeInOutBounce(float start, float end, float value)
    {
        var d = end - start;
        if (value < 0.5f)
            return start + (d - easeOutBounce(0, d, 1 - value * 2)) * 0.5f;
        return start + d * 0.5f + easeOutBounce(0, d, value * 2 - 1) * 0.5f;
    }

    public static float easeInBack(float start, float end, float value)
    {
        const float s = 1.70158f;
        return start + (end - start) * value * value * ((s + 1) * value - s);
    }

    public static float easeOutBack(float start, float end, float value)
    {
        const float s = 1.70158f;
        var u = value - 1;
        return start + (end - start) * (u * u * ((s + 1) * u + s) + 1);
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        const float s = 1.70158f * 1.525f;
        var d = end - start;
        var w = value * 2;
        if (w < 1) return start + d / 2 * (w * w * ((s + 1) * w - s));
        w -= 2;
        return start + d / 2 * (w * w * ((s + 1) * w + s) + 2);
    }

    /// <summary>A decaying shake around 0, for a punch of <paramref name="amplitude"/>.</summary>
    public static float punch(float amplitude, float value)
    {
        if (value == 0 || value == 1)
            return 0;
        const float period = 0.3f;
        return amplitude * MathF.Pow(2, -10 * value) * MathF.Sin(value * (2 * Pi) / period);
    }

    public static float easeInElastic(float start, float end, float value)
    {
        const float p = 0.3f, s = p / 4;
        var d = end - start;
        if (value == 0) return start;
        if (value == 1) return start + d;
        var v = value - 1;
        return start - d * MathF.Pow(2, 10 * v) * MathF.Sin((v - s) * (2 * Pi) / p);
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        const float p = 0.3f, s = p / 4;
        var d = end - start;
        if (value == 0) return start;
        if (value == 1) return start + d;
        return start + d + d * MathF.Pow(2, -10 * value) * MathF.Sin((value - s) * (2 * Pi) / p);
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        const float p = 0.3f, s = p / 4;
        var d = end - start;
        if (value == 0) return start;
        var w = value * 2;
        if (w == 2) return start + d;
        w -= 1;
        if (w < 0)
            return start - 0.5f * d * MathF.Pow(2, 10 * w) * MathF.Sin((w - s) * (2 * Pi) / p);
        return start + d + 0.5f * d * MathF.Pow(2, -10 * w) * MathF.Sin((w - s) * (2 * Pi) / p);
    }
}
