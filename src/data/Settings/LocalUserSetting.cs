using System.Globalization;
using Sorvell.Engine.Core;

namespace Sorvell.Data.Settings;

public enum QualityType
{
    Low = 0,
    Middle = 1,
    High = 2,
}

/// <summary>
/// The player's settings that live on this device. Each is read once from the protected settings store and
/// written back when it changes. Volumes, quality and voice download raise <see cref="Changed"/>, which the
/// shell applies to the audio mixer and the frame rate.
/// </summary>
public sealed class LocalUserSetting
{
    public const QualityType DefaultQuality = QualityType.Middle;

    readonly ISettingsStore _store;
    float? _bgm, _se, _voice;
    QualityType? _quality;
    readonly Dictionary<string, bool> _flags = [];
    readonly Dictionary<string, int> _ints = [];

    public LocalUserSetting(ISettingsStore store) => _store = store;

    public static LocalUserSetting SharedInstance =>
        World.Current.Service(() => new LocalUserSetting(SettingsStores.Current.Protected));

    /// <summary>Raised after a setting that must be applied (volume, quality, voice download, orientation) changed, and by <see cref="Apply"/>.</summary>
    public event Action<LocalUserSetting>? Changed;

    public void Apply() => Changed?.Invoke(this);

    /// <summary>The frame rate of the quality: 15 low, 60 high, 30 otherwise.</summary>
    public int TargetFrameRate => Quality switch { QualityType.Low => 15, QualityType.High => 60, _ => 30 };

    public float BgmVolume { get => Volume(ref _bgm, "app_setting/bgm_volume"); set => SetVolume(ref _bgm, "app_setting/bgm_volume", value); }
    public float SEVolume { get => Volume(ref _se, "app_setting/se_volume"); set => SetVolume(ref _se, "app_setting/se_volume", value); }
    public float VoiceVolume { get => Volume(ref _voice, "app_setting/voice_volume"); set => SetVolume(ref _voice, "app_setting/voice_volume", value); }

    /// <summary>
    /// Deletes the three stored volumes (a taken-over account starts from the defaults) and applies the defaults at
    /// once: the values held in memory are dropped with them, so nothing keeps playing at the old account's volume.
    /// </summary>
    public void ClearLocalSetting()
    {
        foreach (var key in VolumeKeys) _store.Delete(key);
        _bgm = _se = _voice = null;
        Apply();
    }

    public static readonly string[] VolumeKeys = ["app_setting/bgm_volume", "app_setting/se_volume", "app_setting/voice_volume"];

    public bool VolumeSettingExists
    {
        get => ReadBool("app_setting/volume_changed", false);
        set => _store.Set("app_setting/volume_changed", Text(value));
    }

    public QualityType Quality
    {
        get => _quality ??= ReadInt("app_setting/quality", (int)DefaultQuality) is var q && Enum.IsDefined((QualityType)q) ? (QualityType)q : DefaultQuality;
        set
        {
            if (value == Quality)
                return;
            _quality = value;
            _store.Set("app_setting/quality", ((int)value).ToString(CultureInfo.InvariantCulture));
            Apply();
        }
    }

    public bool DownloadVoice { get => Flag("app_setting/download_voice"); set => SetFlag("app_setting/download_voice", value, apply: true); }
    public bool StNotification { get => Flag("app_setting/st_notification"); set => SetFlag("app_setting/st_notification", value); }
    public bool BpNotification { get => Flag("app_setting/bp_notification"); set => SetFlag("app_setting/bp_notification", value); }
    public bool PvpNotification { get => Flag("app_setting/pvp_notification"); set => SetFlag("app_setting/pvp_notification", value); }
    public bool AppReviewLock { get => Flag("app_setting/app_review_lock"); set => SetFlag("app_setting/app_review_lock", value); }
    public bool AppReview { get => Flag("app_setting/app_review"); set => SetFlag("app_setting/app_review", value); }

    public int QuestLastSelectedDeckIndex { get => DeckIndex("quest/last_selected_deck_index"); set => SetDeckIndex("quest/last_selected_deck_index", value); }
    public int EventMissionLastSelectedDeckIndex { get => DeckIndex("quest/event_mission_last_selected_deck_index"); set => SetDeckIndex("quest/event_mission_last_selected_deck_index", value); }

    /// <summary>Whether the window follows the device's rotation. The desktop window never rotates; the flag is kept all the same.</summary>
    public bool ScreenOrientation
    {
        get => ReadBool("screen_orientation", true);
        set
        {
            _store.Set("screen_orientation", Text(value));
            Apply();
        }
    }

    public bool IsRotation => ScreenOrientation;

    float Volume(ref float? held, string key) => held ??= Math.Clamp(ReadFloat(key, 0.5f), 0f, 1f);

    void SetVolume(ref float? held, string key, float value)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (value == Volume(ref held, key))
            return;
        held = value;
        _store.Set(key, value.ToString("R", CultureInfo.InvariantCulture));
        Apply();
    }

    bool Flag(string key)
    {
        if (!_flags.TryGetValue(key, out var value))
            _flags[key] = value = ReadBool(key, true);
        return value;
    }

    void SetFlag(string key, bool value, bool apply = false)
    {
        if (value == Flag(key))
            return;
        _flags[key] = value;
        _store.Set(key, Text(value));
        if (apply)
            Apply();
    }

    int DeckIndex(string key)
    {
        if (!_ints.TryGetValue(key, out var value))
            _ints[key] = value = Math.Clamp(ReadInt(key, 0), 0, 4);
        return value;
    }

    void SetDeckIndex(string key, int value)
    {
        if (value == DeckIndex(key))
            return;
        value = Math.Clamp(value, 0, 4);
        _ints[key] = value;
        _store.Set(key, value.ToString(CultureInfo.InvariantCulture));
    }

    static string Text(bool value) => value ? "True" : "False";

    bool ReadBool(string key, bool fallback) => bool.TryParse(_store.Get(key), out var b) ? b : fallback;

    int ReadInt(string key, int fallback) =>
        int.TryParse(_store.Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    float ReadFloat(string key, float fallback) =>
        float.TryParse(_store.Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && !float.IsNaN(f) ? f : fallback;
}
