/*
 * Holds one message of a room character together with its voice code and timed motions. The base
 * class copies the data map into plain properties, then calls AfterInitialize; the derived class
 * uses that hook to turn the raw motion table into one keyed by seconds. InitialMotion and the
 * voice members are worked out from those values at each read.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class ReplaceCharacterRoomMessageBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string ReplaceId = "replace_id";
        public const string Text = "text";
        public const string VoiceAssetCode = "voice_asset_code";
        public const string TimeMotionMapBase = "time_motion_map";
        public const string OrderNum = "order_num";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int ReplaceId { get; set; }
    public string? Text { get; set; }
    public string? VoiceAssetCode { get; set; }
    public IDictionary<string, object?>? TimeMotionMapBase { get; set; }
    public int OrderNum { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        ReplaceId = dictionary.GetValue<int>(ValueKey.ReplaceId);
        Text = dictionary.GetValue<string>(ValueKey.Text);
        VoiceAssetCode = dictionary.GetValue<string>(ValueKey.VoiceAssetCode);
        TimeMotionMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.TimeMotionMapBase);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Must follow the assignments above: the override below reads TimeMotionMapBase, which
        // would otherwise still be null or hold the previous value.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A line of the room character, shared by id.</summary>
public class ReplaceCharacterRoomMessage : ReplaceCharacterRoomMessageBase, ICachableEntity, ICharacterMessage
{
    /// <summary>Seconds from the start of the message to the motion started then; null without a motion table.</summary>
    public OrderedDictionary<float, string>? MotionMap { get; private set; }

    /// <summary>
    /// Looks for a key of exactly 0, not for the earliest one. A table of 0 to "wave" and 1.5 to
    /// "nod" gives "wave"; one whose first key is 0.5 gives null, as does a missing table.
    /// </summary>
    string? MotionAtStart => MotionMap is not null && MotionMap.TryGetValue(0f, out var m) ? m : null;

    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        MotionMap = TimeMotionMapBase?.ConvertToDictionary<float, string>();

    /// <summary>
    /// An empty code counts as no voice, just like null, so test this before using VoiceAsset,
    /// which returns the empty text in both cases.
    /// </summary>
    public bool VoiceExists => !string.IsNullOrEmpty(VoiceAssetCode);

    /// <summary>The voice's code, tested or not: a message without voice gives the empty code.</summary>
    public string? VoiceAsset => VoiceAssetCode ?? "";

    public string? InitialMotion => MotionAtStart;
}
