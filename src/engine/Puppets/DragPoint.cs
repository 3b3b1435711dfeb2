namespace Sorvell.Engine.Puppets;

/// <summary>
/// The point the puppet looks at, in canvas coordinates (-1..1), followed smoothly: it accelerates towards
/// the target and never snaps, so a tap makes the head turn rather than jump.
/// </summary>
public sealed class DragPoint
{
    float _targetX, _targetY, _vx, _vy;

    public float X { get; private set; }
    public float Y { get; private set; }

    /// <summary>Seconds to come most of the way to a new target.</summary>
    public float Response { get; set; } = 0.35f;

    public void Set(float x, float y)
    {
        _targetX = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
        _targetY = float.IsFinite(y) ? Math.Clamp(y, -1f, 1f) : 0f;
    }

    public void Update(double seconds)
    {
        // A critically damped spring, integrated in small steps so any frame rate gives the same path.
        var remaining = Math.Clamp(seconds, 0, 0.25);
        var omega = 4.7f / Response;
        while (remaining > 1e-9)
        {
            var dt = (float)Math.Min(remaining, 1.0 / 120);
            remaining -= dt;
            _vx += (omega * omega * (_targetX - X) - 2 * omega * _vx) * dt;
            _vy += (omega * omega * (_targetY - Y) - 2 * omega * _vy) * dt;
            X += _vx * dt;
            Y += _vy * dt;
        }
    }
}
