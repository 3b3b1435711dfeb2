using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// Sprite-animation templates: each folder content/anim/&lt;folder&gt;/ becomes the bundle "sprite_anim/&lt;folder&gt;.respack"
/// whose objects are its ".tmpl" files under the name the client asks for (".../sprite_anim/&lt;folder&gt;/templates/&lt;name&gt;.tmpl").
/// The pictures of their slots come from the client's kit, so a template is all a folder holds.
/// </summary>
public sealed class SpriteAnimStep : IPackStep
{
    const int Version = 1;
    const string Folder = "anim";

    public string Name => "sprite animations";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        var byFolder = context.Files(Folder, "*.tmpl", recursive: true)
            .GroupBy(f => f[(Folder.Length + 1)..].Split('/')[0], StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var group in byFolder)
        {
            var folder = group.Key;
            var files = group.Order(StringComparer.Ordinal).ToList();
            yield return new PackItem
            {
                Id = "anim/" + folder,
                Version = Version,
                Inputs = files,
                Build = c =>
                {
                    var objects = files.Select(f => new BundleObject(
                        "assets/sorvell2_resources/asset_bundle/sprite_anim/" + folder + "/templates/" + Path.GetFileName(f), c.ReadBytes(f))).ToList();
                    c.WriteBundle("sprite_anim/" + folder + Bundle.Suffix, null, objects);
                },
            };
        }
    }
}
