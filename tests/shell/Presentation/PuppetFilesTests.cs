/*
 * Checks how a model description leads to its rig and textures when no bundle supplies them. Each
 * test writes settings under a "builtin" folder in the world's data path and points
 * BuiltinResources at it. One then loads a complete model through a PuppetLayer, while the other
 * uses an asset that records the codes it is asked for. The two PuppetAsset subclasses share the
 * local settings lookup and return null for rig and textures, which is what sends the loader past
 * the bundles.
 */
using SkiaSharp;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Graphics;
using Sorvell.Shell.Presentation;
using Vantor.Assets;

namespace Sorvell.Shell.Tests.Presentation;

/// <summary>Where a model description's files come from.</summary>
public sealed class PuppetFilesTests
{
    /// <summary>A developer's model: its settings from the built-in resources, and no bundles at all.</summary>
    sealed class Local(string code) : PuppetAsset(code, null, null)
    {
        public override Asset GetModelJsonAsset(string assetCode) => AssetManager.SharedInstance.CreateLocalAsset(assetCode);
        public override Asset? GetModelBinaryAsset(string assetCode) => null;
        public override Asset? GetTextureAsset(string assetCode) => null;
    }

    /// <summary>
    /// The settings name the hit area "head" and tie it by id to the drawable D_REF.HEAD in the
    /// rig, so the name list below comes out right once the settings have been read.
    /// </summary>
    [Fact]
    public void Without_bundles_a_description_reads_its_rig_and_textures_from_the_built_in_resources_beside_its_settings()
    {
        using var w = new ShellWorld();
        var root = Path.Combine(w.World.Paths.Data, "builtin");
        Directory.CreateDirectory(Path.Combine(root, "dev"));
        File.WriteAllText(Path.Combine(root, "dev", "model.json"),
            """{ "model": "model.rig", "textures": ["skin.png"], "hit_areas": [ { "id": "D_REF.HEAD", "name": "head" } ] }""");
        File.WriteAllText(Path.Combine(root, "dev", "model.rig"), """
            { "format": "sorvell-puppet", "version": 1, "canvas": [0, 0, 200, 200], "parameters": [],
              "deformers": [ { "id": "head", "pivot": [100, 50] } ],
              "drawables": [ { "id": "D_REF.HEAD", "deformer": "head", "rect": [50, 0, 100, 50] } ] }
            """);
        // A real image is encoded because the test expects a loaded Texture. Both the bitmap and
        // the file stream are closed before loading starts, so the file is complete on disk.
        using (var bitmap = new SKBitmap(2, 2))
        using (var png = File.Create(Path.Combine(root, "dev", "skin.png")))
            bitmap.Encode(png, SKEncodedImageFormat.Png, 100);
        BuiltinResources.Of(w.World).Root = root;

        var layer = w.Loop.Scenes.CreateNow("models").Add(new PuppetLayer());
        var asset = new Local("dev/model.json");
        var done = false;
        var model = layer.CreateAsync(asset, () => done = true);
        // Loading spans frames, so the world is stepped until the callback sets done.
        // IsInitialized is read after that.
        w.Until(() => done, "the model");
        Assert.True(model.IsInitialized);
        Assert.Equal(["head"], model.GetHitAreaNames());
        Assert.IsType<Texture>(Assert.Single(asset.Textures));
    }

    /// <summary>A developer's model that notes every rig and texture it is asked for.</summary>
    sealed class Noting(string code) : PuppetAsset(code, null, null)
    {
        public List<string> Asked { get; } = [];
        public override Asset GetModelJsonAsset(string assetCode) => AssetManager.SharedInstance.CreateLocalAsset(assetCode);
        public override Asset? GetModelBinaryAsset(string assetCode) => Note(assetCode);
        public override Asset? GetTextureAsset(string assetCode) => Note(assetCode);

        /// <summary>
        /// Noting the code and returning null keeps the load going without a file, so Asked ends up
        /// holding the codes that passed the loader's path check.
        /// </summary>
        Asset? Note(string code)
        {
            Asked.Add(code);
            return null;
        }
    }

    [Fact]
    public void Only_files_in_the_settings_folder_or_below_are_read_whatever_the_settings_name()
    {
        using var w = new ShellWorld();
        var root = Path.Combine(w.World.Paths.Data, "builtin");
        Directory.CreateDirectory(Path.Combine(root, "dev"));
        File.WriteAllText(Path.Combine(root, "dev", "model.json"), """
            { "model": "model.rig",
              "textures": ["skin.png", "parts/face.png", "../../secret.png", "/etc/skin.png", "http://elsewhere/skin.png", "parts\\..\\..\\skin.png", ""] }
            """);
        File.WriteAllText(Path.Combine(root, "dev", "outside.json"), """{ "model": "../other/model.rig", "textures": ["skin.png"] }""");
        BuiltinResources.Of(w.World).Root = root;
        // This asset loads itself without a layer, so the loader is installed by hand before the
        // first LoadAsync.
        PuppetFiles.Install();

        List<string> Asked(string settings)
        {
            var asset = new Noting(settings);
            var done = false;
            asset.LoadAsync(() => done = true);
            w.Until(() => done, settings);
            return asset.Asked;
        }
        // The rig is asked for first, then the textures in their listed order. Of seven textures
        // two stay: skin.png and parts/face.png. The others climb out with forward or back
        // slashes, start at the root, name a web address or are empty. Kept names gain the
        // settings folder in front and .respack behind, the rig with .bytes before it.
        Assert.Equal(["dev/model.rig.bytes.respack", "dev/skin.png.respack", "dev/parts/face.png.respack"], Asked("dev/model.json"));
        // A rig outside the folder is not read, and without a rig the model has nothing to show its textures on.
        Assert.Empty(Asked("dev/outside.json"));
    }
}
