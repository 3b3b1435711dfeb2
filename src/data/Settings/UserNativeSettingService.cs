using System.Globalization;
using Sorvell.Engine.Core;

namespace Sorvell.Data.Settings;

/// <summary>
/// The device identifiers sent with requests. On the desktop the platform id is the profile's device id:
/// 16 random hex digits made once and kept in the plain settings. There is no advertising id.
/// </summary>
public sealed class UserNativeSettingService
{
    const string DeviceIdKey = "device_id";

    public static UserNativeSettingService SharedInstance => World.Current.Service(() => new UserNativeSettingService());

    public string? PlatformID { get; private set; }
    public string? AdvertisingID { get; private set; }

    public void LoadPlatformID()
    {
        if (PlatformID is not null)
            return;
        var store = SettingsStores.Current.Plain;
        var id = store.Get(DeviceIdKey);
        if (id is not { Length: 16 } || !id.All(Uri.IsHexDigit))
        {
            var random = World.Current.Random;
            id = string.Concat(Enumerable.Range(0, 16).Select(_ => random.Next(16).ToString("x", CultureInfo.InvariantCulture)));
            store.Set(DeviceIdKey, id);
        }
        PlatformID = id;
    }

    /// <summary>No advertising id exists here: the answer is always none.</summary>
    public void LoadAdvertisingID() => OnReceiveAdvertisingID(null);

    public void OnReceiveAdvertisingID(string? advertisingID) =>
        AdvertisingID = string.IsNullOrEmpty(advertisingID) ? null : advertisingID;
}
