using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Audio;

/// <summary>One pooled source: it remembers the layer and clip it was last given, and when its sound starts.</summary>
public sealed class AudioSourceController : Node
{
    AudioSource? _audioSource;

    public AudioSourceController() : base("SE") { }

    public AudioSource Source => _audioSource ??= AudioMixer.Current.CreateSource();

    public AudioPlayService.AudioLayerType LayerType { get; private set; }

    public int AudioClipInstanceID { get; private set; }

    /// <summary>Seconds of scaled game time at which the current sound starts (its delay included).</summary>
    public float PlayedTime { get; private set; }

    public bool IsPlaying => _audioSource?.IsPlaying ?? false;

    /// <summary><paramref name="volume"/> is the final volume (the layer's volume already applied).</summary>
    public void Play(AudioClip clip, AudioPlayService.AudioLayerType layer, float volume, float delay, bool loop)
    {
        LayerType = layer;
        AudioClipInstanceID = clip.InstanceId;
        var source = Source;
        source.Volume = volume;
        var now = (float)World.Time.Time;
        PlayedTime = delay > 0 ? now + delay : now;
        source.Play(clip, loop, delay > 0 ? delay : 0);
    }

    public void Stop()
    {
        if (_audioSource == null) return;
        _audioSource.Stop();
        _audioSource.Clip = null;
    }

    /// <summary>The mean absolute level of channel 0 over the last <paramref name="seconds"/>.</summary>
    public float GetCurrentOutputVolume(float seconds) => _audioSource?.GetLevel(seconds) ?? 0f;

    protected override void OnDestroy() => _audioSource?.Dispose();
}
