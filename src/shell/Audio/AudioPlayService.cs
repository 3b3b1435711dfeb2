using Sorvell.Engine.Audio;
using Vantor.Tasks;

namespace Sorvell.Shell.Audio;

/// <summary>
/// The process's sound output: one music player that loops, fades out over 1 s when the music changes or stops and
/// ducks to 20 % under voices, and a fixed pool of ten sources shared by effects and voices. Each layer has a volume
/// that the device settings set.
/// </summary>
public sealed class AudioPlayService : Service<AudioPlayService>
{
    public enum AudioLayerType
    {
        BGM = 0,
        SE = 1,
        Voice = 2,
    }

    public const int PoolSize = 10;

    readonly OrderedDictionary<AudioLayerType, float> _layerVolumeMap = new()
    {
        [AudioLayerType.BGM] = 0.5f,
        [AudioLayerType.SE] = 0.5f,
        [AudioLayerType.Voice] = 0.5f,
    };
    readonly List<AudioSourceController> _audioObjects = [];
    BGMController? _bgmController;

    public AudioPlayService() : base() { }

    protected override void OnSingletonCreated()
    {
        base.OnSingletonCreated();
        Build();
    }

    void Build()
    {
        if (_bgmController != null) return;
        _bgmController = AddChild(new BGMController(this) { Name = "BGM" });
        for (var i = 0; i < PoolSize; i++)
            _audioObjects.Add(AddChild(new AudioSourceController { Name = "SE" }));
    }

    BGMController Music
    {
        get
        {
            Build();
            return _bgmController!;
        }
    }

    public IReadOnlyList<AudioSourceController> Pool => Sources;

    // The list itself, not the read-only view of it: walked through the interface, every walk (some run every frame)
    // allocates its enumerator.
    List<AudioSourceController> Sources
    {
        get
        {
            Build();
            return _audioObjects;
        }
    }

    public float GetCurrentVolume(AudioLayerType layer) => _layerVolumeMap[layer];

    /// <summary>Stored clamped to 0..1. Music follows within a frame; sounds already playing keep their volume.</summary>
    public void ChangeVolume(AudioLayerType layer, float volume) =>
        _layerVolumeMap[layer] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public void PlayBGM(IAudioAsset? asset) => Music.Play(asset);

    public IAudioAsset? CurrentBGM => Music.LastRequestedBGM;

    public BGMController BGM => Music;

    public AudioSourceController PlaySE(AudioClip clip, float volume, float delay, bool loop)
    {
        var source = GetFreeAudioSource();
        source.Play(clip, AudioLayerType.SE, volume * GetCurrentVolume(AudioLayerType.SE), delay, loop);
        return source;
    }

    /// <summary>Stops every voice first, so at most one voice plays.</summary>
    public AudioSourceController PlayVoice(AudioClip clip, float volume, float delay)
    {
        Stop(AudioLayerType.Voice);
        var source = GetFreeAudioSource();
        source.Play(clip, AudioLayerType.Voice, volume * GetCurrentVolume(AudioLayerType.Voice), delay, false);
        return source;
    }

    public void Stop(AudioLayerType layer, int? audioClipInstanceId = null)
    {
        if (layer == AudioLayerType.BGM)
        {
            Music.Play(null);
            return;
        }
        foreach (var source in Sources)
            if (source.LayerType == layer && (audioClipInstanceId == null || source.AudioClipInstanceID == audioClipInstanceId))
                source.Stop();
    }

    public void StopAll()
    {
        foreach (var source in Sources) source.Stop();
        Music.Play(null);
    }

    public bool IsPlaying(AudioLayerType layer)
    {
        if (layer == AudioLayerType.BGM) return Music.IsPlaying;
        foreach (var source in Sources)
            if (source.LayerType == layer && source.IsPlaying) return true;
        return false;
    }

    /// <summary>The recent output level of the voice now playing; false and 0 when none plays.</summary>
    public bool TryGetCurrentVoiceOutputVolume(out float volume, float seconds)
    {
        foreach (var source in Sources)
            if (source.LayerType == AudioLayerType.Voice && source.IsPlaying)
            {
                volume = source.GetCurrentOutputVolume(seconds);
                return true;
            }
        volume = 0;
        return false;
    }

    /// <summary>
    /// A request never fails for lack of a source: when all ten play, the one that started earliest (first in pool
    /// order on ties) gives way, whatever its layer.
    /// </summary>
    public AudioSourceController GetFreeAudioSource()
    {
        var pool = Sources;
        foreach (var s in pool)
            if (!s.IsPlaying) return s;
        var oldest = pool[0];
        foreach (var s in pool)
            if (s.PlayedTime < oldest.PlayedTime) oldest = s;
        oldest.Stop();
        return oldest;
    }
}
