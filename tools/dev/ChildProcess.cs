using System.Diagnostics;
using System.Text;

namespace Sorvell.Dev;

/// <summary>
/// A program the verbs run by its file name with an argument list (never through a shell, never an address),
/// its output gathered as it comes.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new();

    ChildProcess(Process process) => _process = process;

    public static ChildProcess Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null,
        string? workingDir = null, Action<string>? onLine = null)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDir ?? Directory.GetCurrentDirectory(),
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) info.Environment[k] = v;
        var process = new Process { StartInfo = info };
        var child = new ChildProcess(process);
        process.OutputDataReceived += (_, e) => child.Take(e.Data, onLine);
        process.ErrorDataReceived += (_, e) => child.Take(e.Data, null);
        if (!process.Start()) throw new InvalidOperationException("could not start " + file);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Runs to the end (or <paramref name="limit"/>) and gives the exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null,
        TimeSpan? limit = null)
    {
        using var child = Start(file, args, env);
        if (!child.WaitForExit(limit ?? TimeSpan.FromMinutes(10)))
        {
            child.Kill();
            return (-1, child.Output + "\n(stopped: it ran past its limit)");
        }
        return (child.ExitCode, child.Output);
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public bool WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
#pragma warning disable RS0030 // the process has ended: this only drains its output readers
        _process.WaitForExit();
#pragma warning restore RS0030
        return true;
    }

    /// <summary>Ends the program at once, as a power cut or the task manager would: no handler of its own runs.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(TimeSpan.FromMinutes(1));
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Asks the program to end, as a shutdown would, so that it can clean up; ends it at once if it has not within five seconds.</summary>
    public void Terminate()
    {
        try
        {
            if (_process.HasExited) return;
            Run("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], limit: TimeSpan.FromSeconds(5));
            if (_process.WaitForExit(5000)) return;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        Kill();
    }

    void Take(string? line, Action<string>? onLine)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
        onLine?.Invoke(line);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
