/*
 * Tests how AsyncSpriteLoader requests, shows, cancels and releases pictures, and how
 * LoadedImageSetter sizes and unpacks what was loaded. HeldVariant stands behind each Asset and
 * holds its completions until Arrive is called, so a test can look at the state in the middle of a
 * load; its Loads and Stops counters show what the loader asked for. Make supplies a picture with
 * a placeholder and an attached loader, and Held an asset with its variant. Packing tests fill the
 * shared ColorpackDictionary before they request anything.
 */
using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Tests.Toolkit;

public sealed class ImageLoaderTests
{
    /// <summary>An asset whose picture arrives only when the test says so; it counts loads and stops.</summary>
    sealed class HeldVariant(string code, int width = 30, int height = 20) : VariantAsset
    {
        readonly List<Action<string?, object?>> _pending = [];
        public int Loads, Stops;
        public Texture Texture { get; } = Texture.FromRgba(new byte[width * height * 4], width, height, name: code);

        public override bool IsAssetBundle => false;
        public override string AssetCode => code;
        public override IDictionary<string, object?> ToDictionary() => new Dictionary<string, object?>();
        public override DownloadClient? CreateClient() => null;
        /// <summary>
        /// The comparison exists to assign the out parameter inside an expression body; it is never
        /// true, so the texture is what comes back.
        /// </summary>
        protected override object? LoadMainAsset(Type type, out string? assetName) => (assetName = "") == null ? null : Texture;
        protected override AsyncTask LoadObjectAsync(Type type, string name, Action<object?> completion) => new(null);

        protected override AsyncTask LoadMainAssetAsync(Type type, Action<string?, object?> completion)
        {
            Loads++;
            _pending.Add(completion);
            // Stopping also removes the completion, so a later Arrive cannot deliver a cancelled
            // load.
            return new AsyncTask(() => { Stops++; _pending.Remove(completion); });
        }

        /// <summary>Every load still under way delivers (also ones whose handle was dropped without stopping).</summary>
        public void Arrive()
        {
            // Iterates over a copy, because a completion may start or stop a load and so change
            // the list.
            foreach (var give in _pending.ToList()) give("", Texture);
            _pending.Clear();
        }
    }

    static (Asset Asset, HeldVariant Variant) Held(string code, int width = 30, int height = 20)
    {
        var variant = new HeldVariant(code, width, height);
        var asset = new Asset();
        asset.AddVariant(variant);
        return (asset, variant);
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    static (ToolkitWorld W, Picture Picture, AsyncSpriteLoader Loader) Make()
    {
        var w = new ToolkitWorld();
        var placeholder = Texture.FromRgba(new byte[16], 2, 2, name: "placeholder");
        var picture = w.Canvas.AddChild(new Picture(placeholder));
        return (w, picture, picture.Attach(new AsyncSpriteLoader()));
    }

    [Fact]
    public void Requests_replace_one_another_by_identity_and_a_stopped_load_never_shows()
    {
        var (w, picture, loader) = Make();
        using var _ = w;
        var (a, va) = Held("a");
        var (b, vb) = Held("b");
        // The first request clears the template's placeholder.
        loader.RequestedAsset = a;
        Assert.Null(picture.Sprite);
        // Asking again for the asset already being loaded must not start a second load.
        loader.RequestedAsset = a;
        Assert.Equal(1, va.Loads);
        Assert.True(loader.IsLoading);
        va.Arrive();
        Assert.Same(a, loader.ImageAsset);
        Assert.Same(va.Texture, picture.Sprite!.Texture);

        // A pending request for b is called off by asking for the picture already shown.
        loader.RequestedAsset = b;
        Assert.Null(picture.Sprite);
        loader.RequestedAsset = a;
        Assert.Equal((1, 1), (vb.Loads, vb.Stops));
        Assert.False(loader.IsLoading);

        loader.RequestedAsset = b;
        // A null request stops the load under way, the second stop for b, and also disables the
        // picture, so no empty image is drawn.
        loader.RequestedAsset = null;
        Assert.Equal(2, vb.Stops);
        Assert.Null(loader.ImageAsset);
        Assert.False(picture.Enabled);
    }

    [Fact]
    public void Disabling_releases_the_picture_and_cancels_its_load_and_enabling_loads_it_again()
    {
        var (w, picture, loader) = Make();
        using var _ = w;
        var (a, va) = Held("a");
        loader.RequestedAsset = a;
        picture.Active = false;
        // The load had not arrived, so deactivating the node cancels it; the request itself is
        // remembered, and activating starts load number two.
        Assert.Equal(1, va.Stops);
        picture.Active = true;
        Assert.Equal(2, va.Loads);
        va.Arrive();
        Assert.Same(a, loader.ImageAsset);
        // This time the picture has arrived: deactivating drops the sprite but keeps the requested
        // asset.
        picture.Active = false;
        Assert.Null(picture.Sprite);
        Assert.Same(a, loader.RequestedAsset);
        // Now in the asset cache: enabling shows it in the same frame, with no load.
        picture.Active = true;
        Assert.Equal(2, va.Loads);
        Assert.Same(va.Texture, picture.Sprite!.Texture);
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void A_node_waiting_for_its_load_appears_only_with_its_picture()
    {
        var (w, picture, loader) = Make();
        using var _ = w;
        var (a, va) = Held("a");
        picture.Active = false;
        loader.RequestedAsset = a;
        // The node is inactive when the request is made, yet the load has to run. This call leaves
        // the node hidden until the picture is there, so it never appears empty.
        loader.SetActiveWaitLoading();
        w.Frames(3);
        Assert.False(picture.Active);
        va.Arrive();
        w.Frames(2);
        Assert.True(picture.Active);
        Assert.Same(va.Texture, picture.Sprite!.Texture);
    }

    /// <summary>
    /// The packed texture is 300 wide. An opaque pack unpacks to two thirds of that, 200, and a
    /// transparent one to two fifths, 120; the height stays 90. An unlisted texture keeps its full
    /// width and gets no material.
    /// </summary>
    [Theory]
    [InlineData(TextureType.ColorPack, 200f, TextureType.ColorPack)]
    [InlineData(TextureType.TransparentColorPack, 120f, TextureType.TransparentColorPack)]
    [InlineData(null, 300f, null)]
    public void A_packed_texture_asks_its_layout_for_the_unpacked_width(TextureType? type, float width, TextureType? material)
    {
        var (w, picture, loader) = Make();
        using var _ = w;
        var setter = picture.Attach(new LoadedImageSetter());
        var (a, va) = Held("image/a.png.respack", 300, 90);
        // The table's width and height of 1 do not show up in the expected sizes, which follow
        // from the loaded texture and its type.
        if (type is { } t)
            ColorpackDictionary.SharedInstance.SetUpFromText("{\"image/a.png.respack\":{\"textureType\":" + (int)t + ",\"width\":1,\"height\":1}}");
        loader.RequestedAsset = a;
        va.Arrive();
        w.Frames();
        Assert.Equal(new System.Numerics.Vector2(width, 90), setter.PreferredSize);
        Assert.Equal(new System.Numerics.Vector2(width, 90), picture.Size);
        Assert.Equal(material, setter.Material);
    }

    // A picture loads "a" and then "b" into the same node: a packed type draws unpacked, a plain entry draws as the
    // picture did before any load (not unpacked for the packed one before it), and one the table does not list is reset.
    [Theory]
    [InlineData(TextureType.TransparentColorPack, TextureType.ColorPack, ColorPacking.Opaque)]
    [InlineData(TextureType.TransparentColorPack, TextureType.Default, ColorPacking.None)]
    [InlineData(TextureType.TransparentColorPack, null, ColorPacking.None)]
    [InlineData(null, TextureType.TransparentColorPack, ColorPacking.Transparent)]
    public void Each_loaded_picture_sets_how_its_texture_is_unpacked_and_an_unlisted_one_resets_it(TextureType? first, TextureType? second, ColorPacking drawn)
    {
        var (w, picture, loader) = Make();
        using var _ = w;
        picture.Attach(new LoadedImageSetter());
        // An unlisted type gives an empty string, which is filtered out before joining so that no
        // stray comma breaks the JSON.
        static string Entry(string code, TextureType? type) => type is { } t ? "\"" + code + "\":{\"textureType\":" + (int)t + ",\"width\":1,\"height\":1}" : "";
        ColorpackDictionary.SharedInstance.SetUpFromText("{" + string.Join(",", new[] { Entry("image/a.png.respack", first), Entry("image/b.png.respack", second) }.Where(e => e != "")) + "}");
        var (a, va) = Held("image/a.png.respack", 300, 90);
        loader.RequestedAsset = a;
        va.Arrive();
        w.Frames();
        // Confirms that the first picture really set its packing; otherwise a reset to None by the
        // second would prove nothing.
        Assert.Equal(first?.ToPacking() ?? ColorPacking.None, picture.Packing);
        var (b, vb) = Held("image/b.png.respack", 300, 90);
        // The same node and setter are used again, so any packing left over from the first picture
        // would show in the final check.
        loader.RequestedAsset = b;
        vb.Arrive();
        w.Frames();
        Assert.Equal(drawn, picture.Packing);
    }
}
