/*
 * Builds the settings panel and ties its controls to the shared LocalUserSetting. Show copies the
 * stored values into the controls and then opens the panel, and from there each control's change
 * handler writes its own setting back. The sliders are filled without notifying, while the quality
 * and rotation handlers are held back by a flag until the first filling is done. The number beside
 * a slider is always taken from the slider, not from the stored setting.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Title;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

/// <summary>
/// Music, effect and voice volumes with audible samples, the graphics quality and automatic rotation. Every control writes
/// the device settings at once; there is no confirm. The rotation flag is kept, and a desktop window never rotates.
/// </summary>
public sealed class SettingsView : ArchivePanel
{
    readonly KitSlider _bgmSlider = Ui.Slider(300, 1);
    readonly KitSlider _seSlider = Ui.Slider(300, 1);
    readonly KitSlider _voiceSlider = Ui.Slider(300, 1);
    readonly Label _bgmValue = ValueLabel("BgmValue");
    readonly Label _seValue = ValueLabel("SeValue");
    readonly Label _voiceValue = ValueLabel("VoiceValue");
    /// <summary>
    /// Joins the three quality radios into one group, so that they act as one choice.
    /// </summary>
    readonly ToggleGroup _quality = new();
    readonly Radio _lowPerformanceToggle;
    readonly Radio _middlePerformanceToggle;
    readonly Radio _highPerformanceToggle;
    readonly Switch _rotationToggle = Ui.Switch();
    /// <summary>
    /// False until the first Show has filled the controls, and it stays true after that. SetQuality
    /// and OnChangedRotationToggle do nothing while it is false; the slider handlers do not look at
    /// it.
    /// </summary>
    bool _initialized;

    public SettingsView(StoryListController controller) : base(controller, "SettingsView", "settings")
    {
        Title = "設定";
        // A volume is a fraction from 0 to 1, so whole numbers would leave just silence and full
        // volume.
        foreach (var s in new[] { _bgmSlider, _seSlider, _voiceSlider }) s.WholeNumbers = false;
        _bgmSlider.Name = "BgmSlider";
        _seSlider.Name = "SeSlider";
        _voiceSlider.Name = "VoiceSlider";
        _rotationToggle.Name = "RotationToggle";
        _lowPerformanceToggle = Ui.Radio("低", _quality);
        _middlePerformanceToggle = Ui.Radio("中", _quality);
        _highPerformanceToggle = Ui.Radio("高", _quality);
        _bgmSlider.OnValueChanged.Add(_ => OnChangedBgmSlider());
        _seSlider.OnValueChanged.Add(_ => OnChangedSeSlider());
        _voiceSlider.OnValueChanged.Add(_ => OnChangedVoiceSlider());
        // A second handler on the same sliders keeps the numbers current while one is dragged. It
        // reads the sliders themselves, so it does not depend on the setting having been written
        // first.
        foreach (var s in new[] { _bgmSlider, _seSlider, _voiceSlider }) s.OnValueChanged.Add(_ => ShowValues());
        _lowPerformanceToggle.OnValueChanged.Add(OnChangedLowPerformanceToggle);
        _middlePerformanceToggle.OnValueChanged.Add(OnChangedMiddlePerformanceToggle);
        _highPerformanceToggle.OnValueChanged.Add(OnChangedHighPerformanceToggle);
        _rotationToggle.OnValueChanged.Add(OnChangedRotationToggle);
        Body.Add(
            Ui.Heading("SOUND").Place(36, 26, 200, 18),
            Line("BGM", _bgmSlider, 52, _bgmValue),
            Line("効果音", _seSlider, 108, _seValue),
            Line("ボイス", _voiceSlider, 164, _voiceValue),
            Ui.Heading("GRAPHICS").Place(36, 238, 200, 18),
            Line("画質", new RowLayout(Space.XL) { CrossAlign = Align.Center, Justify = Align.Start }.Add(_lowPerformanceToggle, _middlePerformanceToggle, _highPerformanceToggle).Sized(300, 40), 264),
            Line("画面の自動回転", _rotationToggle, 320),
            Ui.Label(TextStyle.Caption, "パソコンの画面は回転しません。設定は保存されます。", TextTone.Secondary).Place(36, 380, 560, 20));
        Hero.Add(new TagHero("settings", "音と画面を、お好みに。").Fill());
    }

    /// <summary>A setting's row: its name at the left, its control at the right, and a slider's value beside it.</summary>
    static Node Line(string label, Node control, float y, Label? value = null)
    {
        // Rows are 52 high and stand 56 apart within a section (52, 108, 164 and 264, 320), which
        // leaves a gap of 4.
        var row = new Node("Line:" + label).Place(36, y, 576, 52);
        row.Add(Ui.ItemFrame("Cell", shadow: false).Fill(),
            Ui.Label(TextStyle.Label, label).Place(20, 16, 200, 20));
        // The control hangs by its right edge, as its pivot is set to the right middle below.
        // Without a value it ends 20 from the row's edge; with one it ends at 576 - 72 = 504, and
        // the number stands from 516 to 560.
        row.AddChild(control).At(1, 0.5f, value == null ? -20 : -72, 0);
        control.Pivot = new System.Numerics.Vector2(1, 0.5f);
        if (value != null) row.Add(value.Place(576 - 60, 16, 44, 20));
        return row;
    }

    static Label ValueLabel(string name)
    {
        var label = Ui.Label(TextStyle.Label, "", TextTone.Ink, TextAlign.Right);
        label.Name = name;
        return label;
    }

    /// <summary>A volume as the player reads it: 0 to 100.</summary>
    public static string VolumeText(float value) => ((int)MathF.Round(Math.Clamp(value, 0, 1) * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounding is to the nearest whole number, with halves going to the even one: 0.456 shows 46
    /// and 0.125, which is 12.5, shows 12.
    /// </summary>
    void ShowValues()
    {
        _bgmValue.Text = VolumeText(_bgmSlider.Value);
        _seValue.Text = VolumeText(_seSlider.Value);
        _voiceValue.Text = VolumeText(_voiceSlider.Value);
    }

    public bool Initialized => _initialized;

    public void Show()
    {
        // A call during the panel's animation is dropped whole: no control is refilled and nothing
        // opens.
        if (Animation.IsPlaying) return;
        var settings = LocalUserSetting.SharedInstance;
        // The sliders are set without notifying, since their handlers would write the value
        // straight back and play the effect and voice samples on opening.
        _bgmSlider.SetValueWithoutNotify(settings.BgmVolume);
        _seSlider.SetValueWithoutNotify(settings.SEVolume);
        _voiceSlider.SetValueWithoutNotify(settings.VoiceVolume);
        // Needed because the silent filling above does not run the handler that updates the
        // numbers.
        ShowValues();
        _lowPerformanceToggle.IsOn = settings.Quality == QualityType.Low;
        _middlePerformanceToggle.IsOn = settings.Quality == QualityType.Middle;
        _highPerformanceToggle.IsOn = settings.Quality == QualityType.High;
        _rotationToggle.IsOn = settings.IsRotation;
        // Set after the toggles, so that their first filling neither writes a setting nor makes a
        // sound.
        _initialized = true;
        Open();
    }

    public float BgmValue => _bgmSlider.Value;

    /// <summary>
    /// Only stores the level; unlike the other two sliders, this one starts no sample.
    /// </summary>
    public void OnChangedBgmSlider() => LocalUserSetting.SharedInstance.BgmVolume = _bgmSlider.Value;

    public void OnChangedSeSlider()
    {
        // The new level is stored before the sample is started, so playback that reads the setting
        // finds the new one. The voice slider keeps the same order.
        LocalUserSetting.SharedInstance.SEVolume = _seSlider.Value;
        CommonAudioPlayer.PlaySEAsync(AudioAssets.GetSoundEffect("ok"), 1f, false);
    }

    public void OnChangedVoiceSlider()
    {
        LocalUserSetting.SharedInstance.VoiceVolume = _voiceSlider.Value;
        // A new character id is drawn at each change, so the sample voice varies. With the usual
        // exclusive upper bound of Next, the ids run from 1 to 70.
        var id = World.Random.Next(1, 71);
        CommonAudioPlayer.PlayVoiceAsync(TitleVoice.Asset(Character.GetVoiceAsset(id, "appli_title-1")), 1f);
    }

    public void OnChangedLowPerformanceToggle(bool value) => SetQuality(value, QualityType.Low);

    public void OnChangedMiddlePerformanceToggle(bool value) => SetQuality(value, QualityType.Middle);

    public void OnChangedHighPerformanceToggle(bool value) => SetQuality(value, QualityType.High);

    void SetQuality(bool value, QualityType quality)
    {
        // A radio that goes off reports false and must not store its own quality. In a change from
        // low to high, only high may write.
        if (!value || !_initialized) return;
        CommonAudioPlayer.PlaySE("tap");
        LocalUserSetting.SharedInstance.Quality = quality;
    }

    public void OnChangedRotationToggle(bool isOn)
    {
        if (!_initialized) return;
        CommonAudioPlayer.PlaySE(isOn ? "tap" : "back");
        // Off keeps the orientation the screen has now; the desktop window has only one.
        LocalUserSetting.SharedInstance.ScreenOrientation = isOn;
    }
}
