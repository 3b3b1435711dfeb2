using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>Takes the pinches (and the other drags) of a <see cref="Pinch"/> on the same node.</summary>
public interface IPinchHandler
{
    void OnPinch(PinchEventData data);

    /// <summary>A drag step that is not part of a two-finger pinch.</summary>
    void OnDrag(int pointerId, Vector2 position, Vector2 delta);
}

public sealed class PinchEventData(Pinch handler, float deltaFingerDistance)
{
    public Pinch Handler { get; } = handler;

    /// <summary>The change of the distance between the fingers: positive when they move apart.</summary>
    public float DeltaFingerDistance { get; } = deltaFingerDistance;

    public int FingerCount => Handler.FingersCount;
}

/// <summary>
/// A two-finger pinch on the node, reported to the <see cref="IPinchHandler"/> on the same node. The engine's pointer
/// is finger 0; a host with several touches calls the finger operations with their own ids. With no handler the
/// fingers are still tracked and nothing is reported.
/// </summary>
public sealed class Pinch : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerExitHandler
{
    readonly OrderedDictionary<int, Vector2> _fingerPositions = [];
    IPinchHandler? _iPinchHandler;

    public int FingersCount => _fingerPositions.Count;

    IPinchHandler? Handler => _iPinchHandler ??= Node.Get<IPinchHandler>() ?? FindOnBehaviours();

    IPinchHandler? FindOnBehaviours()
    {
        foreach (var b in Node.Behaviours)
            if (b is IPinchHandler h) return h;
        return null;
    }

    public void OnPointerDown(PointerEvent e) => FingerDown(0, e.Position);

    public void OnDrag(PointerEvent e) => FingerDrag(0, e.Position, e.Delta);

    public void OnEndDrag(PointerEvent e) => FingerUp(0);

    public void OnPointerExit(PointerEvent e) => FingerUp(0);

    public void FingerDown(int pointerId, Vector2 position) => _fingerPositions[pointerId] = position;

    public void FingerDrag(int pointerId, Vector2 position, Vector2 delta)
    {
        _fingerPositions[pointerId] = position;
        if (_fingerPositions.Count == 2)
        {
            var other = _fingerPositions.First(f => f.Key != pointerId).Value;
            var previous = Vector2.Distance(other, position - delta);
            var current = Vector2.Distance(other, position);
            Handler?.OnPinch(new PinchEventData(this, current - previous));
            return;
        }
        Handler?.OnDrag(pointerId, position, delta);
    }

    public void FingerUp(int pointerId) => _fingerPositions.Remove(pointerId);
}
