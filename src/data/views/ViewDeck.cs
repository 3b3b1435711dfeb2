/*
 * Builds a deck view from a string-keyed dictionary: Initialize converts the nested deck and its
 * cards, and reads the skill name and character ids directly.
 */
using Vantor;

namespace Sorvell.Data;

public class ViewDeck : Entity
{
    public abstract class ValueKey
    {
        public const string UserDeck = "user_deck";
        public const string SynchronizeSkillName = "synchronize_skill_name";
        public const string SynchronizeCharacterIds = "synchronize_character_ids";
        public const string ViewCards = "view_cards";
    }

    public UserDeck? UserDeck { get; set; }
    public string? SynchronizeSkillName { get; set; }
    public List<int> SynchronizeCharacterIds { get; set; } = [];
    public List<ViewCardBattle?> ViewCards { get; set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserDeck = ConvertTo<UserDeck>(dictionary.GetValue(ValueKey.UserDeck));
        SynchronizeSkillName = dictionary.GetValue<string>(ValueKey.SynchronizeSkillName);
        // Ids are plain integers, so GetList reads them without the record conversion that the
        // cards need.
        SynchronizeCharacterIds = dictionary.GetList<int>(ValueKey.SynchronizeCharacterIds);
        // The elements are ViewCardBattle, whose Initialize reads nothing, so they expose no card
        // values.
        ViewCards = ConvertToList<ViewCardBattle>(dictionary.GetValue(ValueKey.ViewCards));
    }
}
