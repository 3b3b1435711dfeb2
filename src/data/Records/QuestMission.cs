/*
 * Reads a mission from a decoded map and works out how its opponent and background are shown.
 * QuestMissionBase.Initialize copies the columns and then calls AfterInitialize. QuestMission
 * turns the type numbers into enums and picks the pictures from the character, dress, card and
 * background columns. These properties are computed on each read and so follow the columns as they
 * stand.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Scripts;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class QuestMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string CharacterId = "character_id";
        public const string Dress = "dress";
        public const string BackgroundId = "background_id";
        public const string TimeRange = "time_range";
        public const string DisplayCardId = "display_card_id";
        public const string DisplayCardEvolved = "display_card_evolved";
        public const string DisplayMessage = "display_message";
        public const string Hp = "hp";
        public const string TypeId = "type_id";
        public const string DeckTypeId = "deck_type_id";
        public const string UpdatedAt = "updated_at";
        public const string StageId = "stage_id";
        public const string RaidMissionId = "raid_mission_id";
        public const string CreatedAt = "created_at";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public int CharacterId { get; set; }
    /// <summary>
    /// Null or empty means no special dress; TargetCharacterPuppetAsset then uses "mini".
    /// </summary>
    public string? Dress { get; set; }
    /// <summary>
    /// 0 stands for no background, in which case BackgroundImageAsset is null and TimeRange plays
    /// no part.
    /// </summary>
    public int BackgroundId { get; set; }
    public int TimeRange { get; set; }
    /// <summary>
    /// 0 stands for no display card, which makes TargetCharacterImageAsset fall back to the
    /// character.
    /// </summary>
    public int DisplayCardId { get; set; }
    public bool DisplayCardEvolved { get; set; }
    public string? DisplayMessage { get; set; }
    public int Hp { get; set; }
    public int TypeId { get; set; }
    public int DeckTypeId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        Dress = dictionary.GetValue<string>(ValueKey.Dress);
        BackgroundId = dictionary.GetValue<int>(ValueKey.BackgroundId);
        TimeRange = dictionary.GetValue<int>(ValueKey.TimeRange);
        DisplayCardId = dictionary.GetValue<int>(ValueKey.DisplayCardId);
        DisplayCardEvolved = dictionary.GetValue<bool>(ValueKey.DisplayCardEvolved);
        DisplayMessage = dictionary.GetValue<string>(ValueKey.DisplayMessage);
        Hp = dictionary.GetValue<int>(ValueKey.Hp);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        DeckTypeId = dictionary.GetValue<int>(ValueKey.DeckTypeId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Follows the last copy, so an override can read the mission's columns.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One mission met in a session, shared by id.</summary>
public class QuestMission : QuestMissionBase, ICachableEntity
{
    /// <summary>
    /// A plain cast that doesn't check the range: 4 gives Hard, but a number outside 1 to 5 gives a
    /// value with no name and no exception. A switch over it needs a default branch.
    /// </summary>
    public QuestMissionType Type => (QuestMissionType)TypeId;

    /// <summary>
    /// Cast without a check as well, so a number that BattleDeckType doesn't define passes through
    /// unnoticed.
    /// </summary>
    public BattleDeckType BattleDeckType => (BattleDeckType)DeckTypeId;

    /// <summary>
    /// The test covers the empty string as well as null, which "??" alone would let through as a
    /// dress name.
    /// </summary>
    public PuppetAsset TargetCharacterPuppetAsset =>
        Character.CreateMiniPuppetAsset(CharacterId.ToString(System.Globalization.CultureInfo.InvariantCulture), string.IsNullOrEmpty(Dress) ? "mini" : Dress, null);

    /// <summary>
    /// A display card wins over the character: with card 0 and character 8 the result is the
    /// default talk body of "8", with card 20 it is the transparent picture of card 20, evolved or
    /// not as the flag says.
    /// </summary>
    public string TargetCharacterImageAsset => DisplayCardId != 0
        ? Card.GetTransparentImageAsset(DisplayCardId, DisplayCardEvolved)
        : Character.GetDefaultTalkBodyAsset(CharacterId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Depends on the display card alone and has no fallback to the character, unlike
    /// TargetCharacterImageAsset.
    /// </summary>
    public string SquareImageAsset => Card.GetSquareFrameImageAsset(DisplayCardId, DisplayCardEvolved, false);

    /// <summary>The mission's background; none when it names no background.</summary>
    public string? BackgroundImageAsset => BackgroundId == 0 ? null
        : AssetDictionary.GetBackgroundImage(BackgroundId.ToString(System.Globalization.CultureInfo.InvariantCulture), TimeRange.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
