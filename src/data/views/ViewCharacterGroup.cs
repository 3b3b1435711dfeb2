/*
 * Builds a character group view from a string-keyed dictionary, converting one nested group and
 * two lists of nested records.
 */
using Vantor;

namespace Sorvell.Data;

public class ViewCharacterGroup : Entity
{
    public abstract class ValueKey
    {
        public const string CharacterGroup = "character_group";
        public const string TODO_members = "members";
        public const string TODO_characters = "characters";
    }

    public CharacterGroup? CharacterGroup { get; set; }
    /// <summary>
    /// Starts empty so it can be enumerated before Initialize, which then assigns a new value to
    /// the property. Elements are nullable, so check each one.
    /// </summary>
    public List<CharacterProfile?> TODO_members { get; set; } = [];
    public List<Character?> TODO_characters { get; set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        CharacterGroup = ConvertTo<CharacterGroup>(dictionary.GetValue(ValueKey.CharacterGroup));
        TODO_members = ConvertToList<CharacterProfile>(dictionary.GetValue(ValueKey.TODO_members));
        TODO_characters = ConvertToList<Character>(dictionary.GetValue(ValueKey.TODO_characters));
    }
}
