using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>
/// A number that eases towards its target and asks its widget to redraw on every step: the hover and press looks
/// of the kit blend through these rather than switching.
/// </summary>
public sealed class Blend(Node owner, Action apply)
{
    Tween? _tween;

    public float Value { get; private set; }

    public float Target { get; private set; }

    public void To(float target, float seconds, Ease ease = Ease.OutCubic, bool instant = false)
    {
        if (Target == target && (_tween?.IsPlaying == true || Value == target)) return;
        Target = target;
        _tween?.Stop();
        _tween = null;
        if (instant || seconds <= 0 || !owner.ActiveInTree)
        {
            Value = target;
            apply();
            return;
        }
        _tween = Tween.Value(Value, target, seconds, v => { Value = v; apply(); }, ease, owner).SetUnscaled();
    }
}
