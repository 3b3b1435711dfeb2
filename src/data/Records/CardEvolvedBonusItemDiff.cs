/*
 * Holds an item with its amount before and after a change; Initialize reads both amounts as they
 * come and computes no difference, so with 3 before and 5 after the caller works out the 2 gained.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CardEvolvedBonusItemDiff : Entity
{
    public abstract class ValueKey
    {
        public const string Item = "item";
        public const string PreviousAmount = "previous_amount";
        public const string NewAmount = "new_amount";
    }

    public Item? Item { get; set; }
    public int PreviousAmount { get; set; }
    public int NewAmount { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Item = ConvertTo<Item>(dictionary.GetValue(ValueKey.Item));
        PreviousAmount = dictionary.GetValue<int>(ValueKey.PreviousAmount);
        NewAmount = dictionary.GetValue<int>(ValueKey.NewAmount);
    }
}
