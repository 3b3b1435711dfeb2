using System.Globalization;
using Sorvell.Engine;

namespace Sorvell.Pilot;

/// <summary>
/// The checks a random player makes after every input, which the <c>watch</c> step makes after every later step of a
/// script, so that a script written by the monkey fails where its run failed: no exception logged, and neither the
/// loading overlay nor a screen switch under way for longer than the bound (in game time) without a break.
/// </summary>
public sealed class Watch(Pilot game, double bound)
{
    int _errorsSeen = game.Errors.Count;
    double? _loadingSince;
    double? _switchSince;

    /// <summary>Game seconds the loading overlay, or a screen switch, may stay under way without a break.</summary>
    public double Bound { get; } = bound;

    /// <summary>What is wrong since the last check, or null.</summary>
    public string? Check()
    {
        // A spoilt transfer is logged as an error by design; an exception never is.
        var errors = game.Errors;
        var thrown = errors.Skip(_errorsSeen).Where(e => e.Exception != null).ToList();
        _errorsSeen = errors.Count;
        if (thrown.Count > 0)
            return "an exception was logged: " + string.Join(" | ", thrown.Select(e => e.Area + ": " + e.Message + "\n" + e.Exception));
        var now = game.World.Time.Time;
        if (Sorvell.Shell.Loading.Loading.LoadingViewExists())
        {
            _loadingSince ??= now;
            Longest = Math.Max(Longest, now - _loadingSince.Value);
            if (now - _loadingSince > Bound)
                return $"the loading overlay stayed up for {Seconds(now - _loadingSince.Value)} s of game time";
        }
        else _loadingSince = null;
        if (Vantor.SceneControllerActivator.SharedInstance.IsActivating)
        {
            _switchSince ??= now;
            if (now - _switchSince > Bound)
                return $"a screen switch stayed under way for {Seconds(now - _switchSince.Value)} s of game time";
        }
        else _switchSince = null;
        return null;
    }

    /// <summary>The longest time the overlay stood without a break, in game seconds.</summary>
    public double Longest { get; private set; }

    /// <summary>True while the overlay or a switch is under way: input is shut then, by design.</summary>
    public bool Busy => _loadingSince != null || _switchSince != null;

    static string Seconds(double s) => ((int)s).ToString(CultureInfo.InvariantCulture);
}
