/*
 * Carries a banner and its countdown, noting the clock time at which Initialize read the seconds
 * left.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewBanner : Entity
{
    public abstract class ValueKey
    {
        public const string RemainingSeconds = "remaining_seconds";
        public const string Banner = "banner";
        public const string Limited = "limited";
    }

    /// <summary>
    /// These two belong together: 90 seconds read at clock 10.0 leave 60 at 40.7, as the elapsed
    /// 30.7 is cut to 30.
    /// </summary>
    int _remainingSeconds;
    float _recievedResponseTime;

    /// <summary>The seconds left, counted down on the real-time clock since the answer was read; never below 0.</summary>
    public int CurrentRemainingSeconds =>
        Math.Max(0, _remainingSeconds - (int)(RealTimeSinceStartup - _recievedResponseTime));

    static float RealTimeSinceStartup => (float)Sorvell.Engine.Core.World.Current.Time.RealTime;

    public Banner? Banner { get; set; }
    public bool Limited { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        var remaining = dictionary.GetValue<int>(ValueKey.RemainingSeconds);
        // Zero or less leaves both fields untouched, so a new view keeps 0 seconds and shows no
        // time left.
        if (remaining > 0)
        {
            _remainingSeconds = remaining;
            _recievedResponseTime = RealTimeSinceStartup;
        }
        Banner = ConvertTo<Banner>(dictionary.GetValue(ValueKey.Banner));
        Limited = dictionary.GetValue(ValueKey.Limited, false);
    }
}
