using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/character_rooms/")
    {
    }

    public IndexRequest(int characterId)
        : this() =>
        Parameter.Set("character_id", characterId);
}

public sealed class IndexResponse : ServerResponse
{
    public UserCharacterRoom? Room { get; private set; }
    public UserCharacter? UserCharacter { get; private set; }
    public Character? Character { get; private set; }
    public CharacterRoomMessage? Message { get; private set; }
    public CharacterRoomBackground? Background { get; private set; }
    public CharacterRoomDress? Dress { get; private set; }
    public int UnlockedAndUnreadStoryCount { get; private set; }

    /// <summary>Love level to the total love points it requires; null when the answer has none.</summary>
    public OrderedDictionary<int, int>? LoveLevelTotalRequiredPtMap { get; private set; }

    /// <summary>The highest level of the love-level map; 0 without it.</summary>
    public int MaxLoveLevel { get; private set; }

    /// <summary>This character is the player's room character.</summary>
    public bool IsFavorite => Room is not null && Character is not null && Room.CharacterId == Character.Id;
    public float PuppetPositionY { get; private set; }
    public DateTimeOffset NextGreetableTime { get; private set; }

    /// <summary>The room and its character are required; a love-level map, when given, is not empty.</summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Room = RequiredRecord<UserCharacterRoom>(map, "room");
        UserCharacter = Record<UserCharacter>(map, "user_character");
        Character = RequiredRecord<Character>(map, "character");
        Message = Record<CharacterRoomMessage>(map, "message");
        Background = Record<CharacterRoomBackground>(map, "background");
        Dress = Record<CharacterRoomDress>(map, "dress");
        UnlockedAndUnreadStoryCount = map.GetValue<int>("unlocked_and_unread_story_count");
        LoveLevelTotalRequiredPtMap = IntMap(map, "love_level_total_required_pt_map");
        if (LoveLevelTotalRequiredPtMap is { Count: 0 })
            throw new InvalidDataException("the love-level map is empty");
        MaxLoveLevel = LoveLevelTotalRequiredPtMap?.Keys.Max() ?? 0;
        PuppetPositionY = map.GetValue<float>("puppet_position_y");
        NextGreetableTime = SecondsFromNow(map.GetValue<double>("remaining_second_to_greetable"));
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Room = map.GetValue<UserCharacterRoom?>("room");
        UserCharacter = map.GetValue<UserCharacter?>("user_character");
        Character = map.GetValue<Character?>("character");
        Message = map.GetValue<CharacterRoomMessage?>("message");
        Background = map.GetValue<CharacterRoomBackground?>("background");
        Dress = map.GetValue<CharacterRoomDress?>("dress");
        LoveLevelTotalRequiredPtMap = map.GetValue<OrderedDictionary<int, int>?>("love_level_total_required_pt_map");
        UnlockedAndUnreadStoryCount = map.GetValue<int>("unlocked_and_unread_story_count");
        PuppetPositionY = map.GetValue<float>("puppet_position_y");
        NextGreetableTime = map.HasValue("next_greetable_time") ? map.GetValue<DateTimeOffset>("next_greetable_time") : DateTimeOffset.MaxValue;
        MaxLoveLevel = LoveLevelTotalRequiredPtMap is { Count: > 0 } levels ? levels.Keys.Max() : 0;
    }
}
