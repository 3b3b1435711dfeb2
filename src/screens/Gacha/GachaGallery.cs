using Sorvell.Shell.App;

namespace Sorvell.Screens.Gacha;

/// <summary>The present box in the gallery, over a new player's welcome presents.</summary>
public static class GachaGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Cards.CardGallery.Screen<PresentController>("present-box", c => c.Rows.Count > 0, seconds: 1.2),
        Cards.CardGallery.Screen<PresentController>("present-box-last-page", c => c.Rows.Count > 0, c => c.OnClickedChangePageButton(c.PageCount - 1), seconds: 1.5),
    ];
}
