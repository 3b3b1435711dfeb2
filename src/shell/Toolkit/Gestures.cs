using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

static class GestureTime
{
    /// <summary>
    /// Strictly longer than the interval. Frame times are sums of steps, so a tolerance keeps a press held for
    /// exactly the interval (15 frames of 1/60 s for 0.25 s) from counting as longer through rounding.
    /// </summary>
    public static bool Exceeds(double elapsed, float interval) => elapsed > interval + 1e-6;
}

/// <summary>Raises <see cref="OnLongPress"/> once when a press has lasted longer than <see cref="Interval"/> (scaled seconds).</summary>
public sealed class LongPress : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    double _pointerDownTime;
    bool _waitingPressed;

    public Signal OnLongPress { get; } = new();

    public float Interval { get; set; } = 0.2f;

    /// <summary>The screen position of the last press.</summary>
    public Vector2 PressedPosition { get; private set; }

    static double Now => FrameLoop.Current.Time.Time;

    public void OnPointerDown(PointerEvent e)
    {
        _waitingPressed = true;
        _pointerDownTime = Now;
        PressedPosition = e.Position;
    }

    public void OnPointerUp(PointerEvent e) => _waitingPressed = false;

    protected override void Update()
    {
        if (!_waitingPressed || !GestureTime.Exceeds(Now - _pointerDownTime, Interval)) return;
        _waitingPressed = false;
        OnLongPress.Invoke();
    }
}

/// <summary>
/// Raises <see cref="OnLongPress"/> repeatedly while a press lasts: first after <see cref="WaitingPressInterval"/>,
/// then at least <see cref="CallbackInterval"/> apart. The press itself raises nothing.
/// </summary>
public sealed class LongPressContinuation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    double _pointerDownTime;
    bool _pointerDown;
    double _lastCallbackedTime;

    public Signal OnLongPress { get; } = new();

    public float WaitingPressInterval { get; set; } = 0.2f;

    public float CallbackInterval { get; set; } = 0.1f;

    static double Now => FrameLoop.Current.Time.Time;

    public void OnPointerDown(PointerEvent e)
    {
        _pointerDown = true;
        _pointerDownTime = Now;
    }

    public void OnPointerUp(PointerEvent e) => _pointerDown = false;

    protected override void Update()
    {
        if (!_pointerDown) return;
        var now = Now;
        if (!GestureTime.Exceeds(now - _pointerDownTime, WaitingPressInterval) || !GestureTime.Exceeds(now - _lastCallbackedTime, CallbackInterval))
            return;
        _lastCallbackedTime = now;
        OnLongPress.Invoke();
    }
}

/// <summary>
/// One event per drag when a single drag step moves at least <see cref="Interval"/> screen units left or right;
/// a slow drag never swipes.
/// </summary>
public sealed class Swipe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    bool _swiped;

    public Signal OnSwipeLeft { get; } = new();

    public Signal OnSwipeRight { get; } = new();

    public float Interval { get; set; } = 10;

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (_swiped) return;
        var d = e.Delta.X;
        if (d <= -Interval) OnSwipeLeft.Invoke();
        else if (d >= Interval) OnSwipeRight.Invoke();
        else return;
        _swiped = true;
    }

    public void OnEndDrag(PointerEvent e) => _swiped = false;
}

/// <summary>Raises <see cref="OnDown"/> at the moment of pressing, before release.</summary>
public sealed class DownButton : Behaviour, IPointerDownHandler
{
    public Signal OnDown { get; } = new();

    public void OnPointerDown(PointerEvent e) => OnDown.Invoke();
}
