using System.Buffers.Binary;
using Sorvell.Data.Settings;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Movie;

/// <summary>What a playing movie tells its receiver. Each message carries a text that is not used.</summary>
public interface IMovieReceiver
{
    void OnCompletion(string message);
    void OnTouch(string message);
    void OnBackKey(string message);
    void OnDialogYes(string message);
    void OnDialogNo(string message);
}

/// <summary>
/// Plays one movie full screen over a black field: the frames letterboxed, the sound through the engine's mixer at the
/// music volume. The sound is the clock while it plays; frames are decoded one ahead on a worker and a late frame
/// keeps the last one on screen. A click on the movie reports a touch; the end of the longer track reports completion.
/// </summary>
public sealed class MovieSurface : Node, IPointerClickHandler
{
    readonly Mp4Movie _movie;
    readonly IMovieReceiver _receiver;
    readonly Picture _picture = new DecorationPicture(null, "Frame") { PreserveAspect = true };
    readonly AudioClip? _clip;
    AudioSource? _source;
    Texture? _shown;
    int _shownIndex = -1;
    int _decodingIndex = -1;
    Task<Texture?>? _decoding;
    TaskWait? _decoded;
    double _time;
    bool _playing;
    bool _ended;

    public MovieSurface(Mp4Movie movie, AudioClip? clip, IMovieReceiver receiver) : base("MovieSurface")
    {
        _movie = movie;
        _clip = clip;
        _receiver = receiver;
        Fill();
        Add(new Box("Black") { Color = Color.Black }.Fill(), _picture.Fill());
    }

    /// <summary>Seconds of the movie played so far.</summary>
    public double Time => _time;

    public bool IsPlaying => _playing && !_ended;

    public bool IsPaused => !_playing && !_ended;

    public int ShownFrame => _shownIndex;

    public AudioSource? Sound => _source;

    public void Play()
    {
        if (_ended) return;
        _playing = true;
        if (_clip != null && _source == null)
        {
            _source = AudioMixer.Current.CreateSource();
            _source.Volume = LocalUserSetting.SharedInstance.BgmVolume;
            _source.Play(_clip);
        }
        RequestFrame(0);
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        if (_source is { IsPlaying: true } source)
        {
            // The cursor is kept: resuming plays on from the same sample.
            var at = source.TimeSamples;
            source.Stop();
            source.TimeSamples = at;
        }
    }

    public void Resume()
    {
        if (_playing || _ended) return;
        _playing = true;
        if (_source != null && _clip != null && _time < _clip.Length)
        {
            _source.TimeSamples = (long)Math.Round(_time * AudioClip.SampleRate);
            _source.Play(_clip);
        }
    }

    /// <summary>Stops sound and frames; nothing is reported afterwards.</summary>
    public void Stop()
    {
        _ended = true;
        _playing = false;
        _source?.Dispose();
        _source = null;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!_ended) _receiver.OnTouch("");
    }

    protected override void Update()
    {
        if (!_playing || _ended) return;
        if (_source is { IsPlaying: true } source) _time = source.Time;
        else _time += World.Time.UnscaledDeltaTime;
        ShowDecoded();
        RequestFrame(_movie.FrameAt(_time));
        if (_time >= _movie.Duration)
        {
            Stop();
            _receiver.OnCompletion("");
        }
    }

    void RequestFrame(int index)
    {
        if (index == _shownIndex || index == _decodingIndex) return;
        if (_decoding != null && _decoded?.IsDone != true) return;
        _decodingIndex = index;
        _decoding = BackgroundWork.Of(World).Track(Texture.DecodeAsync(_movie.FrameArray(index), 1f, "movie"));
        _decoded = Wait.For(_decoding);
    }

    void ShowDecoded()
    {
        if (_decoding is not { } done || _decoded?.IsDone != true) return;
        _decoding = null;
        _decoded = null;
        var texture = done.IsCompletedSuccessfully ? done.ResultOfDone() : null;
        if (texture == null) return;
        if (!IsAlive || _ended)
        {
            texture.Dispose();
            return;
        }
        var old = _shown;
        _shown = texture;
        _shownIndex = _decodingIndex;
        _picture.Sprite = texture;
        old?.Dispose();
    }

    protected override void OnDestroy()
    {
        Stop();
        _picture.Sprite = null;
        _shown?.Dispose();
        _shown = null;
    }

    /// <summary>The movie's sound as a mixer clip (resampled to the mixer's rate); null for a silent movie.</summary>
    public static AudioClip? SoundOf(Mp4Movie movie, string name)
    {
        if (movie.Pcm.Length == 0) return null;
        // The engine's decoder takes WAV; a header in front of the samples is the shortest way to its resampler.
        var data = movie.Pcm.Length * 2;
        var wav = new byte[44 + data];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)movie.AudioChannels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], movie.AudioSampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], movie.AudioSampleRate * movie.AudioChannels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(movie.AudioChannels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < movie.Pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], movie.Pcm[i]);
        return AudioDecoder.Decode(wav, name, AudioFileKind.Wav);
    }
}
