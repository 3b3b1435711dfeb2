namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetTouchMessageRequest : ServerRequest
{
    public GetTouchMessageRequest(int characterId, string? part, int touchCount)
        : base(MethodType.GET, "/character_rooms/get_touch_message")
    {
        Parameter.Set("character_id", characterId);
        Parameter.Set("part", part);
        Parameter.Set("touch_count", touchCount);
    }
}
