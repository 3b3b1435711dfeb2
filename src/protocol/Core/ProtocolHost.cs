using Sorvell.Engine;

namespace Sorvell.Protocol;

/// <summary>
/// What the protocol is handed by the layers around it: the API address, the device id, the shell's failure
/// dialog, and the current player as far as requests and answers touch it. One per world.
/// </summary>
public sealed class ProtocolHost
{
    public static ProtocolHost Of(World world) => world.Service(() => new ProtocolHost());

    public static ProtocolHost Current => Of(World.Current);

    /// <summary>The API base address of the configuration; request paths are joined to it.</summary>
    public string ApiBaseUrl { get; set; } = "";

    /// <summary>The device id sent as "android_id" (null when the device gave none).</summary>
    public string? PlatformId { get; set; }

    /// <summary>The shell's one-button dialog (title, message). Without it a failure is only logged.</summary>
    public Action<string, string>? ShowFailure { get; set; }

    /// <summary>Whether the current player is in the tutorial (game status init or tutorial); read each time a path is read.</summary>
    public Func<bool> IsTutorial { get; set; } = () => false;

    /// <summary>Whether a current player record exists.</summary>
    public Func<bool> HasUser { get; set; } = () => true;

    /// <summary>Builds the local player of offline mode from the stored profile.</summary>
    public Action CreateOfflineUser { get; set; } = () => { };

    /// <summary>Decodes an answer's "user" map and makes it the current player, raising the user-received event.</summary>
    public Action<IDictionary<string, object?>?> ApplyUser { get; set; } = _ => { };

    /// <summary>Stores the premium-credit balance.</summary>
    public Action<int> ApplyCredit { get; set; } = _ => { };

    /// <summary>Stores the AP maximum.</summary>
    public Action<int> ApplyMaxSt { get; set; } = _ => { };

    /// <summary>The device as the initial-settings request describes it.</summary>
    public string DeviceModel { get; set; } = "desktop";

    public int SystemMemorySize { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public int ScreenWidth { get; set; } = 1136;

    public int ScreenHeight { get; set; } = 640;

    /// <summary>Loads the game-settings data asset; the completion receives null when it cannot be loaded.</summary>
    public Action<Action<GameSettingsValues?>> LoadGameSettings { get; set; } = completion => completion(null);

    /// <summary>The base address of raw web files (voices), as the initial settings name it.</summary>
    public Action<string?> ApplyRawAssetBaseUrl { get; set; } = _ => { };

    /// <summary>The download cache's expiration delay in seconds and its disk cap in bytes; each only when above 0.</summary>
    public Action<int, long> ApplyAssetCache { get; set; } = (_, _) => { };

    /// <summary>Sets the server clock; null means the device's own time.</summary>
    public Action<DateTimeOffset?> ApplyServerClock { get; set; } = _ => { };
}

/// <summary>What the initial settings read of the game-settings data asset.</summary>
public sealed class GameSettingsValues
{
    public string? AssetBundleBaseURL { get; init; }
    public string? WebResourceBaseURL { get; init; }
    public string? WebVoiceResourceBaseUrl { get; init; }
    public long AssetBundleVersion { get; init; }
    public int DataAssetsVersion { get; init; }
    public string? MinClientVersion { get; init; }
}
