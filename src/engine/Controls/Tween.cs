using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>
/// A timed change of one value of a node, advanced by the frame loop after routines. It can be stopped at any
/// time (left where it is, or sent to its end), and stops by itself when its node is destroyed. Tweens made with
/// the factories here start at once; their start value is read when their delay has passed.
/// </summary>
public sealed class Tween : IAnimated
{
    readonly Func<Action<float>?> _begin;
    Action<float>? _apply;
    Action? _finish;
    float _elapsed;
    bool _playing;
    int _loopsDone;

    Tween(Node? target, float duration, Ease ease, Func<Action<float>?> begin)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
        Ease = ease;
        _begin = begin;
    }

    public Node? Target { get; }

    public float Duration { get; }

    public Ease Ease { get; set; }

    public float Delay { get; private set; }

    /// <summary>Runs on real time, unaffected by the game's time scale (pauses, slow motion).</summary>
    public bool Unscaled { get; private set; }

    /// <summary>Times to play after the first (−1: for ever); with <see cref="Yoyo"/> every other run goes back.</summary>
    public int Loops { get; private set; }

    public bool Yoyo { get; private set; }

    public bool IsPlaying => _playing;

    /// <summary>Raised once when the tween reaches its end (not when stopped without completing).</summary>
    public Signal OnComplete { get; } = new();

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }

    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    public Tween SetLoops(int loops, bool yoyo = false) { Loops = loops; Yoyo = yoyo; return this; }

    public Tween Then(Action action) { OnComplete.Add(action); return this; }

    Tween Play()
    {
        _playing = true;
        FrameLoop.Current.Animators.Add(this);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and raises its completion.</summary>
    public void Stop(bool complete = false)
    {
        if (!_playing) return;
        if (complete)
        {
            _apply ??= Begin();
            _apply?.Invoke(Easing.Apply(Ease, EndT));
            End(completed: true);
            return;
        }
        End(completed: false);
    }

    float EndT => Yoyo && Loops > 0 && Loops % 2 == 1 ? 0 : 1;

    Action<float>? Begin()
    {
        var apply = _begin();
        return apply;
    }

    void End(bool completed)
    {
        _playing = false;
        FrameLoop.Of(World.CurrentOrNull)?.Animators.Remove(this);
        _finish?.Invoke();
        if (completed) OnComplete.Invoke();
    }

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!_playing) return;
        if (Target is { IsAlive: false }) { End(completed: false); return; }
        _elapsed += Unscaled ? unscaledDeltaTime : deltaTime;
        if (_elapsed < Delay) return;
        _apply ??= Begin();
        var run = _elapsed - Delay;
        var t = Duration <= 0 ? 1 : run / Duration;
        while (t >= 1 && (Loops < 0 || _loopsDone < Loops))
        {
            _loopsDone++;
            _elapsed -= Duration <= 0 ? run : Duration;
            run = _elapsed - Delay;
            t = Duration <= 0 ? 1 : run / Duration;
            if (Duration <= 0) break;
        }
        var forward = !Yoyo || _loopsDone % 2 == 0;
        var clamped = Math.Clamp(t, 0, 1);
        _apply?.Invoke(Easing.Apply(Ease, forward ? clamped : 1 - clamped));
        if (t >= 1 && Loops >= 0 && _loopsDone >= Loops) End(completed: true);
    }

    // ---- factories ------------------------------------------------------------------------------------

    /// <summary>Any value from <paramref name="from"/> to <paramref name="to"/>; <paramref name="owner"/> ends it when destroyed.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> apply, Ease ease = Ease.OutCubic, Node? owner = null) =>
        new Tween(owner, duration, ease, () => k => apply(from + (to - from) * k)).Play();

    /// <summary>Moves the node's anchored position.</summary>
    public static Tween Position(Node node, Vector2 to, float duration, Ease ease = Ease.OutCubic) =>
        new Tween(node, duration, ease, () =>
        {
            var from = node.AnchoredPosition;
            return k => node.AnchoredPosition = Vector2.Lerp(from, to, k);
        }).Play();

    public static Tween Scale(Node node, Vector2 to, float duration, Ease ease = Ease.OutCubic) =>
        new Tween(node, duration, ease, () =>
        {
            var from = node.Scale;
            return k => node.Scale = Vector2.Lerp(from, to, k);
        }).Play();

    public static Tween Scale(Node node, float to, float duration, Ease ease = Ease.OutCubic) => Scale(node, new Vector2(to), duration, ease);

    /// <summary>Fades the node's whole subtree (its group alpha).</summary>
    public static Tween Alpha(Node node, float to, float duration, Ease ease = Ease.OutCubic) =>
        new Tween(node, duration, ease, () =>
        {
            var from = node.GroupAlpha;
            return k => node.GroupAlpha = from + (to - from) * k;
        }).Play();

    public static Tween Color(Graphic graphic, Color to, float duration, Ease ease = Ease.OutCubic) =>
        new Tween(graphic, duration, ease, () =>
        {
            var from = graphic.Color;
            return k => graphic.Color = Graphics.Color.Lerp(from, to, k);
        }).Play();

    /// <summary>
    /// Shakes the node about where it stands, fading out over the duration. Whether it completes or is stopped,
    /// the node ends exactly where it started. With <paramref name="step"/> the offsets are whole multiples of it (layout
    /// units): a shaken picture drawn a pixel a unit then stays on whole pixels and is copied, not filtered, each frame.
    /// </summary>
    public static Tween Shake(Node node, float strength, float duration, float frequency = 30f, float step = 0)
    {
        var home = node.AnchoredPosition;
        var random = World.Current.Random;
        var phase = (float)random.NextDouble() * MathF.PI * 2;
        Tween? tween = null;
        tween = new Tween(node, duration, Ease.Linear, () =>
        {
            home = node.AnchoredPosition;
            return k =>
            {
                if (k >= 1) { node.AnchoredPosition = home; return; }
                var time = k * tween!.Duration;
                var fade = 1 - k;
                var offset = new Vector2(MathF.Sin(time * frequency * 2 * MathF.PI + phase), MathF.Cos(time * frequency * 1.3f * 2 * MathF.PI + phase * 0.7f));
                var moved = offset * strength * fade;
                if (step > 0) moved = new Vector2(MathF.Round(moved.X / step), MathF.Round(moved.Y / step)) * step;
                node.AnchoredPosition = home + moved;
            };
        });
        tween._finish = () => node.AnchoredPosition = home;
        return tween.Play();
    }

    /// <summary>Stops every tween of <paramref name="node"/>, leaving it where it is (shakes go home).</summary>
    public static void StopAll(Node node, bool complete = false)
    {
        var loop = FrameLoop.Of(World.CurrentOrNull);
        if (loop == null) return;
        IAnimated[] buffer = new IAnimated[Math.Max(1, loop.Animators.Count)];
        var n = loop.Animators.CopyTo(ref buffer);
        for (var i = 0; i < n; i++)
            if (buffer[i] is Tween t && t.Target == node) t.Stop(complete);
    }
}
