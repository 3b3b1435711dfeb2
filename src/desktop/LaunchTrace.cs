using System.Diagnostics;
using System.Globalization;
using Sorvell.Engine.Core;

namespace Sorvell.Desktop;

/// <summary>
/// The launch written into the developer's log: each step of the start with its time since the process began, and
/// each frame's update and drawing until the title's start has been usable for a few frames (at most 2,000 frames).
/// Off, it costs nothing.
/// </summary>
public sealed class LaunchTrace
{
    static readonly DateTime s_processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    static readonly long s_origin = Stopwatch.GetTimestamp();
    static readonly double s_originMs = (SystemWallClock.UtcNow.UtcDateTime - s_processStart).TotalMilliseconds;

    readonly List<string> _early = [];
    Log? _log;
    bool _off;
    int _frame;
    int _framesLeft = -1;

    /// <summary>Milliseconds since the process began.</summary>
    public static double SinceStart() => s_originMs + Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;

    /// <summary>Writes the steps marked so far and all later ones to <paramref name="log"/> (at debug level), or, when
    /// <paramref name="on"/> is false, drops them and stops.</summary>
    public void WriteTo(Log log, bool on)
    {
        if (on)
        {
            _log = log;
            foreach (var line in _early) log.Debug("launch", line);
        }
        else _off = true;
        _early.Clear();
    }

    bool On => !_off && _framesLeft != 0;

    public void Mark(string what)
    {
        if (!On) return;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{what} at {SinceStart():0} ms ({System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled so far, in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)");
        if (_log != null) _log.Debug("launch", line);
        else _early.Add(line);
    }

    long _compiled;
    TimeSpan _compiling;

    /// <summary>
    /// One frame: its step and its drawing (0 when nothing was drawn), in milliseconds, and what the runtime compiled
    /// on the main thread since the frame before (methods without code compiled ahead, and those made faster).
    /// </summary>
    public void Frame(double stepMs, double drawMs, bool drew)
    {
        if (!On || _log == null) return;
        // A start that never becomes usable (a failed set-up) is not traced for ever.
        if (++_frame > 2000) _framesLeft = 0;
        var (compiled, compiling) = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
        _log!.Debug("launch", string.Create(CultureInfo.InvariantCulture,
            $"frame {_frame} at {SinceStart():0} ms: step {stepMs:0.0} ms{(drew ? $", draw {drawMs:0.0} ms" : "")}, compiled {compiled - _compiled} in {(compiling - _compiling).TotalMilliseconds:0.0} ms"));
        (_compiled, _compiling) = (compiled, compiling);
        if (_framesLeft > 0) _framesLeft--;
    }

    /// <summary>The start is usable: a few more frames are written, then the trace ends.</summary>
    public void Ready()
    {
        if (_framesLeft < 0) _framesLeft = 10;
    }
}
