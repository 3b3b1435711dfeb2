using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Vantor.Assets;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// The one student of the home screen and her room: her model on the puppet layer, where it stands (0 left .. 1
/// right between the layer's pivots), and what she says (a line in the balloon, its voice, its motions by second).
/// Setting another student or dress replaces the model; the timed motions of the line before stop with it, so none
/// fires on a model that is gone.
/// </summary>
public sealed class CharacterController : Node
{
    readonly PuppetLayer _layer;
    readonly TalkView _talkView;
    readonly List<Routine> _timedMotions = [];
    PuppetController? _model;
    float _position = 0.5f;
    float _positionY;
    Routine? _move;

    public CharacterController(PuppetLayer layer, TalkView talkView) : base("CharacterController")
    {
        _layer = layer;
        _talkView = talkView;
    }

    public TalkView TalkView => _talkView;

    /// <summary>The student shown, 0 before the first <see cref="Set"/>.</summary>
    public int CharacterId { get; private set; }

    public int DressId { get; private set; }

    public bool IsVisible { get; private set; }

    /// <summary>The model exists and has been built (or could not be: it then draws nothing and the screen goes on).</summary>
    public bool IsModelReady { get; private set; }

    public PuppetController? Model => _model;

    /// <summary>Where the model stands now, 0 left .. 1 right.</summary>
    public float NormalizedPosition => _position;

    /// <summary>Replaces the model by the student in the dress, standing at the given place; it shows on <see cref="Show"/>.</summary>
    public void Set(Character character, CharacterRoomDress? dress, float normalizedPosition, float positionY)
    {
        StopTimedMotions();
        StopRoutine(_move);
        _model?.Destroy();
        IsModelReady = false;
        CharacterId = character.Id;
        DressId = dress?.Id ?? 0;
        _position = normalizedPosition;
        _positionY = positionY;
        var asset = dress?.GetAsset(character.Id, "idle") ?? Character.CreateDefaultPuppetAsset(
            character.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "default", "idle", null);
        var model = _model = _layer.CreateAsync(asset, () => IsModelReady = true);
        model.Active = IsVisible;
        Place();
    }

    public void Show()
    {
        IsVisible = true;
        if (_model != null) _model.Active = true;
    }

    public void Hide()
    {
        IsVisible = false;
        if (_model != null) _model.Active = false;
        _talkView.SetVisible(false);
    }

    /// <summary>Says a line: the balloon shows its text, its voice plays, and its motions start at their seconds.</summary>
    public void Play(ICharacterMessage? message)
    {
        StopTimedMotions();
        if (message == null) return;
        _talkView.Show(message.Text ?? "");
        if (message.VoiceExists && message.VoiceAsset is { Length: > 0 } voice)
        {
            CommonAudioPlayer.PlayVoiceAsync(AudioAssets.SharedInstance.Of(voice), 1f);
            _model?.SyncVoice();
        }
        if (message.MotionMap is not { } motions) return;
        foreach (var (second, motion) in motions)
        {
            if (second <= 0)
            {
                PlayMotion(motion, null);
                continue;
            }
            _timedMotions.Add(StartRoutine(Later(second, motion)));
        }
    }

    public void PlayMotion(string? motion, Action? completion)
    {
        if (_model is not { IsAlive: true } model || string.IsNullOrEmpty(motion))
        {
            completion?.Invoke();
            return;
        }
        model.StartMotionAsync(motion, MotionPriority.Normal, completion);
    }

    /// <summary>Eases the model to a place over <paramref name="duration"/> seconds (at once for 0).</summary>
    public void MoveCharacter(float normalizedPosition, float duration)
    {
        StopRoutine(_move);
        if (duration <= 0)
        {
            _position = normalizedPosition;
            Place();
            return;
        }
        _move = StartRoutine(Move(_position, normalizedPosition, new TimeEasingValue(Ease.InOutCirc, duration)));
    }

    IEnumerator Move(float from, float to, TimeEasingValue easing)
    {
        while (true)
        {
            _position = float.Lerp(from, to, easing.Value);
            Place();
            if (easing.IsComplete) yield break;
            yield return null;
        }
    }

    IEnumerator Later(float second, string motion)
    {
        yield return Wait.Seconds(second);
        PlayMotion(motion, null);
    }

    /// <summary>The model goes; its timed motions stop with it.</summary>
    public void DestroyPuppet()
    {
        StopTimedMotions();
        _model?.Destroy();
        _model = null;
        IsModelReady = false;
    }

    /// <summary>Motions still waiting for their second.</summary>
    public int PendingTimedMotions => _timedMotions.Count(t => t.IsRunning);

    void StopTimedMotions()
    {
        foreach (var routine in _timedMotions) StopRoutine(routine);
        _timedMotions.Clear();
    }

    void Place()
    {
        if (_model == null) return;
        _model.AnchoredPosition = _layer.GetPosition(_position, _positionY);
    }

    protected override void OnDestroy()
    {
        StopTimedMotions();
        base.OnDestroy();
    }
}

/// <summary>An eased value on scaled game time: 0 at its start, 1 after its duration.</summary>
public sealed class TimeEasingValue(Ease ease, float duration)
{
    readonly double _start = World.Current.Time.Time;

    float T => duration <= 0 ? 1 : (float)Math.Clamp((World.Current.Time.Time - _start) / duration, 0, 1);

    public float Value => Easing.Apply(ease, T);

    public bool IsComplete => T >= 1;
}
