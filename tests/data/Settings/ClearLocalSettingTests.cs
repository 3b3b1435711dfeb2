/*
 * Tests that ClearLocalSetting removes the stored volumes, resets those in memory and tells
 * listeners.
 */
using Sorvell.Data.Settings;

namespace Sorvell.Data.Tests.Settings;

public class ClearLocalSettingTests
{
    [Fact]
    public void Clearing_after_a_take_over_deletes_the_volumes_and_applies_the_defaults_at_once()
    {
        using var _ = new TestWorld();
        var store = new MemorySettingsStore();
        var settings = new LocalUserSetting(store) { BgmVolume = 0.1f, SEVolume = 0.9f, VoiceVolume = 0f };
        var applied = new List<float>();
        // Subscribed after the initializer has set the volumes, so the list holds only what the
        // clearing raises.
        settings.Changed += s => applied.Add(s.BgmVolume);

        settings.ClearLocalSetting();

        foreach (var key in LocalUserSetting.VolumeKeys) Assert.Null(store.Get(key));
        // The values held in memory are the defaults too, not the old account's.
        Assert.Equal((0.5f, 0.5f, 0.5f), (settings.BgmVolume, settings.SEVolume, settings.VoiceVolume));
        // Three volumes are reset, yet Changed is raised once, with the default already readable.
        Assert.Equal([0.5f], applied);
    }
}
