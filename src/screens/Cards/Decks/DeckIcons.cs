using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards.Decks;

/// <summary>The pictures and number texts the deck screens share: power and quest-skill icons, powers with digit grouping.</summary>
public static class DeckIcons
{
    /// <summary>Offense 1 (体力), defense 2 (知力), total 3 (創造力).</summary>
    public static string Power(int powerType) => AssetCodes.Bundle("image/icon/power/" + powerType.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The icon of a quest-skill kind (1 and up); none for kind 0.</summary>
    public static string? QuestSkill(PassiveSkillType kind) =>
        kind == PassiveSkillType.None ? null : AssetCodes.Bundle("image/icon/quest_skill/" + ((int)kind).ToString(CultureInfo.InvariantCulture) + ".png");

    public static string N0(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static readonly string[] PowerNames = ["体力", "知力", "創造力"];
}

/// <summary>One power of a card or a deck: its icon, its name in small type and the number beside them.</summary>
public sealed class PowerValue : Node
{
    readonly Label _value;

    public PowerValue(int powerType, float width, TextStyle style = TextStyle.Number, TextTone tone = TextTone.Ink) : base("Power" + powerType.ToString(CultureInfo.InvariantCulture))
    {
        this.Sized(width, 26);
        var icon = new AsyncTextureLoader(TextureFit.Contain, "Icon");
        icon.Load(DeckIcons.Power(powerType));
        _value = Ui.Text(style, "0", tone, TextAlign.Right, "Value").OneLine().Middle();
        Add(icon.Place(0, 2, 22, 22),
            Ui.Text(TextStyle.Caption, DeckIcons.PowerNames[powerType - 1], tone == TextTone.OnDark ? TextTone.Mist : TextTone.Secondary).Middle().Place(25, 0, 44, 26),
            _value.Place(68, 0, width - 68, 26));
    }

    public Label Value => _value;

    public string Text { get => _value.Text; set => _value.Text = value; }
}
