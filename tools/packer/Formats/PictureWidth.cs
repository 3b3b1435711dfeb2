namespace Sorvell.Packer.Formats;

/// <summary>
/// How wide a picture shows, from its texture width and colour-pack type: plain RGBA (0) shows all of it; the packed
/// forms keep colour at the left and alpha at the right, so type 1 shows two thirds and type 2 two fifths.
/// </summary>
public static class PictureWidth
{
    public const int Plain = 0;
    public const int ColorPack = 1;
    public const int TransparentColorPack = 2;

    public static int Shown(int textureType, int textureWidth) => textureType switch
    {
        ColorPack => 2 * textureWidth / 3,
        TransparentColorPack => 2 * textureWidth / 5,
        _ => textureWidth,
    };
}
