/*
 * Turns a string-keyed dictionary into a typed record of a character's dress. Initialize reads the
 * entries by the names in ValueKey, assigns them to the properties, and then hands the same
 * dictionary to AfterInitialize. CharacterRoomsDress adds nothing of its own and inherits that
 * whole path. Until Initialize has run, the properties hold their type defaults, such as 0, false
 * or null.
 */
using Vantor;

namespace Sorvell.Data;

public class CharacterRoomsDressBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string CharacterId = "character_id";
        public const string DisplayName = "display_name";
        public const string GroupTypeId = "group_type_id";
        public const string DressType = "dress_type";
        public const string Locked = "locked";
        public const string Text = "text";
        public const string VoiceAssetCode = "voice_asset_code";
        public const string MotionMapBase = "motion_map";
        public const string PublishedAt = "published_at";
        public const string UnlockConditionText = "unlock_condition_text";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int CharacterId { get; set; }
    public string? DisplayName { get; set; }
    public int GroupTypeId { get; set; }
    public string? DressType { get; set; }
    public bool Locked { get; set; }
    public string? Text { get; set; }
    public string? VoiceAssetCode { get; set; }
    /// <summary>
    /// The property and constant end in Base but the entry is named "motion_map". It stays an
    /// untyped map, so whoever reads a value out of it has to check its type.
    /// </summary>
    public IDictionary<string, object?>? MotionMapBase { get; set; }
    public DateTimeOffset PublishedAt { get; set; }
    public string? UnlockConditionText { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        DisplayName = dictionary.GetValue<string>(ValueKey.DisplayName);
        GroupTypeId = dictionary.GetValue<int>(ValueKey.GroupTypeId);
        DressType = dictionary.GetValue<string>(ValueKey.DressType);
        Locked = dictionary.GetValue<bool>(ValueKey.Locked);
        Text = dictionary.GetValue<string>(ValueKey.Text);
        VoiceAssetCode = dictionary.GetValue<string>(ValueKey.VoiceAssetCode);
        MotionMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.MotionMapBase);
        PublishedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.PublishedAt);
        UnlockConditionText = dictionary.GetValue<string>(ValueKey.UnlockConditionText);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Has to stay last: an override then finds the properties already assigned and can derive
        // further state from them.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Does nothing here. An override gets the raw dictionary too, so it can read entries that have
    /// no property.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class CharacterRoomsDress : CharacterRoomsDressBase
{
}
