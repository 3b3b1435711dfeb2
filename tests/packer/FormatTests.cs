/*
 * Checks what the packer writes: bundle files, the manifest and settings that point at them, the
 * cut faces of talk portraits, and the rules for picture widths and talk rows. The manifest test
 * runs a whole pack over a Fixture, then follows the links a client would: manifest to bundle
 * files, settings to manifest name, colorpack table to picture entry. The other tests call one
 * packer class directly and compare pixels or numbers. Fixtures and Skia images are held by using
 * declarations, so each test drops its own files and native memory.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Art;
using Sorvell.Packer.Check;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Tests;

public sealed class FormatTests
{
    [Fact]
    public void A_bundle_keeps_its_objects_in_order_and_its_raw_name_carries_the_hash_of_its_bytes()
    {
        // The names are out of alphabetical order on purpose: a writer that sorted its objects
        // would fail the next check.
        var objects = new[] { new BundleObject("zeta.png", [1, 2, 3]), new BundleObject("alpha.json", "{}"u8.ToArray()) };
        var bytes = Bundle.Write(objects);
        Assert.Equal(["zeta.png", "alpha.json"], Bundle.Read(bytes).Select(o => o.Name));
        // Writing the same objects twice must give equal bytes, because the hash taken from them
        // becomes part of the file name.
        Assert.Equal(bytes, Bundle.Write(objects));

        var hash = Bundle.Hash(bytes);
        Assert.Matches("^[0-9a-f]{32}$", hash);
        // The path is lowercased, then the hash and the variant are appended: Image/X.png.respack
        // becomes image/x.png.respack_, the hash, and .hd.
        Assert.Equal($"image/x.png.respack_{hash}.hd", Bundle.RawName("Image/X.png.respack", hash, "hd"));
        // The copy leaves the first bytes intact; flipping one bit of the last byte shows that the
        // hash covers the file to its end.
        var spoiled = (byte[])bytes.Clone();
        spoiled[^1] ^= 1;
        Assert.NotEqual(hash, Bundle.Hash(spoiled));
    }

    [Fact]
    public void The_manifest_lists_every_bundle_with_the_hash_of_its_file_and_the_settings_name_its_version()
    {
        using var f = new Fixture();
        var result = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out(), BaseUrl = "https://cdn.example.org/s" });
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var root = Path.Combine(f.Out(), PackAddress.BundleRoot);
        // The search stays at the top level of the bundle root and must find exactly one file,
        // which is the manifest.
        var manifestFile = Assert.Single(Directory.GetFiles(root, "android_*"));
        var manifest = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(manifestFile))[0].Bytes)!["bundles"]!.AsArray();
        // The manifest does not list itself, so it is left out of the count. Equal counts here,
        // and reading each listed file below, catch both an unlisted bundle and an entry without a
        // file.
        var onDisk = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(p => p != manifestFile).ToList();
        Assert.Equal(onDisk.Count, manifest.Count);
        foreach (var entry in manifest)
        {
            var name = (string)entry!["name"]!;
            Assert.Equal((string?)entry["hash"], Bundle.Hash(File.ReadAllBytes(Path.Combine(root, name))));
        }
        var names = manifest.Select(e => (string)e!["name"]!).ToList();
        // Ordinal order does not depend on the machine's culture, so the list comes out the same
        // everywhere.
        Assert.Equal(names.Order(StringComparer.Ordinal), names);

        var settings = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(Path.Combine(f.Out(), PackAddress.DataFile("json/settings/game_settings.json")))).Single().Bytes)!;
        // The version in the settings is the tail of the manifest's file name; if the two part, a
        // client looks for a manifest that is not there.
        Assert.Equal("android_" + (long)settings["asset_bundle_version"]!, Path.GetFileName(manifestFile));
        // One BaseUrl gives both addresses. The bundle address ends without a slash and the
        // resource address with one.
        Assert.Equal("https://cdn.example.org/s/bundles", (string?)settings["asset_bundle_base_url"]);
        Assert.Equal("https://cdn.example.org/s/res/", (string?)settings["web_resource_base_url"]);

        // The file name carries a hash, so the colorpack is found by its prefix; Single also fails
        // if two were packed. Its table is keyed by plain names without a hash.
        var colorpack = names.Single(n => n.StartsWith("colorpack.json.respack_", StringComparison.Ordinal));
        var table = JsonNode.Parse(Bundle.Read(File.ReadAllBytes(Path.Combine(root, colorpack)))[0].Bytes)!.AsObject();
        var body = table["image/character/talk/7/default/1.png.respack"]!;
        Assert.Equal(0, (int)body["textureType"]!);
        Assert.Equal(CastArt.TalkWidth, (int)body["width"]!);
    }

    [Fact]
    public void Every_face_is_the_body_s_own_pixels_where_it_lies_in_sd_and_hd()
    {
        using var f = new Fixture();
        var svgs = new SvgSource();
        var path = Path.Combine(f.Content, "art/cast/kiri.svg");
        var normal = svgs.Picture(path, CastArt.WithFace("normal"));
        var smile = svgs.Picture(path, CastArt.WithFace("smile"));
        foreach (var density in new[] { 1, 2 })
        {
            using var body = CastArt.Render(normal, CastArt.TalkScale * density);
            // The cut is scaled by the same density as the body, so pixel (x, y) of the face must
            // equal pixel (Left + x, Top + y) of the body.
            var rect = CastArt.Scale(CastArt.FaceRect, density);
            using var face = CastArt.Cut(body, rect);
            using var expected = SKBitmap.FromImage(body);
            using var actual = SKBitmap.FromImage(face);
            for (var y = 0; y < rect.Height; y++)
                for (var x = 0; x < rect.Width; x++)
                    Assert.Equal(expected.GetPixel(rect.Left + x, rect.Top + y), actual.GetPixel(x, y));

            // Another face differs only inside the cut, so laying it there leaves no seam.
            using var smiling = CastArt.Render(smile, CastArt.TalkScale * density);
            using var smiled = SKBitmap.FromImage(smiling);
            // Steps of three in both directions check about one pixel in nine, which keeps the
            // double-density pass quick.
            for (var y = 0; y < expected.Height; y += 3)
                for (var x = 0; x < expected.Width; x += 3)
                    if (!rect.Contains(x, y))
                        Assert.Equal(expected.GetPixel(x, y), smiled.GetPixel(x, y));
        }
        Assert.Equal(CastArt.Scale(CastArt.FaceRect, 2).Width, CastArt.FaceRect.Width * 2);
    }

    /// <summary>
    /// A ColorPack texture shows two thirds of its width (1536 gives 1024) and a
    /// TransparentColorPack two fifths (1280 gives 512), while a plain one shows it all. Fractions
    /// are cut off, not rounded: 1000 gives 666, not 667.
    /// </summary>
    [Theory]
    [InlineData(PictureWidth.ColorPack, 1536, 1024)]
    [InlineData(PictureWidth.TransparentColorPack, 1280, 512)]
    [InlineData(PictureWidth.Plain, 1000, 1000)]
    [InlineData(PictureWidth.ColorPack, 1000, 666)]
    public void A_picture_shows_the_width_its_packing_leaves(int type, int texture, int shown) =>
        Assert.Equal(shown, PictureWidth.Shown(type, texture));

    /// <summary>
    /// The long rows probe the edge: 34 full-width characters fit one row and the 35th starts a
    /// second. Colour tags take no room, so 34 characters inside a tag still fit. The name
    /// placeholder does take room: 30 characters fit alone, but need two rows with story_user_name
    /// before them.
    /// </summary>
    [Theory]
    [InlineData("短い一行", 1)]
    [InlineData("一行目\n二行目\n三行目", 3)]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめ", 1)]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめも", 2)]
    [InlineData("<color=#F3C66B>あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめ</color>", 1)]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほ", 1)]
    [InlineData("story_user_nameあいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほ", 2)]
    public void Lines_are_measured_as_the_talk_window_sets_them(string text, int rows) =>
        Assert.Equal(rows, new TalkWindow(new Fonts()).Rows(text));
}
