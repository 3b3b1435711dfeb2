/*
 * Fetches a character's dresses, backgrounds and mini motions, and works out which dresses and
 * backgrounds are available. AfterInitialize joins each record's own lock flag with the player's
 * unlocked ids; AfterInitializeOffline takes the finished maps, so the join does not run there.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetDressesRequest : ServerRequest
{
    public GetDressesRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_dresses") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GetDressesResponse : ServerResponse
{
    public UserCharacter? UserCharacter { get; private set; }

    /// <summary>Each dress with whether it may be worn: not locked, or unlocked by the player.</summary>
    public OrderedDictionary<CharacterRoomDress, bool> DressUnlockedMap { get; private set; } = [];

    public OrderedDictionary<CharacterRoomBackground, bool> BackgroundUnlockedMap { get; private set; } = [];

    public List<string> MiniMotionNames { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        UserCharacter = Record<UserCharacter>(map, "user_character");
        // Made a set first because the rule below looks up an id for each locked dress.
        var dresses = map.GetList<int>("unlocked_dress_ids").ToHashSet();
        // With unlocked ids holding 3, a locked dress 3 gives true, a locked dress 4 gives false,
        // and an unlocked dress 5 gives true without a lookup.
        DressUnlockedMap = ByRecord(Records<CharacterRoomDress>(map, "dresses"), dress => dress.Id, dress => !dress.Locked || dresses.Contains(dress.Id));
        var backgrounds = map.GetList<int>("unlocked_background_ids").ToHashSet();
        BackgroundUnlockedMap = ByRecord(Records<CharacterRoomBackground>(map, "backgrounds"), background => background.Id,
            background => !background.Locked || backgrounds.Contains(background.Id));
        MiniMotionNames = map.GetList<string>("mini_motion_names");
    }

    /// <summary>
    /// Its keys differ from the answer's: "dress_unlocked_map" and "background_unlocked_map" hold
    /// results already worked out, in place of record lists and id lists.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        UserCharacter = map.GetValue<UserCharacter?>("user_character");
        DressUnlockedMap = map.GetValue<OrderedDictionary<CharacterRoomDress, bool>?>("dress_unlocked_map") ?? [];
        BackgroundUnlockedMap = map.GetValue<OrderedDictionary<CharacterRoomBackground, bool>?>("background_unlocked_map") ?? [];
        MiniMotionNames = map.GetValue<List<string>?>("mini_motion_names") ?? [];
    }
}
