/*
 * Reports the device to the server and applies the start-up settings that come back. The response
 * keeps a few values for its caller, but most go straight into shared state: ServerConsts,
 * AssetManager, AccountService, TimeService and the host's asset cache. Offline,
 * LoadOffLineResponse fills OfflineResult from the local game settings, and AfterInitializeOffline
 * applies a smaller set of values. Both ways turn the variant name into its index in Variants.
 * World.Current and its ProtocolHost must be in place before a request is built or an answer is
 * read.
 */
using System.Globalization;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Vantor.Assets;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Protocol.Settings;

/// <summary>
/// Where the assets and web resources are, which asset version and picture variant to use, and the server's
/// tunables. Offline it is answered from the game-settings data asset.
/// </summary>
public sealed class GetInitialSettingsRequest : ServerRequest
{
    /// <summary>
    /// The position in this list is the variant level, "sd" = 0 and "hd" = 1, so reordering it
    /// changes the level that both readers compute.
    /// </summary>
    public static readonly IReadOnlyList<string> Variants = ["sd", "hd"];

    /// <summary>
    /// The device facts are read once, at construction; a later change of screen size does not
    /// reach this request.
    /// </summary>
    public GetInitialSettingsRequest()
        : base(MethodType.GET, "settings/get_initial_settings")
    {
        var host = ProtocolHost.Of(World.Current);
        Parameter.Set("device_model", host.DeviceModel);
        Parameter.Set("system_memory_size", host.SystemMemorySize);
        Parameter.Set("os", host.OperatingSystem);
        Parameter.Set("screen_height", host.ScreenHeight);
        Parameter.Set("screen_width", host.ScreenWidth);
    }

    /// <summary>
    /// A width of 1135 still gives "sd" and 1136 gives "hd". Both names must stay in Variants, or
    /// the offline answer would get level -1.
    /// </summary>
    public static string GetVariant() => ProtocolHost.Of(World.Current).ScreenWidth > 1135 ? "hd" : "sd";

    /// <summary>True when the installed version is older than <paramref name="minVersion"/>, comparing three dotted components.</summary>
    public static bool CheckClientUpdate(string? minVersion) => IsOlder(AppMetaInfoUtil.GetVersion(), minVersion);

    /// <summary>A version that cannot be read (absent, not numeric) requires no update: the player is not locked out by a bad setting.</summary>
    internal static bool IsOlder(string installed, string? minimum)
    {
        if (string.IsNullOrEmpty(minimum))
            return false;
        var need = minimum.Split('.');
        var have = installed.Split('.');
        // The first differing component decides: installed 1.10.0 against minimum 1.9.0 compares
        // 10 with 9 as numbers and is not older. A fourth component is ignored.
        for (var i = 0; i < 3; i++)
        {
            // Components are read as the loop reaches them, so an unreadable one matters only
            // while those before it are equal: minimum "2.x" against installed "1.0" is already
            // decided by 2 and 1.
            if (!Component(need, i, out var n) || !Component(have, i, out var h))
                return false;
            if (n != h)
                return n > h;
        }
        // Three equal components mean the installed version meets the minimum exactly.
        return false;
    }

    /// <summary>
    /// A component past the end counts as 0, so "1.2" equals "1.2.0". NumberStyles.None accepts
    /// digits alone; a sign, a space, an empty part or a number beyond int makes the result false.
    /// </summary>
    static bool Component(string[] parts, int index, out int value)
    {
        value = 0;
        return index >= parts.Length || int.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The result is reported through the callback, and OfflineResult is filled before
    /// completion(true) so that it is complete when the caller goes on.
    /// </summary>
    public override void LoadOffLineResponse(Action<bool> completion) =>
        ProtocolHost.Of(World.Current).LoadGameSettings(settings =>
        {
            // Without settings OfflineResult gets no entries, and the caller learns of it through
            // false.
            if (settings is null)
            {
                completion(false);
                return;
            }
            // These keys have to match those that AfterInitializeOffline reads.
            OfflineResult["asset_bundle_base_url"] = settings.AssetBundleBaseURL;
            OfflineResult["web_resource_base_url"] = settings.WebResourceBaseURL;
            OfflineResult["web_voice_resource_base_url"] = settings.WebVoiceResourceBaseUrl;
            OfflineResult["variant"] = GetVariant();
            OfflineResult["asset_bundle_version"] = settings.AssetBundleVersion;
            OfflineResult["data_assets_version"] = settings.DataAssetsVersion;
            // The status code is added only when an update is required; otherwise the key is not
            // set here.
            if (CheckClientUpdate(settings.MinClientVersion))
                OfflineResult["app_status_code"] = (int)AppStatus.Code.ClientUpdateRequired;
            completion(true);
        });
}

public sealed class GetInitialSettingsResponse : ServerResponse
{
    /// <summary>
    /// Names the keys that are read as properties or shared by both readers; the remaining settings
    /// are read by literal keys.
    /// </summary>
    public static new class ValueKey
    {
        public const string InitialLoadAssets = "initial_load_assets";
        public const string Variant = "variant";
        public const string AssetBundleBaseUrl = "asset_bundle_base_url";
        public const string AssetBundleVersion = "asset_bundle_version";
        public const string WebResourceBaseUrl = "web_resource_base_url";
        public const string WebVoiceResourceBaseUrl = "web_voice_resource_base_url";
    }

    /// <summary>The assets to load before the title goes on, from "initial_load_assets"; empty offline.</summary>
    public List<Data.Assets.EngineAsset> InitialLoadAssets { get; private set; } = [];

    /// <summary>The codes of <see cref="InitialLoadAssets"/>, for the asset set-up.</summary>
    public List<string> InitialLoadAssetCodes => [.. InitialLoadAssets.Select(asset => asset.Code ?? "")];

    /// <summary>Index of the variant in the variant list; -1 when the answer names another variant or none.</summary>
    public int VariantLevel { get; private set; }

    /// <summary>The level to load: an unknown variant loads level 0 rather than indexing with -1.</summary>
    public int LoadVariantLevel => VariantLevel < 0 ? 0 : VariantLevel;

    public string? AssetBundleBaseURL { get; private set; }

    public string? MinClientVersion { get; private set; }

    /// <summary>
    /// Applies the server's answer. Settings guarded by ContainsKey keep their earlier value when
    /// the answer omits them; the others are assigned from whatever GetValue returns.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        var host = ProtocolHost.Of(World.Current);
        InitialLoadAssets = Records<Data.Assets.EngineAsset>(map, ValueKey.InitialLoadAssets);
        VariantLevel = IndexOfVariant(map);
        AssetBundleBaseURL = map.GetValue<string?>(ValueKey.AssetBundleBaseUrl);
        ServerConsts.WebResourceBaseURL = map.GetValue<string?>(ValueKey.WebResourceBaseUrl);
        AssetManager.SharedInstance.RawAssetBaseUrl = map.GetValue<string?>(ValueKey.WebVoiceResourceBaseUrl);
        // A missing or zero interval keeps the previous one: the regeneration divides by it.
        ServerConsts.ApplyHealMinutes(map.GetValue<double?>("heal_minutes_per_st"), map.GetValue<double?>("heal_minutes_per_bp"));
        // The host takes the expiration delay and the disk limit together, so they are passed in
        // one call.
        host.ApplyAssetCache(map.GetValue<int>("asset_bundle_expiration_delay"), map.GetValue<long>("asset_bundle_maximum_available_disk_space"));
        // An answer without the key leaves the account's present secret in place.
        if (map.ContainsKey("unique_key"))
            AccountService.SharedInstance.SecretKey = map.GetValue<string?>("unique_key");
        // For this text and the five after it, an absent key keeps the old text, while a key with
        // a null value sets an empty one.
        if (map.ContainsKey("bp_recover_notification_message"))
            ServerConsts.BpRecoverNotificationMessage = map.GetValue<string?>("bp_recover_notification_message") ?? "";
        if (map.ContainsKey("bp_recover_notification_title"))
            ServerConsts.BpRecoverNotificationTitle = map.GetValue<string?>("bp_recover_notification_title") ?? "";
        if (map.ContainsKey("st_recover_notification_message"))
            ServerConsts.StRecoverNotificationMessage = map.GetValue<string?>("st_recover_notification_message") ?? "";
        if (map.ContainsKey("st_recover_notification_title"))
            ServerConsts.StRecoverNotificationTitle = map.GetValue<string?>("st_recover_notification_title") ?? "";
        if (map.ContainsKey("pvp_pt_recover_notification_message"))
            ServerConsts.PvpPtRecoverNotificationMessage = map.GetValue<string?>("pvp_pt_recover_notification_message") ?? "";
        if (map.ContainsKey("pvp_pt_recover_notification_title"))
            ServerConsts.PvpPtRecoverNotificationTitle = map.GetValue<string?>("pvp_pt_recover_notification_title") ?? "";
        // The value is in seconds and may have a fraction: 1.5 becomes a time span of 1500
        // milliseconds.
        if (map.ContainsKey("application_timeout_interval_default"))
            ServerConsts.ApplicationTimeoutIntervalDefault = TimeSpan.FromSeconds(map.GetValue<double>("application_timeout_interval_default"));
        ServerConsts.AssetBundleVersion = map.GetValue<long>(ValueKey.AssetBundleVersion);
        if (map.ContainsKey("max_bp_count"))
            ServerConsts.MaxBpCount = map.GetValue<int>("max_bp_count");
        if (map.ContainsKey("require_card_count_to_be_special"))
            ServerConsts.RequireCardCountToBeSpecial = map.GetValue<int>("require_card_count_to_be_special");
        // The clock is initialized with every server answer; without a server time it starts from
        // the device's wall clock.
        TimeService.SharedInstance.Initialize(map.ContainsKey("server_date_time")
            ? map.GetValue<DateTimeOffset>("server_date_time")
            : World.Current.Wall.Now);
    }

    /// <summary>The local answer keeps the heal intervals, the BP cap, texts, secret and clock as they were.</summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        // Emptied explicitly, so that no asset list from an earlier reading remains.
        InitialLoadAssets = [];
        VariantLevel = IndexOfVariant(map);
        // The largest time span, which in practice means that the default interval does not run
        // out while playing offline.
        ServerConsts.ApplicationTimeoutIntervalDefault = TimeSpan.MaxValue;
        AssetBundleBaseURL = map.GetValue<string?>(ValueKey.AssetBundleBaseUrl);
        ServerConsts.WebResourceBaseURL = map.GetValue<string?>(ValueKey.WebResourceBaseUrl);
        AssetManager.SharedInstance.RawAssetBaseUrl = map.GetValue<string?>(ValueKey.WebVoiceResourceBaseUrl);
        ServerConsts.AssetBundleVersion = map.GetValue<long>(ValueKey.AssetBundleVersion);
        // Written only by this reader; AfterInitialize leaves DataAssetsVersion alone.
        ServerConsts.DataAssetsVersion = map.GetValue<int>("data_assets_version");
    }

    /// <summary>
    /// The comparison is exact and case-sensitive: "hd" gives 1, "HD" gives -1. LoadVariantLevel
    /// later turns a negative result into 0.
    /// </summary>
    static int IndexOfVariant(IDictionary<string, object?> map)
    {
        var variant = map.GetValue<string?>(ValueKey.Variant);
        return variant is null ? -1 : GetInitialSettingsRequest.Variants.ToList().IndexOf(variant);
    }
}
