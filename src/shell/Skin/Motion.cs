using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;

namespace Sorvell.Shell.Skin;

/// <summary>How long things take and how they ease, named by what moves.</summary>
public static class Motion
{
    public const float Hover = 0.12f;
    public const float Press = 0.08f;
    public const float Dialog = 0.2f;
    public const float DialogStartScale = 0.94f;
    public const float Panel = 0.3f;
    public const float Carousel = 0.3f;
    public const float TalkWindow = 0.3f;
    public const float Profile = 0.5f;
    public const float PlaceName = 0.6f;
    public const float PlaceNameHold = 2.5f;
    public const float Toggle = 0.15f;

    public static readonly Ease HoverEase = Ease.OutCubic;
    public static readonly Ease PressEase = Ease.OutCubic;
    public static readonly Ease DialogEase = Ease.OutCubic;
    public static readonly Ease PanelEase = Ease.OutCubic;
    public static readonly Ease TalkWindowEase = Ease.InOutQuint;
    public static readonly Ease ProfileEase = Ease.OutCubic;
    public static readonly Ease PlaceNameEase = Ease.OutQuart;

    /// <summary>How far a pressed button sinks.</summary>
    public const float PressDepth = 2;
}

/// <summary>Shadows are violet, never grey or black.</summary>
public static class Shadows
{
    public static Shadow[] Cell => [new(0, 2, 4, Palette.Night.WithAlpha(0.12f))];
    public static Shadow[] Button => [new(0, 3, 4, Palette.Night.WithAlpha(0.2f))];
    public static Shadow[] Coral => [new(0, 3, 4, Palette.CoralShadow.WithAlpha(0.4f))];
    public static Shadow[] Panel => [new(0, 8, 12, Palette.Night.WithAlpha(0.5f))];

    /// <summary>A violet shadow (y, sigma, opacity) as the style guide writes them, in night unless another colour is given.</summary>
    public static Shadow Of(float y, float sigma, float opacity, Color? color = null) =>
        new(0, y, sigma, (color ?? Palette.Night).WithAlpha(opacity));

    /// <summary>The gold glow of a hovered button.</summary>
    public static Shadow GoldGlow(float strength) => new(0, 0, 6, Palette.Gold.WithAlpha(0.85f * strength), 2);
}
