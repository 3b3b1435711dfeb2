using Sorvell.Pilot;
using Sorvell.Protocol;
using Sorvell.Protocol.Settings;
using Sorvell.Protocol.TakeOvers;
using Sorvell.Sandbox;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Two installations against one stand-in server on its own port and key file: the second takes the first's account
/// over with the code and password the settings requests give, and the first then starts afresh.
/// </summary>
public sealed class TakeOverFlowTests
{
    static T Ask<T>(Pilot.Pilot game, ServerRequest request) where T : ServerResponse, new()
    {
        T? answer = null;
        var failed = false;
        ServerRequests.Communicate<T>(request, LoadingView.LoadingViewType.Default, r => answer = r, _ => failed = true);
        game.UntilTrue(() => answer != null || failed, "the answer of " + request.RequestPath);
        return answer ?? throw new PilotException(request.RequestPath + " failed", game);
    }

    static Pilot.Pilot Open(Engine.WorldPaths paths, SandboxServer server, string keyFile)
    {
        var game = Pilot.Pilot.Start(new PilotOptions
        {
            Paths = paths,
            Client = new ClientOptions { Online = true, Server = new Uri(server.BaseUrl), KeyFile = keyFile },
        });
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryIndexController>().Until("メインストーリー");
        return game;
    }

    [Fact]
    public void The_second_installation_takes_the_account_over_by_code_and_password_and_the_first_starts_afresh()
    {
        var data = Path.Combine(Path.GetTempPath(), "sorvell-serve-" + Guid.NewGuid().ToString("N")[..8]);
        var keyFile = DeploymentKeyFile.MakeIfMissing(Path.Combine(data, DeploymentKeyFile.Name));
        var server = Serve(data, keyFile);
        try
        {
            var first = Engine.WorldPaths.Temporary();
            string code, searchId;
            using (var game = Open(first, server, keyFile))
            {
                var settings = Ask<IndexResponse>(game, new IndexRequest());
                Assert.False(settings.PasswordExist);
                Ask<UpdateTakeOverPasswordResponse>(game, new UpdateTakeOverPasswordRequest("yoinagi2026"));
                settings = Ask<IndexResponse>(game, new IndexRequest());
                Assert.True(settings.PasswordExist);
                (code, searchId) = (settings.TakeOverCode!, settings.SearchId!);
                game.AssertNoUnexpectedErrors();
            }

            using (var game = Open(Engine.WorldPaths.Temporary(), server, keyFile))
            {
                Assert.NotEqual(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);
                Ask<TakeOverWithCodeResponse>(game, new TakeOverWithCodeRequest(code.ToLowerInvariant(), "yoinagi2026"));
                var settings = Ask<IndexResponse>(game, new IndexRequest());
                // The account moved here; its code is renewed and its password cleared.
                Assert.Equal((searchId, false), (settings.SearchId, settings.PasswordExist));
                Assert.NotEqual(code, settings.TakeOverCode);
                game.AssertNoUnexpectedErrors();
            }

            using (var game = Open(first, server, keyFile))
                Assert.NotEqual(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);
        }
        finally
        {
            Stop(server);
        }
    }

    static SandboxServer Serve(string data, string keyFile) =>
        SandboxServer.StartAsync(new SandboxOptions { PackDir = PackLocator.Find(), DataDir = data, KeyFile = keyFile, Online = true }).GetAwaiter().GetResult();

    static void Stop(SandboxServer server) => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
