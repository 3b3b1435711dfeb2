namespace Sorvell.Dev;

/// <summary>Where the repository's folders are, found from the working folder or the tool's own location.</summary>
public static class Repo
{
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    public static string DefaultPack => Path.Combine(Root, ".pack");

    /// <summary>A cast member's face drawn from the source art, for the gallery's kit page.</summary>
    public static Sorvell.Engine.Graphics.Texture? CastFace(string who) => Sorvell.Packer.Art.SourceArt.CastFace(Content, who);

    static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Sorvell.slnx")))
                    return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
