using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Formats;

/// <summary>
/// The plain pages: content/pages/** is copied to www/api/**. A page "x.html" is also written as "x", because
/// the client asks for some pages without an extension ("web_browser/helps/terms?…").
/// </summary>
public sealed class PagesStep : IPackStep
{
    const int Version = 1;

    public string Name => "pages";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        foreach (var file in context.Files("pages", "*", recursive: true))
        {
            var relative = file["pages/".Length..];
            yield return new PackItem
            {
                Id = "pages/" + relative,
                Version = Version,
                Inputs = [file],
                Build = c =>
                {
                    var bytes = c.ReadBytes(file);
                    c.Write("www/api/" + relative, bytes);
                    if (relative.EndsWith(".html", StringComparison.Ordinal))
                        c.Write("www/api/" + relative[..^5], bytes);
                    c.Publish(RecordKinds.Asset, "api:" + relative, null);
                },
            };
        }
    }
}
