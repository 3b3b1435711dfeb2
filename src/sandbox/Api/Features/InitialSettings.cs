using System.Globalization;
using System.Security.Cryptography;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The initial settings: the pack's game settings with the sandbox's own addresses, the tunables, the server clock,
/// and for a client that holds no secret yet a newly issued one ("unique_key"). An installed version older than the
/// pack's minimum for its store build gets status 1005.
/// </summary>
public sealed class InitialSettings : IApiFeature
{
    public void Register(ApiRoutes routes) => routes.Add("settings/get_initial_settings", Handle);

    static void Handle(ApiContext c)
    {
        var settings = c.Master.GameSettings;
        var root = c.BaseUrl.TrimEnd('/');
        var a = c.Answer;
        a["initial_load_assets"] = new List<object?>();
        a["variant"] = c.Int("screen_width") > 1135 ? "hd" : "sd";
        a["asset_bundle_base_url"] = root + "/bundles";
        a["asset_bundle_version"] = settings.Value("asset_bundle_version") ?? 0L;
        a["web_resource_base_url"] = root + "/res/";
        a["web_voice_resource_base_url"] = root + "/";
        a["heal_minutes_per_st"] = (int)Account.StHealInterval.TotalMinutes;
        a["heal_minutes_per_bp"] = (int)Account.BpHealInterval.TotalMinutes;
        a["max_bp_count"] = Account.MaxBp;
        a["application_timeout_interval_default"] = 600;
        a["server_date_time"] = c.Now;
        if (c.KeyedByClientId)
        {
            var secret = WireCipher.ToUrlSafe(RandomNumberGenerator.GetBytes(32));
            ClientRow.IssueSecret(c.Db, c.Tx, c.Client, Convert.ToHexStringLower(WireCipher.BodyKey(secret)));
            a["unique_key"] = secret;
        }
        var minimum = settings.Text(c.ClientPlatform == "Amazon" ? "min_client_version_amazon" : "min_client_version_android");
        if (OlderThan(c.ClientVersion, minimum))
        {
            a["app_status_code"] = 1005;
            a["app_message"] = "新しいバージョンがあります。アップデートしてください";
        }
        c.Account.LoggedAt = c.Now;
        c.Changed();
    }

    /// <summary>Compares the first three dotted components as numbers; unreadable versions are not older.</summary>
    public static bool OlderThan(string installed, string? minimum)
    {
        if (string.IsNullOrEmpty(minimum) || string.IsNullOrEmpty(installed))
            return false;
        var have = installed.Split('.');
        var need = minimum.Split('.');
        for (var i = 0; i < 3; i++)
        {
            if (!Part(have, i, out var h) || !Part(need, i, out var n))
                return false;
            if (n != h)
                return n > h;
        }
        return false;
    }

    static bool Part(string[] parts, int index, out int value)
    {
        value = 0;
        return index >= parts.Length || int.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
