/*
 * Runs the pack with AnimationStep as its single step over a temporary Fixture folder, then reads
 * the written files back. Template builds the animation JSON, Dot is the picture it refers to, and
 * BundleFile finds the packed result on disk. One test follows good templates to their three kinds
 * of destination; the other feeds in templates that must be refused and checks the reported error.
 */
using Sorvell.Engine.SpriteAnim;
using Sorvell.Packer.Art;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Tests;

public sealed class AnimationTests
{
    /// <summary>
    /// Declared 8 by 6, the same as the part's size in Template; the packed PNG is expected at
    /// twice that, 16 by 12.
    /// </summary>
    const string Dot = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="6"><rect width="8" height="6" fill="#F3C66B"/></svg>""";

    static string Template(string motion, string texture = "dot.svg") => $$"""
        { "format": "sorvell-sprite-anim", "version": 1, "textures": { "0": "{{texture}}" },
          "parts": [ { "name": "root" }, { "name": "dot", "parent": "root", "slot": 0, "size": [8, 6] } ],
          "motions": [ { "name": "{{motion}}", "frames": 4, "tracks": { "dot": { "alpha": [[0, 0], [3, 1]] } } } ] }
        """;

    [Fact]
    public void Templates_land_where_the_client_loads_them_with_their_pictures()
    {
        using var f = new Fixture();
        f.Write("animations/pictures/dot.svg", Dot);
        // Two templates in one folder share one bundle, and both use dot.svg, so the bundle must
        // hold that picture once.
        f.Write("animations/sprite_anim/story_emotion_animation/coordinate.json", Template("note"));
        f.Write("animations/sprite_anim/story_emotion_animation/extra.json", Template("other"));
        f.Write("animations/sorvell_animation/storywaitingclick.json", Template("loop"));
        f.Write("animations/builtin/Animations/Prefabs/Loading1.json", Template("loop"));
        f.Write("animations/builtin/Animations/Prefabs/Loading2.json", Template("loop"));
        var result = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out(), Steps = [new AnimationStep()] });
        Assert.True(result.Ok, string.Join("\n", result.Errors));

        var folder = Bundle.Read(File.ReadAllBytes(BundleFile(f, "sprite_anim/story_emotion_animation.respack")));
        Assert.Equal(
            [AnimationStep.TemplateObject("story_emotion_animation", "coordinate"), AnimationStep.TemplateObject("story_emotion_animation", "extra"),
             AnimationStep.SpriteAnimObjectRoot + "story_emotion_animation/templates/dot.png"],
            folder.Select(o => o.Name));
        // The first object must be coordinate.json, whose motion is "note"; extra.json has
        // "other". The texture name must also have changed from dot.svg to dot.png, or the
        // template would point at a picture the bundle lacks.
        var template = SpriteAnimTemplate.Parse(System.Text.Encoding.UTF8.GetString(folder[0].Bytes));
        Assert.Equal(0, template.MotionIndex("note"));
        Assert.Equal("dot.png", template.Textures[0]);
        using (var picture = SkiaSharp.SKBitmap.Decode(folder[2].Bytes))
            Assert.Equal((16, 12), (picture.Width, picture.Height));

        // A template outside sprite_anim gets a bundle of its own, with plain object names instead
        // of the folder's long paths.
        var waiting = Bundle.Read(File.ReadAllBytes(BundleFile(f, "sorvell_animation/storywaitingclick.respack")));
        Assert.Equal(["storywaitingclick.tmpl", "dot.png"], waiting.Select(o => o.Name));
        Assert.True(File.Exists(Path.Combine(f.Out(), "builtin/Animations/Prefabs/Loading2.tmpl")));
        Assert.True(File.Exists(Path.Combine(f.Out(), "builtin/Animations/Prefabs/Loading1.dot.png")));
        Assert.True(File.Exists(Path.Combine(f.Out(), "builtin/Animations/Prefabs/Loading2.dot.png")));
    }

    [Theory]
    [InlineData("""{ "format": "other", "version": 1, "parts": [], "motions": [] }""", "not a sprite animation")]
    [InlineData("""{ "format": "sorvell-sprite-anim", "version": 1, "textures": { "0": "../dot.svg" }, "parts": [], "motions": [] }""", "is not an SVG of animations/pictures")]
    public void A_template_the_engine_cannot_use_fails_the_pack_by_file(string json, string cause)
    {
        using var f = new Fixture();
        f.Write("animations/pictures/dot.svg", Dot);
        f.Write("animations/sprite_anim/common/tapeffect.json", json);
        var result = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out(), Steps = [new AnimationStep()] });
        var error = Assert.Single(result.Errors);
        Assert.Contains("animations/sprite_anim/common/tapeffect.json", error, StringComparison.Ordinal);
        Assert.Contains(cause, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The packed name has a suffix after an underscore that the test cannot know in advance, hence
    /// the wildcard. Single throws if no file or more than one matches.
    /// </summary>
    static string BundleFile(Fixture f, string code) =>
        Directory.GetFiles(Path.Combine(f.Out(), "www/bundles/android", Path.GetDirectoryName(code)!), Path.GetFileName(code) + "_*").Single();
}
