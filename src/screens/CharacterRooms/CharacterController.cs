using System.Collections;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.CharacterRooms;
using Sorvell.Protocol.Core;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// One student on the puppet layer and what she says: her model, where it stands (0 left .. 1 right between the
/// layer's pivots, eased), and her lines (a first motion, then the voice with the mouth following it, the balloon's
/// text and the line's later motions at their seconds). A touch on her head, arms or body asks for that part's line,
/// at most once a second of real time; a tap on the balloon asks for a line of talk. She owns her model: another
/// student or dress replaces it, and the timed motions of the line before stop with it, so none fires on a model
/// that is gone.
/// </summary>
public sealed class CharacterController : Node
{
    /// <summary>Real seconds a touch must wait after the last one that was taken.</summary>
    public const double TouchInterval = 1.0;

    readonly PuppetLayer _layer;
    readonly TalkView _defaultTalkView;
    readonly TalkView? _wideTalkView;
    readonly List<Routine> _timedMotions = [];
    PuppetController? _model;
    TalkView _talkView;
    Character? _character;
    CharacterRoomDress? _dress;
    float _position = 0.5f;
    float _verticalPosition;
    Routine? _move;
    int _touchCount;
    double _lastTouchTime;
    (Node Holder, Vector2 Left, Vector2 Right, Vector2 Aside)? _balloonTrack;
    bool _balloonAside;

    public CharacterController(PuppetLayer layer, TalkView talkView, TalkView? wideTalkView = null) : base("CharacterController")
    {
        _layer = layer;
        _defaultTalkView = _talkView = talkView;
        _wideTalkView = wideTalkView;
    }

    /// <summary>The balloon in use: the default one, or the wide one after <see cref="SetWideTalkView"/>.</summary>
    public TalkView TalkView => _talkView;

    /// <summary>The student set, 0 before the first <see cref="Set"/>.</summary>
    public int CharacterId => _character?.Id ?? 0;

    /// <summary>The student set, -1 before the first <see cref="Set"/>.</summary>
    public int CurrentCharacterId => _character?.Id ?? -1;

    public int DressId => _dress?.Id ?? 0;

    public CharacterRoomDress? Dress => _dress;

    /// <summary>The model is shown (false without one).</summary>
    public bool IsVisible => _model is { IsAlive: true, Active: true };

    /// <summary>The model has been built; a touch is taken only then.</summary>
    public bool IsInitialized => _model is { IsAlive: true, IsInitialized: true };

    /// <summary>The model's load has ended (built, or could not be: it then draws nothing and the screen goes on).</summary>
    public bool IsModelReady { get; private set; }

    public PuppetController? Model => _model;

    /// <summary>Where the model stands now, 0 left .. 1 right.</summary>
    public float NormalizedPosition => _position;

    /// <summary>Touches taken since the presenter was made; another student does not start it again.</summary>
    public int TouchCount => _touchCount;

    /// <summary>Motions of the line still waiting for their second.</summary>
    public int PendingTimedMotions => _timedMotions.Count(t => t.IsRunning);

    /// <summary>
    /// Lets the balloon's holder travel between two places as she moves (0 at the left, 1 at the right); while set
    /// aside (<see cref="SetBalloonAside"/>) it stands at <paramref name="aside"/> instead.
    /// </summary>
    public void SetBalloonTrack(Node holder, Vector2 left, Vector2 right, Vector2 aside)
    {
        _balloonTrack = (holder, left, right, aside);
        Place();
    }

    /// <summary>
    /// While a panel covers the balloon's place at her left, her lines stand at her right, the tail towards her.
    /// </summary>
    public void SetBalloonAside(bool aside)
    {
        _balloonAside = aside;
        Place();
    }

    public bool BalloonAside => _balloonAside;

    /// <summary>
    /// The student in a dress, standing at a place: the model of the student before goes (and her line's timed
    /// motions with it), the default balloon is the one in use. No model is built until she is shown or speaks.
    /// </summary>
    public void Set(Character character, CharacterRoomDress? dress, float normalizedPosition, float verticalPosition)
    {
        StopRoutine(_move);
        _position = normalizedPosition;
        DestroyPuppet();
        _talkView = _defaultTalkView;
        _character = character;
        _dress = dress;
        _verticalPosition = verticalPosition;
    }

    /// <summary>Shows the model, building it (with no first motion) when there is none.</summary>
    public void Show()
    {
        if (_model is { IsAlive: true } model)
        {
            model.Active = true;
            return;
        }
        Create(null, null);
    }

    public void Hide()
    {
        if (_model is { IsAlive: true } model) model.Active = false;
        _talkView.Hide();
    }

    public void StartTutorial() => _talkView.Hide();

    public void SetWideTalkView(bool wide) => _talkView = wide && _wideTalkView != null ? _wideTalkView : _defaultTalkView;

    public void SetScale(float scale)
    {
        if (_model is { IsAlive: true } model) model.Scale = new Vector2(scale * PuppetLayer.ModelScale, scale * PuppetLayer.ModelScale);
    }

    /// <summary>Says a line: its first motion, then its voice, its text in the balloon and its later motions at their seconds.</summary>
    public void Play(ICharacterMessage? message)
    {
        if (message == null) return;
        StopTimedMotions();
        var voice = message.VoiceExists && message.VoiceAsset is { Length: > 0 } code ? AudioAssets.SharedInstance.Of(code) : null;
        PlayMotion(message.InitialMotion, () =>
        {
            if (!IsAlive) return;
            if (voice != null) CommonAudioPlayer.PlayVoiceAsync(voice, 1f, () => _model?.SyncVoice());
            _talkView.Show(message.Text ?? "");
            if (message.MotionMap is not { } motions) return;
            foreach (var (second, motion) in motions)
                if (second != 0) _timedMotions.Add(StartRoutine(Later(second, motion)));
        });
    }

    /// <summary>Starts a motion at once on the model shown, or builds the model with it as its first motion.</summary>
    public void PlayMotion(string? motionName, Action? completion)
    {
        if (_model is { IsAlive: true } model)
        {
            model.Active = true;
            model.StartMotionAsync(motionName, MotionPriority.Force, completion);
            return;
        }
        Create(motionName, completion);
    }

    /// <summary>Puts on another dress: the model is built anew and says the dress's line. The dress she wears changes nothing.</summary>
    public void TryChangeDress(CharacterRoomDress dress)
    {
        if (_dress != null && _dress.Id == dress.Id) return;
        _dress = dress;
        DestroyPuppet();
        Play(dress);
        Show();
    }

    /// <summary>Eases the model to a place over <paramref name="duration"/> seconds of game time (at once for 0).</summary>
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

    /// <summary>The model goes; its timed motions stop with it.</summary>
    public void DestroyPuppet()
    {
        StopTimedMotions();
        _model?.Destroy();
        _model = null;
        IsModelReady = false;
    }

    /// <summary>
    /// A touch on the model at a layout-screen point: her head, an arm or her body asks for that part's line (one of
    /// them at random where they overlap). Ignored before the model is built, within a second of real time of the
    /// last touch taken, in the tutorial, and anywhere else on her.
    /// </summary>
    public void OnTappedPuppetPanel(Vector2 screenPosition)
    {
        if (_model is not { IsAlive: true, IsInitialized: true } model || _character == null) return;
        var now = World.Time.RealTime;
        if (now < _lastTouchTime + TouchInterval || IsTutorial) return;
        var parts = model.FindHitAreas(screenPosition).Where(s_touchParts.Contains).Distinct().ToList();
        if (parts.Count == 0) return;
        Shuffle(parts);
        CommonAudioPlayer.PlaySE("quest_friendship_tap");
        _lastTouchTime = now;
        _touchCount++;
        Ask<GetTouchMessageResponse>(new GetTouchMessageRequest(_character.Id, parts[0], _touchCount), r => Play(r.Message));
    }

    /// <summary>A tap on the balloon asks for a line of talk, with no wait.</summary>
    public void OnClickedBalloonButton()
    {
        if (_character == null) return;
        CommonAudioPlayer.PlaySE("empty");
        Ask<GetConversationMessageResponse>(new GetConversationMessageRequest(_character.Id), r => Play(r.Message));
    }

    /// <summary>The part of her (head, arm, body) a touch at the point would ask for, or null; the first in the model's order.</summary>
    public string? TouchPartAt(Vector2 screenPosition) =>
        _model is { IsAlive: true, IsInitialized: true } model ? model.FindHitAreas(screenPosition).FirstOrDefault(s_touchParts.Contains) : null;

    static readonly HashSet<string> s_touchParts = [.. PuppetAsset.IdNameMap.Values];

    static bool IsTutorial => UserService.SharedInstance.User is { } user && user.GameStatus.IsTutorial();

    static void Shuffle(List<string> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = World.Current.Random.Next(list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // The shell reports a failure; nothing is played then, and the touch count and time have moved on already.
    void Ask<T>(ServerRequest request, Action<T> onSuccess) where T : ServerResponse, new() =>
        ServerRequests.Communicate<T>(request, LoadingView.LoadingViewType.Invisible, r =>
        {
            if (IsAlive) onSuccess(r);
        }, null);

    void Create(string? firstMotion, Action? completion)
    {
        if (_character == null)
        {
            completion?.Invoke();
            return;
        }
        var asset = _dress?.GetAsset(_character.Id, firstMotion) ?? Character.CreateDefaultPuppetAsset(
            _character.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "default", firstMotion, null);
        IsModelReady = false;
        PuppetController? model = null;
        model = _model = _layer.CreateAsync(asset, () =>
        {
            if (model != _model) return;
            IsModelReady = true;
            completion?.Invoke();
        });
        Place();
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
        if (_model is { IsAlive: true } model) model.StartMotionAsync(motion, MotionPriority.Force, null);
    }

    void StopTimedMotions()
    {
        foreach (var routine in _timedMotions) StopRoutine(routine);
        _timedMotions.Clear();
    }

    void Place()
    {
        if (_model is { IsAlive: true } model) model.AnchoredPosition = _layer.GetPosition(_position, _verticalPosition);
        if (_balloonTrack is { } track && track.Holder.IsAlive)
        {
            track.Holder.AnchoredPosition = _balloonAside ? track.Aside : Vector2.Lerp(track.Left, track.Right, Math.Clamp(_position, 0f, 1f));
            // Past three quarters of the way she stands at the balloon's right, unless it was set aside to her right.
            if (track.Holder is TalkView balloon) balloon.TailOnRight = !_balloonAside && _position > 0.75f;
        }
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
