using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Shell.Presentation;
using Vantor.Assets;

namespace Sorvell.Screens.Quest;

/// <summary>Pictures the quest's overlays put into sprite slots, with the packing the pack lists for them.</summary>
public static class QuestTextures
{
    /// <summary>Loads a picture; none (at once) for a missing code.</summary>
    public static void Load(string? code, Action<Texture?> done)
    {
        if (string.IsNullOrEmpty(code))
        {
            done(null);
            return;
        }
        AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(done);
    }

    /// <summary>Puts a picture into a slot, unpacked as the pack lists it (plain when it is not listed).</summary>
    public static void Put(SpriteAnimController controller, int slot, string? code, Texture? texture)
    {
        if (texture == null)
            return;
        var type = code == null ? null : ColorpackDictionary.SharedInstance.GetInfo(code)?.Type;
        controller.Root.SetTexture(slot, texture.Image, type?.ToPacking() ?? ColorPacking.None);
    }

    /// <summary>The layout width a picture shows: the colour part of a packed one.</summary>
    public static float VisibleWidth(string? code, Texture texture)
    {
        var type = (code == null ? null : ColorpackDictionary.SharedInstance.GetInfo(code)?.Type) ?? TextureType.Default;
        return type.GetImageWidth(texture.PixelWidth) / texture.Density;
    }
}
