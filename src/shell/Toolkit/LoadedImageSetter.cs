using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Vantor.Assets;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Sizes a loaded picture to its texture after every frame's updates: a colour-packed texture shows only its colour
/// part, so its preferred width is the unpacked one. It also sets how the picture draws its texture: unpacked for the
/// packed types; plain for a picture the colour-pack table does not list (the reset); and for a plain entry the way the
/// screen made the picture draw before any load, not the way the last packed picture left it, which would unpack a
/// plain one. It keeps an aspect fitter above the picture at the picture's proportions.
/// </summary>
public sealed class LoadedImageSetter : Behaviour
{
    AsyncImageLoader? _loader;
    Asset? _currentAsset;
    ColorPacking? _own; // how the picture drew before the first load set it

    /// <summary>The size the picture asks of its layout (0 until a picture was sized).</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>How the texture is drawn: packed colour and alpha, or null for an ordinary picture (the picture's <see cref="Picture.Packing"/>).</summary>
    public TextureType? Material { get; private set; }

    AsyncImageLoader Loader => _loader ??= Node.Get<AsyncImageLoader>() ?? throw new InvalidOperationException("A loaded-image setter needs an image loader on its node.");

    protected override void LateUpdate()
    {
        var picture = Node as Picture;
        var texture = picture?.Sprite?.Texture;
        if (ReferenceEquals(_currentAsset, Loader.ImageAsset) || texture == null) return;
        _currentAsset = Loader.ImageAsset;
        if (_currentAsset == null) return;
        if (ColorpackDictionary.SharedInstance.GetInfo(_currentAsset.AssetCode) is { } info)
        {
            PreferredSize = new Vector2(info.Type.GetImageWidth(texture.PixelWidth), texture.PixelHeight) / texture.Density;
            _own ??= picture!.Packing;
            Material = info.Type == TextureType.Default ? _own.Value.ToTextureType() : info.Type;
        }
        else
        {
            PreferredSize = new Vector2(texture.Width, texture.Height);
            Material = null;
        }
        _own ??= picture!.Packing;
        picture!.Packing = Material?.ToPacking() ?? ColorPacking.None;
        Node.Size = PreferredSize;
        if (Node.FindAncestor<AspectFitter>() is { } fitter && PreferredSize.Y > 0) fitter.Ratio = PreferredSize.X / PreferredSize.Y;
    }
}
