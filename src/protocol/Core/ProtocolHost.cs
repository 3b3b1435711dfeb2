
using Sorvell.Data.Assets;
using Sorvell.Engine.Core;

namespace Sorvell.Protocol.Core;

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
    public Action<Action<GameSettingsValues?>> LoadGameSettings { get; set; } = completion =>
        GameSettings.Load(settings => completion(settings is null ? null : new GameSettingsValues
        {
            AssetBundleBaseURL = settings.AssetBundleBaseURL,
            WebResourceBaseURL = settings.WebResourceBaseURL,
            WebVoiceResourceBaseUrl = settings.WebVoiceResourceBaseUrl,
            AssetBundleVersion = settings.AssetBundleVersion,
            DataAssetsVersion = settings.DataAssetsVersion,
            MinClientVersion = settings.MinClientVersion,
        }));

    /// <summary>
    /// The screen controller of a full class name an answer gives; null unless it is one of the program's own screens.
    /// The shell sets it from its screen table; nothing is ever made by name.
    /// </summary>
    public Func<string, Type?> ResolveController { get; set; } = _ => null;

    /// <summary>
    /// Loads a story's script data asset (its script text and its writer's name); the completion receives null when
    /// the story has none.
    /// </summary>
    public Action<int, Action<StoryScriptValues?>> LoadStoryScript { get; set; } = (storyId, completion) =>
        StoryScript.Load(storyId, script => completion(script is null ? null : new StoryScriptValues { Script = script.script, WriterName = script.writerName }));

    /// <summary>
    /// The download cache's expiration delay in seconds and its disk cap in bytes, as the initial settings give them;
    /// the cache has neither limit yet, so by default they are dropped.
    /// </summary>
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

/// <summary>What the local answer of a script read takes from a story's script data asset.</summary>
public sealed class StoryScriptValues
{
    /// <summary>The script as JSON text; empty for a story without commands.</summary>
    public string? Script { get; init; }

    public string? WriterName { get; init; }
}
