/*
 * Tests the rank tables, the device settings, the offline profile, the device id, the wording of
 * time spans and the cache of versioned files. Settings and cache tests work on a
 * MemorySettingsStore, and a second object built over the same store shows what was really saved.
 * Tests that need paths, a log or the current stores run inside a TestWorld, which is left again
 * when the test ends.
 */
using Sorvell.Data.Settings;

namespace Sorvell.Data.Tests.Settings;

public class SettingsTests
{
    /// <summary>
    /// A threshold counts only once the rate is above it: 50 gives rank 3 and 50.5 gives 4. NaN
    /// compares false with every number, so no threshold counts and the rank is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(24f, 1)]
    [InlineData(50f, 3)]
    [InlineData(50.5f, 4)]
    [InlineData(100f, 6)]
    [InlineData(float.NaN, 0)]
    public void Guts_rank_counts_the_thresholds_below_the_rate(float rate, int rank) =>
        Assert.Equal(rank, ServerConsts.GetGutsRank(rate));

    [Fact]
    public void Tension_rank_and_the_maxima()
    {
        Assert.Equal(1, ServerConsts.GetTensionRank(49));
        Assert.Equal(4, ServerConsts.GetTensionRank(100));
        Assert.Equal(6, ServerConsts.GutsRankMax);
        Assert.Equal(4, ServerConsts.TensionRankMax);
    }

    [Fact]
    public void Device_settings_clamp_store_and_announce_changes()
    {
        var store = new MemorySettingsStore();
        var settings = new LocalUserSetting(store);
        var changes = 0;
        settings.Changed += _ => changes++;

        settings.BgmVolume = 1.7f;
        // 1.7 was already clamped to 1, so this sets the same value again and must not raise
        // Changed a second time.
        settings.BgmVolume = 1.0f;
        Assert.Equal("1", store.Get("app_setting/bgm_volume"));
        Assert.Equal(1, changes);

        settings.QuestLastSelectedDeckIndex = 9;
        // The index is held within 0 to 4: 9 becomes 4, and the -1 below is stored as 0.
        Assert.Equal(4, settings.QuestLastSelectedDeckIndex);
        settings.QuestLastSelectedDeckIndex = -1;
        Assert.Equal("0", store.Get("quest/last_selected_deck_index"));

        Assert.Equal(30, settings.TargetFrameRate);
        settings.Quality = QualityType.Low;
        Assert.Equal(15, settings.TargetFrameRate);
        settings.StNotification = false;
        // One change came from the volume. The four assignments since then, two of the deck index,
        // one of the quality and one of the notification flag, add only one more.
        Assert.Equal(2, changes);

        // A new object over the same store must read back what was set; SEVolume was never set and
        // so shows its default.
        var reread = new LocalUserSetting(store);
        Assert.Equal(1f, reread.BgmVolume);
        Assert.Equal(0.5f, reread.SEVolume);
        Assert.False(reread.StNotification);
        Assert.Equal(QualityType.Low, reread.Quality);
    }

    [Fact]
    public void A_fresh_offline_profile_has_the_stated_defaults()
    {
        using var _ = new TestWorld();
        Assert.Equal("転校生", Offlines.UserData.Name);
        Assert.Equal(1, Offlines.UserData.FavoriteCharacterId);
        Assert.Equal(1, Offlines.UserData.BackgroundId);
        Assert.Equal(5, Offlines.UserData.GetDressId(5));
        Assert.Equal(76, Offlines.UserData.GetMiniDressId(5));
        // The property is read twice on purpose: each read gives a different id, so a caller that
        // needs a stable one must keep it.
        Assert.NotEqual(Offlines.UserData.UserId, Offlines.UserData.UserId);
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        using var _ = new TestWorld();
        var service = UserNativeSettingService.SharedInstance;
        // Must come before PlatformID is read. The id is 16 lowercase hex digits and is also
        // written to the plain store.
        service.LoadPlatformID();
        var id = service.PlatformID!;
        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal(id, SettingsStores.Current.Plain.Get("device_id"));
    }

    /// <summary>
    /// Smaller units are dropped, not rounded: 29 hours read as one day, and half a second as 0
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1 * 86400 + 5 * 3600, "1日")]
    [InlineData(59, "59秒")]
    [InlineData(0.5, "0秒")]
    public void Time_spans_read_in_their_largest_unit(double seconds, string text) =>
        Assert.Equal(text, AppLocalization.LocalizedApproximateTimeSpan(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Time_differences_read_before_or_after()
    {
        // The sign picks the wording: a negative span lies in the past, a positive one is still to
        // come.
        Assert.Equal("5分前", AppLocalization.LocalizedApproximateTimeDifference(TimeSpan.FromMinutes(-5)));
        Assert.Equal("あと5分", AppLocalization.LocalizedApproximateTimeDifference(TimeSpan.FromMinutes(5)));
    }

    [Fact]
    public void A_cache_file_deleted_behind_our_back_is_not_cached_and_names_stay_in_the_folder()
    {
        using var w = new TestWorld();
        var store = new MemorySettingsStore();
        var cache = new CacheFileManager(w.World.Paths.Cache, store);
        cache.WriteAllBytes("voice.bin", [1, 2], 3);
        Assert.True(cache.IsVersionCached("voice.bin", 3));
        Assert.False(cache.IsVersionCached("voice.bin", 4));
        // The second manager knows the version only through the shared store, so the versions must
        // have been saved there.
        Assert.True(new CacheFileManager(w.World.Paths.Cache, store).IsVersionCached("voice.bin", 3));
        File.Delete(cache.GetPath("voice.bin"));
        // The store still lists version 3, but the file is gone, so the record alone must not
        // count as cached.
        Assert.False(cache.TryGetVersion("voice.bin", out _));
        Assert.Throws<ArgumentException>(() => cache.WriteAllBytes("../escape", [1], 1));
        // Puts a name that leads out of the folder straight into the saved versions, past the
        // check in WriteAllBytes, to see that reading them refuses it too.
        store.Set("CacheFileVesions", """{"../../etc/x":1,"ok":2}""");
        Assert.False(new CacheFileManager(w.World.Paths.Cache, store).Exists("../../etc/x"));
    }

    [Fact]
    public void A_cache_file_that_cannot_be_written_on_a_full_disk_keeps_the_old_one_and_its_version()
    {
        // Without this device the test ends here and passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var w = new TestWorld();
        var warnings = new List<string>();
        w.World.Log.AddSink(e => { if (e.Level == Sorvell.Engine.Core.LogLevel.Warning) warnings.Add(e.Message); });
        var cache = new CacheFileManager(w.World.Paths.Cache, new MemorySettingsStore());
        Assert.True(cache.WriteAllBytes("voice.bin", [1, 2], 3));
        // The scratch name leads to the device that is always full, so the write fails as on a full disk.
        File.CreateSymbolicLink(cache.GetPath("voice.bin") + ".new", "/dev/full");
        // The write must report false and not throw. The new bytes go to the scratch name first,
        // so version 3 and its two bytes stay as they were.
        Assert.False(cache.WriteAllBytes("voice.bin", new byte[70_000], 4));
        Assert.True(cache.IsVersionCached("voice.bin", 3));
        Assert.Equal([1, 2], File.ReadAllBytes(cache.GetPath("voice.bin")));
        Assert.False(File.Exists(cache.GetPath("voice.bin") + ".new"));
        Assert.Contains(warnings, m => m.Contains("voice.bin", StringComparison.Ordinal));
    }
}
