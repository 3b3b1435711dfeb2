using System.Collections;

namespace Vantor.Tasks;

public static class AsyncTaskListExtensions
{
    /// <summary>A routine that waits a frame at a time while any task of the list is not disposed.</summary>
    public static IEnumerator WaitAllDisposed(this IEnumerable<AsyncTask>? tasks)
    {
        if (tasks == null)
            yield break;
        while (tasks.Any(t => !t.Disposed))
            yield return null;
    }
}
