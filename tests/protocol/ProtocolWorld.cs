/*
 * Prepares the surroundings for a protocol test: it builds a TransportWorld, sets the offline
 * switch and hooks the protocol's host and user service so that dialogs and received users are
 * recorded as text. The settings go to static or shared members, so a test creates its world
 * before using protocol classes and disposes it afterwards.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
using Vantor.Tests.Transport;

namespace Sorvell.Protocol.Tests;

/// <summary>A transport world with the protocol's dialog and player announcements recorded.</summary>
sealed class ProtocolWorld : IDisposable
{
    public ProtocolWorld(bool offline = false)
    {
        Transport = new TransportWorld();
        // Written for online worlds as well, so that the setting of an earlier offline world does
        // not carry over.
        ServerConsts.IsOfflineMode = offline;
        Host = ProtocolHost.Of(Transport.World);
        Host.ShowFailure = (title, message) => Dialogs.Add(title + "|" + message);
        // Credit and MaxSt are read when the announcement arrives, so the recorded text shows
        // whether the service had already updated them by then.
        UserService.SharedInstance.OnReceiveUser += user =>
            Events.Add("user " + user.Id + " with credit " + UserService.SharedInstance.Credit + " and max st " + UserService.SharedInstance.MaxSt);
    }

    public TransportWorld Transport { get; }
    public ProtocolHost Host { get; }
    public List<string> Dialogs { get; } = [];
    public List<string> Events { get; } = [];

    public string ApiBaseUrl
    {
        set => AppConfig.Config.APIBaseURL = value;
    }

    /// <summary>Makes a current player with the given game status.</summary>
    public void Player(GameStatus status) =>
        UserService.SharedInstance.User = Entity.ConvertTo<User>(new OrderedDictionary<string, object?> { ["id"] = "p", ["game_status"] = (int)status });

    public void Dispose() => Transport.Dispose();
}
