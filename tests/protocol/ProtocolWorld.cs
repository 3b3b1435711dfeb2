using Sorvell.Data;
using Vantor.Tests.Transport;

namespace Sorvell.Protocol.Tests;

/// <summary>A transport world with the protocol's host wired to records the tests can read.</summary>
sealed class ProtocolWorld : IDisposable
{
    public ProtocolWorld(bool offline = false)
    {
        Transport = new TransportWorld();
        ServerConsts.IsOfflineMode = offline;
        Host = ProtocolHost.Of(Transport.World);
        Host.ShowFailure = (title, message) => Dialogs.Add(title + "|" + message);
        Host.HasUser = () => User is not null;
        Host.CreateOfflineUser = () => { User = new OrderedDictionary<string, object?> { ["id"] = "local" }; Events.Add("offline user"); };
        Host.ApplyUser = user => { User = user; Events.Add("user"); };
        Host.ApplyCredit = credit => Events.Add("credit " + credit);
        Host.ApplyMaxSt = max => Events.Add("max st " + max);
        Host.IsTutorial = () => Tutorial;
    }

    public TransportWorld Transport { get; }
    public ProtocolHost Host { get; }
    public List<string> Dialogs { get; } = [];
    public List<string> Events { get; } = [];
    public IDictionary<string, object?>? User { get; set; }
    public bool Tutorial { get; set; }

    public void Dispose() => Transport.Dispose();
}
