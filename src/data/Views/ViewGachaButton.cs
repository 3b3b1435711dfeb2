/*
 * Describes one gacha button: its texts, its state, how many executions it stands for and the kind
 * of payment its icon shows. Initialize reads the values from a keyed dictionary, and the payment
 * flags are derived from the icon type. ViewGacha holds up to three of these, for single, multi
 * and daily purchase.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewGachaButton : Entity
{
    public abstract class ValueKey
    {
        public const string Text = "text";
        public const string CostText = "cost_text";
        public const string TipText = "tip_text";
        public const string ConformText = "conform_text";
        public const string TextHighLight = "text_high_light";
        public const string IconTypeId = "icon_type_id";
        public const string Visible = "visible";
        public const string Enabled = "enabled";
        public const string ExecuteCount = "execute_count";
        public const string SwitchToPurchase = "switch_to_purchase";
    }

    public string? Text { get; set; }
    public string? CostText { get; set; }
    public string? TipText { get; set; }
    public string? ConformText { get; set; }
    public bool TextHighLight { get; set; }
    /// <summary>
    /// The one source of the three payment flags below; ViewGacha.ByTicket compares it with 2
    /// directly, so a change to the numbering must be made there too.
    /// </summary>
    public int IconTypeId { get; set; }
    public bool Visible { get; set; }
    public bool Enabled { get; set; }
    public int ExecuteCount { get; set; }
    public bool SwitchToPurchase { get; set; }

    /// <summary>
    /// At most one of these three flags is true: type 2 gives ByTicket alone, and a type outside 1
    /// to 3, such as 0, gives none, so callers need a case for that.
    /// </summary>
    public bool ByCredit => IconTypeId == 1;
    public bool ByTicket => IconTypeId == 2;
    public bool ByFilm => IconTypeId == 3;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Text = dictionary.GetValue<string>(ValueKey.Text);
        CostText = dictionary.GetValue<string>(ValueKey.CostText);
        TipText = dictionary.GetValue<string>(ValueKey.TipText);
        ConformText = dictionary.GetValue<string>(ValueKey.ConformText);
        TextHighLight = dictionary.GetValue<bool>(ValueKey.TextHighLight);
        IconTypeId = dictionary.GetValue<int>(ValueKey.IconTypeId);
        // Visible and Enabled are read independently, so a button can be shown but disabled.
        Visible = dictionary.GetValue<bool>(ValueKey.Visible);
        Enabled = dictionary.GetValue<bool>(ValueKey.Enabled);
        ExecuteCount = dictionary.GetValue<int>(ValueKey.ExecuteCount);
        SwitchToPurchase = dictionary.GetValue<bool>(ValueKey.SwitchToPurchase);
    }
}
