
/*
 * Represents a class, club or committee with its name, description and emblem. The base's
 * Initialize copies the columns from a dictionary, and the subclass derives the emblem code from
 * Id each time it is asked, so the code is meaningful only once the record has been filled. Id 4,
 * for example, leads to "images/committee/4.jpg".
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CharacterGroupBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string Description = "description";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Comes after the column copies so that an override sees a filled record; CharacterGroup
        // itself does not override it.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A class, club or committee, shared by id.</summary>
public class CharacterGroup : CharacterGroupBase, ICachableEntity
{
    /// <summary>The group's emblem under the web-resource base.</summary>
    public string ImageAsset => AssetCodes.WebResource("images/committee/" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");
}
