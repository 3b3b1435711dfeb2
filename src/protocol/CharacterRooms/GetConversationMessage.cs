/*
 * Fetches a conversation message for one character, named in the request; the response holds a
 * single message, read from "message" and nullable, so callers check it before use.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetConversationMessageRequest : ServerRequest
{
    public GetConversationMessageRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_conversation_message") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GetConversationMessageResponse : ServerResponse
{
    public CharacterRoomMessage? Message { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => Message = Record<CharacterRoomMessage>(map, "message");
}
