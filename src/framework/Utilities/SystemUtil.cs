/*
 * Extracts version numbers from an operating system description by regular expression, and
 * forwards vibration requests to a handler. The parsers read the given text or, on null, the
 * running system's. The vibration service is held per world and remembers the last frame it
 * served, so the first request in a frame wins.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Sorvell.Engine.Core;

namespace Vantor.Utilities;

/// <summary>The operating system's version, read from its description text.</summary>
public static partial class SystemUtil
{
    [GeneratedRegex(@"\b\d+(\.\d+)*\b")]
    private static partial Regex VersionPattern();

    [GeneratedRegex(@"API-(\d+)")]
    private static partial Regex ApiPattern();

    public static string Description => RuntimeInformation.OSDescription;

    public static string? SystemVersion(string? description = null)
    {
        var m = VersionPattern().Match(description ?? Description);
        return m.Success ? m.Value : null;
    }

    /// <summary>
    /// A part too large for int becomes 0 and keeps its place: "10.0.19045" gives [10, 0, 19045].
    /// </summary>
    public static int[]? SplitSystemVersions(string? description = null) =>
        SystemVersion(description) is { } v
            ? [.. v.Split('.').Select(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : 0)]
            : null;

    /// <summary>
    /// "API-34" gives 34; 0 means no such marker, or digits beyond int.
    /// </summary>
    public static int AndroidAPILevel(string? description = null)
    {
        var m = ApiPattern().Match(description ?? Description);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }
}

/// <summary>
/// Vibration. The desktop has no vibrator: a request is handed to <see cref="Vibrator"/> (the shell may flash
/// the window), at most once a frame.
/// </summary>
public sealed class HandheldUtil
{
    /// <summary>
    /// Starts at -1 so that a request in frame 0 still passes.
    /// </summary>
    long _lastFrame = -1;

    public static HandheldUtil Instance => World.Current.Service(() => new HandheldUtil());

    public Action<long>? Vibrator { get; set; }

    public static void vibrate(long msec) => Instance.Vibrate(msec);

    public void Vibrate(long msec)
    {
        var frame = World.Current.Time.FrameCount;
        if (frame == _lastFrame)
            return;
        // Recorded before the call, so a handler that calls back in the same frame returns at
        // once; the frame is spent even with no handler set.
        _lastFrame = frame;
        Vibrator?.Invoke(msec);
    }
}
