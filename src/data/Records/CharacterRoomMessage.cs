/*
 * Defines what a playable character message offers and implements it for the lines a room
 * character speaks. Initialize in the base copies the columns, then AfterInitialize converts the
 * raw motion table into one keyed by seconds. Presenter code can work with the interface alone,
 * whichever record lies behind it.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>Anything the home and room character presenter plays: a line, an optional voice, and motions by second.</summary>
public interface ICharacterMessage
{
    /// <summary>
    /// Null means that the message has no motion table at all, so test it before walking the
    /// entries.
    /// </summary>
    OrderedDictionary<float, string>? MotionMap { get; }
    string? Text { get; }
    /// <summary>
    /// Ask this before using VoiceAsset: implementations differ in whether a missing voice comes
    /// back as null or as an empty code.
    /// </summary>
    bool VoiceExists { get; }
    string? VoiceAsset { get; }
    /// <summary>
    /// May be null, or empty in some implementations; treat both as no motion to start with.
    /// </summary>
    string? InitialMotion { get; }
}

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
        /// <summary>
        /// The key here is "time_motion_map", unlike the "motion_map" of dresses and playable
        /// voices.
        /// </summary>
        public const string TimeMotionMapBase = "time_motion_map";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int CharacterId { get; set; }
    public int TypeId { get; set; }
    public int LoveRank { get; set; }
    /// <summary>
    /// Both time range columns are kept as plain numbers; this record does not compare them with
    /// the clock.
    /// </summary>
    public int TimeRangeTypeId { get; set; }
    public int DetailedTimeRangeTypeId { get; set; }
    public string? Text { get; set; }
    public string? VoiceAssetCode { get; set; }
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
        // Has to follow the read of TimeMotionMapBase, from which the override makes MotionMap.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A line of the room character, shared by id.</summary>
public class CharacterRoomMessage : CharacterRoomMessageBase, ICachableEntity, ICharacterMessage
{
    /// <summary>Seconds from the start of the message to the motion started then; null without a motion table.</summary>
    public OrderedDictionary<float, string>? MotionMap { get; private set; }

    /// <summary>
    /// Finds only an entry at exactly second 0; a missing table and a table that starts later both
    /// give null.
    /// </summary>
    string? MotionAtStart => MotionMap is not null && MotionMap.TryGetValue(0f, out var m) ? m : null;

    /// <summary>
    /// Runs once per Initialize, and a null raw table results in a null MotionMap.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        MotionMap = TimeMotionMapBase?.ConvertToDictionary<float, string>();

    /// <summary>
    /// False for a null or empty code, the cases in which VoiceAsset returns the empty text.
    /// </summary>
    public bool VoiceExists => !string.IsNullOrEmpty(VoiceAssetCode);

    /// <summary>The voice's code, tested or not: a message without voice gives the empty code.</summary>
    public string? VoiceAsset => VoiceAssetCode ?? "";

    /// <summary>
    /// Null when nothing starts at second 0; unlike a dress, a line without a table gives null here
    /// too, not the empty text.
    /// </summary>
    public string? InitialMotion => MotionAtStart;
}
