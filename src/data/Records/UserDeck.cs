/*
 * Holds one named deck of a user and the cards in its slots. The base class reads the card list
 * raw and then calls AfterInitialize, where UserDeck converts it into a list of nullable ids.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserDeckBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string DeckId = "deck_id";
        public const string Name = "name";
        public const string CardIdsBase = "card_ids";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int DeckId { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// Raw slot entries; position in this list is the slot, so entries must not be removed or
    /// reordered.
    /// </summary>
    public List<object?> CardIdsBase { get; set; } = [];
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        DeckId = dictionary.GetValue<int>(ValueKey.DeckId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        CardIdsBase = dictionary.GetList<object?>(ValueKey.CardIdsBase);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A deck of owned cards.</summary>
public class UserDeck : UserDeckBase
{
    /// <summary>The owned-card id of each slot, in slot order; an empty slot is null.</summary>
    public List<int?> CardIds { get; private set; } = [];

    /// <summary>
    /// Casts to int? and filters nothing, because dropping a null would shift the cards behind it.
    /// Raw entries 12, null, 7 stay three slots, with 7 still at index 2.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        CardIds = [.. CardIdsBase.Select(DictionaryExtentions.Cast<int?>)];
}
