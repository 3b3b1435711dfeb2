using System.Globalization;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Sorvell.Shell;
using Vantor.Transport;

namespace Sorvell.Dev;

/// <summary>
/// The settings a player saves between two runs of the published game, changed through the game's own stores (the
/// enciphered one behind the settings screen, the plain preferences) to values drawn from the seed, and what the next
/// start must read back: each of them as it was last saved, and every preference the profile held before the run,
/// whatever the run did before it was killed. The writer of the in-process kill run saves the same two counters.
/// </summary>
internal sealed class SavedSettings
{
    /// <summary>Each setting of the settings screen and the device: its name, how it reads, and a change drawn from the seed.</summary>
    static readonly (string Name, Func<LocalUserSetting, string> Read, Action<LocalUserSetting, Random> Change)[] s_player =
    [
        ("the music volume", s => F(s.BgmVolume), (s, r) => s.BgmVolume = r.Next(0, 101) / 100f),
        ("the effects volume", s => F(s.SEVolume), (s, r) => s.SEVolume = r.Next(0, 101) / 100f),
        ("the voice volume", s => F(s.VoiceVolume), (s, r) => s.VoiceVolume = r.Next(0, 101) / 100f),
        ("the volumes' changed mark", s => B(s.VolumeSettingExists), (s, r) => s.VolumeSettingExists = r.Next(2) == 0),
        ("the quality", s => s.Quality.ToString(), (s, r) => s.Quality = (QualityType)r.Next(3)),
        ("the voice download", s => B(s.DownloadVoice), (s, r) => s.DownloadVoice = r.Next(2) == 0),
        ("the stamina notice", s => B(s.StNotification), (s, r) => s.StNotification = r.Next(2) == 0),
        ("the battle points notice", s => B(s.BpNotification), (s, r) => s.BpNotification = r.Next(2) == 0),
        ("the versus notice", s => B(s.PvpNotification), (s, r) => s.PvpNotification = r.Next(2) == 0),
        ("the rotation", s => B(s.ScreenOrientation), (s, r) => s.ScreenOrientation = r.Next(2) == 0),
        ("the quest deck", s => I(s.QuestLastSelectedDeckIndex), (s, r) => s.QuestLastSelectedDeckIndex = r.Next(5)),
        ("the event deck", s => I(s.EventMissionLastSelectedDeckIndex), (s, r) => s.EventMissionLastSelectedDeckIndex = r.Next(5)),
    ];

    readonly Dictionary<string, string> _expected = new(StringComparer.Ordinal);
    HashSet<string> _keys = new(StringComparer.Ordinal);
    int _counter;

    /// <summary>How many settings are held to their saved value (the player's, and the in-process run's two counters).</summary>
    public int Count => _expected.Count;

    /// <summary>
    /// Changes some of the settings in the profile the next start opened (one at least, the counters always) and
    /// notes what was saved; false when a save did not go through, which on a disk with room is a fault of its own.
    /// </summary>
    public bool Change(World world, Random random)
    {
        PreferenceSettingsStores.Install(world);
        var setting = LocalUserSetting.SharedInstance;
        var changed = false;
        foreach (var (name, read, change) in s_player)
        {
            if (changed && random.Next(3) != 0) continue;
            change(setting, random);
            _expected[name] = read(setting);
            changed = true;
        }
        _counter++;
        PrefUtil.SetInt(CrashVerb.CounterKey, _counter);
        var preferences = Preferences.Of(world);
        preferences.SetInt(CrashVerb.PlainKey, _counter);
        if (!preferences.Save()) return false;
        _expected["the enciphered counter"] = I(_counter);
        _expected["the plain counter"] = I(_counter);
        _keys = [.. preferences.Keys];
        return true;
    }

    /// <summary>What the next start finds missing or changed, or null.</summary>
    public string? Verify(World world)
    {
        PreferenceSettingsStores.Install(world);
        var preferences = Preferences.Of(world);
        var lost = _keys.Where(k => !preferences.HasKey(k)).Order(StringComparer.Ordinal).ToList();
        if (lost.Count > 0)
            return "saved preferences are gone: " + string.Join(", ", lost);
        var setting = new LocalUserSetting(SettingsStores.Current.Protected);
        var found = s_player.ToDictionary(p => p.Name, p => p.Read(setting), StringComparer.Ordinal);
        found["the enciphered counter"] = I(PrefUtil.GetInt(CrashVerb.CounterKey, 0));
        found["the plain counter"] = I(preferences.GetInt(CrashVerb.PlainKey, 0));
        foreach (var (name, value) in _expected)
            if (found[name] != value)
                return $"a saved setting was lost: {name} reads {found[name]}, saved as {value}";
        // What the run itself saved is held from now on too.
        _keys.UnionWith(preferences.Keys);
        return null;
    }

    static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    static string B(bool value) => value ? "on" : "off";

    static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
