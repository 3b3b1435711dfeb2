using Sorvell.Shell;

namespace Sorvell.Screens;

/// <summary>Every screen and panel that `./dev gallery` draws. A new screen adds its entries here.</summary>
public static class GalleryTable
{
    public static IReadOnlyList<GalleryEntry> Entries { get; } =
    [
    ];
}
