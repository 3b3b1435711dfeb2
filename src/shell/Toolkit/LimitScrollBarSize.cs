using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Keeps a scrollbar's handle at least <see cref="Min"/> units long: the handle grows to the minimum and the track it
/// travels in shrinks by as much, so the handle still reaches both ends.
/// </summary>
public sealed class LimitScrollBarSize(Scrollbar scrollbar, float min) : Behaviour
{
    readonly Scrollbar _scrollbar = scrollbar;
    Node? _handle;
    Node? _slidingArea;

    public float Min { get; set; } = min;

    protected override void Start()
    {
        _handle = _scrollbar.Handle;
        _slidingArea = _handle?.Parent;
        _scrollbar.OnValueChanged.Remove(OnValueChanged);
        _scrollbar.OnValueChanged.Add(OnValueChanged);
        OnValueChanged(_scrollbar.Value);
    }

    protected override void OnDestroy() => _scrollbar.OnValueChanged.Remove(OnValueChanged);

    public void OnValueChanged(float value)
    {
        if (_handle == null || _slidingArea == null) return;
        FrameLoop.Of(World.CurrentOrNull)?.SettleLayout();
        if (_scrollbar.Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom)
        {
            if (Min <= _handle.Height) return;
            var d = Min - _handle.Height;
            _slidingArea.SizeDelta -= new Vector2(0, d);
            _handle.SizeDelta += new Vector2(0, d);
        }
        else
        {
            if (Min <= _handle.Width) return;
            var d = Min - _handle.Width;
            _slidingArea.SizeDelta -= new Vector2(d, 0);
            _handle.SizeDelta += new Vector2(d, 0);
        }
    }
}
