using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class UpdateDressRequest : ServerRequest
{
    public UpdateDressRequest(int characterId, CharacterRoomDress dress)
        : base(MethodType.POST, "/character_rooms/update_dress")
    {
        Parameter.Set("character_id", characterId);
        Parameter.Set("dress_id", dress.Id);
    }
}

public sealed class UpdateDressResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
