/*
 * Fills a history entry of a player's album from a string-keyed dictionary. Initialize assigns the
 * properties of UserAlbumHistoryBase and then calls AfterInitialize. The entry carries its own
 * display name and character id beside the card id, so both can be read without looking up the
 * card.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserAlbumHistoryBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string CardId = "card_id";
        public const string Evolved = "evolved";
        public const string Special = "special";
        public const string DisplayName = "display_name";
        public const string CharacterId = "character_id";
        public const string UpdatedAt = "updated_at";
    }

    public string? UserId { get; set; }
    /// <summary>
    /// The entry's own id is a string, unlike the int CardId, so the two cannot be swapped by
    /// mistake.
    /// </summary>
    public string? Id { get; set; }
    public int CardId { get; set; }
    public bool Evolved { get; set; }
    public bool Special { get; set; }
    public string? DisplayName { get; set; }
    public int CharacterId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        CardId = dictionary.GetValue<int>(ValueKey.CardId);
        Evolved = dictionary.GetValue<bool>(ValueKey.Evolved);
        Special = dictionary.GetValue<bool>(ValueKey.Special);
        DisplayName = dictionary.GetValue<string>(ValueKey.DisplayName);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Called once the fields are filled, so that an override can rely on them.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Does nothing here, and UserAlbumHistory does not override it.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserAlbumHistory : UserAlbumHistoryBase
{
}
