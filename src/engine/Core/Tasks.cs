namespace Sorvell.Engine.Core;

/// <summary>
/// The two ways to take what a task gives outside <c>await</c>: the result of one already done, and a wait that ends
/// at a limit. A wait without a limit is what turns a lost reply into a hang, so the build refuses the others.
/// </summary>
public static class Tasks
{
    /// <summary>The result of a task that has ended; its fault is thrown as itself. A task still running is a mistake of the caller.</summary>
    public static T ResultOfDone<T>(this Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not ended yet.");
#pragma warning disable RS0030 // the one place that reads an ended task's result; it cannot block
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Throws the fault or cancellation of a task that has ended.</summary>
    public static void ThrowIfFaulted(this Task task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not ended yet.");
#pragma warning disable RS0030 // as above: the task has ended
        task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Waits for the task at most <paramref name="limit"/>; past it, a <see cref="TimeoutException"/> says what was awaited.</summary>
    public static T WaitWithin<T>(this Task<T> task, TimeSpan limit, string what)
    {
        ((Task)task).WaitWithin(limit, what);
        return task.ResultOfDone();
    }

    /// <summary>Waits for the task at most <paramref name="limit"/>, then throws its fault as itself.</summary>
    public static void WaitWithin(this Task task, TimeSpan limit, string what)
    {
        try
        {
            if (!task.Wait(limit)) throw new TimeoutException(Invariant.Text($"{what} did not end within {limit.TotalSeconds} s."));
        }
        catch (AggregateException) when (task.IsCompleted)
        {
            // Thrown again below as the task's own fault.
        }
        task.ThrowIfFaulted();
    }
}
