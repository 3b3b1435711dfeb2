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
