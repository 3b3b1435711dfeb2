namespace Sorvell.Shell.Skin;

/// <summary>Distances on the 4-unit grid, named by use.</summary>
public static class Space
{
    public const float XS = 4;
    public const float S = 8;
    public const float M = 12;
    public const float L = 16;
    public const float XL = 24;

    /// <summary>Screen margins.</summary>
    public const float Margin = 24;

    public const float HeaderHeight = 64;
}

/// <summary>Heights and radii of the kit's shapes.</summary>
public static class Sizes
{
    public const float ButtonSmall = 40;
    public const float Button = 48;
    public const float ButtonLarge = 56;

    public const float PanelRadius = 20;
    public const float CellRadius = 12;
    public const float CardRadius = 10;
    public const float PhotoRadius = 6;

    public const float StoryRow = 93;
    public const float StudentRow = 90;
}
