using Sorvell.Engine.Core;

namespace Vantor.Transport;

/// <summary>The real-time clock transfers measure their time-outs by: the world's, unless a test sets another.</summary>
public sealed class TransportClock
{
    TransportClock(World world) => RealTime = () => world.Time.RealTime;

    public static TransportClock Of(World world) => world.Service(() => new TransportClock(world));

    /// <summary>Seconds of real time since start.</summary>
    public Func<double> RealTime { get; set; }
}
