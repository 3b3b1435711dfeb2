/*
 * Describes an immutable rectangle by its bottom-left corner and size, deriving the far edges on
 * demand. Union and Intersect work on the min and max corners and rebuild the result through
 * FromMinMax. A rectangle with no positive width or height counts as empty.
 */
using System.Numerics;

namespace Sorvell.Engine.Graphics;

/// <summary>An axis-aligned rectangle in a Y-up space: (X, Y) is the bottom-left corner.</summary>
public readonly struct Rect : IEquatable<Rect>
{
    public readonly float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Corners are not reordered: a max below min gives a negative size, which IsEmpty reports.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Edges are inclusive here but not in Overlaps: (0, 0, 10x10) and (10, 0, 5x5) both contain
    /// (10, 5), yet don't overlap.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public Rect Union(Rect o)
    {
        // Skipping empties lets a default rectangle start an accumulation without pulling the
        // result towards the origin.
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        return FromMinMax(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
    }

    public Rect Intersect(Rect o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Min(Max, o.Max);
        // Rectangles that merely touch give default, at the origin, not a zero-width strip.
        return max.X <= min.X || max.Y <= min.Y ? default : FromMinMax(min, max);
    }

    /// <summary>
    /// A negative amount shrinks: width 10 by -6 becomes -2, which is empty.
    /// </summary>
    public Rect Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;

    public override bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Width}x{Height})");
}
