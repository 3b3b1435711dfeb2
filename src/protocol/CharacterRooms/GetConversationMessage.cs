namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetConversationMessageRequest : ServerRequest
{
    public GetConversationMessageRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_conversation_message") =>
        Parameter.Set("character_id", characterId);
}
