/*
 * Lays out the panel where the player answers a mission and turns that answer into a session
 * update. The constructor builds the nodes once and leaves them hidden; Show then fills them from
 * a BeforeMission and keeps the caller's callback. Execute and refuse send a request through the
 * QuestController and hand the response to that callback, clearing it first, so after Show a null
 * Callback means the mission is answered. The guide waits in _tutorialPending and runs from Show
 * or, while the encounter animation is loaded, from StartApperAnimation, which also starts the
 * slide.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The mission's confirmation: the student who asks with the mission's name, HP and message, its kind and difficulty,
/// the deck that will fight with the power the mission asks for, the player's BP and the session's guts, and a row of
/// BP toggles whose boost the power preview shows. The player executes with the BP chosen, refuses when the mission
/// allows it, or heals BP. The student's side and the status side slide in once the encounter cut-in is over.
/// </summary>
public sealed partial class BeforeMissionView : Node
{
    /// <summary>
    /// The toggle's index, 0 to 3, is both what its BpToggle is built with and its key in the
    /// mission's BpBoostMap.
    /// </summary>
    public const int BpToggleCount = 4;
    public const int CardSlotCount = 5;

    readonly QuestController _screen;
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly Node _characterView = new("CharacterView");
    readonly Node _characterStateView = new("CharacterStateView");
    readonly AsyncTextureLoader _characterImage = new(TextureFit.Contain, "CharacterImage");
    readonly Label _characterName = Ui.Text(TextStyle.Subtitle, "", TextTone.OnDark, TextAlign.Left, "CharacterName").Middle().OneLine(ellipsis: true);
    readonly Label _hpLabel = Ui.Text(TextStyle.Title, "0", TextTone.OnDark, TextAlign.Right, "Hp").Middle();
    readonly Label _maxHpLabel = Ui.Text(TextStyle.Strong, "/0", TextTone.Mist, TextAlign.Left, "MaxHp").Middle();
    readonly Gauge _hpGaugeSlider = new(Palette.CoralGauge, 380, 12, Palette.Night.WithAlpha(0.6f));
    readonly Label _missionCaption = Ui.Text(TextStyle.Title, "", TextTone.Gold, TextAlign.Left, "MissionCaption").Middle();
    readonly Label _missionMesssage = Ui.Text(TextStyle.Body, "", TextTone.Ink, TextAlign.Left, "MissionMessage").Wrapping();
    readonly Node _difficulty = new("Difficulty");
    readonly Label _difficultyLabel = Ui.Text(TextStyle.Label, "", TextTone.OnAccent, TextAlign.Center, "DifficultyLabel").Middle();
    readonly Decoration _difficultyPlate = new("Plate") { Radius = Box.Pill };
    readonly Label _guts = Ui.Text(TextStyle.Number, "0%", TextTone.Ink, TextAlign.Right, "GutsValue").Middle();
    readonly Label _gutsTrendIcon = Ui.Text(TextStyle.Mark, "", TextTone.Ink, TextAlign.Center, "GutsTrend").Middle();
    readonly ToggleGroup _bpToggleGroup = new();
    readonly BpToggle[] _bpToggles = new BpToggle[BpToggleCount];
    readonly Node _bpList = new("BpList");
    readonly KitButton _executeButton = Ui.PrimaryButton("挑戦する");
    /// <summary>
    /// Set by Show and emptied by RunPendingTutorial, so one Show gives its guide at most once.
    /// </summary>
    Action? _tutorialPending;
    readonly KitButton _refuseButton = Ui.SecondaryButton("見送る");
    readonly KitButton _healButton = Ui.SecondaryButton("BP回復", Sizes.ButtonSmall);
    readonly DeckWindow _deckview = new();
    /// <summary>
    /// The resting places of the two sides. The slide starts from, and ends on, values derived from
    /// these, so a slide cut short does not shift the next one.
    /// </summary>
    float _characterViewDefaultX;
    float _characterStateViewDefaultX;
    BeforeMission? _structure;

    public BeforeMissionView(QuestController screen) : base("Quests.BeforeMissionView")
    {
        _screen = screen;
        Fill();
        _characterView.Place(600, 56, 520, 560);
        var hp = new Node("Hp").Place(40, 470, 460, 80).Add(
            new Decoration("Plate") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f) }.Fill(),
            _characterName.Place(20, 6, 250, 34),
            Ui.Text(TextStyle.Caption, "HP", TextTone.Gold, TextAlign.Left, "HpCaption").Place(270, 14, 30, 20),
            _hpLabel.Place(290, 4, 110, 36), _maxHpLabel.Place(404, 4, 56, 36),
            _hpGaugeSlider.Place(20, 50, 420, 12));
        _characterView.Add(_characterImage.Place(40, 0, 460, 470), hp);

        _characterStateView.Place(24, 70, 560, 556);
        _difficulty.Place(340, 22, 96, 28).Add(_difficultyPlate.Fill(), _difficultyLabel.Fill());
        for (var i = 0; i < BpToggleCount; i++)
        {
            // Toggles are 96 wide at steps of 104, which leaves gaps of 8; the last one ends at 3
            // * 104 + 96 = 408, inside the list's width of 420.
            _bpToggles[i] = new BpToggle(i);
            _bpToggles[i].Toggle.Group = _bpToggleGroup;
            var toggle = _bpToggles[i].Toggle;
            toggle.OnValueChanged.Add(OnChangedBpToggle);
            _bpList.Add(toggle.Place(i * 104, 0, 96, 44));
        }
        // Lets the player switch the chosen toggle off again and fight with none on, in which case
        // CurrentBpCost is 0.
        _bpToggleGroup.AllowSwitchOff = true;
        _bpList.Place(24, 418, 420, 44);
        // The click handlers play their own sounds, depending on what the press leads to, so the
        // buttons carry none.
        _executeButton.Sound = _refuseButton.Sound = _healButton.Sound = null;
        _executeButton.OnClick.Add(OnClickedExecuteButton);
        _refuseButton.OnClick.Add(OnClickedRefuseButton);
        _healButton.OnClick.Add(OnClickedHealButton);
        _characterStateView.Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(),
            new Decoration("Band") { Radius = Sizes.PanelRadius, Gradient = Palette.SelectedIndigo }.Place(0, 0, 560, 72),
            _missionCaption.Place(24, 14, 300, 44), _difficulty,
            _missionMesssage.Place(24, 86, 512, 60),
            _deckview.Place(16, 150, 528, 214),
            Ui.Text(TextStyle.Label, "ガッツ", TextTone.Secondary, TextAlign.Left, "GutsCaption").Place(24, 374, 60, 30),
            _gutsTrendIcon.Place(84, 374, 24, 30), _guts.Place(100, 374, 80, 30),
            Ui.Text(TextStyle.Label, "使うBP", TextTone.Secondary, TextAlign.Left, "BpCaption").Place(200, 374, 120, 30),
            _healButton.Place(430, 372, 110, Sizes.ButtonSmall),
            _bpList,
            _refuseButton.Place(24, 490, 220, Sizes.Button), _executeButton.Place(316, 490, 220, Sizes.Button));
        Add(Ui.Dusk(0.35f, "Veil"), _characterView, _characterStateView);
        // The battle ground stands behind everything of this panel.
        _background.SetParent(this, 0);
        _background.Fill();
        // Read only after Place has set the positions; read earlier, the slide would come to rest
        // in the wrong spot.
        _characterViewDefaultX = _characterView.AnchoredPosition.X;
        _characterStateViewDefaultX = _characterStateView.AnchoredPosition.X;
        Active = false;
    }

    /// <summary>
    /// Non-null from Show until the mission is answered. RunPendingTutorial relies on this to tell
    /// an open mission from a finished one.
    /// </summary>
    public Action<UpdateSessionResponse>? Callback { get; set; }

    public KitButton ExecuteButton => _executeButton;
    public KitButton RefuseButton => _refuseButton;
    public IReadOnlyList<BpToggle> BpToggles => _bpToggles;
    public Node BpList => _bpList;
    public DeckWindow Deck => _deckview;
    public string HpText => _hpLabel.Text;
    public string MaxHpText => _maxHpLabel.Text;
    public float HpGauge => _hpGaugeSlider.Value;
    public string GutsText => _guts.Text;
    public Color GutsColor { get; private set; }
    /// <summary>
    /// Asks whether the icon is active, because ShowGuts leaves a "▼" in the hidden label when the
    /// guts are neutral.
    /// </summary>
    public string GutsTrend => _gutsTrendIcon.Active ? _gutsTrendIcon.Text : "";
    public string Caption => _missionCaption.Text;

    /// <summary>The BP of the first toggle on; 0 when none is.</summary>
    public int CurrentBpCost => _bpToggles.FirstOrDefault(t => t.Toggle.IsOn)?.BpCost ?? 0;


    /// <summary>
    /// Fills the panel for one mission and makes it visible. A missing battle or mission is
    /// tolerated: texts fall back to empty, HP to 0 and guts to neutral. The sides are not moved
    /// here; StartApperAnimation does that.
    /// </summary>
    public void Show(UserQuestSession? session, BeforeMission structure, string? talkImageAsset, Action<UpdateSessionResponse?> callback)
    {
        Active = true;
        _structure = structure;
        // Must be set before RunPendingTutorial below, which drops the guide when Callback is
        // null.
        Callback = r => callback(r);
        var battle = structure.Mission;
        var mission = battle?.Mission;
        _background.Load(battle?.BackgroundImage);
        _characterImage.Load(talkImageAsset);
        _characterName.Text = mission?.Name ?? "";
        var max = battle?.MaxHP ?? 0;
        var remaining = battle?.PreviousRemainingHP ?? 0;
        _hpLabel.Text = remaining.ToString("#,0", CultureInfo.InvariantCulture);
        _maxHpLabel.Text = "/" + max.ToString("#,0", CultureInfo.InvariantCulture);
        // The cast comes before the division, so whole-number HP keeps its fraction: 2500 left of
        // 10000 gives 0.25. A maximum of 0 gives an empty gauge instead of a division by zero.
        _hpGaugeSlider.Value = max > 0 ? (float)remaining / max : 0;
        _refuseButton.Active = structure.Refusable;
        _deckview.Set(session, structure);
        // Stamina 50 is the neutral point, and a missing session counts as 50. Stamina 65 passes
        // 15 and shows "▲" with "15%"; stamina 40 passes -10 and shows "▼" with "10%".
        ShowGuts((session?.Stamina ?? 50) - 50);
        _screen.Header.ShowForMission();
        CommonAudioPlayer.PlayBGMAsync(BgmType.MissionBefore);
        var last = mission?.Type == QuestMissionType.Last;
        _missionCaption.Text = last ? "ラストミッション" : "生徒からのお願い";
        // The guide speaks once the panel is seen: the encounter that announces the mission plays over it first, and
        // its tap would be taken by the guide's hook.
        _tutorialPending = last ? LastMissionTutorial : RandomMissionTutorial;
        if (!AppApplication.IsLoadedController<MissionEncounterAnimationController>())
            RunPendingTutorial();
        _missionMesssage.Text = mission?.DisplayMessage ?? "";
        (string Text, Gradient Plate)? difficulty = mission?.Type switch
        {
            QuestMissionType.Hard => ("むずかしい", Palette.CoralAction),
            QuestMissionType.Normal => ("ふつう", Gradient.Vertical(Palette.Violet, Palette.IndigoDeep)),
            QuestMissionType.Easy => ("かんたん", Gradient.Vertical(Palette.Sea, Palette.Indigo)),
            _ => null,
        };
        // A last mission, an unknown type or no mission at all has no difficulty, and the whole
        // badge is hidden.
        _difficulty.Active = difficulty != null;
        if (difficulty is { } d)
        {
            _difficultyLabel.Text = d.Text;
            _difficultyPlate.Gradient = d.Plate;
        }
        // A toggle without an entry in the map gets rate 1, that is, no boost.
        for (var i = 0; i < _bpToggles.Length; i++)
            _bpToggles[i].SetRate(structure.BpBoostMap.GetValueOrDefault(i, 1f));
        // The preview starts from whichever toggle is on at this moment, or from 0 BP.
        _deckview.SetBp(CurrentBpCost);
    }

    void ShowGuts(float d)
    {
        // The sign is dropped from the number because the arrow and the colour carry it.
        _guts.Text = MathF.Abs(d).ToString(CultureInfo.InvariantCulture) + "%";
        _gutsTrendIcon.Active = d != 0;
        var color = GutsColor = d == 0 ? Palette.GutsNeutral : d > 0 ? Palette.GutsUp : Palette.GutsDown;
        _guts.Colored(color);
        _gutsTrendIcon.Colored(color);
        _gutsTrendIcon.Text = d > 0 ? "▲" : "▼";
    }

    public void OnChangedBpToggle(bool enabled)
    {
        // Moving from one toggle to another reports an off as well as an on; acting on the on
        // alone keeps the sound and the tutorial steps from running twice.
        if (!enabled)
            return;
        CommonAudioPlayer.PlaySE("tap");
        // Clears the earlier hints before the finger and the tutorial button move on to the
        // execute button, so that they do not pile up when toggles are changed.
        _screen.TutorialRoot.DestroyAll();
        _screen.TutorialRoot.DisplayTutorialFinger(_executeButton, Shell.Toolkit.Tutorial.TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
        _screen.TutorialRoot.CreateTutorialButton(_executeButton);
        _deckview.SetBp(CurrentBpCost);
    }

    public void OnClickedExecuteButton()
    {
        CommonAudioPlayer.PlaySE("ok");
        // The BP is read when the button is pressed, so the request carries the toggle that is on
        // then. The last callback puts the tutorial button back on execute.
        _screen.CommunicateServer<UpdateSessionResponse>(UpdateSessionRequest.CreateForBeforeMission(true, CurrentBpCost), response =>
        {
            // Cleared before the call: the callback may lead to another Show, which sets a new
            // Callback that a later clearing would wipe out. A second response finds null and does
            // nothing.
            var callback = Callback;
            Callback = null;
            callback?.Invoke(response);
            _screen.TutorialRoot.DestroyAll();
        }, () => _screen.TutorialRoot.CreateTutorialButton(_executeButton));
    }

    public void OnClickedRefuseButton()
    {
        CommonAudioPlayer.PlaySE("back");
        // A refusal spends no BP, so 0 is sent whatever toggle is on.
        _screen.CommunicateServer<UpdateSessionResponse>(UpdateSessionRequest.CreateForBeforeMission(false, 0), response =>
        {
            var callback = Callback;
            Callback = null;
            callback?.Invoke(response);
        }, () => { });
    }

    public void OnClickedHealButton()
    {
        // The item screen opens only for a known user whose BP is not full; otherwise the dialog
        // is shown.
        if (UserService.SharedInstance.User is { BpIsMax: false })
        {
            CommonAudioPlayer.PlaySE("alert");
            AppApplication.AddSubController(typeof(ItemUseController), ItemUseController.GenerateParameter(ItemUseType.HealBp), null, LoadingView.LoadingViewType.Default);
            return;
        }
        ModalDialog.ShowOK("確認", "BPはMAXです");
    }

    /// <summary>The student's side and the status side slide in: quickly past their place, then slowly back to it.</summary>
    void RunPendingTutorial()
    {
        var tutorial = _tutorialPending;
        // Emptied before the guide is invoked, and also when it is dropped, so no later call can
        // start it again.
        _tutorialPending = null;
        // A mission answered before its announcement went (a back key through it, or a slow load) has no guide left to
        // give: run later, its words and the finger's hook would stand over whatever the session shows next.
        if (Callback != null)
            tutorial?.Invoke();
    }

    /// <summary>
    /// Called after Show, once the panel is to be seen. It gives the guide that Show held back, if
    /// any, then starts the slide.
    /// </summary>
    public void StartApperAnimation()
    {
        RunPendingTutorial();
        Active = true;
        // Ends a slide still under way; two at once would both write the same X positions.
        StopAllRoutines();
        StartRoutine(AppearAnimation());
    }

    IEnumerator AppearAnimation()
    {
        var a = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeOutExpo };
        var b = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeOutExpo };
        // The character's side starts 480 to the right of its place and the status side 480 to the
        // left. The fast part leaves each of them 20 short of its place, still on the side it came
        // from.
        a.Ease(480 + _characterViewDefaultX, _characterViewDefaultX + 20, 1f);
        b.Ease(-480 + _characterStateViewDefaultX, _characterStateViewDefaultX - 20, 1f);
        while (!a.Completed || !b.Completed)
        {
            SetX(a.Value, b.Value);
            yield return null;
        }
        a.EasingFunction = b.EasingFunction = EasingUtil.linear;
        // The remaining 20 are covered at an even pace over three times the duration of the first
        // part.
        a.Ease(_characterViewDefaultX + 20, _characterViewDefaultX, 3f);
        b.Ease(_characterStateViewDefaultX - 20, _characterStateViewDefaultX, 3f);
        while (!a.Completed || !b.Completed)
        {
            SetX(a.Value, b.Value);
            yield return null;
        }
        // The loop ends without applying the value that completed it, so the exact resting places
        // are set here.
        SetX(_characterViewDefaultX, _characterStateViewDefaultX);
    }

    void SetX(float character, float state)
    {
        _characterView.AnchoredPosition = new Vector2(character, _characterView.AnchoredPosition.Y);
        _characterStateView.AnchoredPosition = new Vector2(state, _characterStateView.AnchoredPosition.Y);
    }

    /// <summary>
    /// Leaves the panel as a finished slide would, at the resting places, and can be called whether
    /// or not a slide is running.
    /// </summary>
    public void SkipAppearAnimation()
    {
        StopAllRoutines();
        SetX(_characterViewDefaultX, _characterStateViewDefaultX);
    }
}
