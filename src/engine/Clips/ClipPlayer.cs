using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Clips;

/// <summary>
/// Plays named clips (states) on the children of its node. The default state starts whenever the node becomes
/// live. Speed may be 0 (hold) or negative (play backwards). The normalised time is not clamped: 2.5 means
/// half-way through the third loop. Events fire when play passes their time, in either direction.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated
{
    readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<ClipTrack, Node?> _targets = [];
    Clip? _current;
    float _time;

    public ClipPlayer(string? defaultState = null, params Clip[] clips)
    {
        foreach (var c in clips) _clips[c.Name] = c;
        DefaultState = defaultState;
    }

    public string? DefaultState { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Also runs while the game's time is scaled to 0 (pause menus).</summary>
    public bool Unscaled { get; set; }

    public string? CurrentState => _current?.Name;

    public Clip? Current => _current;

    /// <summary>Time in the current state over its length; not clamped and not wrapped.</summary>
    public float NormalizedTime => _current == null ? 0 : _time / _current.Length;

    public float Time => _time;

    /// <summary>True while a non-looping state has not reached its end (or start, playing backwards).</summary>
    public bool IsPlaying => _current != null && (_current.Loop || (Speed > 0 ? _time < _current.Length : Speed < 0 && _time > 0));

    /// <summary>Raised with the event's name when play passes it.</summary>
    public event Action<string>? EventFired;

    /// <summary>Raised once when a non-looping state reaches its end.</summary>
    public event Action<string>? StateEnded;

    public ClipPlayer Add(Clip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    public bool Has(string state) => _clips.ContainsKey(state);

    /// <summary>Plays <paramref name="state"/> from a normalised time (0: start). The pose is applied at once.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_clips.TryGetValue(state, out var clip))
        {
            World.CurrentOrNull?.Log.Warning("engine", $"No clip state '{state}' on {Node.Name}.");
            return;
        }
        _current = clip;
        _time = normalizedTime * clip.Length;
        _ended = false;
        Evaluate();
    }

    /// <summary>Jumps to the end of the state (skipping), firing its remaining events.</summary>
    public void Finish()
    {
        if (_current == null) return;
        var from = _time;
        _time = _current.Length;
        FireEvents(from, _time);
        Evaluate();
    }

    bool _ended;

    protected override void OnEnable()
    {
        FrameLoop.Current.Animators.Add(this);
        if (DefaultState != null) Play(DefaultState);
    }

    protected override void OnDisable() => FrameLoop.CurrentOrNull?.Animators.Remove(this);

    // A clip that does not loop stands on its end once it reached it (its start, played backwards), its end told.
    bool IAnimated.AtRest => _current == null || !IsLive || Speed == 0
        || (!_current.Loop && _ended && ((Speed > 0 && _time >= _current.Length) || (Speed < 0 && _time <= 0)));

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_current == null || !IsLive) return;
        var dt = (Unscaled ? unscaledDeltaTime : deltaTime) * Speed;
        if (dt == 0) return;
        var from = _time;
        _time += dt;
        if (!_current.Loop) _time = Math.Clamp(_time, 0, _current.Length);
        FireEvents(from, _time);
        Evaluate();
        if (!_current.Loop && !_ended && ((Speed > 0 && _time >= _current.Length) || (Speed < 0 && _time <= 0)))
        {
            _ended = true;
            StateEnded?.Invoke(_current.Name);
        }
    }

    void FireEvents(float from, float to)
    {
        if (_current == null || _current.Events.Count == 0 || from == to) return;
        var length = _current.Length;
        var lo = MathF.Min(from, to);
        var hi = MathF.Max(from, to);
        foreach (var (time, name) in _current.Events)
        {
            // Every loop passes each event once.
            var k0 = _current.Loop ? MathF.Floor((lo - time) / length) + 1 : 0;
            var k1 = _current.Loop ? MathF.Floor((hi - time) / length) : 0;
            for (var k = k0; k <= k1; k++)
            {
                var at = time + k * length;
                if (at > lo && at <= hi || (lo == 0 && at == 0 && from == 0)) EventFired?.Invoke(name);
            }
        }
    }

    void Evaluate()
    {
        if (_current == null) return;
        var length = _current.Length;
        var t = _current.Loop ? ((_time % length) + length) % length : Math.Clamp(_time, 0, length);
        foreach (var track in _current.Tracks)
        {
            if (!_targets.TryGetValue(track, out var target) || target is { IsAlive: false })
                _targets[track] = target = track.Path.Length == 0 ? Node : Node.Find(track.Path);
            if (target == null) continue;
            Clip.Apply(target, track.Property, track.Sample(t));
        }
    }
}
