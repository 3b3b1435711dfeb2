using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.CharacterRooms;

/// <summary>The background belongs to the room, so no character is named.</summary>
public sealed class UpdateBackgroundRequest : ServerRequest
{
    public UpdateBackgroundRequest(CharacterRoomBackground background)
        : base(MethodType.POST, "/character_rooms/update_background") =>
        Parameter.Set("background_id", background.Id);
}

public sealed class UpdateBackgroundResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
