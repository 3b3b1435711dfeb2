using System.Text.Json;

namespace Sorvell.Engine.Storage;

/// <summary>
/// The one way a file of the engine's own JSON formats (puppets, sprite animations) is read. A file arrives from a pack or
/// a download, so its text may be anything: a root that is no object, a member of the wrong kind, a missing entry, a member named twice,
/// an index past a list, a text escape that is no character. Each of those ends in <see cref="FormatException"/>, the failure every
/// caller expects of such a file.
/// </summary>
static class JsonFile
{
    static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    public static T Read<T>(string json, string kind, Func<JsonElement, T> read)
    {
        try
        {
            using var document = JsonDocument.Parse(json, s_options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException(kind + ": the root is not an object");
            return read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException
            or ArgumentException or OverflowException)
        {
            throw new FormatException(kind + " cannot be read: " + e.Message, e);
        }
    }
}
