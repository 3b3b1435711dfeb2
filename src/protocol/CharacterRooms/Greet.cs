namespace Sorvell.Protocol.CharacterRooms;

public sealed class GreetRequest : ServerRequest
{
    public GreetRequest(int characterId)
        : base(MethodType.POST, "/character_rooms/greet") =>
        Parameter.Set("character_id", characterId);
}
