using Sorvell.Engine.Core;

namespace Sorvell.Data.Settings;

/// <summary>
/// Where the device settings keep their texts. The framework plugs in its enciphered preferences
/// (<see cref="SettingsStores.Protected"/>) and the engine's plain preferences (<see cref="SettingsStores.Plain"/>);
/// until it does, each world keeps them in memory.
/// </summary>
public interface ISettingsStore
{
    string? Get(string key);
    void Set(string key, string value);

    /// <summary>Forgets the key; reading it then gives null.</summary>
    void Delete(string key);
}

public sealed class MemorySettingsStore : ISettingsStore
{
    readonly OrderedDictionary<string, string> _values = [];
    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public void Set(string key, string value) => _values[key] = value;
    public void Delete(string key) => _values.Remove(key);
}

/// <summary>The world's two settings stores.</summary>
public sealed class SettingsStores
{
    public ISettingsStore Protected { get; set; } = new MemorySettingsStore();
    public ISettingsStore Plain { get; set; } = new MemorySettingsStore();

    public static SettingsStores Current => World.Current.Service(() => new SettingsStores());
}
