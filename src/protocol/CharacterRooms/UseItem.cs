using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class UseItemRequest : TutorialAwareRequest
{
    public UseItemRequest(int characterId, int itemId, int amount)
        : base(MethodType.POST, "/character_rooms/use_item", "/tutorials/use_item")
    {
        Parameter.Set("character_id", characterId);
        Parameter.Set("item_id", itemId);
        Parameter.Set("amount", amount);
    }
}

public sealed class UseItemResponse : ServerResponse
{
    public UserCharacter? UserCharacter { get; private set; }

    /// <summary>The character's reaction.</summary>
    public CharacterRoomMessage? Message { get; private set; }

    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        UserCharacter = Record<UserCharacter>(map, "user_character");
        Message = Record<CharacterRoomMessage>(map, "message");
        UserModification = Modification(map);
    }
}
