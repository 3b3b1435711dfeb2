
/*
 * Describes a room background and works out which picture of it to show. The base keeps the stored
 * columns, and the subclass hides two of them with computed versions: the unlock text with its
 * slashes turned into line breaks, and the time range, which for background 1 comes from the
 * clock. Asset combines the background id with that computed range, so its result for background 1
 * can change during the day and should be read afresh.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CharacterRoomsBackgroundBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string DisplayName = "display_name";
        public const string ConditionQuestId = "condition_quest_id";
        public const string BackgroundId = "background_id";
        public const string TimeRange = "time_range";
        public const string Locked = "locked";
        public const string PublishedAt = "published_at";
        public const string UnlockConditionText = "unlock_condition_text";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? DisplayName { get; set; }
    public int ConditionQuestId { get; set; }
    public string? BackgroundId { get; set; }
    public string? TimeRange { get; set; }
    public bool Locked { get; set; }
    public DateTimeOffset PublishedAt { get; set; }
    public string? UnlockConditionText { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    /// <summary>
    /// Assigns the base properties; the subclass's read-only versions of the same names hide these
    /// but do not replace them.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        DisplayName = dictionary.GetValue<string>(ValueKey.DisplayName);
        ConditionQuestId = dictionary.GetValue<int>(ValueKey.ConditionQuestId);
        BackgroundId = dictionary.GetValue<string>(ValueKey.BackgroundId);
        TimeRange = dictionary.GetValue<string>(ValueKey.TimeRange);
        Locked = dictionary.GetValue<bool>(ValueKey.Locked);
        PublishedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.PublishedAt);
        UnlockConditionText = dictionary.GetValue<string>(ValueKey.UnlockConditionText);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A room background, shared by id.</summary>
public class CharacterRoomBackground : CharacterRoomsBackgroundBase, ICachableEntity
{
    /// <summary>
    /// Hides the base property instead of overriding it: through a base-typed reference the stored
    /// text with its slashes is returned.
    /// </summary>
    public new string UnlockConditionText => base.UnlockConditionText.SlashToNewLine();

    /// <summary>The picture variant: the first background follows the device's clock, the others keep their own.</summary>
    public new string? TimeRange => Id == 1 ? VariantAt(Sorvell.Engine.Core.World.Current.Wall.Now.Hour) : base.TimeRange;

    /// <summary>
    /// Maps an hour of 0 to 23 to a variant: 9 gives "1", 10 gives "2", 18 gives "3". The default
    /// arm covers evening and night together, so 19 and 5 both give "16".
    /// </summary>
    public static string VariantAt(int hour) => hour switch
    {
        >= 6 and <= 9 => "1",
        >= 10 and <= 15 => "2",
        >= 16 and <= 18 => "3",
        _ => "16",
    };

    /// <summary>
    /// Binds to the computed TimeRange of this class, not the stored one.
    /// </summary>
    public string Asset => AssetDictionary.GetWideBackgroundImage(BackgroundId, TimeRange);
}
