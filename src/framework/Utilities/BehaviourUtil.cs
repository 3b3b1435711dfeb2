using System.Collections;
using Sorvell.Engine.Scheduling;

namespace Vantor.Utilities;

public static class BehaviourUtil
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="delayFrameCount"/> frames, as a routine of <paramref name="owner"/>.</summary>
    public static void DelayMethod(IRoutineOwner owner, Action action, int delayFrameCount) =>
        Routines.Start(owner, DelayMethod(delayFrameCount, action));

    /// <summary>A routine that waits the frames and then acts; a count of 0 or less acts in its first step.</summary>
    public static IEnumerator DelayMethod(int delayFrameCount, Action action)
    {
        for (var i = 0; i < delayFrameCount; i++)
            yield return null;
        action();
    }
}

public static class AnimatorExtentions
{
    /// <summary>
    /// A routine that waits for a played state to reach its end: one frame, then while the state's normalised time
    /// (read again every frame) is below 1, or above 0 when playing backward.
    /// </summary>
    public static IEnumerator EndWaitCoroutine(Func<float> normalizedTime, bool reverse, Action? completion)
    {
        yield return null;
        while (reverse ? normalizedTime() > 0 : normalizedTime() < 1)
            yield return null;
        completion?.Invoke();
    }
}
