using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Sorvell.Engine.Puppets;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Puppets;

/// <summary>
/// The students' puppets, cut from the same SVG layers as their pictures, and the motions, expressions, physics
/// and pose that the whole cast shares. Everything is one bundle per file under "puppet/":
/// <list type="bullet">
/// <item>"puppet/character/&lt;id&gt;/default/" and ".../mini/": "model.json" (settings), "model.rig.bytes" (the rig),
/// "texture_00.png"; the mini folder also holds "physics.json" and "pose.json", which its settings name.</item>
/// <item>"puppet/motion/&lt;name&gt;.motion.bytes", from content/puppets/motions/&lt;name&gt;.json (names may hold a folder:
/// "mini_character/idling_01").</item>
/// <item>"puppet/expression/&lt;face&gt;.exp.json", "puppet/physics/default_physics.json", "puppet/pose/default_pose.json".</item>
/// </list>
/// A dress of the rooms' table that recolours the uniform (<see cref="Art.DressColours"/>) is a puppet of its own (a small one for a mini dress),
/// "puppet/character/&lt;id&gt;/&lt;dress type&gt;/".
/// Adding a student is a line in content/cast.json and an SVG; adding a motion is a file.
/// </summary>
public sealed class PuppetStep : IPackStep
{
    const int Version = 1;
    const string Folder = "puppets";
    const string RigFile = Folder + "/rig.json";
    const string PhysicsFile = Folder + "/physics.json";
    const string PoseFile = Folder + "/pose.json";

    /// <summary>Full puppets are cut at the art's own size; minis, which battles show small, at 0.4.</summary>
    const float FullScale = 1f;
    const float MiniScale = 0.4f;

    public const string FullDress = "default";
    public const string MiniDress = "mini";

    /// <summary>Hit areas in test order: arms before the body that they cover. Head, arms and body, and no other.</summary>
    static readonly (string Id, string Name)[] s_hitAreas =
    [
        ("D_REF.HEAD", "head"),
        ("D_REF.BODY1", "arm"), ("D_REF.ARM1", "arm"),
        ("D_REF.BODY2", "arm"), ("D_REF.ARM2", "arm"),
        ("D_REF.BODY", "body"),
    ];

    public string Name => "puppets";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (!context.Exists(RigFile))
            yield break;
        var shared = new List<string> { PhysicsFile, PoseFile };
        shared.AddRange(context.Files(Folder + "/motions", "*.json", recursive: true));
        shared.AddRange(context.Files(Folder + "/expressions", "*.json"));
        yield return new PackItem
        {
            Id = "puppets/shared",
            Version = Version,
            Inputs = shared,
            Build = c => BuildShared(c, shared),
        };

        if (!context.Exists(Art.CastStep.CastFile))
            yield break;
        var dresses = context.Exists(Art.DressColours.RoomsFile) ? Art.DressColours.Recoloured(context.ReadJson(Art.DressColours.RoomsFile)) : [];
        foreach (var member in context.ReadJson(Art.CastStep.CastFile)?["cast"]?.AsArray() ?? [])
        {
            var id = (int?)member?["character_id"] ?? throw new InvalidDataException($"{Art.CastStep.CastFile}: a student without \"character_id\"");
            var slug = (string?)member!["art"] ?? throw new InvalidDataException($"{Art.CastStep.CastFile}: student {id} without \"art\"");
            var svg = $"art/cast/{slug}.svg";
            foreach (var mini in new[] { false, true })
                yield return new PackItem
                {
                    Id = $"puppets/{slug}/{(mini ? MiniDress : FullDress)}",
                    Version = Version,
                    Inputs = mini ? [svg, RigFile, PhysicsFile, PoseFile] : [svg, RigFile],
                    Weight = mini ? 6 : 8,
                    Build = c => BuildModel(c, svg, id, mini),
                };
            foreach (var (dressType, mini, gradients) in dresses)
                yield return new PackItem
                {
                    Id = $"puppets/{slug}/{dressType}",
                    Version = Version,
                    Inputs = mini ? [svg, RigFile, PhysicsFile, PoseFile, Art.DressColours.RoomsFile] : [svg, RigFile, Art.DressColours.RoomsFile],
                    Weight = mini ? 6 : 8,
                    Build = c => BuildModel(c, svg, id, mini, dressType, gradients),
                };
        }
    }

    /// <summary>The settings code of a student's model, as the client spells it.</summary>
    public static string ModelCode(int id, string dress) => Home(id, dress) + BuiltPuppet.SettingsFile + Bundle.Suffix;

    static string Home(int id, string dress) => $"puppet/character/{id.ToString(CultureInfo.InvariantCulture)}/{dress}/";

    static void BuildModel(ItemContext context, string svg, int id, bool mini, string? dressType = null, IReadOnlyDictionary<string, string[]>? gradients = null)
    {
        var doc = XDocument.Load(context.ContentPath(svg));
        if (gradients != null)
            doc = Art.DressColours.Apply(doc, gradients);
        var layers = PuppetLayers.Cut(doc, mini ? MiniScale : FullScale);
        var template = context.ReadJson(RigFile) ?? throw new InvalidDataException($"{RigFile} is empty");
        try
        {
            var built = PuppetModelBuilder.Build(template, layers, s_hitAreas,
                physics: mini ? "physics.json" : null, pose: mini ? "pose.json" : null);
            var home = Home(id, dressType ?? (mini ? MiniDress : FullDress));
            Write(context, home + BuiltPuppet.SettingsFile, built.Settings);
            Write(context, home + BuiltPuppet.RigFile, built.Rig);
            for (var i = 0; i < built.Textures.Count; i++)
                Write(context, home + BuiltPuppet.TextureFile(i), built.Textures[i]);
            if (mini)
            {
                Write(context, home + "physics.json", Checked(context, PhysicsFile, PuppetPhysics.Parse));
                Write(context, home + "pose.json", Checked(context, PoseFile, PuppetPose.Parse));
            }
        }
        finally
        {
            foreach (var layer in layers)
                layer.Image.Dispose();
        }
    }

    static void BuildShared(ItemContext context, IReadOnlyList<string> inputs)
    {
        Write(context, "puppet/physics/default_physics.json", Checked(context, PhysicsFile, PuppetPhysics.Parse));
        Write(context, "puppet/pose/default_pose.json", Checked(context, PoseFile, PuppetPose.Parse));
        const string motions = Folder + "/motions/";
        const string expressions = Folder + "/expressions/";
        foreach (var input in inputs)
        {
            if (input.StartsWith(motions, StringComparison.Ordinal))
                Write(context, "puppet/motion/" + input[motions.Length..^".json".Length] + ".motion.bytes", Checked(context, input, PuppetMotion.Parse));
            else if (input.StartsWith(expressions, StringComparison.Ordinal))
                Write(context, "puppet/expression/" + input[expressions.Length..^".json".Length] + ".exp.json", Checked(context, input, PuppetExpression.Parse));
        }
    }

    /// <summary>The file's bytes once the engine has read it without complaint, so a faulty file fails the pack, not the game.</summary>
    static byte[] Checked<T>(ItemContext context, string input, Func<string, T> parse)
    {
        var text = context.ReadText(input);
        try
        {
            parse(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"{input}: {e.Message}", e);
        }
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>One file, one bundle: the bundle's code is the file's asset code, its one object the file.</summary>
    static void Write(ItemContext context, string path, byte[] bytes) =>
        context.WriteBundle(path + Bundle.Suffix, null, [new BundleObject(Path.GetFileName(path), bytes)]);
}
