/*
 * Holds a deck with its battle cards and the data of its synchronize skill, read by Initialize
 * from a keyed dictionary. The power totals and the synchronize count are calculated from the card
 * list at each read, so they follow changes to it.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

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
    /// <summary>
    /// Entries may be null; code that walks this list directly must allow for that.
    /// </summary>
    public List<ViewCardBattle?> ViewCards { get; set; } = [];

    /// <summary>
    /// OfType drops the null entries, so the sums below need no null checks.
    /// </summary>
    IEnumerable<ViewCardBattle> Filled => ViewCards.OfType<ViewCardBattle>();

    /// <summary>
    /// Offense powers of 300, null and 450 give 750; a deck without cards gives 0. Sum is checked
    /// and throws on int overflow.
    /// </summary>
    public int TotalOffensePower => Filled.Sum(c => c.OffensePower);
    public int TotalDefensePower => Filled.Sum(c => c.DefensePower);
    public int TotalTotalPower => Filled.Sum(c => c.TotalPower);

    /// <summary>How many distinct characters of the deck count for the synchronize skill.</summary>
    public int SynchronizeCount => Filled.Where(c => c.Card is not null).Select(c => c.Card!.CharacterId).Distinct()
        .Count(SynchronizeCharacterIds.Contains);

    /// <summary>
    /// A power type other than these three gives 0, the same as an empty deck.
    /// </summary>
    public int GetPower(BattleDeckPowerType powerType) => powerType switch
    {
        BattleDeckPowerType.Offense => TotalOffensePower,
        BattleDeckPowerType.Defense => TotalDefensePower,
        BattleDeckPowerType.Total => TotalTotalPower,
        _ => 0,
    };

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserDeck = ConvertTo<UserDeck>(dictionary.GetValue(ValueKey.UserDeck));
        SynchronizeSkillName = dictionary.GetValue<string>(ValueKey.SynchronizeSkillName);
        SynchronizeCharacterIds = dictionary.GetList<int>(ValueKey.SynchronizeCharacterIds);
        ViewCards = ConvertToList<ViewCardBattle>(dictionary.GetValue(ValueKey.ViewCards));
    }
}
