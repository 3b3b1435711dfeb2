using System.Numerics;

namespace Vantor.Utilities;

/// <summary>A body moved by our few lines of 2-D motion: a velocity, a mass and impulses.</summary>
public interface IBody2D
{
    Vector2 Velocity { get; }
    float Mass { get; }
    void AddImpulse(Vector2 impulse);
}

/// <summary>Estimates for bodies slowed by linear drag until their speed falls to the stop speed.</summary>
public static class Physics2DUtil
{
    /// <summary>The speed below which a body counts as stopped.</summary>
    public const float StopSpeed = 0.2f;

    public static float GetMoveLengthExpectation(float velocity, float drag) => (velocity - StopSpeed) / drag;

    public static float GetStopTimeExpectation(float velocity, float drag) => -(1f / drag) * MathF.Log(StopSpeed / velocity);

    public static float GetVelocity(float drag, float moveLength) => drag * moveLength + StopSpeed;

    public static float GetDrag(float velocity, float moveLength) => (velocity - StopSpeed) / moveLength;

    /// <summary>Turns the body's velocity counter-clockwise by <paramref name="diffAngle"/> radians with one impulse.</summary>
    public static void AddVelocityAngle(IBody2D target, float diffAngle)
    {
        var v = target.Velocity;
        var (sin, cos) = MathF.SinCos(diffAngle);
        var turned = new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        target.AddImpulse((turned - v) * target.Mass);
    }
}
