using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Sorvell.Sandbox;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using static Sorvell.Flows.Tests.ServerAnswers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Two installations against one stand-in server on its own port and key file: the second takes the first's account
/// over with the code and password the settings requests give, and the first then starts afresh.
/// </summary>
public sealed class TakeOverFlowTests
{
    readonly List<string> _log = [];

    Pilot.Pilot Open(Engine.Core.WorldPaths paths, IServed server, string keyFile)
    {
        var game = Pilot.Pilot.Start(new PilotOptions
        {
            Paths = paths,
            Client = new ClientOptions { Online = true, Server = new Uri(server.BaseUrl), KeyFile = keyFile, Developer = true },
            Log = e => { lock (_log) _log.Add(e.Area + ": " + e.Message + " " + e.Exception); },
        });
        Games.StartStoryIndex(game).Until("メインストーリー");
        return game;
    }

    /// <summary>The server in this process, or <c>./dev serve</c> as a process of its own, as a player runs it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_second_installation_takes_the_account_over_by_code_and_password_and_the_first_starts_afresh(bool ownProcess)
    {
        using var serverData = new ScratchProfile();
        var data = Path.Combine(serverData.Paths.Data, "served");
        var keyFile = DeploymentKeyFile.MakeIfMissing(Path.Combine(data, DeploymentKeyFile.Name));
        using IServed server = ownProcess ? ServeProcess.Start(data, keyFile, _log) : Served.InProcess(data, keyFile, _log);
        using var firstProfile = new ScratchProfile();
        using var secondProfile = new ScratchProfile();
        var first = firstProfile.Paths;
        string code, searchId, clientId, secret;
        using (var game = Open(first, server, keyFile))
        {
            var settings = Ask<IndexResponse>(game, new IndexRequest());
            Assert.False(settings.PasswordExist);
            Ask<UpdateTakeOverPasswordResponse>(game, new UpdateTakeOverPasswordRequest("yoinagi2026"));
            settings = Ask<IndexResponse>(game, new IndexRequest());
            Assert.True(settings.PasswordExist);
            (code, searchId) = (settings.TakeOverCode!, settings.SearchId!);
            clientId = Vantor.Transport.AccountService.SharedInstance.GetOrCreateAccount();
            secret = Vantor.Transport.AccountService.SharedInstance.SecretKey!;
            game.AssertNoUnexpectedErrors();
        }

        using (var game = Open(secondProfile.Paths, server, keyFile))
        {
            Assert.NotEqual(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);
            // From the title's take-over, as a player types them; the game starts again with the account taken over.
            Games.BackToTitle(game).Wait(20);
            game.Tap("引き継ぎ").Until("データ引き継ぎ").Wait(0.5);
            game.TapAt(650, 264).Type(code.ToLowerInvariant()).TapAt(650, 322).Type("yoinagi2026").Tap("引き継ぐ");
            Games.StartStoryIndex(game.Until("引き継ぎ完了").Tap("タイトルへ"));
            var settings = Ask<IndexResponse>(game, new IndexRequest());
            // The account moved here; its code is renewed and its password cleared.
            Assert.Equal((searchId, false), (settings.SearchId, settings.PasswordExist));
            Assert.NotEqual(code, settings.TakeOverCode);
            game.AssertNoUnexpectedErrors();
        }

        using (var game = Open(first, server, keyFile))
            Assert.NotEqual(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);

        var key = File.ReadAllLines(keyFile).Where(l => l.Length > 0);
        AssertNowhere([clientId, clientId.Replace("-", "", StringComparison.Ordinal), secret, "yoinagi2026", .. key], keyFile, first.Data, first.Cache, data);
    }

    /// <summary>None of the secrets is in the logs, nor (but for the key file itself) in any file of the profiles or the server's folder.</summary>
    void AssertNowhere(IEnumerable<string> secrets, string keyFile, params string[] folders)
    {
        string[] log;
        lock (_log) log = [.. _log];
        Assert.Contains(log, l => l.StartsWith("server: ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("ec=", StringComparison.Ordinal) || l.Contains("ep=", StringComparison.Ordinal));
        foreach (var secret in secrets.Where(s => s.Length >= 8))
        {
            Assert.DoesNotContain(log, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
            foreach (var file in folders.SelectMany(f => Directory.EnumerateFiles(f, "*", SearchOption.AllDirectories)).Where(f => f != keyFile))
            {
                var text = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file));
                Assert.False(text.Contains(secret, StringComparison.OrdinalIgnoreCase), secret.Length + "-character secret in the clear in " + Path.GetFileName(file));
            }
        }
    }
}
