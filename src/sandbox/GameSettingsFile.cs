using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Sorvell.Sandbox;

/// <summary>
/// The game settings data asset, served with this sandbox's own addresses in place of the ones it was packed
/// with, so the client that reaches the sandbox fetches everything else from it too.
/// </summary>
public static class GameSettingsFile
{
    public const string RequestPath = "/data/Android/data-assets/json/settings/game_settings.json.respack";

    static readonly DateTimeOffset s_entryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Rebase(byte[] bundle, string baseUrl)
    {
        string name;
        JsonObject settings;
        using (var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read))
        {
            var entry = zip.Entries.FirstOrDefault() ?? throw new InvalidDataException("the game settings bundle is empty");
            name = entry.FullName;
            using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
            settings = JsonNode.Parse(reader.ReadToEnd()) as JsonObject ?? throw new InvalidDataException("the game settings are not an object");
        }
        var root = baseUrl.TrimEnd('/');
        settings["asset_bundle_base_url"] = root + "/bundles";
        settings["web_resource_base_url"] = root + "/res/";
        settings["web_voice_resource_base_url"] = root + "/";
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            entry.LastWriteTime = s_entryTime;
            using var stream = entry.Open();
            stream.Write(Encoding.UTF8.GetBytes(settings.ToJsonString()));
        }
        return memory.ToArray();
    }
}
