using System.Diagnostics;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Sandbox;

namespace Sorvell.Flows.Tests;

/// <summary>A running stand-in server the installations talk to; its log lines go to the given list as "server: …".</summary>
public interface IServed : IDisposable
{
    string BaseUrl { get; }
}

/// <summary>The stand-in server inside the test's own process.</summary>
sealed class Served(SandboxServer server) : IServed
{
    public string BaseUrl => server.BaseUrl;

    public static Served InProcess(string data, string keyFile, List<string> log, TimeProvider? time = null) => new(SandboxServer.StartAsync(new SandboxOptions
    {
        Time = time,
        PackDir = PackLocator.Find(),
        DataDir = data,
        KeyFile = keyFile,
        Online = true,
        Log = line => { lock (log) log.Add("server: " + line); },
    }).WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's start"));

    /// <summary>
    /// The server stops asynchronously; blocking here with a limit lets a plain using wait for it.
    /// </summary>
    public void Dispose() => server.DisposeAsync().AsTask().WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's stop");
}

/// <summary><c>sorvell-dev serve</c> as a process of its own on a free port, as a player starts it; stopped (and waited for) on dispose.</summary>
sealed class ServeProcess : IServed
{
    /// <summary>
    /// The scheme is part of the prefix, so only the line that carries the address counts as ready.
    /// </summary>
    const string Ready = "serve: http://";
    readonly Process _process;

    ServeProcess(Process process, string baseUrl) => (_process, BaseUrl) = (process, baseUrl);

    public string BaseUrl { get; }

    public static ServeProcess Start(string data, string keyFile, List<string> log)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument is added separately, so paths with spaces need no quoting. Port 0 asks for
        // a free one.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "sorvell-dev.dll"), "serve", "--port", "0", "--data-dir", data, "--key-file", keyFile, "--pack", PackLocator.Find() })
            info.ArgumentList.Add(a);
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(info) ?? throw new InvalidOperationException("./dev serve did not start");
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not { } line) return;
            lock (log) log.Add("server: " + line);
            if (line.StartsWith(Ready, StringComparison.Ordinal)) ready.TrySetResult(line["serve: ".Length..].Split(' ')[0]);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (log) log.Add("server: " + line); };
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("./dev serve ended before it listened"));
        // Turned on after the handler is attached, so an early exit ends the wait below.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // False means time ran out; an early exit throws instead.
        if (!ready.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("./dev serve did not listen within a minute");
        }
        return new ServeProcess(process, ready.Task.WaitWithin(TimeSpan.FromMinutes(1), "the served game's start"));
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
