namespace Sorvell.Sandbox.Api;

/// <summary>What a spoiled answer does: an HTTP status with no body, a delay before the real answer, or a body of garbage.</summary>
public sealed class Fault
{
    public int? Status { get; init; }
    public TimeSpan Delay { get; init; }
    public bool Garbage { get; init; }
}

/// <summary>
/// Faults that tests arm: the next API request whose path contains the text gets the fault, once. Nothing is armed
/// unless a test or tool arms it.
/// </summary>
public sealed class SandboxFaults
{
    readonly Lock _lock = new();
    readonly List<(string PathText, Fault Fault)> _armed = [];

    public void Arm(string pathText, Fault fault)
    {
        lock (_lock)
            _armed.Add((pathText, fault));
    }

    public Fault? Take(string path)
    {
        lock (_lock)
        {
            var index = _armed.FindIndex(a => path.Contains(a.PathText, StringComparison.Ordinal));
            if (index < 0)
                return null;
            var fault = _armed[index].Fault;
            _armed.RemoveAt(index);
            return fault;
        }
    }
}
