/*
 * Packs one card for the Fixture's student and checks what comes out for it. WriteCard adds the
 * card's tables and art to the Fixture, and must run before the pack. The first test checks that
 * the expected pictures, bundles and voice files exist; the second opens the transparent student's
 * bundle, unpacks it with the engine's own code and compares the pack's colorpack listing with the
 * image.
 */
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Tests;

public sealed class CardTests
{
    static void WriteCard(Fixture f)
    {
        // Character 7 is the student the Fixture already defines. The two voice lines are what
        // later become card_501_1.wav and card_501_2.wav.
        f.Write("master/cards.json", """[{"id": 501, "main_name": "霧 きり", "sub_name": "雨の日", "character_id": 7, "rare_type_id": 4, "year_type_id": 2, "voices": ["はじめまして", "見ててね"]}]""");
        f.Write("master/skills.json", "[]");
        f.Write("master/quest_skills.json", "[]");
        f.Write("master/card_abilities.json", "[]");
        // Keyed by the card's id, with one entry for each form. Both use the Fixture's room at
        // times 2 and 4, the two times that place has.
        f.Write("art/cards.json", """
            {"501": {"default": {"place": "room", "time": "2", "face": "normal", "effects": ["sparkles"]},
                     "evolved": {"place": "room", "time": "4", "face": "smile", "scale": 1.4, "top": 50, "light": "#FFE0B0", "effects": ["stars"]}}}
            """);
    }

    [Fact]
    public void A_card_gets_every_picture_in_both_forms_plain_and_special_and_its_voices()
    {
        using var f = new Fixture();
        WriteCard(f);
        var run = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out(), MaxParallelism = 4 });
        Assert.True(run.Ok, string.Join("\n", run.Errors));
        var www = Path.Combine(f.Out(), "www");
        // Two forms times two finishes times four kinds makes 16 JPEG files, all checked by name.
        foreach (var e in new[] { "default/", "evolved/" })
        {
            foreach (var s in new[] { "normal/", "special/" })
            {
                foreach (var kind in new[] { "fullsize/frame", "fullsize/no_frame", "halfsize/frame", "halfsize/no_frame" })
                    Assert.True(File.Exists(Path.Combine(www, $"res/images/card/{kind}/{e}{s}501.jpg")), kind + " " + e + s);
                // Bundle names end in a suffix closing with the density. Comparing the sorted last
                // two letters with hd and sd demands exactly one bundle of each.
                foreach (var kind in new[] { "square/frame/content", "rect/frame" })
                    Assert.Equal(["hd", "sd"], Directory.EnumerateFiles(Path.Combine(www, $"bundles/android/image/card/{kind}/{e}{s}"), "501.png.respack_*")
                        .Select(p => p[^2..]).Order(StringComparer.Ordinal));
            }
            Assert.True(File.Exists(Path.Combine(www, $"res/images/card/blur/no_frame/{e}normal/501.jpg")));
            // Transparent pictures have no normal or special folder; the 2 counts the two
            // densities.
            Assert.Equal(2, Directory.EnumerateFiles(Path.Combine(www, $"bundles/android/image/card/fullsize/transparent/{e}"), "501.png.respack_*").Count());
        }
        // Voice files are numbered from 1 in the order of the card's voices.
        Assert.True(File.Exists(Path.Combine(www, "voice/character/7/card_501_1.wav")));
        Assert.True(File.Exists(Path.Combine(www, "voice/character/7/card_501_2.wav")));
        using var full = SKImage.FromEncodedData(Path.Combine(www, "res/images/card/fullsize/frame/default/normal/501.jpg"));
        Assert.Equal((640, 900), (full.Width, full.Height));
    }

    [Fact]
    public void The_transparent_student_is_packed_as_the_engine_unpacks_it_and_listed_so()
    {
        using var f = new Fixture();
        WriteCard(f);
        var run = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out(), MaxParallelism = 4 });
        Assert.True(run.Ok, string.Join("\n", run.Errors));
        var www = Path.Combine(f.Out(), "www");
        foreach (var (suffix, density) in new[] { (".sd", 1), (".hd", 2) })
        {
            var file = Directory.EnumerateFiles(Path.Combine(www, "bundles/android/image/card/fullsize/transparent/default"), "501.png.respack_*" + suffix).Single();
            // A bundle is a zip archive, read here directly so that the test sees the packed image
            // as stored.
            using var zip = System.IO.Compression.ZipFile.OpenRead(file);
            using var stream = zip.Entries[0].Open();
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            using var packed = SKImage.FromEncodedData(memory.ToArray());
            Assert.Equal((1000 * density, 600 * density), (packed.Width, packed.Height));
            // The packed image is wider than the picture: 1000 by 600 at density 1 unpacks to a
            // width of 400, half the art's 800.
            using var plain = packed.Unpacked(ColorPacking.Transparent);
            Assert.Equal(400 * density, plain.Width);
            // Density 1 is half the art's size, so the head's centre at (400, 320) falls on (200,
            // 160); at density 2 it is back on (400, 320). The centre must be opaque and the
            // corner clear, which shows that the alpha survived packing.
            using var bitmap = SKBitmap.FromImage(plain);
            // The fixture's student: a head circle at (400, 320) of the 800×1200 art, nothing at its top corners.
            Assert.Equal(255, bitmap.GetPixel(200 * density, 160 * density).Alpha);
            Assert.Equal(0, bitmap.GetPixel(5 * density, 5 * density).Alpha);
        }
        var colorpack = Directory.EnumerateFiles(Path.Combine(www, "bundles/android"), "colorpack.json.respack_*").Single();
        // The listing is itself a bundle. It names the picture without hash or density and gives
        // the size at density 1.
        var listed = System.Text.Json.Nodes.JsonNode.Parse(Sorvell.Packer.Formats.Bundle.Read(File.ReadAllBytes(colorpack))[0].Bytes)!["image/card/fullsize/transparent/default/501.png.respack"]!;
        Assert.Equal((2, 1000, 600), ((int)listed["textureType"]!, (int)listed["width"]!, (int)listed["height"]!));
    }
}
