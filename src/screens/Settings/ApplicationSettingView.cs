/*
 * Builds the settings panel for volumes, picture quality, rotation, voice download and
 * notifications, and carries each change to where it is kept. The constructor creates, wires and
 * lays out the controls but loads no values; Show must follow to supply the screen used for
 * requests and fill the controls. Sliders, quality, rotation, recovery notices and voice download
 * write to LocalUserSetting, while the talk and mission switches send their flag to the server.
 * The _initialized flag, raised at the end of Show, gates the handlers that go through SendPush,
 * SetFlag and SetQuality.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.StoryArchive;
using Sorvell.Screens.Title;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using SettingsApi = Sorvell.Protocol.Settings;

namespace Sorvell.Screens.Settings;

/// <summary>
/// The device's settings and the server's push flags. The controls are filled without their handlers running; a
/// slider acts when the press that moved it ends, so a drag stores once, sounds its sample once and reports the first
/// change once.
/// </summary>
public sealed class ApplicationSettingView : Node
{
    /// <summary>
    /// Two columns and the 24 gap between them fill the view's width exactly: 448 + 24 + 448 = 920.
    /// </summary>
    const float ColumnWidth = 448;

    readonly KitSlider _bgmSlider = Volume("BgmSlider");
    readonly KitSlider _seSlider = Volume("SeSlider");
    readonly KitSlider _voiceSlider = Volume("VoiceSlider");
    readonly Label _bgmValue = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Right, "BgmValue").OneLine();
    readonly Label _seValue = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Right, "SeValue").OneLine();
    readonly Label _voiceValue = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Right, "VoiceValue").OneLine();
    readonly Switch _talkNotificationToggle = Named("TalkToggle");
    readonly Switch _stRecoverNotificationToggle = Named("StToggle");
    readonly Switch _bpRecoverNotificationToggle = Named("BpToggle");
    readonly Switch _pvpRecoverNotificationToggle = Named("PvpToggle");
    readonly Switch _largeMissionHelpNotificationToggle = Named("LargeMissionToggle");
    readonly Switch _emergencyMissionHelpNotificationToggle = Named("EmergencyMissionToggle");
    readonly Switch _specialMissionHelpNotificationToggle = Named("SpecialMissionToggle");
    /// <summary>
    /// Shared by the three quality radios so that they form one choice. The radios are created in
    /// the constructor because a field initializer cannot refer to another instance field.
    /// </summary>
    readonly ToggleGroup _quality = new();
    readonly Radio _lowPerformanceToggle;
    readonly Radio _middlePerformanceToggle;
    readonly Radio _highPerformanceToggle;
    readonly Switch _rotationToggle = Named("RotationToggle");
    readonly Switch _downloadVoiceToggle = Named("DownloadVoiceToggle");
    /// <summary>
    /// Rows whose switches live on the server; Show hides or reveals them together according to
    /// LocalConfig.Amazon.
    /// </summary>
    readonly List<Node> _remotePushItems = [];
    /// <summary>
    /// Null until Show runs. UpdateAchievement and SendPush both allow for that and then send
    /// nothing.
    /// </summary>
    AppSceneController? _screen;
    /// <summary>
    /// False before the first Show and while a later one refills the controls. The slider handlers
    /// and the voice-download handler do not consult it.
    /// </summary>
    bool _initialized;

    public ApplicationSettingView() : base("ApplicationSettingView")
    {
        this.Sized(920, 470);
        _lowPerformanceToggle = Ui.Radio("低", _quality);
        _middlePerformanceToggle = Ui.Radio("中", _quality);
        _highPerformanceToggle = Ui.Radio("高", _quality);
        // Storing hangs on the release, so the handler reads the slider's final position; the
        // parameter is ignored because the handler reads the slider itself.
        _bgmSlider.OnReleased.Add(_ => OnChangedBgmSlider());
        _seSlider.OnReleased.Add(_ => OnChangedSeSlider());
        _voiceSlider.OnReleased.Add(_ => OnChangedVoiceSlider());
        // While a slider moves only the printed values follow; nothing is stored from this event.
        foreach (var s in new[] { _bgmSlider, _seSlider, _voiceSlider })
            s.OnValueChanged.Add(_ => ShowValues());
        _talkNotificationToggle.OnValueChanged.Add(OnChangedTalkToggle);
        _largeMissionHelpNotificationToggle.OnValueChanged.Add(OnChangedLargeMissionToggle);
        _emergencyMissionHelpNotificationToggle.OnValueChanged.Add(OnChangedEmergencyMissionToggle);
        _specialMissionHelpNotificationToggle.OnValueChanged.Add(OnChangedSpecialMissionToggle);
        _stRecoverNotificationToggle.OnValueChanged.Add(OnChangedStToggle);
        _bpRecoverNotificationToggle.OnValueChanged.Add(OnChangedBpToggle);
        _pvpRecoverNotificationToggle.OnValueChanged.Add(OnChangedPvpToggle);
        _lowPerformanceToggle.OnValueChanged.Add(OnChangedLowPerformanceToggle);
        _middlePerformanceToggle.OnValueChanged.Add(OnChangedMiddlePerformanceToggle);
        _highPerformanceToggle.OnValueChanged.Add(OnChangedHighPerformanceToggle);
        _rotationToggle.OnValueChanged.Add(OnChangedRotationToggle);
        _downloadVoiceToggle.OnValueChanged.Add(OnClickedDownloadVoiceToggle);

        var left = new ColumnLayout(Space.S) { Name = "Device" }.Place(0, 0, ColumnWidth, 470);
        left.Add(Ui.Heading("SOUND"), Line("BGM", _bgmSlider, _bgmValue), Line("効果音", _seSlider, _seValue), Line("ボイス", _voiceSlider, _voiceValue),
            Ui.Heading("GRAPHICS"),
            Line("画質", new RowLayout(Space.XL) { CrossAlign = Align.Center, Justify = Align.End }.Add(_lowPerformanceToggle, _middlePerformanceToggle, _highPerformanceToggle).Sized(220, 40)),
            Line("画面の自動回転", _rotationToggle), Line("ボイスのダウンロード", _downloadVoiceToggle));
        var right = new ColumnLayout(Space.S) { Name = "Notifications" }.Place(ColumnWidth + 24, 0, ColumnWidth, 470);
        // Kept in an array because the same row nodes go both into the right column and into
        // _remotePushItems. The recovery rows are left out, so they stay visible when these are
        // hidden.
        var remote = new[]
        {
            Line("トークの通知", _talkNotificationToggle), Line("大型ミッション救援の通知", _largeMissionHelpNotificationToggle),
            Line("緊急ミッション救援の通知", _emergencyMissionHelpNotificationToggle), Line("特別ミッション救援の通知", _specialMissionHelpNotificationToggle),
        };
        _remotePushItems.AddRange(remote);
        right.Add(Ui.Heading("NOTICE"), Line("AP回復の通知", _stRecoverNotificationToggle), Line("BP回復の通知", _bpRecoverNotificationToggle),
            Line("PvPポイント回復の通知", _pvpRecoverNotificationToggle), remote[0], remote[1], remote[2], remote[3]);
        Add(left, right);
    }

    public KitSlider BgmSlider => _bgmSlider;

    public KitSlider SeSlider => _seSlider;

    public KitSlider VoiceSlider => _voiceSlider;

    public Switch TalkToggle => _talkNotificationToggle;

    public Switch DownloadVoiceToggle => _downloadVoiceToggle;

    public Switch RotationToggle => _rotationToggle;

    public Radio HighPerformanceToggle => _highPerformanceToggle;

    public bool Initialized => _initialized;

    /// <summary>
    /// WholeNumbers is turned off so that a volume can rest on a fraction instead of snapping to
    /// whole steps.
    /// </summary>
    static KitSlider Volume(string name)
    {
        var slider = Ui.Slider(200, 1);
        slider.WholeNumbers = false;
        slider.Name = name;
        return slider;
    }

    static Switch Named(string name)
    {
        var toggle = Ui.Switch();
        toggle.Name = name;
        return toggle;
    }

    /// <summary>A setting's row: its name at the left, its control at the right, a slider's value beside it.</summary>
    static Node Line(string label, Node control, Label? value = null)
    {
        var row = new Node("Line:" + label).Sized(ColumnWidth, 48);
        row.Add(Ui.ItemFrame("Cell", shadow: false).Fill(), Ui.Label(TextStyle.Label, label).Place(18, 14, 200, 20));
        // The pivot at the right edge makes the offset measure to the control's right side. With a
        // value label that side stands at 448 - 64 = 384, leaving 8 before the label, which runs
        // from 392 to 432; without one it stands at 448 - 18 = 430.
        row.AddChild(control).At(1, 0.5f, value == null ? -18 : -64, 0);
        control.Pivot = new System.Numerics.Vector2(1, 0.5f);
        if (value != null)
            row.Add(value.Place(ColumnWidth - 56, 14, 40, 20));
        return row;
    }

    /// <summary>
    /// Rewrites all three labels whichever slider moved, so one method serves every slider and Show
    /// as well.
    /// </summary>
    void ShowValues()
    {
        _bgmValue.Text = SettingsView.VolumeText(_bgmSlider.Value);
        _seValue.Text = SettingsView.VolumeText(_seSlider.Value);
        _voiceValue.Text = SettingsView.VolumeText(_voiceSlider.Value);
    }

    /// <summary>Fills the controls from the stored settings and the server's flags; no handler acts on what it sets.</summary>
    public void Show(AppSceneController screen, bool talk, bool large, bool emergency, bool special)
    {
        _screen = screen;
        // Lowered again on every call, since the view can be shown more than once and the gated
        // handlers must stay quiet during each refill.
        _initialized = false;
        foreach (var item in _remotePushItems)
            item.Active = !LocalConfig.Amazon;
        var settings = LocalUserSetting.SharedInstance;
        // Setting the values without notification matters most for controls whose handlers have no
        // _initialized check.
        _bgmSlider.SetValueWithoutNotify(settings.BgmVolume);
        _seSlider.SetValueWithoutNotify(settings.SEVolume);
        _voiceSlider.SetValueWithoutNotify(settings.VoiceVolume);
        // The silent setters above do not raise OnValueChanged, so the labels must be refreshed by
        // hand.
        ShowValues();
        // These four come from the caller's arguments, the server's flags; the three recovery
        // switches after them come from the local settings.
        _talkNotificationToggle.SetIsOnWithoutNotify(talk);
        _largeMissionHelpNotificationToggle.SetIsOnWithoutNotify(large);
        _emergencyMissionHelpNotificationToggle.SetIsOnWithoutNotify(emergency);
        _specialMissionHelpNotificationToggle.SetIsOnWithoutNotify(special);
        _stRecoverNotificationToggle.SetIsOnWithoutNotify(settings.StNotification);
        _bpRecoverNotificationToggle.SetIsOnWithoutNotify(settings.BpNotification);
        _pvpRecoverNotificationToggle.SetIsOnWithoutNotify(settings.PvpNotification);
        // Each radio compares the stored quality with its own level, so Middle gives off, on, off.
        _lowPerformanceToggle.SetIsOnWithoutNotify(settings.Quality == QualityType.Low);
        _middlePerformanceToggle.SetIsOnWithoutNotify(settings.Quality == QualityType.Middle);
        _highPerformanceToggle.SetIsOnWithoutNotify(settings.Quality == QualityType.High);
        _rotationToggle.SetIsOnWithoutNotify(settings.IsRotation);
        // The voice-download switch shows the stored choice, not the screen's starting position.
        _downloadVoiceToggle.SetIsOnWithoutNotify(settings.DownloadVoice);
        _initialized = true;
        Active = true;
    }

    public void OnChangedBgmSlider()
    {
        // The report check runs before the new volume is stored, in this handler and in the other
        // two slider handlers. The music slider plays no sample.
        UpdateAchievement();
        LocalUserSetting.SharedInstance.BgmVolume = _bgmSlider.Value;
    }

    public void OnChangedSeSlider()
    {
        UpdateAchievement();
        // Stored before the sample is requested, so the setting already holds the new level when
        // the sound is asked for; the voice handler keeps the same order.
        LocalUserSetting.SharedInstance.SEVolume = _seSlider.Value;
        CommonAudioPlayer.PlaySEAsync(AudioAssets.GetSoundEffect("ok"), 1f, false);
    }

    public void OnChangedVoiceSlider()
    {
        UpdateAchievement();
        LocalUserSetting.SharedInstance.VoiceVolume = _voiceSlider.Value;
        CommonAudioPlayer.PlayVoiceAsync(TitleVoice.Asset(Character.GetVoiceAsset(1, "appli_title-1")), 1f);
    }

    /// <summary>The first volume change is reported once; a failed report is sent again with the next change.</summary>
    void UpdateAchievement()
    {
        // Nothing is sent once the change has been reported, or before Show has supplied a screen.
        if (LocalUserSetting.SharedInstance.VolumeSettingExists || _screen == null)
            return;
        _screen.CommunicateServer<SettingsApi.UpdateSoundSettingResponse>(new SettingsApi.UpdateSoundSettingRequest(), response =>
        {
            // Set only in the response handler, not when the request is sent, so a request that
            // never reaches this point leaves the flag false and the next release tries again.
            LocalUserSetting.SharedInstance.VolumeSettingExists = true;
            ClearAchievementsAnimationController.TryAddController(response.UserModification, null);
        });
    }

    /// <summary>
    /// Sends one flag under the server's key for it. The response handler is empty, so the switch
    /// keeps the position the player gave it, and nothing is written to the local settings.
    /// </summary>
    void SendPush(string key, bool isOn)
    {
        if (!_initialized)
            return;
        CommonAudioPlayer.PlaySE(isOn ? "tap" : "back");
        _screen?.CommunicateServer<SettingsApi.UpdatePushNotificationEnableSettingResponse>(new SettingsApi.UpdatePushNotificationEnableSettingRequest(key, isOn), _ => { });
    }

    public void OnChangedTalkToggle(bool isOn) => SendPush("enable_talk_notification", isOn);

    public void OnChangedLargeMissionToggle(bool isOn) => SendPush("enable_large_mission_help_notification", isOn);

    public void OnChangedEmergencyMissionToggle(bool isOn) => SendPush("enable_emergency_mission_help_notification", isOn);

    public void OnChangedSpecialMissionToggle(bool isOn) => SendPush("enable_special_mission_help_notification", isOn);

    /// <summary>
    /// Gives the local switches one shared guard and sound, "tap" for on and "back" for off. The
    /// store callback receives the settings object and the new value, so each caller only names the
    /// property to write.
    /// </summary>
    void SetFlag(bool isOn, Action<LocalUserSetting, bool> store)
    {
        if (!_initialized)
            return;
        CommonAudioPlayer.PlaySE(isOn ? "tap" : "back");
        store(LocalUserSetting.SharedInstance, isOn);
    }

    /// <summary>
    /// Recovery notices are stored on the device only; unlike the talk and mission switches, they
    /// make no request here.
    /// </summary>
    public void OnChangedStToggle(bool isOn) => SetFlag(isOn, (s, v) => s.StNotification = v);

    public void OnChangedBpToggle(bool isOn) => SetFlag(isOn, (s, v) => s.BpNotification = v);

    public void OnChangedPvpToggle(bool isOn) => SetFlag(isOn, (s, v) => s.PvpNotification = v);

    public void OnChangedLowPerformanceToggle(bool value) => SetQuality(value, QualityType.Low);

    public void OnChangedMiddlePerformanceToggle(bool value) => SetQuality(value, QualityType.Middle);

    public void OnChangedHighPerformanceToggle(bool value) => SetQuality(value, QualityType.High);

    void SetQuality(bool value, QualityType quality)
    {
        // A radio that is turned off also arrives here, with false, and is ignored. When the
        // choice moves from Low to High, only the true from High plays the sound and stores the
        // quality.
        if (!value || !_initialized)
            return;
        CommonAudioPlayer.PlaySE("tap");
        LocalUserSetting.SharedInstance.Quality = quality;
    }

    /// <summary>The rotation choice is stored only: the desktop window has one orientation.</summary>
    public void OnChangedRotationToggle(bool isOn) => SetFlag(isOn, (s, v) => s.ScreenOrientation = v);

    /// <summary>
    /// Writes directly, with no sound and no _initialized check, so filling this switch must stay
    /// silent, as Show does with SetIsOnWithoutNotify.
    /// </summary>
    public void OnClickedDownloadVoiceToggle(bool value) => LocalUserSetting.SharedInstance.DownloadVoice = value;
}
