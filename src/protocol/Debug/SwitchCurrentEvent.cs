using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Debug;

/// <summary>
/// Makes an event the player's current one: the event tops without an id, the missions found and given follow it.
/// Without an id the server moves on to the next running event.
/// </summary>
public sealed class SwitchCurrentEventRequest : ServerRequest
{
    public SwitchCurrentEventRequest(int eventId)
        : base(MethodType.GET, "/debug/events/current") =>
        Parameter.Set("event_id", eventId);

    public SwitchCurrentEventRequest()
        : base(MethodType.GET, "/debug/events/current")
    {
    }
}

public sealed class SwitchCurrentEventResponse : ServerResponse
{
    /// <summary>The name of the event now current.</summary>
    public string? EventName { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        EventName = map.GetValue<string?>("event_name");
    }
}
