/*
 * Carries a user's character together with its earlier love level and points, the level-to-points
 * table and the view contents that go with them. Initialize reads the plain values directly and
 * hands nested data to conversion helpers inherited from Entity.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Views;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CharacterDiff : Entity
{
    public abstract class ValueKey
    {
        public const string UserCharacter = "user_character";
        public const string FirstName = "first_name";
        public const string PreviousLoveLevel = "previous_love_level";
        public const string PreviousTotalLovePt = "previous_total_love_pt";
        public const string LoveLevelPtMap = "love_level_pt_map";
        public const string ViewContents = "view_contents";
    }

    public UserCharacter? UserCharacter { get; set; }
    public string? FirstName { get; set; }
    public int PreviousLoveLevel { get; set; }
    public int PreviousTotalLovePt { get; set; }
    /// <summary>
    /// Keyed by int with int values and may be null, so check it before a lookup.
    /// </summary>
    public OrderedDictionary<int, int>? LoveLevelPtMap { get; set; }
    /// <summary>
    /// Starts as an empty list, so it can be walked before Initialize; its entries are declared
    /// nullable and need a check.
    /// </summary>
    public List<ViewContent?> ViewContents { get; set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // Read untyped first, because the nested value has to be converted into a UserCharacter
        // entity.
        UserCharacter = ConvertTo<UserCharacter>(dictionary.GetValue(ValueKey.UserCharacter));
        FirstName = dictionary.GetValue<string>(ValueKey.FirstName);
        PreviousLoveLevel = dictionary.GetValue<int>(ValueKey.PreviousLoveLevel);
        PreviousTotalLovePt = dictionary.GetValue<int>(ValueKey.PreviousTotalLovePt);
        LoveLevelPtMap = ReadMap<int, int>(dictionary, ValueKey.LoveLevelPtMap);
        ViewContents = ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.ViewContents));
    }
}
