using System.Runtime.CompilerServices;
using Sorvell.Engine.Core;

namespace Sorvell.Data.Scripts;

/// <summary>
/// Numbers the picture requests that commands make of one context, so that only the last one may land: a slow
/// background or still that arrives after a newer request, after the still was removed or after the player went
/// back in the story is dropped.
/// </summary>
public static class ScriptRequests
{
    public enum Channel
    {
        Background = 0,
        Still = 1,
    }

    sealed class Counters
    {
        public readonly long[] Latest = new long[2];
    }

    sealed class Table
    {
        public readonly ConditionalWeakTable<IContext, Counters> Map = new();
    }

    static Counters Of(IContext context) => World.Current.Service(() => new Table()).Map.GetOrCreateValue(context);

    /// <summary>A new request on <paramref name="channel"/>; every earlier one is outdated from now on.</summary>
    public static long Next(IContext context, Channel channel) => ++Of(context).Latest[(int)channel];

    public static bool IsLatest(IContext context, Channel channel, long ticket) => Of(context).Latest[(int)channel] == ticket;

    /// <summary>Outdates every request still loading for this context (going back in the story, leaving it).</summary>
    public static void Invalidate(IContext context)
    {
        var counters = Of(context);
        for (var i = 0; i < counters.Latest.Length; i++) counters.Latest[i]++;
    }
}
