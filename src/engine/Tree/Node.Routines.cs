using System.Collections;
using Sorvell.Engine.Scheduling;

namespace Sorvell.Engine.Tree;

public partial class Node : IRoutineOwner
{
    List<Routine>? _routines;

    bool IRoutineOwner.CanRunRoutines => _activeInTree && !_destroyed;

    List<Routine> IRoutineOwner.Routines => _routines ??= [];

    string IRoutineOwner.OwnerName => ToString();

    /// <summary>
    /// Starts a routine owned by this node. Its first step runs inside this call. It ends, with no completion,
    /// as soon as the node leaves the live tree or is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is { Count: > 0 })
            Routines.StopAll(this);
    }

    public int RunningRoutineCount => _routines?.Count ?? 0;
}
