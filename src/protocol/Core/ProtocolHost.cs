using Sorvell.Engine;

namespace Sorvell.Protocol;

/// <summary>
/// What the protocol is handed by the layers around it: the shell's failure dialog, the device as the initial
/// settings describe it, the game-settings data asset, and where the asset layer takes its addresses. One per world.
/// </summary>
public sealed class ProtocolHost
{
    public static ProtocolHost Of(World world) => world.Service(() => new ProtocolHost());

    public static ProtocolHost Current => Of(World.Current);

    /// <summary>The shell's one-button dialog (title, message). Without it a failure is only logged.</summary>
    public Action<string, string>? ShowFailure { get; set; }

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
