using Sorvell.Engine;
using Sorvell.Engine.SpriteAnim;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Plays a short sparkle wherever the pointer goes down. Effects are pooled on the layer: one is reused once its
/// animation has ended, so a burst of taps makes only as many as overlap.
/// </summary>
public sealed class TapEffector : Behaviour
{
    public const string MotionName = "tapeffect";

    readonly SpriteAnimLayer _layer;
    readonly SpriteAnimTemplate _template;
    readonly List<SpriteAnimController> _instances = [];

    public TapEffector(SpriteAnimLayer layer, SpriteAnimTemplate template)
    {
        _layer = layer;
        _template = template;
    }

    public IReadOnlyList<SpriteAnimController> Instances => _instances;

    protected override void Update()
    {
        var input = FrameLoop.Current.Input;
        if (!input.PressedThisFrame) return;
        var effect = _instances.FirstOrDefault(c => c.IsAlive && !c.IsPlaying);
        if (effect == null)
        {
            effect = _layer.Create(_template, "TapEffect");
            _instances.Add(effect);
        }
        _layer.PlaceAtScreen(effect, input.Position);
        var player = new AnimationPlayer();
        player.EnqueueScene(new TapEffectScene());
        StartRoutine(player.Play(effect, null));
    }

    protected override void OnDestroy()
    {
        foreach (var effect in _instances) effect.Destroy();
        _instances.Clear();
    }

    sealed class TapEffectScene : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => TapEffector.MotionName;
    }
}
