/*
 * Holds a light form of a deck: an id, a name and one small card object a slot. Initialize builds
 * the cards by joining three parallel lists from the keyed dictionary by position.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewDeckSimple : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string CardIds = "card_ids";
        public const string CardEvolveds = "card_evolveds";
        public const string CardSpecials = "card_specials";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    /// <summary>One card a slot: its id, evolved and special flags.</summary>
    public sealed class SimpleCard(int cardId, bool evolved, bool special)
    {
        public int CardId { get; } = cardId;
        public bool Evolved { get; } = evolved;
        public bool Special { get; } = special;
        /// <summary>
        /// Derived at each read from the id and both flags, which are fixed at construction, so a
        /// changed card needs a new SimpleCard.
        /// </summary>
        public string SquareFrameImageAsset => Card.GetSquareFrameImageAsset(CardId, Evolved, Special);
    }

    public List<SimpleCard> Cards { get; set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        // The id list alone sets the number of slots. Ids [5, 8] with evolveds [true] give card 5
        // evolved and card 8 not; flags beyond the last id are ignored.
        var ids = dictionary.GetList<int>(ValueKey.CardIds);
        var evolveds = dictionary.GetList<bool>(ValueKey.CardEvolveds);
        var specials = dictionary.GetList<bool>(ValueKey.CardSpecials);
        // Flag lists shorter than the ids give false for the missing slots.
        Cards = [.. ids.Select((id, i) => new SimpleCard(id, i < evolveds.Count && evolveds[i], i < specials.Count && specials[i]))];
    }
}
