using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sorvell.Packer.Pipeline;

/// <summary>What a step sees while it plans: the content folder and the options.</summary>
public sealed class PlanContext
{
    internal PlanContext(PackOptions options) => Options = options;

    public PackOptions Options { get; }

    public string ContentDir => Options.ContentDir;

    /// <summary>Content-relative paths of the files in a folder that match a pattern, in ordinal order; none when the folder is missing.</summary>
    public IReadOnlyList<string> Files(string folder, string pattern = "*", bool recursive = false)
    {
        var dir = Path.Combine(ContentDir, folder);
        if (!Directory.Exists(dir))
            return [];
        return Directory
            .EnumerateFiles(dir, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .Select(f => Path.GetRelativePath(ContentDir, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    public bool Exists(string contentPath) => File.Exists(FullPath(contentPath));

    public string FullPath(string contentPath) => Path.Combine(ContentDir, contentPath);

    /// <summary>Reads a small JSON file while planning (for example a chapter list that decides which items exist).</summary>
    public JsonNode? ReadJson(string contentPath) =>
        JsonNode.Parse(File.ReadAllText(FullPath(contentPath)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
}
