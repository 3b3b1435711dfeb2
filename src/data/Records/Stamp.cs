
/*
 * Fills a stamp record from a string-keyed dictionary and derives the stamp's picture from its id.
 * Initialize copies the entries into the properties of StampBase and then calls AfterInitialize,
 * the hook for state that depends on them. Stamp stores nothing of its own, so its picture always
 * follows the current Id.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class StampBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string DisplayName = "display_name";
        public const string Locked = "locked";
        public const string GroupId = "group_id";
        public const string BeganAt = "began_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? DisplayName { get; set; }
    public bool Locked { get; set; }
    public int GroupId { get; set; }
    public DateTimeOffset BeganAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        DisplayName = dictionary.GetValue<string>(ValueKey.DisplayName);
        Locked = dictionary.GetValue<bool>(ValueKey.Locked);
        GroupId = dictionary.GetValue<int>(ValueKey.GroupId);
        BeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BeganAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Kept last so that an override of the hook sees the properties already assigned.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class Stamp : StampBase, ICachableEntity
{
    public string ImageAsset => GetImageAsset(Id);

    /// <summary>
    /// The invariant culture keeps the path the same under any device locale. Id 12 gives
    /// "image/community/stamp/default/12.png", which goes through AssetCodes.Bundle. Being static,
    /// it also serves callers that hold an id but no record.
    /// </summary>
    public static string GetImageAsset(int id) => AssetCodes.Bundle("image/community/stamp/default/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
