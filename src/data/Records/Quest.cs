
/*
 * Reads a quest from a decoded map and offers its name, pictures and event flag in the forms a
 * screen needs. QuestBase.Initialize copies the columns and then calls AfterInitialize. Quest
 * derives the rest from Id and Name, so both must be set first; its cleared status comes from
 * outside. QuestMissionType is the enum that QuestMission casts its type id to.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public enum QuestStageClearedStatus
{
    /// <summary>
    /// As the value 0 this is also the default, so a quest whose ClearedStatus was not set reads as
    /// None.
    /// </summary>
    None = 0,
    New = 1,
    Clear = 2,
    Complete = 3,
}

/// <summary>
/// Numbers start at 1, so a type id of 0 matches no member here.
/// </summary>
public enum QuestMissionType
{
    Last = 1,
    Easy = 2,
    Normal = 3,
    Hard = 4,
    Event = 5,
}

public class QuestBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string OrderNum = "order_num";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string BeganAt = "began_at";
        public const string EndedAt = "ended_at";
        public const string Challenging = "challenging";
        public const string RelatedCharacterGroupId = "related_character_group_id";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public int OrderNum { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset BeganAt { get; set; }
    public DateTimeOffset EndedAt { get; set; }
    public bool Challenging { get; set; }
    public int RelatedCharacterGroupId { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        BeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BeganAt);
        EndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.EndedAt);
        Challenging = dictionary.GetValue<bool>(ValueKey.Challenging);
        RelatedCharacterGroupId = dictionary.GetValue<int>(ValueKey.RelatedCharacterGroupId);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One quest of the quest index.</summary>
public class Quest : QuestBase
{
    public const int EventStartId = 10000;

    /// <summary>
    /// Null until MultiLineName is first read; holds the finished text from then on.
    /// </summary>
    string? _multiLineName;

    /// <summary>Set by the quest index from its table of cleared statuses; no key fills it.</summary>
    public QuestStageClearedStatus ClearedStatus { get; set; }

    public string ThumbnailImageAsset => GetThumbnailImageAsset(Id);

    public string LocationImageAsset => GetLocationImageAsset(Id);

    public static string GetThumbnailImageAsset(int id) => AssetCodes.WebResource("images/quest/thumbnail/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");

    public static string GetLocationImageAsset(int id) => AssetCodes.Bundle("image/location/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    /// <summary>
    /// The first read fixes the text, so read it after Name is set. "Forest/Night" becomes two
    /// lines, and a null Name becomes an empty string.
    /// </summary>
    public string MultiLineName => _multiLineName ??= (Name ?? "").Replace('/', '\n');

    /// <summary>
    /// The part before the first slash: "Forest/Night" gives "Forest". A name with no slash comes
    /// back whole.
    /// </summary>
    public string MainName => (Name ?? "").Split('/')[0];

    /// <summary>
    /// The second part, or an empty string when there is no slash. Further parts are left out:
    /// "Forest/Night/Deep" gives "Night".
    /// </summary>
    public string SubName => (Name ?? "").Split('/') is { Length: > 1 } parts ? parts[1] : "";

    /// <summary>
    /// The limit itself is excluded: id 10000 is not an event, 10001 is.
    /// </summary>
    public bool IsEvent => Id > EventStartId;
}
