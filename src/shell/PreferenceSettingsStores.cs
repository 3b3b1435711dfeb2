using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Vantor.Transport;

namespace Sorvell.Shell;

/// <summary>
/// The device settings kept in the profile's preferences, so they outlive the process: the enciphered store under the
/// deployment's key, and the plain one. Each write is saved at once.
/// </summary>
public static class PreferenceSettingsStores
{
    public static void Install(World world)
    {
        var stores = world.Service(() => new SettingsStores());
        if (stores.Protected is MemorySettingsStore) stores.Protected = new Enciphered();
        if (stores.Plain is MemorySettingsStore) stores.Plain = new Plain(world);
    }

    sealed class Enciphered : ISettingsStore
    {
        public string? Get(string key) => PrefUtil.GetString(key);
        public void Set(string key, string value) => PrefUtil.SetValue(key, value);
        public void Delete(string key) => PrefUtil.DeleteKey(key);
    }

    sealed class Plain(World world) : ISettingsStore
    {
        public string? Get(string key) => Preferences.Of(world).GetString(key);

        public void Set(string key, string value)
        {
            var preferences = Preferences.Of(world);
            preferences.SetString(key, value);
            preferences.Save();
        }

        public void Delete(string key)
        {
            var preferences = Preferences.Of(world);
            if (!preferences.HasKey(key)) return;
            preferences.DeleteKey(key);
            preferences.Save();
        }
    }
}
