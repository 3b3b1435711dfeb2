using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Vantor.Tasks;

namespace Sorvell.Shell.Audio;

/// <summary>
/// The music player. Asking again for the music asked for last keeps it playing; new music starts only once the old
/// one has faded out completely, at full volume; while a voice speaks the music eases down to 20 %.
/// </summary>
public sealed class BGMController : Node
{
    public const float FadeOutSeconds = 1f;
    public const float DuckedVolume = 0.2f;
    public const float DuckSeconds = 0.25f;
    public const float UnduckSeconds = 1f;

    readonly AudioPlayService _service;
    AudioSource? _audioSource;
    AudioClip? _lastRequestedBGMClip;
    AsyncTask? _assetLoadTask;
    double _fadeStart = -1;
    float _fadeOutVolume = 1f;
    readonly EasedValue _voiceSyncVolume = new(1f);

    public BGMController(AudioPlayService service) : base("BGM") => _service = service;

    public AudioSource Source => _audioSource ??= AudioMixer.Current.CreateSource();

    public IAudioAsset? LastRequestedBGM { get; private set; }

    public bool IsPlaying => _audioSource?.IsPlaying ?? false;

    public bool IsFading => _fadeStart >= 0;

    public float FadeOutVolume => _fadeOutVolume;

    public float VoiceSyncVolume => _voiceSyncVolume.Value(World.Time.RealTime);

    public void Play(IAudioAsset? asset)
    {
        if (ReferenceEquals(asset, LastRequestedBGM)) return;
        LastRequestedBGM = asset;
        _lastRequestedBGMClip = null;
        if (asset != null)
        {
            _assetLoadTask?.Stop();
            AsyncTask? task = null;
            task = asset.LoadClip(clip =>
            {
                if (ReferenceEquals(_assetLoadTask, task)) _assetLoadTask = null;
                // A clip that arrives for music no longer asked for is dropped.
                if (clip != null && ReferenceEquals(asset, LastRequestedBGM)) _lastRequestedBGMClip = clip;
            });
            if (!task.Disposed) _assetLoadTask = task;
        }
        if (!IsFading && IsPlaying) _fadeStart = World.Time.RealTime;
    }

    protected override void Update() => Tick();

    /// <summary>
    /// Nothing fades, loads or waits to start, no voice speaks (its end is only seen by looking), the music stands at
    /// full voice, and the source's volume is the one a frame would set: until one of them is changed, frames do nothing.
    /// </summary>
    protected override bool UpdatesAtRest
    {
        get
        {
            if (IsFading || _lastRequestedBGMClip != null || _assetLoadTask != null || _voiceSyncVolume.Target != 1f) return false;
            var now = World.Time.RealTime;
            if (!_voiceSyncVolume.Settled(now) || _service.IsPlaying(AudioPlayService.AudioLayerType.Voice)) return false;
            return _audioSource == null
                || _audioSource.Volume == Math.Clamp(_fadeOutVolume * _voiceSyncVolume.Value(now) * _service.GetCurrentVolume(AudioPlayService.AudioLayerType.BGM), 0f, 1f);
        }
    }

    /// <summary>One frame of the player: fade, start what waits, duck, set the volume.</summary>
    internal void Tick()
    {
        var now = World.Time.RealTime;
        if (IsFading)
        {
            var t = Math.Clamp((float)((now - _fadeStart) / FadeOutSeconds), 0f, 1f);
            _fadeOutVolume = 1 - t;
            if (t >= 1)
            {
                Source.Stop();
                _fadeStart = -1;
                _fadeOutVolume = 1f;
            }
        }
        if (_lastRequestedBGMClip != null && !IsFading)
        {
            var source = Source;
            source.Stop();
            source.Volume = _service.GetCurrentVolume(AudioPlayService.AudioLayerType.BGM);
            source.Play(_lastRequestedBGMClip, loop: true);
            _lastRequestedBGMClip = null;
        }
        if (_service.IsPlaying(AudioPlayService.AudioLayerType.Voice))
        {
            if (_voiceSyncVolume.Target != DuckedVolume) _voiceSyncVolume.EaseTo(DuckedVolume, DuckSeconds, now);
        }
        else if (_voiceSyncVolume.Target != 1f) _voiceSyncVolume.EaseTo(1f, UnduckSeconds, now);
        if (_audioSource != null)
            _audioSource.Volume = _fadeOutVolume * _voiceSyncVolume.Value(now) * _service.GetCurrentVolume(AudioPlayService.AudioLayerType.BGM);
    }
}

/// <summary>A value that eases (quadratic in) from where it stands to a target over a time span.</summary>
sealed class EasedValue(float value)
{
    float _from = value;
    double _start;
    float _duration;

    public float Target { get; private set; } = value;

    public void EaseTo(float target, float seconds, double now)
    {
        _from = Value(now);
        Target = target;
        _start = now;
        _duration = seconds;
    }

    /// <summary>The value has reached its target.</summary>
    public bool Settled(double now) => _duration <= 0 || now - _start >= _duration;

    public float Value(double now)
    {
        if (_duration <= 0) return Target;
        var t = Math.Clamp((float)((now - _start) / _duration), 0f, 1f);
        return _from + (Target - _from) * t * t;
    }
}
