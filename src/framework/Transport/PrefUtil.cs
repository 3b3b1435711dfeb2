using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;

namespace Vantor.Transport;

/// <summary>
/// The enciphered store of persistent values over the engine's preferences: each value is enciphered with
/// the deployment's key and written as Base64 under its key (keys stay in clear), and the store is saved at once.
/// An entry that cannot be deciphered (another key, damage) reads as absent.
/// </summary>
public static class PrefUtil
{
    public static class PrefKey
    {
        public const string AccountPrefKey = "PlayerAccount";
        public const string AchievementCheckedKey = "AchievementChecked";
    }

    /// <summary>The entry by which a profile recognises its own key.</summary>
    public const string KeyCheckKey = "KeyCheck";

    const string KeyCheckText = "vantor-key-check";

    public static void SetValue(string key, string value)
    {
        var world = World.Current;
        var cipher = Cipher.Of(world).EncryptAES256CBC(Encoding.UTF8.GetBytes(value));
        var preferences = Preferences.Of(world);
        preferences.SetString(key, Convert.ToBase64String(cipher));
        preferences.Save();
    }

    public static string? GetString(string key)
    {
        var world = World.Current;
        var stored = Preferences.Of(world).GetString(key);
        if (string.IsNullOrEmpty(stored))
            return null;
        try
        {
            var plain = Cipher.Of(world).DecryptAES256CBC(Convert.FromBase64String(stored));
            return Encoding.UTF8.GetString(plain).Replace("\0", "", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    public static void DeleteKey(string key)
    {
        var preferences = Preferences.Of(World.Current);
        if (!preferences.HasKey(key))
            return;
        preferences.DeleteKey(key);
        preferences.Save();
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        var text = GetString(key);
        return bool.TryParse(text, out var value) ? value : defaultValue;
    }

    public static void SetBool(string key, bool value) => SetValue(key, value ? "True" : "False");

    public static int GetInt(string key, int defaultValue) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static void SetInt(string key, int value) => SetValue(key, value.ToString(CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    /// <summary>The shortest text that reads back as exactly the same float.</summary>
    public static void SetFloat(string key, float value) => SetValue(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// True when the profile's preferences were enciphered with the installed key, or when the profile is new
    /// (the check entry is then written). False means another key: the game must not start on this profile.
    /// </summary>
    public static bool VerifyKey()
    {
        if (!Preferences.Of(World.Current).HasKey(KeyCheckKey))
        {
            SetValue(KeyCheckKey, KeyCheckText);
            return true;
        }
        return GetString(KeyCheckKey) == KeyCheckText;
    }
}
