/*
 * Fills a typed notice record from a keyed dictionary in Initialize, then calls an empty hook that
 * subclasses can override.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class InfoBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Title = "title";
        public const string Visible = "visible";
        public const string DeletedAt = "deleted_at";
        public const string PublishedAt = "published_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Title { get; set; }
    public bool Visible { get; set; }
    /// <summary>
    /// Non-nullable, so the property by itself cannot show whether deleted_at was present. Code
    /// that needs to know must look at the dictionary, for instance in AfterInitialize.
    /// </summary>
    public DateTimeOffset DeletedAt { get; set; }
    public DateTimeOffset PublishedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Title = dictionary.GetValue<string>(ValueKey.Title);
        Visible = dictionary.GetValue<bool>(ValueKey.Visible);
        DeletedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DeletedAt);
        PublishedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.PublishedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Receives the same dictionary that Initialize read, after the properties are set, so an
    /// override can use both.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// Adds no behaviour to the base; derived values belong here, leaving the key-to-property copying
/// above untouched.
/// </summary>
public class Info : InfoBase
{
}
