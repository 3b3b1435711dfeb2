/*
 * Packs the repository's real puppet sources and checks that the result loads and draws as the art
 * does. Pack copies one student and the puppet folder into a temporary content folder and runs
 * PuppetStep alone; Object then finds a packed file by its code and returns its bytes. The first
 * test builds a Puppet from those bytes and compares it with the drawing pixel by pixel. The
 * second checks the packed names, then adds a faulty motion to the copied content and packs again.
 */
using System.Text;
using System.Xml.Linq;
using SkiaSharp;
using Sorvell.Engine.Puppets;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;
using Sorvell.Packer.Puppets;

namespace Sorvell.Packer.Tests.Puppets;

public sealed class PuppetStepTests : IDisposable
{
    static readonly string s_repo = FindRepo();
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and tests do not meet
    /// in the temp directory.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "sorvell-puppets-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Sorvell.slnx. GetDirectoryName
    /// gives null above the drive root, which ends the loop and leads to the exception.
    /// </summary>
    static string FindRepo()
    {
        for (var dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Sorvell.slnx")))
                return dir;
        throw new DirectoryNotFoundException("the repository root");
    }

    public void Dispose()
    {
        // A test can fail before Pack has made the folder, and deleting a missing folder would
        // throw and hide the first failure.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>A content folder with one student (isana) and the real puppet sources; the pack built from it.</summary>
    PackResult Pack()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "art/cast"));
        // File.Copy does not overwrite, so Pack can run once per test; a second run over the same
        // content has to call PackRunner itself.
        File.Copy(Path.Combine(s_repo, "content/art/cast/isana.svg"), Path.Combine(content, "art/cast/isana.svg"));
        File.WriteAllText(Path.Combine(content, "cast.json"), """{ "cast": [ { "character_id": 4, "art": "isana" } ] }""");
        CopyTree(Path.Combine(s_repo, "content/puppets"), Path.Combine(content, "puppets"));
        // Only the puppet step runs, so the content needs no more than the cast list, the drawing
        // and the puppet sources.
        return PackRunner.Run(new PackOptions { ContentDir = content, OutDir = Path.Combine(_root, "pack"), Steps = [new PuppetStep()] });
    }

    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's place below the source folder and makes the parent first, since
            // File.Copy does not create folders. Folders without files are not copied.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    byte[] Object(PackResult result, string code)
    {
        // The bundle record's value holds the code and its key holds the raw name, from which the
        // file's path is made. Single throws when the code was not packed or was packed twice.
        var raw = result.Records.Single(r => r.Kind == RecordKinds.Bundle && (string?)r.Value!["code"] == code + Bundle.Suffix).Key;
        return Bundle.Read(File.ReadAllBytes(Path.Combine(_root, "pack", PackAddress.BundleFile(raw))))[0].Bytes;
    }

    [Fact]
    public void A_students_puppet_at_rest_is_the_art_and_offers_head_arms_and_body()
    {
        var result = Pack();
        Assert.True(result.Ok, string.Join("\n", result.Errors));

        // The mini puppet is drawn at 0.4 of the size, so its frame is 320x480.
        foreach (var (dress, scale) in new[] { ("default", 1f), ("mini", 0.4f) })
        {
            var home = $"puppet/character/4/{dress}/";
            var settings = PuppetSettings.Parse(Encoding.UTF8.GetString(Object(result, home + "model.json")));
            // Several hit areas may share a name; Distinct keeps the first of each, so this also
            // checks the order in which the names first appear.
            Assert.Equal(["head", "arm", "body"], settings.HitAreas.Select(h => h.Name).Distinct());
            using var texture = SKImage.FromEncodedData(Object(result, home + settings.Textures[0]));
            // A fixed seed makes each run draw the same puppet.
            var puppet = Puppet.Create(settings, Encoding.UTF8.GetString(Object(result, home + settings.Model + ".bytes")), [texture], new Random(1));
            Assert.DoesNotContain(puppet.Rig.Parameters, p => p.Id.Contains("BUST", StringComparison.Ordinal) || p.Id.Contains("BREAST", StringComparison.Ordinal));

            // Drawn over the art's own 800x1200 frame, the puppet at rest must give the art's pixels.
            int w = (int)(800 * scale), h = (int)(1200 * scale);
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.Transparent);
            // Puppet space has its origin in the middle and y pointing up, hence the negative
            // scale. At full size (0, 0) lands on (400, 600), and y from 1 to -1 covers rows 0 to
            // 1200. The translation must come after the scale, or it would be multiplied too.
            var canvasToImage = SKMatrix.CreateScale(600 * scale, -600 * scale).PostConcat(SKMatrix.CreateTranslation(400 * scale, 600 * scale));
            puppet.Draw(surface.Canvas, canvasToImage);
            using var drawn = SKBitmap.FromImage(surface.Snapshot());
            using var art = SKBitmap.FromImage(PuppetLayers.RenderWhole(XDocument.Load(Path.Combine(s_repo, "content/art/cast/isana.svg")), scale));
            var off = 0;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    SKColor a = art.GetPixel(x, y), b = drawn.GetPixel(x, y);
                    // Drawing through a mesh shifts edge colours a little, so a pixel counts only
                    // when a channel is off by more than 24 of 255.
                    if (Math.Abs(a.Red - b.Red) > 24 || Math.Abs(a.Green - b.Green) > 24 || Math.Abs(a.Blue - b.Blue) > 24 || Math.Abs(a.Alpha - b.Alpha) > 24)
                        off++;
                }
            // The count must stay below one pixel in 2000: 480 for the full frame of 960000
            // pixels, 76 for the mini one of 153600.
            Assert.True(off < w * h / 2000, $"{dress}: {off} pixels differ from the art");
        }
    }

    [Fact]
    public void Shared_files_are_packed_under_the_names_the_loader_asks_for_and_a_faulty_one_fails_the_pack()
    {
        var result = Pack();
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        // Asset records are keyed by code, unlike bundle records, whose key is the raw file name.
        var codes = result.Records.Where(r => r.Kind == RecordKinds.Asset).Select(r => r.Key).ToHashSet();
        foreach (var code in new[]
                 {
                     "puppet/motion/idle.motion.bytes", "puppet/motion/wave.motion.bytes", "puppet/motion/mini_character/idling_01.motion.bytes",
                     "puppet/expression/shy.exp.json", "puppet/physics/default_physics.json", "puppet/pose/default_pose.json",
                     "puppet/character/4/mini/physics.json",
                 })
            Assert.Contains(code + Bundle.Suffix, codes);
        // Parsing the packed bytes shows that the motion survives packing in a form the engine
        // reads.
        var idle = PuppetMotion.Parse(Encoding.UTF8.GetString(Object(result, "puppet/motion/idle.motion.bytes")));
        Assert.True(idle.Loop);

        // Written into the temporary copy, so the repository's own puppets stay as they are.
        File.WriteAllText(Path.Combine(_root, "content/puppets/motions/broken.json"), """{ "curves": [ { "param": "PARAM_ANGLE_X", "keys": [[0, 1, "wobbly"]] } ] }""");
        var again = PackRunner.Run(new PackOptions { ContentDir = Path.Combine(_root, "content"), OutDir = Path.Combine(_root, "pack"), Steps = [new PuppetStep()] });
        // The message must name both the file and the bad word, so that an author can find the
        // mistake.
        Assert.Contains(again.Errors, e => e.Contains("broken.json", StringComparison.Ordinal) && e.Contains("wobbly", StringComparison.Ordinal));
    }
}
