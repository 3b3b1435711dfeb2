/*
 * Fetches the message a character gives when touched, from the part touched and the touch count;
 * both response paths read "message", one building a record and the other taking it ready-made.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetTouchMessageRequest : ServerRequest
{
    public GetTouchMessageRequest(int characterId, string? part, int touchCount)
        : base(MethodType.GET, "/character_rooms/get_touch_message")
    {
        Parameter.Set("character_id", characterId);
        // The part may be null and is passed on as it is, with no substitute here.
        Parameter.Set("part", part);
        Parameter.Set("touch_count", touchCount);
    }
}

public sealed class GetTouchMessageResponse : ServerResponse
{
    public CharacterRoomMessage? Message { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => Message = Record<CharacterRoomMessage>(map, "message");

    protected override void AfterInitializeOffline(IDictionary<string, object?> map) =>
        Message = map.GetValue<CharacterRoomMessage?>("message");
}
