
/*
 * Fills one chapter from a dictionary of named values and forms the code of its default picture.
 * Initialize in the base class copies the common columns and then calls AfterInitialize, which
 * Chapter overrides to take its two page texts from the same dictionary. Until Initialize has run,
 * the properties hold their type defaults, so a picture code read earlier would be built on id 0.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class ChapterBase : Entity
{
    /// <summary>
    /// The key strings must match the incoming dictionary exactly; renaming a constant is harmless,
    /// changing its text is not.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string OrderNum = "order_num";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string PeriodTypeOrderNum = "period_type_order_num";
        public const string PublishedOrderNum = "published_order_num";
        public const string StoryTypeId = "story_type_id";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public int OrderNum { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public int PeriodTypeOrderNum { get; set; }
    public int PublishedOrderNum { get; set; }
    public int StoryTypeId { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        PeriodTypeOrderNum = dictionary.GetValue<int>(ValueKey.PeriodTypeOrderNum);
        PublishedOrderNum = dictionary.GetValue<int>(ValueKey.PublishedOrderNum);
        StoryTypeId = dictionary.GetValue<int>(ValueKey.StoryTypeId);
        // Called last, so an override can rely on the properties above being filled.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A group of stories, shared by id.</summary>
public class Chapter : ChapterBase, ICachableEntity
{
    /// <summary>The chapter's copy for its page, written with the content; null when it has none.</summary>
    public string? Description { get; set; }

    /// <summary>Where the chapter is set, for its photo's caption; null when the content names no place.</summary>
    public string? Place { get; set; }

    /// <summary>
    /// These two keys are written as literals because they belong to Chapter alone and are not
    /// among the base's ValueKey constants.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary)
    {
        Description = dictionary.GetValue<string?>("description");
        Place = dictionary.GetValue<string?>("place");
    }

    public string DefaultImageAsset => GetDefaultImageAsset(Id);

    /// <summary>
    /// Usable without a loaded chapter: id 3 gives the path "images/story/chapter/3.jpg", which
    /// AssetCodes turns into a code. Invariant formatting keeps it the same under any device
    /// culture.
    /// </summary>
    public static string GetDefaultImageAsset(int id) =>
        AssetCodes.WebResource("images/story/chapter/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");
}
