using System.Collections;
using Vantor;

namespace Sorvell.Shell.Animation;

/// <summary>Waiting on a list of loads: the routine ends once every task in the list has finished or been stopped.</summary>
public static class AnimationUtil
{
    /// <summary>Empty entries are skipped; the list must not change while the routine runs.</summary>
    public static IEnumerator WaitTasks(IReadOnlyList<AsyncTask?> tasks)
    {
        foreach (var task in tasks)
        {
            if (task == null) continue;
            while (!task.Disposed) yield return null;
        }
    }
}
