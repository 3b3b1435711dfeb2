namespace Sorvell.Sandbox.Api.Store;

/// <summary>
/// AP and BP come back one point an interval while they stand below their cap. The account keeps each as the value
/// it had at a moment (its stamp); the current value is worked out from the two whenever the account is read, so no
/// timer runs and a save that does not touch them leaves their clock where it was.
/// </summary>
public static class Recovery
{
    /// <summary>
    /// The value at <paramref name="now"/> and the stamp it then counts from. Below the cap the stamp moves on only by
    /// whole intervals, keeping the part of one already run; at or above it (items may heal past it) nothing
    /// regenerates, so the stamp is now and the next point comes a whole interval after the next spend.
    /// </summary>
    public static (int Value, DateTimeOffset Since) Settle(int stored, DateTimeOffset since, DateTimeOffset now, TimeSpan interval, int cap)
    {
        var start = new DateTimeOffset(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, now.Offset);
        if (stored >= cap)
            return (stored, start);
        // A stamp after now (the clock was set back) would count backwards on the client: the clock starts again.
        if (now < since)
            return (stored, start);
        var steps = (now - since).Ticks / interval.Ticks;
        if (stored + steps >= cap)
            return (cap, start);
        return (stored + (int)steps, since + interval * steps);
    }
}
