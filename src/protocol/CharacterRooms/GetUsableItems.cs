using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetUsableItemsRequest : ServerRequest
{
    public GetUsableItemsRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_usable_items") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GetUsableItemsResponse : ServerResponse
{
    /// <summary>Each item with the player's stock, or null when the player owns none. An item listed twice cannot be read.</summary>
    public OrderedDictionary<Item, UserItem?> ItemMap { get; private set; } = [];

    public UserCharacter? UserCharacter { get; private set; }

    /// <summary>Love level to its total love points; the last entry is the highest level.</summary>
    public OrderedDictionary<int, int> LoveLevelPtMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        var owned = IndexBy(Records<UserItem>(map, "user_items"), item => item.ItemId);
        ItemMap = ByRecord(Records<Item>(map, "items"), item => item.Id, item => owned.TryGetValue(item.Id, out var stock) ? stock : null);
        UserCharacter = Record<UserCharacter>(map, "user_character");
        LoveLevelPtMap = RequiredIntMap(map, "love_level_pt_map");
    }
}
