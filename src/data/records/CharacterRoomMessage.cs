/*
 * Holds a character's room message: its text, voice code, motion map and the love rank and time
 * range values stored with it. The base class decodes the fields and then calls AfterInitialize,
 * which a subclass can override. CharacterRoomMessage adds no members, only ICachableEntity, which
 * lets EntityCache hold it.
 */
using Vantor;

namespace Sorvell.Data;

public class CharacterRoomMessageBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string CharacterId = "character_id";
        public const string TypeId = "type_id";
        public const string LoveRank = "love_rank";
        public const string TimeRangeTypeId = "time_range_type_id";
        public const string DetailedTimeRangeTypeId = "detailed_time_range_type_id";
        public const string Text = "text";
        public const string VoiceAssetCode = "voice_asset_code";
        public const string TimeMotionMapBase = "time_motion_map";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int CharacterId { get; set; }
    public int TypeId { get; set; }
    public int LoveRank { get; set; }
    public int TimeRangeTypeId { get; set; }
    public int DetailedTimeRangeTypeId { get; set; }
    public string? Text { get; set; }
    public string? VoiceAssetCode { get; set; }
    /// <summary>
    /// Kept as the decoded map, with its entries not converted to any typed form here.
    /// </summary>
    public IDictionary<string, object?>? TimeMotionMapBase { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        LoveRank = dictionary.GetValue<int>(ValueKey.LoveRank);
        TimeRangeTypeId = dictionary.GetValue<int>(ValueKey.TimeRangeTypeId);
        DetailedTimeRangeTypeId = dictionary.GetValue<int>(ValueKey.DetailedTimeRangeTypeId);
        Text = dictionary.GetValue<string>(ValueKey.Text);
        VoiceAssetCode = dictionary.GetValue<string>(ValueKey.VoiceAssetCode);
        TimeMotionMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.TimeMotionMapBase);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Must stay last, so that an override finds every property above already filled.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Does nothing by default; an override also gets the source map, so it can read keys that have
    /// no property here.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// EntityCache files a record under its runtime type and Id, so it is found by asking for this
/// class; asking for CharacterRoomMessageBase with the same id finds nothing. Id must be set before
/// the record is cached, because the key is built at that moment.
/// </summary>
public class CharacterRoomMessage : CharacterRoomMessageBase, ICachableEntity
{
}
