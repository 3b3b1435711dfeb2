/*
 * Fetches one zipped JSON record over HTTP and turns it into a settings object. Load runs Fetch as
 * a main-thread coroutine, Fetch passes the downloaded bytes to Read, and the result travels back
 * through a captured local to the completion. A failed download and an unreadable bundle both end
 * as null, so the caller has one failure case to handle.
 */
using System.Collections;
using System.IO.Compression;
using System.Text.Json;
using Sorvell.Data.Settings;
using Sorvell.Engine;
using Sorvell.Engine.Web;
using Sorvell.Protocol;
using Vantor;

namespace Sorvell.Shell.Assets;

/// <summary>
/// Reads the game-settings data asset from the data host (the answer of the initial settings offline): a bundle
/// holding one JSON record. Null when it cannot be had.
/// </summary>
public static class GameSettingsDownload
{
    public const string Path = "Android/data-assets/json/settings/game_settings.json.respack";

    public static void Load(Action<GameSettingsValues?> completion)
    {
        GameSettingsValues? result = null;
        // The completion is the coroutine's end callback, so it sees the value that Fetch has
        // stored by then.
        AsyncTaskRunner.RunMainThreadCoroutine(Fetch(v => result = v), () => completion(result));
    }

    static IEnumerator Fetch(Action<GameSettingsValues?> into)
    {
        var transfer = new WebRequest(WebMethod.GET, Vantor.Transport.UrlUtil.Combine(AppConfig.Config.DataAssetBaseURL, Path))
        {
            TimeoutSeconds = Consts.DownloadRequestTimeoutSeconds,
        }.Start();
        while (!transfer.IsDone) yield return null;
        // Only status 200 has its body read; any other status gives null.
        into(transfer.StatusCode == 200 ? Read(transfer.Bytes) : null);
    }

    public static GameSettingsValues? Read(byte[] bundle)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
            // The first entry is taken whatever its name; an archive without entries gives null.
            var entry = zip.Entries.FirstOrDefault();
            if (entry == null) return null;
            using var stream = entry.Open();
            using var json = JsonDocument.Parse(stream);
            var root = json.RootElement;
            string? Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            // A missing key, a value that is not a number, or one that is no whole 64-bit number
            // gives 0: both "7" in quotes and 12.5 read as 0.
            long Number(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;
            return new GameSettingsValues
            {
                AssetBundleBaseURL = Text("asset_bundle_base_url"),
                WebResourceBaseURL = Text("web_resource_base_url"),
                WebVoiceResourceBaseUrl = Text("web_voice_resource_base_url"),
                AssetBundleVersion = Number("asset_bundle_version"),
                DataAssetsVersion = (int)Number("data_asset_version"),
                MinClientVersion = Text("min_client_version_android"),
            };
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException)
        {
            return null;
        }
    }
}
