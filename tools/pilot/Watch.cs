using System.Globalization;
using Sorvell.Engine.Web;

namespace Sorvell.Pilot;

/// <summary>
/// The checks a random player makes after every input, which the <c>watch</c> step makes after every later step of a
/// script, so that a script written by the monkey fails where its run failed: no exception logged, and neither the
/// loading overlay nor a screen switch left hanging. One that waits on transfers is not hanging: a download that
/// stalls is cut after its time-out and tried once more, so two stalls in a row hold the overlay for twice the time-out.
/// It hangs when it stays up for <see cref="Bound"/> while no transfer is under way (none running, none stalled, none
/// begun), or for three times that however busy the transfers are.
/// </summary>
public sealed class Watch(Pilot game, double bound)
{
    readonly Span _loading = new("the loading overlay");
    readonly Span _switch = new("a screen switch");
    int _errorsSeen = game.Errors.Count;
    long _startedSeen;

    /// <summary>Game seconds the overlay or a switch may stand with no transfer under way.</summary>
    public double Bound { get; } = bound;

    /// <summary>Game seconds the overlay or a switch may stand at all.</summary>
    public double HardBound => 3 * Bound;

    /// <summary>What is wrong since the last check, or null.</summary>
    public string? Check()
    {
        // A spoilt transfer is logged as an error by design; an exception never is.
        var errors = game.Errors;
        var thrown = errors.Skip(_errorsSeen).Where(e => e.Exception != null).ToList();
        _errorsSeen = errors.Count;
        if (thrown.Count > 0)
            return "an exception was logged: " + string.Join(" | ", thrown.Select(e => e.Area + ": " + e.Message + "\n" + e.Exception));
        var transfers = WebTransfers.Of(game.World);
        var started = transfers.Started;
        var waiting = transfers.Active + transfers.Stalled > 0 || started != _startedSeen;
        _startedSeen = started;
        var now = game.World.Time.Time;
        return _loading.Check(Sorvell.Shell.Loading.Loading.LoadingViewExists(), waiting, now, this)
            ?? _switch.Check(Vantor.Controllers.SceneControllerActivator.SharedInstance.IsActivating, waiting, now, this);
    }

    /// <summary>The longest time the overlay stood without a break, in game seconds.</summary>
    public double Longest => _loading.Longest;

    /// <summary>True while the overlay or a switch is under way: input is shut then, by design.</summary>
    public bool Busy => _loading.Up || _switch.Up;

    sealed class Span(string what)
    {
        double? _since;
        double? _quietSince;

        public double Longest { get; private set; }

        public bool Up => _since != null;

        public string? Check(bool up, bool waiting, double now, Watch watch)
        {
            if (!up)
            {
                _since = _quietSince = null;
                return null;
            }
            _since ??= now;
            _quietSince = waiting ? null : _quietSince ?? now;
            var total = now - _since.Value;
            Longest = Math.Max(Longest, total);
            if (_quietSince is { } quiet && now - quiet > watch.Bound)
                return $"{what} stayed up for {Seconds(total)} s of game time, {Seconds(now - quiet)} s of them with no transfer under way";
            if (total > watch.HardBound)
                return $"{what} stayed up for {Seconds(total)} s of game time";
            return null;
        }
    }

    static string Seconds(double s) => s.ToString("0.#", CultureInfo.InvariantCulture);
}
