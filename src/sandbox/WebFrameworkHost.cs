using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Sorvell.Sandbox;

/// <summary>The sandbox on the web framework's host: for the game API, whose handlers take its requests.</summary>
sealed class WebFrameworkHost(WebApplication app, SandboxServer server) : ISandboxHost
{
    readonly WebApplication _app = app;
    readonly SandboxServer _server = server;

    public static async Task<(WebFrameworkHost Host, string BaseUrl)> StartAsync(SandboxServer server, int port, CancellationToken cancel)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        builder.Services.AddRoutingCore();
        // The host lives as long as its owner says (the game, a tool, a test), never by the process's signals: the
        // console lifetime would take the terminal's interrupt and the system's termination from the game, and cancel
        // a start under way with them.
        builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
        var app = builder.Build();
        var host = new WebFrameworkHost(app, server);
        app.Run(host.HandleAsync);
        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (host, address.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/'));
    }

    async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        if (_server.Api is not null && path.StartsWith("/api/", StringComparison.Ordinal) && await _server.Api.TryHandleAsync(context, path[5..]))
            return;
        if (_server.Game is not null && path == Api.Features.TwitterLink.PagePath)
        {
            await _server.Game.HandlePageAsync(context);
            return;
        }
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        // The debug model storage exists only while the game API runs, as the movie sample's movie does.
        if (_server.Game is not null && path.StartsWith(Api.DebugPuppetStorage.Route + "/", StringComparison.Ordinal) && PackFiles.IsSafe(path)
            && _server.Game.Master.DebugPuppets.Read(path) is { } made)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/octet-stream";
            context.Response.ContentLength = made.Length;
            context.Response.Headers.CacheControl = "no-cache";
            if (!HttpMethods.IsHead(context.Request.Method))
                await context.Response.Body.WriteAsync(made, context.RequestAborted);
            return;
        }
        var file = path == Api.MasterData.MoviePath && _server.Game is not null && File.Exists(_server.Game.Master.MovieFile) ? _server.Game.Master.MovieFile : _server.Files.Resolve(path);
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
            var bytes = GameSettingsFile.Rebase(await File.ReadAllBytesAsync(file, context.RequestAborted), _server.BaseUrl);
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
