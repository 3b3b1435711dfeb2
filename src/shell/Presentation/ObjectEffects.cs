using System.Collections;
using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Presentation;

/// <summary>Turns its node to the camera: once at start, or every frame while enabled after that.</summary>
public sealed class Billboard(Canvas? targetCamera = null, bool continuous = false) : Behaviour
{
    Canvas? _targetCamera = targetCamera;

    public bool Continuous { get; set; } = continuous;

    /// <summary>Gives the node the camera's world rotation; without a camera nothing changes.</summary>
    public void Execute()
    {
        // The main camera is the canvas that draws the node; it is remembered once found.
        _targetCamera ??= Node.FindAncestor<Canvas>();
        if (_targetCamera is not { IsAlive: true } camera) return;
        Node.Rotation += WorldRotation(camera) - WorldRotation(Node);
    }

    static float WorldRotation(Node node)
    {
        var sum = 0f;
        for (var n = node; n != null; n = n.Parent) sum += n.Rotation;
        return sum;
    }

    protected override void Start()
    {
        if (Continuous) return;
        Execute();
        Enabled = false;
    }

    protected override void LateUpdate() => Execute();
}

/// <summary>Gives its node a uniformly random rotation when it first comes to life.</summary>
public sealed class RandomRotation : Behaviour
{
    protected override void Start() => Node.Rotation = (float)(World.Current.Random.NextDouble() * 360.0);
}

/// <summary>Particles or other motion that can be advanced by a span of time of the caller's choosing.</summary>
public interface IParticleSystem
{
    void Advance(float seconds);
}

/// <summary>Moves the particle system of its node in real time, so it goes on while the game's time scale is 0.</summary>
public sealed class RealTimeParticleAnimator : Behaviour
{
    protected override void Start() => StartRoutine(Animate());

    IEnumerator Animate()
    {
        var time = World.Current.Time;
        var last = time.RealTime;
        while (true)
        {
            yield return null;
            var now = time.RealTime;
            Node.Get<IParticleSystem>()?.Advance((float)(now - last));
            last = now;
        }
    }
}

/// <summary>Sets the drawing order of the canvas on its node when it first comes to life.</summary>
public sealed class RendererSort(int sortingLayer, int orderInLayer) : Behaviour
{
    /// <summary>The sorting layer is kept as a number: drawing sorts by order only.</summary>
    public int SortingLayer => sortingLayer;

    protected override void Start()
    {
        if (Node is Canvas canvas) canvas.SortingOrder = orderInLayer;
    }
}

/// <summary>
/// A pushed body: a few lines of 2D motion with a velocity, a spin and an optional gravity. Impulses change the
/// velocity by impulse / mass and the spin (degrees a second) by torque / mass.
/// </summary>
public sealed class PushedBody : Behaviour
{
    public float Mass { get; set; } = 1f;

    public Vector2 Velocity { get; set; }

    public float AngularVelocity { get; set; }

    public Vector2 Gravity { get; set; }

    public void AddImpulse(Vector2 impulse) => Velocity += impulse / Mass;

    public void AddRelativeImpulse(Vector2 impulse) => AddImpulse(Rotate(impulse, Node.Rotation));

    public void AddTorque(float torque) => AngularVelocity += torque / Mass;

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    protected override void Update()
    {
        var dt = World.Current.Time.DeltaTime;
        Velocity += Gravity * dt;
        Node.LocalPosition += Velocity * dt;
        Node.Rotation += AngularVelocity * dt;
    }
}

/// <summary>A push when the node first comes to life: world force, local force, world torque, local torque, in that order.</summary>
public sealed class Impluse(Vector3 force = default, Vector3 relativeForce = default, Vector3 torque = default, Vector3 relativeTorque = default) : Behaviour
{
    // There is no depth: forces act in the plane and torques about the axis out of it.
    protected override void Start()
    {
        if (Node.Get<PushedBody>() is not { } body) return;
        body.AddImpulse(new Vector2(force.X, force.Y));
        body.AddRelativeImpulse(new Vector2(relativeForce.X, relativeForce.Y));
        body.AddTorque(torque.Z);
        body.AddTorque(relativeTorque.Z);
    }
}

/// <summary>The push of <see cref="Impluse"/> in the plane.</summary>
public sealed class Impluse2D(Vector2 force = default, Vector2 relativeForce = default, float torque = 0) : Behaviour
{
    protected override void Start()
    {
        if (Node.Get<PushedBody>() is not { } body) return;
        body.AddImpulse(force);
        body.AddRelativeImpulse(relativeForce);
        body.AddTorque(torque);
    }
}
