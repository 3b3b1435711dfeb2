using Sorvell.Engine.Host;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Plays a short sparkle wherever the pointer goes down. Effects are pooled on the layer: one is reused once its
/// animation has ended, so a burst of taps makes only as many as overlap. Destroying the effector destroys them.
/// </summary>
public sealed class TapEffector : Behaviour
{
    public const string MotionName = "tapeffect";

    readonly SpriteAnimLayer _layer;
    readonly Action<SpriteAnimController>? _dress;
    readonly List<SpriteAnimController> _instances = [];

    /// <param name="dress">Fills the slots of a new effect that its template left without a picture.</param>
    public TapEffector(SpriteAnimLayer layer, SpriteAnimTemplate template, Action<SpriteAnimController>? dress = null)
    {
        _layer = layer;
        Template = template;
        _dress = dress;
    }

    /// <summary>What new effects play. Effects of an earlier template finish their play and are then dropped.</summary>
    public SpriteAnimTemplate Template { get; set; }

    public IReadOnlyList<SpriteAnimController> Instances => _instances;

    protected override void Update()
    {
        var input = FrameLoop.Current.Input;
        if (!input.PressedThisFrame) return;
        DropOutdated();
        var effect = _instances.FirstOrDefault(c => !c.IsPlaying);
        if (effect == null)
        {
            effect = _layer.Create(Template, "TapEffect");
            _dress?.Invoke(effect);
            _instances.Add(effect);
        }
        _layer.PlaceAtScreen(effect, input.Position);
        var player = new AnimationPlayer();
        player.EnqueueScene(new TapEffectScene());
        StartRoutine(player.Play(effect, null));
    }

    // Only a press does anything, and a press comes with input, which wakes the loop.
    protected override bool UpdatesAtRest => true;

    void DropOutdated()
    {
        for (var i = _instances.Count - 1; i >= 0; i--)
        {
            var c = _instances[i];
            if (c.IsAlive && (c.IsPlaying || c.Root.Player.Template == Template)) continue;
            c.Destroy();
            _instances.RemoveAt(i);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var effect in _instances) effect.Destroy();
        _instances.Clear();
    }
}

/// <summary>The tap sparkle's one scene: its motion, played once.</summary>
public sealed class TapEffectScene : SpriteAnimScene
{
    public override WaitType WaitType => WaitType.Time;
    public override string MotionName => TapEffector.MotionName;
}
