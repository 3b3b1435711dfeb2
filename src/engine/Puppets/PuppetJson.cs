using System.Text.Json;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// The one way a puppet file is read. A file arrives from a pack or a download, so its text may be anything: a root that
/// is no object, a member of the wrong kind, a missing entry, an index past a list, a text escape that is no character.
/// Each of those ends in <see cref="FormatException"/>, the failure every caller expects of a puppet file.
/// </summary>
static class PuppetJson
{
    static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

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
