using System.Collections;
using Sorvell.Engine.Clips;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

/// <summary>
/// A panel's in and out: one clip state played forward to come in and backward from its end to go out. Requests that
/// arrive while the panel is still moving are refused, so a panel asked to go out while it comes in stays open. It is the
/// motion of the archive's panels on the screen's panel stack.
/// </summary>
public sealed class InReverseOutAnimationPlayer : Behaviour, IPanelMotion
{
    public const string State = "In";

    /// <summary>The slide every archive panel shares: in from the right while fading in.</summary>
    public static Clip SlideClip() => new Clip(State, Motion.Panel)
        .Track("", ClipProperty.X, new Keyframe(0, 160, Ease.OutCubic), new Keyframe(Motion.Panel, 0))
        .Track("", ClipProperty.Alpha, new Keyframe(0, 0, Ease.OutCubic), new Keyframe(Motion.Panel, 1));

    ClipPlayer? _clip;
    Routine? _wait;
    bool _suppressAutoStart;
    Action? _inDone;
    Action? _outDone;

    public InReverseOutAnimationPlayer()
    {
        InEndEvent.Add(() => Take(ref _inDone)?.Invoke());
        OutEndEvent.Add(() => Take(ref _outDone)?.Invoke());
    }

    static Action? Take(ref Action? action)
    {
        var taken = action;
        action = null;
        return taken;
    }

    void IPanelMotion.In(Action done)
    {
        _inDone = done;
        PlayIn();
    }

    void IPanelMotion.Out(Action done)
    {
        _outDone = done;
        PlayOut();
    }

    public bool isAutoStart { get; set; }

    public Signal InEndEvent { get; } = new();
    public Signal OutEndEvent { get; } = new();
    public Signal OutStartEvent { get; } = new();

    ClipPlayer Clip => _clip ??= Node.Get<ClipPlayer>() ?? Node.Attach(new ClipPlayer(null, SlideClip()));

    public bool IsPlaying => _wait != null && Clip.Enabled;

    public void PlayIn()
    {
        if (_wait != null) return;
        Node.SetAsLastSibling();
        _suppressAutoStart = true;
        Node.Active = true;
        _suppressAutoStart = false;
        var clip = Clip;
        clip.Enabled = true;
        clip.Speed = 1;
        clip.Play(State, clip.CurrentState == State ? Math.Clamp(clip.NormalizedTime, 0, 1) : 0);
        _wait = Node.StartRoutine(WaitIn());
    }

    public void PlayOut()
    {
        if (_wait != null) return;
        var clip = Clip;
        clip.Enabled = true;
        clip.Speed = -1;
        clip.Play(State, 1);
        OutStartEvent.Invoke();
        _wait = Node.StartRoutine(WaitOut());
    }

    IEnumerator WaitIn()
    {
        yield return null;
        while (Clip.NormalizedTime < 1) yield return null;
        _wait = null;
        InEndEvent.Invoke();
    }

    IEnumerator WaitOut()
    {
        yield return null;
        while (Clip.NormalizedTime > 0) yield return null;
        _wait = null;
        OutEndEvent.Invoke();
        Node.Active = false;
    }

    protected override void OnEnable()
    {
        _wait = null;
        if (_suppressAutoStart) return;
        Clip.Enabled = isAutoStart;
        if (isAutoStart) PlayIn();
    }

    // The archive's canvas is put away under a story or a profile that opens over it, which may be before a panel has
    // settled (a row tapped while its list still slides in). The wait ends with the canvas, so the move is carried to
    // its end here: else the panel would come back frozen part-way, half faded and off its place, and never registered
    // as covering the panels below it. A panel turned off itself, or a player switched off or destroyed, just stops.
    protected override void OnDisable()
    {
        var moving = _wait != null;
        _wait = null;
        if (!moving || !Enabled || !Node.Active || Node.ActiveInTree) return;
        var clip = Clip;
        if (clip.Speed >= 0)
        {
            clip.Play(State, 1);
            InEndEvent.Invoke();
        }
        else
        {
            clip.Play(State, 0);
            OutEndEvent.Invoke();
            Node.Active = false;
        }
    }
}
