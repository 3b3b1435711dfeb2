using Sorvell.Engine.Core;

namespace Sorvell.Engine.Controls;

/// <summary>
/// A control's event without arguments: listeners in the order they were added. <see cref="Set"/> replaces them all,
/// which is what a view that is shown again with new callbacks wants. A listener that throws is logged; the others still run.
/// </summary>
public sealed class Signal
{
    readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void Add(Action listener) => _listeners.Add(listener);

    public void Remove(Action listener) => _listeners.Remove(listener);

    /// <summary>Replaces every listener by <paramref name="listener"/> (none when null).</summary>
    public void Set(Action? listener)
    {
        _listeners.Clear();
        if (listener != null) _listeners.Add(listener);
    }

    public void Clear() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { World.CurrentOrNull?.Log.Error("ui", e); }
        }
    }
}

/// <summary>A control's event with one value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class Signal<T>
{
    readonly List<Action<T>> _listeners = [];

    public int Count => _listeners.Count;

    public void Add(Action<T> listener) => _listeners.Add(listener);

    public void Remove(Action<T> listener) => _listeners.Remove(listener);

    public void Set(Action<T>? listener)
    {
        _listeners.Clear();
        if (listener != null) _listeners.Add(listener);
    }

    public void Clear() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { World.CurrentOrNull?.Log.Error("ui", e); }
        }
    }
}
