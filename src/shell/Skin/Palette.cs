using Sorvell.Engine.Graphics;

namespace Sorvell.Shell.Skin;

/// <summary>
/// Every colour of the game, named by the role it plays. Screens use these names and never a hex value of their
/// own; when a screen needs a new kind of colour, it is added here.
/// </summary>
public static class Palette
{
    // Night and indigo: scrims, glass, icons.
    public static readonly Color Night = Color.Hex("#1C1D4A");
    public static readonly Color Indigo = Color.Hex("#343A73");
    public static readonly Color IndigoLight = Color.Hex("#4A4F98");
    public static readonly Color IndigoDeep = Color.Hex("#2B2E66");
    public static readonly Color Violet = Color.Hex("#6A5CAE");
    public static readonly Color VioletDeep = Color.Hex("#23245A");

    /// <summary>Scrim behind dialogs (night at 55%).</summary>
    public static readonly Color Scrim = Night.WithAlpha(0.55f);

    /// <summary>Glass of the header's counters (night at 62%).</summary>
    public static readonly Color Glass = Night.WithAlpha(0.62f);

    public static readonly Color GlassEdge = Color.White.WithAlpha(0.14f);

    // Paper: panels and cells.
    public static readonly Color Paper = Color.Hex("#FDF9F3");
    public static readonly Color PaperCool = Color.Hex("#F1ECF6");
    public static readonly Color Cell = Color.White;
    public static readonly Color CellEdge = Color.Hex("#E2DCEF");
    public static readonly Color Mist = Color.Hex("#E9E4F4");
    public static readonly Color MistDeep = Color.Hex("#D5CFE6");

    // Text.
    public static readonly Color Ink = Color.Hex("#2E2C54");
    public static readonly Color InkSecondary = Color.Hex("#726D94");
    public static readonly Color OnDark = Color.White;

    // Coral: the one main action, badges.
    public static readonly Color CoralLight = Color.Hex("#FF9C7C");
    public static readonly Color Coral = Color.Hex("#DE4F78");
    public static readonly Color Badge = Color.Hex("#E8566F");
    public static readonly Color CoralShadow = Color.Hex("#A02C58");

    // Gold: hairlines and stars, text on dark only.
    public static readonly Color Gold = Color.Hex("#F3C66B");
    public static readonly Color GoldDeep = Color.Hex("#E2A94A");
    public static readonly Color GoldInk = Color.Hex("#6B4A12");

    /// <summary>A count that has reached its limit (a full friend list), drawn rimmed in night.</summary>
    public static readonly Color FullCount = Color.Hex("#FFDC27");

    // Sea: on, focus, gauges.
    public static readonly Color Sea = Color.Hex("#3FB8C0");
    public static readonly Color SeaLight = Color.Hex("#7FDCD6");

    /// <summary>A tear or a drop of sweat among the story's emotion marks.</summary>
    public static readonly Color Drop = Color.Hex("#7FC8F0");

    /// <summary>What a figure that is not speaking is multiplied by, so the speaker stands out.</summary>
    public static readonly Color InactiveSpeaker = Color.Hex("#676767");

    // The quest confirmation's guts offset: neutral, above and below the neutral level.
    public static readonly Color GutsNeutral = Color.Hex("#55413F");
    public static readonly Color GutsUp = Color.Hex("#3FBF00");
    public static readonly Color GutsDown = Color.Hex("#FE564F");

    public static readonly Color Disabled = Color.Hex("#DCD9E6");
    public static readonly Color DisabledInk = Color.Hex("#9995B0");

    /// <summary>The years' ribbon colours, first to third.</summary>
    public static Color Year(int year) => year switch
    {
        1 => Color.Hex("#F0C6D0"),
        2 => Color.Hex("#C9D1EB"),
        _ => Color.Hex("#BCD8BD"),
    };

    /// <summary>The tint of a year that is none of the three.</summary>
    public static readonly Color YearOther = Color.Hex("#D8CAAF");

    // Gradients used by several widgets.
    public static Gradient PaperPanel => Gradient.Vertical(Paper, PaperCool);
    public static Gradient CoralAction => Gradient.Vertical(CoralLight, Coral);
    public static Gradient SelectedIndigo => Gradient.Vertical(IndigoLight, IndigoDeep);
    public static Gradient Bar => Gradient.Horizontal(VioletDeep, Violet);
    public static Gradient GoldCoin => Gradient.Vertical(Color.Hex("#F9DC8C"), GoldDeep);
    public static Gradient SeaGauge => Gradient.Horizontal(Sea, SeaLight);
    public static Gradient CoralGauge => Gradient.Horizontal(CoralLight, Badge);

    /// <summary>Lighter by <paramref name="amount"/> (0..1), towards white.</summary>
    public static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    /// <summary>Darker by <paramref name="amount"/> (0..1), towards night rather than black.</summary>
    public static Color Darker(Color c, float amount) => Color.Lerp(c, Night.WithAlpha(c.A), amount);
}

/// <summary>The frame colours of the card rarities.</summary>
public enum Rarity
{
    N,
    R,
    HR,
    SR,
    UR,
    MR,
}

public static class RarityColors
{
    public static Color Of(Rarity rarity) => rarity switch
    {
        Rarity.N => Color.Hex("#8C8CA8"),
        Rarity.R => Color.Hex("#B0704C"),
        Rarity.HR => Color.Hex("#5C90D0"),
        Rarity.SR => Color.Hex("#D89C38"),
        Rarity.UR => Color.Hex("#9C60E0"),
        _ => Color.Hex("#E07CC0"),
    };

    /// <summary>The frame's border: a metal sheen of the rarity's colour; MR is a prism.</summary>
    public static Gradient Frame(Rarity rarity)
    {
        if (rarity == Rarity.MR)
            return new Gradient(45, Color.Hex("#FF9CB8"), Color.Hex("#FFD68A"), Color.Hex("#9EE6C4"), Color.Hex("#8CC8FF"), Color.Hex("#C59CFF"));
        var c = Of(rarity);
        return new Gradient(60, Palette.Lighter(c, 0.45f), c, Palette.Lighter(c, 0.25f), Palette.Darker(c, 0.15f));
    }
}
