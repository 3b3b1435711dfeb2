using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Sorvell.Sandbox;

/// <summary>
/// The local stand-in host on 127.0.0.1: www/ of the pack as files (true 404s, nothing outside www/), the game
/// settings with this host's own address, the plain pages under /api/, and a seam for the game API. With the game API
/// it also serves the movie sample's movie, the debug model storage and the stand-in social service's authorisation page.
/// </summary>
public sealed class SandboxServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly PackFiles _files;
    readonly IApiHandler? _api;

    SandboxServer(WebApplication app, PackFiles files, IApiHandler? api)
    {
        _app = app;
        _files = files;
        _api = api;
    }

    /// <summary>The game API when it runs (online), for tests and tools: its faults, database and clock.</summary>
    public Api.GameApi? Game { get; private init; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = "";

    public static async Task<SandboxServer> StartAsync(SandboxOptions options, CancellationToken cancel = default)
    {
        var www = Path.Combine(options.PackDir, "www");
        if (!Directory.Exists(www))
            throw new DirectoryNotFoundException($"no pack at {options.PackDir} (run ./dev pack)");
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(options.DataDir);
        else
            Directory.CreateDirectory(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddRoutingCore();
        // The host lives as long as its owner says (the game, a tool, a test), never by the process's signals: the
        // console lifetime would take the terminal's interrupt and the system's termination from the game, and cancel
        // a start under way with them.
        builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
        var app = builder.Build();
        var game = options.Api is null && options.Online
            ? new Api.GameApi(www, options.DataDir, options.KeyFile ?? DeploymentKeyFile.MakeIfMissing(Path.Combine(options.DataDir, DeploymentKeyFile.Name)), options.Time, options.Log)
            : null;
        var server = new SandboxServer(app, new PackFiles(www), options.Api ?? game) { Game = game };
        app.Run(server.HandleAsync);
        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');
        if (game is not null)
        {
            game.BaseUrl = server.BaseUrl;
            game.FirstRunTutorial = options.FirstRunTutorial;
        }
        return server;
    }

    async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        if (_api is not null && path.StartsWith("/api/", StringComparison.Ordinal) && await _api.TryHandleAsync(context, path[5..]))
            return;
        if (Game is not null && path == Api.Features.TwitterLink.PagePath)
        {
            await Game.HandlePageAsync(context);
            return;
        }
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        // The debug model storage exists only while the game API runs, as the movie sample's movie does.
        if (Game is not null && path.StartsWith(Api.DebugPuppetStorage.Route + "/", StringComparison.Ordinal) && PackFiles.IsSafe(path)
            && Game.Master.DebugPuppets.Read(path) is { } made)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/octet-stream";
            context.Response.ContentLength = made.Length;
            context.Response.Headers.CacheControl = "no-cache";
            if (!HttpMethods.IsHead(context.Request.Method))
                await context.Response.Body.WriteAsync(made, context.RequestAborted);
            return;
        }
        var file = path == Api.MasterData.MoviePath && Game is not null && File.Exists(Game.Master.MovieFile) ? Game.Master.MovieFile : _files.Resolve(path);
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("not found");
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = PackFiles.ContentType(file);
        context.Response.Headers.CacheControl = "no-cache";
        if (path == GameSettingsFile.RequestPath)
        {
            var bytes = GameSettingsFile.Rebase(await File.ReadAllBytesAsync(file, context.RequestAborted), BaseUrl);
            context.Response.ContentLength = bytes.Length;
            if (!HttpMethods.IsHead(context.Request.Method))
                await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
            return;
        }
        // Files are sent as they are read: a bundle of many megabytes is not held whole in memory to be served.
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        context.Response.ContentLength = stream.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
            await stream.CopyToAsync(context.Response.Body, 64 * 1024, context.RequestAborted);
    }

    public async Task StopAsync() => await _app.StopAsync();

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    sealed class OwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
