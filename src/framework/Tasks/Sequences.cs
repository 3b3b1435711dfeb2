namespace Vantor.Tasks;

/// <summary>
/// A queue of steps, each handed a <see cref="Next"/> that starts the following one. A step ends the sequence by
/// not calling it. Steps are accepted only while no more than one step is left, that is while the last one runs or
/// the sequence is idle.
/// </summary>
public sealed class Sequences
{
    public delegate void Next();

    readonly Queue<Action<Next>> _sequences = new();
    bool _runtime;

    public bool IsRunning => _runtime;

    public Sequences Add(Action<Next> action)
    {
        if (!_runtime)
            _sequences.Enqueue(action);
        return this;
    }

    public void Execute()
    {
        if (!_runtime)
            RunNext();
    }

    void RunNext()
    {
        _runtime = _sequences.Count > 1;
        if (_sequences.Count == 0)
            return;
        var step = _sequences.Dequeue();
        step(RunNext);
    }
}
