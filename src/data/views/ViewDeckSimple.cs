/*
 * Builds a compact deck view from a string-keyed dictionary, with card ids and two sets of card
 * flags in separate lists instead of nested card records.
 */
using Vantor;

namespace Sorvell.Data;

public class ViewDeckSimple : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string TODO_card_ids = "card_ids";
        public const string TODO_card_evolveds = "card_evolveds";
        public const string TODO_card_specials = "card_specials";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public List<int> TODO_card_ids { get; set; } = [];
    public List<bool> TODO_card_evolveds { get; set; } = [];
    public List<bool> TODO_card_specials { get; set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        // The three lists come from separate entries and their lengths are not compared here, so
        // code that pairs them by index must check the counts first.
        TODO_card_ids = dictionary.GetList<int>(ValueKey.TODO_card_ids);
        TODO_card_evolveds = dictionary.GetList<bool>(ValueKey.TODO_card_evolveds);
        TODO_card_specials = dictionary.GetList<bool>(ValueKey.TODO_card_specials);
    }
}
