using System.Collections;

namespace Sorvell.Data.Scripts;

/// <summary>
/// Plays a command list against a context. The first step runs the scene-building prefix (the leading commands
/// that do not break it, without waiting); later steps prepare commands ahead while their load weights stay below
/// 1.0 and execute them one by one, waiting only for a command whose completion has not come yet. The routine
/// calls its completion once, after the last command has completed; a stopped routine never calls it.
/// </summary>
public static class ScriptProcessor
{
    public static IEnumerator Process(IContext context, IReadOnlyList<Command> commands, Action completion)
    {
        var pending = new Queue<Command>(commands);
        var prepared = new Queue<Command>();
        var done = false;
        var running = false;
        // One flag for the whole routine, as the contract says; a routine that has been stopped ignores late calls.
        void Complete() => done = true;

        while (pending.Count > 0 && !pending.Peek().BreakIfBuildingScene)
        {
            var command = pending.Dequeue();
            command.Ready();
            command.Execute(context, static () => { });
        }
        yield return null;

        while (true)
        {
            if (running && !done)
            {
                yield return null;
                continue;
            }
            running = false;
            if (pending.Count == 0 && prepared.Count == 0)
            {
                completion();
                yield break;
            }
            while (pending.Count > 0 && PreparedWeight(prepared) < 1.0f)
            {
                var next = pending.Dequeue();
                next.Ready();
                prepared.Enqueue(next);
            }
            var current = prepared.Dequeue();
            done = false;
            running = true;
            current.Execute(context, Complete);
        }
    }

    static float PreparedWeight(Queue<Command> prepared)
    {
        var sum = 0f;
        foreach (var c in prepared) sum += c.LoadWeight;
        return sum;
    }
}
