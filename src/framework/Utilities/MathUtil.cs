using System.Numerics;

namespace Vantor.Utilities;

/// <summary>A ray: an origin and a direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>The game's own small mathematics.</summary>
public static class VMath
{
    /// <summary>The part of <paramref name="score"/> earned by taking HP from <paramref name="fromHP"/> down to <paramref name="toHP"/>.</summary>
    public static int DevideScore(int score, int MaxHP, int fromHP, int toHP) =>
        (int)((long)score * (MaxHP - toHP) / MaxHP - (long)score * (MaxHP - fromHP) / MaxHP);

    /// <summary>A frame-rate independent approach: <paramref name="movePerSecond"/> is the fraction covered per second.</summary>
    public static float Ease(float current, float target, float dt, float movePerSecond)
    {
        var factor = Math.Clamp(1f - MathF.Pow(1f - movePerSecond, dt), 0f, 1f);
        return current + (target - current) * factor;
    }

    public static Vector3 Ease(Vector3 current, Vector3 target, float dt, float movePerSecond) =>
        Vector3.Lerp(current, target, Math.Clamp(1f - MathF.Pow(1f - movePerSecond, dt), 0f, 1f));

    /// <summary>The distance of <paramref name="pos"/> from the ray's infinite line.</summary>
    public static float Distance(Ray ray, Vector3 pos) =>
        Vector3.Cross(pos - ray.Origin, ray.Direction).Length() / ray.Direction.Length();

    /// <summary>The point of the ray's infinite line nearest to <paramref name="pos"/>.</summary>
    public static Vector3 NearestPoint(Ray ray, Vector3 pos)
    {
        var d = Distance(ray, pos);
        var v = pos - ray.Origin;
        var w = Vector3.Cross(ray.Direction, Vector3.Cross(ray.Direction, v));
        return w.LengthSquared() == 0 ? pos : pos + Vector3.Normalize(w) * d;
    }

    /// <summary>The rotation whose forward axis is cross(f, cross(direction, f)) and whose up is the camera's view f.</summary>
    public static Quaternion BillboardLookAt(Quaternion cameraRotation, Vector3 direction)
    {
        var f = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var forward = Vector3.Normalize(Vector3.Cross(f, Vector3.Cross(direction, f)));
        var up = Vector3.Normalize(f);
        var right = Vector3.Cross(up, forward);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}

/// <summary>y = a·x³ + b·x² + c·x + d.</summary>
public struct CubicFunction
{
    public float a, b, c, d;

    public readonly float Evaluate(float x) => ((a * x + b) * x + c) * x + d;
    public readonly float Velocity(float x) => (3 * a * x + 2 * b) * x + c;

    /// <summary>The cubic through p, q and r whose slope at v.x is v.y.</summary>
    public static CubicFunction Process3PointsAndVelocity(Vector2 p, Vector2 q, Vector2 r, Vector2 v) => From(Solve(
        [Row3(p.X), Row3(q.X), Row3(r.X), Slope3(v.X)], [p.Y, q.Y, r.Y, v.Y]));

    /// <summary>The cubic through p and q whose slopes at u.x and v.x are u.y and v.y.</summary>
    public static CubicFunction Process2PointsAnd2Velocities(Vector2 p, Vector2 q, Vector2 u, Vector2 v) => From(Solve(
        [Row3(p.X), Row3(q.X), Slope3(u.X), Slope3(v.X)], [p.Y, q.Y, u.Y, v.Y]));

    static double[] Row3(double x) => [x * x * x, x * x, x, 1];
    static double[] Slope3(double x) => [3 * x * x, 2 * x, 1, 0];
    static CubicFunction From(double[] k) => new() { a = (float)k[0], b = (float)k[1], c = (float)k[2], d = (float)k[3] };

    /// <summary>Solves M·k = y by elimination; a singular system raises <see cref="ArgumentException"/>.</summary>
    internal static double[] Solve(double[][] m, double[] y)
    {
        var n = y.Length;
        var a = m.Select((row, i) => row.Append(y[i]).ToArray()).ToArray();
        for (var col = 0; col < n; col++)
        {
            var pivot = col;
            for (var r = col + 1; r < n; r++)
                if (Math.Abs(a[r][col]) > Math.Abs(a[pivot][col]))
                    pivot = r;
            if (Math.Abs(a[pivot][col]) < 1e-12)
                throw new ArgumentException("The points do not fix one curve (two share an x).");
            (a[col], a[pivot]) = (a[pivot], a[col]);
            for (var r = 0; r < n; r++)
            {
                if (r == col)
                    continue;
                var f = a[r][col] / a[col][col];
                for (var k = col; k <= n; k++)
                    a[r][k] -= f * a[col][k];
            }
        }
        return [.. Enumerable.Range(0, n).Select(i => a[i][n] / a[i][i])];
    }
}

/// <summary>y = a·x² + b·x + c.</summary>
public struct Parabora
{
    public float a, b, c;

    public readonly float Evaluate(float x) => (a * x + b) * x + c;
    public readonly float Velocity(float x) => 2 * a * x + b;
    public readonly float Center => b / (-2 * a);

    public static Parabora Process3Points(Vector2 p, Vector2 q, Vector2 r) => From(CubicFunction.Solve(
        [Row(p.X), Row(q.X), Row(r.X), [0, 0, 0, 1]], [p.Y, q.Y, r.Y, 1]));

    public static Parabora Process2PointsAndVelocity(Vector2 p, Vector2 q, Vector2 v) => From(CubicFunction.Solve(
        [Row(p.X), Row(q.X), [2 * v.X, 1, 0, 0], [0, 0, 0, 1]], [p.Y, q.Y, v.Y, 1]));

    static double[] Row(double x) => [x * x, x, 1, 0];
    static Parabora From(double[] k) => new() { a = (float)k[0], b = (float)k[1], c = (float)k[2] };
}

/// <summary>A 3-D path through timed keys, eased in and out at each key.</summary>
public sealed class Interpolate3
{
    readonly List<(float t, Vector3 v)> _keys = [];

    public void Add(float time, Vector3 pos)
    {
        var i = _keys.FindIndex(k => k.t > time);
        _keys.Insert(i < 0 ? _keys.Count : i, (time, pos));
    }

    public Vector3 Evaluate(float t)
    {
        if (_keys.Count == 0)
            return Vector3.Zero;
        if (t <= _keys[0].t)
            return _keys[0].v;
        for (var i = 1; i < _keys.Count; i++)
        {
            var (t0, y0) = _keys[i - 1];
            var (t1, y1) = _keys[i];
            if (t <= t1)
            {
                var s = t1 == t0 ? 1f : (t - t0) / (t1 - t0);
                return y0 + (y1 - y0) * (3 * s * s - 2 * s * s * s);
            }
        }
        return _keys[^1].v;
    }

    public float TimeLength() => _keys.Count == 0 ? throw new InvalidOperationException("A path without keys has no length.") : _keys[^1].t;
}
