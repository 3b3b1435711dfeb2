
/*
 * Reads a place of a quest session from a decoded map and finds its two pictures.
 * QuestLocationBase.Initialize copies the columns and calls AfterInitialize. QuestLocation then
 * looks up the background by BackgroundId and TimeRange together, but builds the button picture
 * from Id.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class QuestLocationBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string BackgroundId = "background_id";
        public const string TimeRange = "time_range";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public int BackgroundId { get; set; }
    public int TimeRange { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        BackgroundId = dictionary.GetValue<int>(ValueKey.BackgroundId);
        TimeRange = dictionary.GetValue<int>(ValueKey.TimeRange);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Placed after the copies so that an override can use them.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A place a session offers to visit, shared by id.</summary>
public class QuestLocation : QuestLocationBase, ICachableEntity
{
    /// <summary>
    /// The same background can have a picture for each time range, so both numbers go into the
    /// lookup as culture-free text. The result may be null, which callers must handle.
    /// </summary>
    public string? Asset => AssetDictionary.GetBackgroundImage(BackgroundId.ToString(System.Globalization.CultureInfo.InvariantCulture), TimeRange.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Follows the location's own Id, not BackgroundId, so two places sharing a background still
    /// have separate buttons: id 5 gives "images/quest/location/5.jpg".
    /// </summary>
    public string ButtonImageAsset => AssetCodes.WebResource("images/quest/location/" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");
}
