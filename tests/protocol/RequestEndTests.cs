using Sorvell.Engine.Web;
using Sorvell.Protocol.Core;
using Vantor.Tasks;

namespace Sorvell.Protocol.Tests;

/// <summary>However a request's transfer is spoilt, the request ends, and in exactly one way.</summary>
public sealed class RequestEndTests
{
    sealed class Ends
    {
        public List<string> Calls { get; } = [];
        public ServerResponse? Last { get; private set; }

        public void Load(ServerRequest request) => ServerCommunicator.Load<EmptyResponse>(request,
            r => Add("succeeded", r), r => Add("failed", r), r => Add("interrupted", r), () => Calls.Add("abandoned"));

        void Add(string what, ServerResponse response)
        {
            Calls.Add(what);
            Last = response;
        }
    }

    [Theory]
    [InlineData("503", 503, "ステータスコード：ServiceUnavailable")]
    [InlineData("404", 404, "ステータスコード：NotFound")]
    [InlineData("garbage", 200, "error ")]
    [InlineData("stall", 408, "ステータスコード：RequestTimeout")]
    public void A_spoilt_transfer_fails_once_with_the_transport_dialog(string fault, int status, string message)
    {
        using var w = new ProtocolWorld();
        w.ApiBaseUrl = "http://127.0.0.1:9/api";
        WebTransfers.Of(w.Transport.World).Spoil(WebFault.Parse("/api", fault));
        var ends = new Ends();

        ends.Load(new Chats.PostAllFriendsRequest("やあ"));
        // A stall must have begun before the clock moves, or its time-out would count from the moved clock. The packing's
        // run alone, between its worker's end and its handover, would look like the request under way.
        w.Transport.PumpUntil(() => ends.Calls.Count > 0 || WebTransfers.Of(w.Transport.World).Stalled == 1);
        w.Transport.Now = 31;
        w.Transport.Drain();

        Assert.Equal(["failed"], ends.Calls);
        Assert.Equal(status, ends.Last!.HttpStatusCode);
        Assert.StartsWith("確認|", Assert.Single(w.Dialogs), StringComparison.Ordinal);
        Assert.Contains(message, w.Dialogs[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_every_run_while_a_request_is_packed_or_under_way_abandons_it_once_and_nothing_else_arrives(bool underWay)
    {
        using var w = new ProtocolWorld();
        w.ApiBaseUrl = "http://127.0.0.1:9/api";
        WebTransfers.Of(w.Transport.World).Spoil(new WebFault("/api", WebFaultKind.Stall));
        var ends = new Ends();

        ends.Load(new Chats.PostAllFriendsRequest("やあ"));
        if (underWay)
            w.Transport.PumpUntil(() => WebTransfers.Of(w.Transport.World).Stalled == 1);
        AsyncTaskRunner.DestroyAll();
        w.Transport.Now = 31;
        w.Transport.Drain();
        AsyncTaskRunner.DestroyAll();

        Assert.Equal(["abandoned"], ends.Calls);
        Assert.Empty(w.Dialogs);
    }

    [Fact]
    public void Offline_a_request_ends_once_and_a_later_destroy_does_not_end_it_again()
    {
        using var w = new ProtocolWorld(offline: true);
        var ends = new Ends();

        ends.Load(new Chats.PostAllFriendsRequest("やあ"));
        w.Transport.Drain();
        AsyncTaskRunner.DestroyAll();

        Assert.Equal(["failed"], ends.Calls);
        Assert.Equal(ServerCommunicator.OfflineFailureMessage, ends.Last!.AppMessage);
    }
}
