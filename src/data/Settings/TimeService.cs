using Sorvell.Engine.Core;

namespace Sorvell.Data.Settings;

/// <summary>The server's "now": the world's wall clock shifted by the difference the server told once.</summary>
public sealed class TimeService
{
    TimeSpan _timeDifference;

    public static TimeService SharedInstance => World.Current.Service(() => new TimeService());

    public void Initialize(DateTimeOffset serverDateTime) => _timeDifference = serverDateTime - World.Current.Wall.Now;

    public DateTimeOffset ServerDateTime => World.Current.Wall.Now + _timeDifference;

    public TimeSpan TimeDifference => _timeDifference;
}
