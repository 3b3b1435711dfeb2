/*
 * Carries what is shown for one card on offer in a bonus exchange, its id, texts and ownership
 * flag, copied by Initialize from a keyed dictionary without further checks.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewBonusInterchangeCard : Entity
{
    /// <summary>
    /// Initialize finds values by these exact texts, so changing one stops its property from being
    /// filled.
    /// </summary>
    public abstract class ValueKey
    {
        public const string CardId = "card_id";
        public const string Name = "name";
        public const string InformationText = "information_text";
        public const string StatusText = "status_text";
        public const string HasCard = "has_card";
    }

    public int CardId { get; set; }
    public string? Name { get; set; }
    public string? InformationText { get; set; }
    public string? StatusText { get; set; }
    public bool HasCard { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        CardId = dictionary.GetValue<int>(ValueKey.CardId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        InformationText = dictionary.GetValue<string>(ValueKey.InformationText);
        StatusText = dictionary.GetValue<string>(ValueKey.StatusText);
        HasCard = dictionary.GetValue<bool>(ValueKey.HasCard);
    }
}
