using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

/// <summary>Makes an event the player's current one: the event tops without an id, the missions found and given follow it.</summary>
public sealed class SwitchCurrentEventRequest : ServerRequest
{
    public SwitchCurrentEventRequest(int eventId)
        : base(MethodType.GET, "/debug/events/current") =>
        Parameter.Set("event_id", eventId);
}

public sealed class SwitchCurrentEventResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
