using System.Collections;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Presentation;

/// <summary>How a scene of the queue waits on its motion.</summary>
public enum WaitType
{
    Time = 0,
    Tap = 1,
    TapWithStopping = 2,
    UnskippableTime = 3,
    TapWithWaitForLoopEnd = 4,
}

/// <summary>One scene of a queued sprite-animation presentation: a motion, how it waits, and hooks around it.</summary>
public abstract class SpriteAnimScene
{
    public abstract WaitType WaitType { get; }

    public abstract string MotionName { get; }

    public virtual void OnWillPlay(SpriteAnimController controller) { }

    /// <summary>Once, when the motion has stopped or the scene was cut short.</summary>
    public virtual void OnStopped(SpriteAnimController controller) { }

    /// <summary>When the scene ends, before the next one starts.</summary>
    public virtual void OnFinished(SpriteAnimController controller) { }

    public virtual int StartFrame => int.MinValue;

    public virtual int EndFrame => int.MaxValue;

    /// <summary>How many times the motion plays (0: until the scene ends); unset, its wait type says.</summary>
    public virtual int? Loops => null;

    public bool Skippable => WaitType != WaitType.UnskippableTime;

    internal bool Stopped;
}

/// <summary>A motion played once (one-shot effects, tap effects, the simple-animation screen).</summary>
public sealed class OneShotScene(string motionName) : SpriteAnimScene
{
    public override WaitType WaitType => WaitType.Time;
    public override string MotionName { get; } = motionName;
}

/// <summary>
/// Plays queued scenes one after another on one spawned animation. Taps recorded with <see cref="Click"/> before
/// the next step count as one; a scene whose motion the animation lacks ends the whole queue.
/// </summary>
public sealed class AnimationPlayer
{
    readonly Queue<SpriteAnimScene> _scenes = new();
    bool _tapped;

    public void EnqueueScene(SpriteAnimScene scene) => _scenes.Enqueue(scene);

    public void Click() => _tapped = true;

    /// <summary>The scene playing; null before the first and after the last.</summary>
    public SpriteAnimScene? Current { get; private set; }

    public IEnumerator Play(SpriteAnimController controller, Action? completion)
    {
        var root = controller.Root;
        while (true)
        {
            if (_scenes.Count == 0)
            {
                Current = null;
                completion?.Invoke();
                yield break;
            }
            var scene = Current = _scenes.Dequeue();
            scene.OnWillPlay(controller);
            var motion = root.Player.MotionIndex(scene.MotionName);
            if (motion < 0)
            {
                Current = null;
                completion?.Invoke();
                yield break;
            }
            var count = root.Player.FrameCount(motion);
            var endOffset = scene.EndFrame == int.MaxValue ? int.MaxValue : scene.EndFrame - count;
            root.Play(motion, scene.Loops ?? PlayCount(scene.WaitType), null, scene.StartFrame, endOffset);
            scene.Stopped = false;
            while (true)
            {
                if (_tapped)
                {
                    _tapped = false;
                    if (scene.WaitType == WaitType.TapWithWaitForLoopEnd && root.Player.PlayCount != 1)
                        root.Play(motion, 1, root.Player.CurrentFrame, scene.StartFrame, endOffset);
                    else if (scene.Skippable)
                        break;
                }
                if (root.Player.IsPlaying)
                {
                    yield return null;
                    continue;
                }
                if (!scene.Stopped)
                {
                    scene.Stopped = true;
                    scene.OnStopped(controller);
                }
                if (scene.WaitType == WaitType.TapWithStopping)
                {
                    yield return null;
                    continue;
                }
                break;
            }
            if (!scene.Stopped)
            {
                scene.Stopped = true;
                scene.OnStopped(controller);
            }
            scene.OnFinished(controller);
        }
    }

    static int PlayCount(WaitType type) => type switch
    {
        WaitType.Time or WaitType.TapWithStopping or WaitType.UnskippableTime => 1,
        _ => 0,
    };
}

/// <summary>Runs a callback once each time a motion, while current, reaches a frame.</summary>
public sealed class FrameEvent : Behaviour
{
    SpriteAnimController? _controller;
    int _motion;
    int _frame;
    Action? _callback;
    bool _invoked;

    /// <summary>Attaches a hook; nothing when the animation has no such motion.</summary>
    public static FrameEvent? Create(SpriteAnimController controller, string motionName, int frameId, Action callback)
    {
        var motion = controller.Root.Player.MotionIndex(motionName);
        if (motion < 0) return null;
        var hook = controller.Attach(new FrameEvent { _controller = controller, _motion = motion, _frame = frameId, _callback = callback });
        controller.Root.Advanced += hook.Check;
        controller.Root.Played += hook.Check;
        return hook;
    }

    void Check(SpriteAnimNode root)
    {
        if (!IsAlive) return;
        if (root.Player.CurrentMotion != _motion)
        {
            _invoked = false;
            return;
        }
        if (!_invoked && root.Player.CurrentFrame >= _frame)
        {
            _invoked = true;
            _callback?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (_controller is { } c)
        {
            c.Root.Advanced -= Check;
            c.Root.Played -= Check;
        }
    }
}
