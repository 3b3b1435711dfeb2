using System.Globalization;

namespace Vantor.Utilities;

/// <summary>An integer 2-D point: grid cells and unscaled picture sizes. Arithmetic wraps on overflow.</summary>
public readonly struct Point2(int x, int y) : IEquatable<Point2>
{
    public readonly int x = x;
    public readonly int y = y;

    /// <summary>Right, up, left, down.</summary>
    public static readonly Point2[] directions = [new(1, 0), new(0, 1), new(-1, 0), new(0, -1)];

    public static Point2 operator +(Point2 a, Point2 b) => new(unchecked(a.x + b.x), unchecked(a.y + b.y));
    public static Point2 operator -(Point2 a, Point2 b) => new(unchecked(a.x - b.x), unchecked(a.y - b.y));
    public static Point2 operator -(Point2 a) => new(unchecked(-a.x), unchecked(-a.y));
    public static Point2 operator *(Point2 a, int k) => new(unchecked(a.x * k), unchecked(a.y * k));
    public static Point2 operator *(int k, Point2 a) => a * k;
    public static bool operator ==(Point2 a, Point2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Point2 a, Point2 b) => !(a == b);

    public static int Dot(Point2 lhs, Point2 rhs) => unchecked(lhs.x * rhs.x + lhs.y * rhs.y);

    public int sqrMagnitude => unchecked(x * x + y * y);

    public static int RectangularDistance(Point2 a, Point2 b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    /// <summary>Whether a, b and c lie on one straight line (also when a or c equals b).</summary>
    public static bool OnOneLine(Point2 a, Point2 b, Point2 c)
    {
        var u = a - b;
        var w = c - b;
        long uw = Dot(u, w);
        return uw * uw == (long)Dot(u, u) * Dot(w, w);
    }

    public bool Equals(Point2 other) => this == other;
    public override bool Equals(object? obj) => obj is Point2 p && this == p;
    public override int GetHashCode() => x ^ (y << 2);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);
}
