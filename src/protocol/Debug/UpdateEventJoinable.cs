/*
 * Triggers the server's update of event joinability with a bare GET; the response reads nothing
 * beyond the common part of the answer.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class UpdateEventJoinableRequest : ServerRequest
{
    public UpdateEventJoinableRequest()
        : base(MethodType.GET, "/debug/events/update_event_joinable")
    {
    }
}

public sealed class UpdateEventJoinableResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
