/*
 * Describes a dress of a room character, with the line, voice and motions played for it and the
 * puppet model that wears it. The base's Initialize copies the columns and calls AfterInitialize,
 * where the raw motion table is converted to one keyed by seconds. The subclass then offers the
 * data through ICharacterMessage, so a dress can be played like any other message. Model codes are
 * left to Character, and only the choice between full-size and mini is made here.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Scripts;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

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
        /// <summary>
        /// The constant is named after the raw property, while the dictionary key is plain
        /// "motion_map".
        /// </summary>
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
    /// The table as it arrives, with text keys; use MotionMap for lookups by second.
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
        // Must stay after MotionMapBase is set, since the override builds MotionMap from it.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A dress a character wears; playing it is a message of its own.</summary>
public class CharacterRoomDress : CharacterRoomsDressBase, ICharacterMessage
{
    /// <summary>Seconds from the start of the message to the motion started then; null without a motion table.</summary>
    public OrderedDictionary<float, string>? MotionMap { get; private set; }

    /// <summary>
    /// Matches the key 0 exactly: a table whose first entry is at 0.5 gives null here.
    /// InitialMotion therefore has three outcomes: the motion at 0, null for a table without that
    /// entry, and the empty text when there is no table.
    /// </summary>
    string? MotionAtStart => MotionMap is not null && MotionMap.TryGetValue(0f, out var m) ? m : null;

    /// <summary>
    /// Converts once at load time; later changes to MotionMapBase do not reach MotionMap. A null
    /// raw table leaves it null.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        MotionMap = MotionMapBase?.ConvertToDictionary<float, string>();

    /// <summary>
    /// Shadows the stored text with a display form; Initialize still writes to the base property.
    /// </summary>
    public new string UnlockConditionText => base.UnlockConditionText.SlashToNewLine();

    /// <summary>
    /// Null and the empty text both count as no voice.
    /// </summary>
    public bool VoiceExists => !string.IsNullOrEmpty(VoiceAssetCode);

    /// <summary>
    /// Turns an empty code into null, so a caller sees one single value for a missing voice.
    /// </summary>
    public string? VoiceAsset => VoiceExists ? VoiceAssetCode : null;

    /// <summary>The motion at second 0; the empty text for a dress without a motion table.</summary>
    public string? InitialMotion => MotionMap is null ? "" : MotionAtStart;

    /// <summary>
    /// The full-size and mini pictures differ only in folder; the file name is passed without its
    /// ".png".
    /// </summary>
    public static string GetDefaultImageAsset(string fileName) => AssetCodes.Bundle("image/dress/default/" + fileName + ".png");

    public static string GetMiniImageAsset(string fileName) => AssetCodes.Bundle("image/dress/mini/" + fileName + ".png");

    /// <summary>The character's model in this dress: mini for group 1, full size for group 0, none otherwise.</summary>
    public PuppetAsset? GetAsset(int characterId, string? initialMotionName)
    {
        // Taken from the argument, not from the record's own CharacterId, so the caller decides
        // whose model is built.
        var id = characterId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Group 0 passes null as the initial expression, and the mini variant takes none. Any
        // group other than 0 and 1 returns null, which callers have to handle.
        return GroupTypeId switch
        {
            1 => Character.CreateMiniPuppetAsset(id, DressType, initialMotionName),
            0 => Character.CreateDefaultPuppetAsset(id, DressType, initialMotionName, null),
            _ => null,
        };
    }
}
