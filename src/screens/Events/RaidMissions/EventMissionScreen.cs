/*
 * Loads one mission record from the server and draws the screen from it, leaving the way out to
 * subclasses. onWillAppear reads the ids and fetches the record, onAppear plays the boss's
 * entrance or waits for the background, and ShowView then picks the open, won or expired state. An
 * attack's answer replaces the stored record and comes back through ShowView, so the drawing of
 * states stays in one place. The click handlers share that record and return early while it lacks
 * what they need.
 */
using System.Collections;
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Header;
using Sorvell.Screens.Quest;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;
using RaidApi = Sorvell.Protocol.Events.RaidMissions;

namespace Sorvell.Screens.Events.RaidMissions;

/// <summary>
/// One event mission fought together (a raid, or a creation event's mission): the boss with its HP, level, size and
/// the deck power that counts against it, then the open mission's confirmation (BP, deck, attack, give up, help,
/// supporters), the won mission's rewards or the expired mission's farewell. An attack plays in the quests' battle
/// overlay and the screen redraws from the mission record the answer carries; a refused attack tells the server's
/// message and redraws from that answer's record. The two kinds of screen differ only in where they lead: back, to
/// their event's top and to their event's quests, and in what follows a help request.
/// </summary>
public abstract class EventMissionScreen : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly MissionBossView _enemyView = new();
    readonly Node _missionTimeoutView = new("MissionTimeoutView");
    readonly Node _missionSuccessView = new("MissionSuccessView");
    readonly BeforeRaidMissionView _beforeMissionView;
    readonly RaidMissionRewardView _rewardView = new();
    readonly HelpMeConfirmView _helpMeConfirmView = new();
    readonly SupportedFriendsView _supportedFriendsView = new();
    readonly CommonHeader _header = new();
    readonly Panel _helpPanel;
    readonly Panel _supportersPanel;
    /// <summary>
    /// Null until the server's first answer arrives; later an attack's answer replaces it. Handlers
    /// that need the mission test it first.
    /// </summary>
    ViewRaidMission? _mission;
    string _ownerUserId = "";
    string _userRaidMissionId = "";

    protected EventMissionScreen(string name, Func<EventMissionScreen, BeforeRaidMissionView> panel) : base(name)
    {
        // The factory receives this screen while it is still being built: the field initialisers
        // have run, but the two panels are not yet set and the subclass's constructor body has not
        // started. It may keep the reference, but must not rely on those parts yet.
        _beforeMissionView = panel(this);
        var backToTop = Ui.SecondaryButton("イベントトップへ").Sounding();
        backToTop.OnClick.Add(OnClickedShowEventTopButton);
        var toQuests = Ui.PrimaryButton("クエストへ").Sounding();
        toQuests.OnClick.Add(OnClickedShowQuestButton);
        _missionSuccessView.Place(584, 70, 520, 540).Add(
            Ui.GoldPanel().Fill(),
            Ui.Text(TextStyle.Title, "ミッション達成！", TextTone.Accent, TextAlign.Center, "WonTitle").Middle().Place(0, 16, 520, 44),
            _rewardView.Place(20, 70, 480, 370));
        var wonButtons = new Node("WonButtons").Place(584 + 20, 70 + 460, 480, 56);
        wonButtons.Add(backToTop.Place(0, 0, 230, Sizes.Button), toQuests.Place(250, 0, 230, Sizes.Button));
        _missionSuccessView.Add(wonButtons.Place(20, 460, 480, 56));

        var timeoutTop = Ui.PrimaryButton("イベントトップへ").Sounding();
        timeoutTop.OnClick.Add(OnClickedShowEventTopButton);
        _missionTimeoutView.Place(800, 400, 280, 140).Add(
            new Decoration("Plate") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 1.5f, BorderColor = Palette.Gold }.Place(0, 0, 280, 56),
            Ui.Text(TextStyle.Strong, "時間切れ", TextTone.OnDark, TextAlign.Center, "TimeoutText").Middle().Place(0, 0, 280, 56),
            timeoutTop.Place(20, 80, 240, Sizes.Button));

        _helpPanel = new Panel(_helpMeConfirmView, Covering.KeepsBelow) { CloseButton = _helpMeConfirmView.CloseButton };
        _supportersPanel = new Panel(_supportedFriendsView, Covering.KeepsBelow) { CloseButton = _supportedFriendsView.CloseButton };
        _helpMeConfirmView.RequestButton.OnClick.Add(OnClickedHelpMeRequestButton);
        Add(new Canvas(name).Add(
            Ui.Night(), _background.Fill(),
            Ui.Dusk(0.35f, "Veil"),
            _enemyView, _beforeMissionView, _missionSuccessView, _missionTimeoutView, _header, _helpMeConfirmView, _supportedFriendsView));
        // Leaves the open, won and expired views hidden, so none of them shows before ShowView has
        // a record to draw.
        HideStates();
    }

    /// <summary>
    /// No fixed track is given here, since ShowView starts the one that fits the mission's state.
    /// </summary>
    public override BgmType BGM => BgmType.None;

    /// <summary>The kind of event quests the give-up and the quest button lead to.</summary>
    protected abstract QuestIndexController.EventQuestType QuestType { get; }

    /// <summary>The top of the mission's kind of event, opened without a parameter (the server's current event).</summary>
    protected abstract Type EventTopType { get; }

    /// <summary>Reads where back leads from the screen's parameter.</summary>
    protected abstract void ReadBackTarget(ControllerParameter parameter);

    /// <summary>Leaves for the back target under the full-screen cover.</summary>
    protected abstract void SwitchToBackTarget();

    /// <summary>Runs once the player has closed the notice that help was asked.</summary>
    protected virtual void OnHelpRequested(UserModification? modification)
    {
    }

    public ViewRaidMission? Mission => _mission;

    public BeforeRaidMissionView BeforeView => _beforeMissionView;

    public RaidMissionRewardView RewardView => _rewardView;

    public HelpMeConfirmView HelpMeConfirmView => _helpMeConfirmView;

    public SupportedFriendsView SupportedFriendsView => _supportedFriendsView;

    public bool WonShown => _missionSuccessView.Active;

    public bool ExpiredShown => _missionTimeoutView.Active;

    public string MessageText => _enemyView.Message;

    public string HpText => _enemyView.HpText;

    public string MaxHpText => _enemyView.MaxHpText;

    public string LevelText => _enemyView.LevelText;

    public float HpGauge => _enemyView.HpGauge;

    public RaidMarks Marks => _enemyView.Marks;

    /// <summary>Whether the boss block stands at its upper place (open mission) rather than centred (expired).</summary>
    public bool EnemyUp => _enemyView.Beside;

    /// <summary>
    /// The ids as read from the screen's parameter; both are empty strings before onWillAppear or
    /// when the parameter lacks them.
    /// </summary>
    public (string Owner, string Id) Asked => (_ownerUserId, _userRaidMissionId);

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // A missing entry, or one that is not a string, becomes "" and is still sent in the
        // request.
        _ownerUserId = parameter.GetValueOrDefault("owner_user_id") as string ?? "";
        _userRaidMissionId = parameter.GetValueOrDefault("user_raid_mission_id") as string ?? "";
        ReadBackTarget(parameter);
        CommunicateServerOnWillAppear<RaidApi.ShowResponse>(new RaidApi.ShowRequest(_ownerUserId, _userRaidMissionId), response =>
        {
            // The panel gets its decks and boost tables before the transition is reported
            // complete, because ShowView later asks it to show a mission and passes only the
            // record and the attack callback.
            _beforeMissionView.Initialize(response.ViewDecks, response.BpBoostDeckTotalPowerMaps, response.SpecificEffectCardIds);
            _mission = response.Mission;
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear()
    {
        // Without a record there is nothing to draw, so the screen stays as the constructor left
        // it.
        if (_mission is not { } mission)
            return;
        // The entrance plays for an open mission at full HP that has its quest record. A boss at
        // 5000 of 5000 gets it; one at 4999 of 5000 goes straight to the background wait.
        if (mission.Active && mission.Hp >= mission.MaxHp && mission.Mission is { } quest)
        {
            // Nobody has struck yet: the boss makes its entrance first.
            var loading = LoadingView.Hold(LoadingView.LoadingViewType.FullScreen, this);
            AppApplication.AddSubController(typeof(MissionEncounterAnimationController), MissionEncounterAnimationController.GenerateParameter(quest, () =>
            {
                // The cover is held until the entrance hands back control. This callback is what
                // releases it, and the pictures start loading only then.
                loading.Dispose();
                LoadPictures(mission);
            }, null), null, LoadingView.LoadingViewType.Default);
            // Runs at once, without waiting for the entrance to end, so the state is already drawn
            // when the cover is released.
            ShowView(mission, null);
            return;
        }
        LoadPictures(mission);
        StartRoutine(WaitBackground(mission));
    }

    void LoadPictures(ViewRaidMission mission)
    {
        // Both pictures come from the quest record; when the mission has none, null is passed as
        // the asset.
        _background.Load(mission.Mission?.BackgroundImageAsset);
        _enemyView.CharacterImage.Load(mission.Mission?.TargetCharacterImageAsset);
    }

    /// <summary>
    /// Holds the full-screen cover over the loading background, then draws the mission.
    /// LoadPictures must run first, because the loop looks at the loader's asset code: an empty
    /// code means no picture was asked for and ends the wait at once. The limit counts frames, so
    /// 240 is four seconds at 60 frames a second.
    /// </summary>
    IEnumerator WaitBackground(ViewRaidMission mission)
    {
        var loading = LoadingView.Hold(LoadingView.LoadingViewType.FullScreen);
        try
        {
            // The wait gives up after a few seconds, so a picture that never comes cannot hold the screen.
            for (var frames = 0; !_background.IsLoaded && !string.IsNullOrEmpty(_background.AssetCode) && frames < 240; frames++)
                yield return null;
        }
        finally
        {
            // Being in the finally block, the release also happens if the iterator is disposed in
            // the middle of the wait, so the cover is not left up.
            loading.Dispose();
        }
        ShowView(mission, null);
    }

    /// <summary>
    /// Clears what an earlier draw may have left, so that ShowView's branches need only switch on
    /// their own views.
    /// </summary>
    void HideStates()
    {
        _missionTimeoutView.Active = false;
        _missionSuccessView.Active = false;
        _beforeMissionView.Hide();
        _rewardView.Hide();
        _helpMeConfirmView.Active = false;
    }

    /// <summary>Draws the screen from a mission record; a score after an attack that won shows the score popup.</summary>
    public void ShowView(ViewRaidMission mission, ViewCurrentEventScore? score)
    {
        HideStates();
        // HideStates has just switched off the help view itself; if its panel is still on top, it
        // has to be closed as well, or Panels would go on holding a panel whose view is hidden.
        if (Panels.Top == _helpPanel)
            Panels.Close(_helpPanel);
        _enemyView.ShowStatus(mission.Mission?.Name, mission.UserRaidMission?.Level ?? 0, mission.Hp, mission.MaxHp, mission.RaidMission?.RewardPtSuffix,
            RaidMarks.SizeName(mission.RaidMissionType), mission.Mission?.BattleDeckType);
        // Tested before Active, so an expired mission takes this branch whatever its Active flag
        // says.
        if (mission.Expired)
        {
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionAfterLose);
            _missionTimeoutView.Active = true;
            _enemyView.Message = mission.RaidMission?.DisplayLoseMessage ?? "";
            _enemyView.StandAlone();
        }
        else if (!mission.Active)
        {
            // A mission that is neither expired, open nor completed shows the boss block alone,
            // with no new music, message or state view.
            if (mission.UserRaidMission?.Status != RaidMissionStatus.Completed)
                return;
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionAfterWin);
            // Only the redraw after a battle passes a score; the first draw and the redraw after a
            // refusal pass null, so a mission that was already won opens without the popup.
            if (score is not null)
                AppApplication.AddSubController<EventScoreResultPopupController>(EventScoreResultPopupController.GenerateParameter(score, null), null);
            _missionSuccessView.Active = true;
            _rewardView.Show(mission.RewardContents);
            _enemyView.Message = mission.RaidMission?.DisplayWinMessage ?? "";
        }
        else
        {
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionBefore);
            // The panel is given the attack handler along with the record, and its deck choice
            // comes back through that handler's arguments.
            _beforeMissionView.Show(mission, OnClickedExecuteButton);
            _enemyView.Message = mission.Mission?.DisplayMessage ?? "";
            _enemyView.StandBeside();
        }
    }

    /// <summary>
    /// Sends an attack with the chosen deck and redraws from the answer. The BP that is checked and
    /// sent is the panel's SelectedBp, read at the moment of the click.
    /// </summary>
    public void OnClickedExecuteButton(int deckIndex, int deckId, int bp)
    {
        if (_mission?.UserRaidMission is not { } raid)
            return;
        // Too little BP opens the healing items instead, and no attack is sent. With 2 BP held and
        // 3 selected the player lands there and has to press attack again afterwards; a missing
        // user counts as 0 BP.
        if ((UserService.SharedInstance.User?.Bp ?? 0) < _beforeMissionView.SelectedBp)
        {
            AppApplication.AddSubController(typeof(ItemUseController), ItemUseController.GenerateParameter(ItemUseType.HealBp), null, LoadingView.LoadingViewType.Default);
            return;
        }
        // Stored before the request, so the deck choice is kept even when the attack is refused.
        LocalUserSetting.SharedInstance.EventMissionLastSelectedDeckIndex = deckIndex;
        CommunicateServer<RaidApi.AttackResponse>(new RaidApi.AttackRequest(raid.UserId, raid.Id, deckId, _beforeMissionView.SelectedBp), response =>
        {
            // An answer without a record leaves the former one in place, so the redraw still has
            // something to show.
            if (response.Mission is { } next)
                _mission = next;
            // Kept in a local so that the callbacks below draw this answer's record, even if the
            // field has changed by the time they run.
            var mission = _mission!;
            // The refusal path needs both a message and no battle record. An answer with a battle
            // plays it even if a message came too, and an answer with neither also goes to the
            // overlay.
            if (response.BattleRaidMission is not null || string.IsNullOrEmpty(response.AppMessage))
            {
                // Noted before the overlay opens, so the same track can be resumed once it ends;
                // ShowView then chooses the track for the new state.
                var music = CommonAudioPlayer.CurrentBGM;
                AppApplication.AddSubController(typeof(MissionAnimationSubController),
                    MissionAnimationSubController.GenerateParameter(response.BattleRaidMission, response.MissionResult, null, () =>
                    {
                        CommonAudioPlayer.PlayBGMAsync(music);
                        ShowView(mission, response.ViewCurrentEventScore);
                    }), null, LoadingView.LoadingViewType.FullScreen);
                return;
            }
            ModalDialog.ShowOK("確認", response.AppMessage, () => ShowView(mission, null));
        }, () => { });
    }

    public void OnClickedGiveUpButton() => ModalDialog.ShowYesNo("確認", "本当にあきらめますか？", yes =>
    {
        // The mission is looked up when the player answers, not when the dialog opens. Only a
        // successful answer from the server leads on to the quests.
        if (!yes || _mission?.UserRaidMission is not { } raid)
            return;
        CommunicateServer<RaidApi.GiveUpResponse>(new RaidApi.GiveUpRequest(raid.Id), _ => OnClickedShowQuestButton(), () => { });
    });

    public void OnClickedHelpMeButton()
    {
        // The view is filled before its panel opens, so the panel does not appear with an earlier
        // mission's content.
        if (_mission is not { } mission)
            return;
        _helpMeConfirmView.Show(mission);
        Panels.Open(_helpPanel);
    }

    /// <summary>
    /// The order matters: the help panel closes before the notice appears, and OnHelpRequested
    /// waits for that notice to be dismissed, so a subclass that leaves the screen there does not
    /// cut the notice short.
    /// </summary>
    public void OnClickedHelpMeRequestButton() =>
        CommunicateServer<RaidApi.HelpMeResponse>(new RaidApi.HelpMeRequest(), response =>
        {
            Panels.Close(_helpPanel);
            _beforeMissionView.OnClickedHelpButton();
            ModalDialog.ShowOK("確認", "フレンドに救援を求めました", () => OnHelpRequested(response.UserModification));
        }, () => { });

    public void OnClickedShowSupportFriendsButton()
    {
        if (_mission?.UserRaidMission is not { } raid)
            return;
        // The ids asked for are the keys of the damage map; a missing map sends an empty list.
        var ids = raid.UserDamageMapBase?.Keys.ToList() ?? [];
        CommunicateServer<RaidApi.GetSupportedFriendsResponse>(new RaidApi.GetSupportedFriendsRequest(ids), response =>
        {
            var pairs = new List<(ViewUser User, int Damage)>();
            // Pairs the returned users with their damage, in the answer's order. A user without an
            // id or a damage entry is dropped: if A and B come back but only A has an entry of
            // 1200, the list holds A with 1200.
            foreach (var user in response.ViewUsers)
                if (user.User?.Id is { } id && raid.UserDamageMap.TryGetValue(id, out var damage))
                    pairs.Add((user, damage));
            _supportedFriendsView.Show(pairs);
            Panels.Open(_supportersPanel);
        }, () => { });
    }

    public void OnClickedHealButton()
    {
        // Full BP gets a notice instead of the item popup. When no user is loaded the pattern does
        // not match and the popup opens.
        if (UserService.SharedInstance.User is { BpIsMax: true })
        {
            ModalDialog.ShowOK("確認", "BPはMAXです");
            return;
        }
        AppApplication.AddSubController(typeof(ItemUseController), ItemUseController.GenerateParameter(ItemUseType.HealBp), null, LoadingView.LoadingViewType.Default);
    }

    /// <summary>
    /// Serves both the won mission's quest button and a successful give-up; QuestType decides which
    /// event's quests open.
    /// </summary>
    public void OnClickedShowQuestButton() =>
        AppApplication.SwitchController(typeof(QuestIndexController), QuestIndexController.GenerateParameter(QuestType, 0), null, null,
            LoadingView.LoadingViewType.FullScreen);

    public void OnClickedShowEventTopButton() =>
        AppApplication.SwitchController(EventTopType, new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);

    /// <summary>
    /// Panels gets the back press first, with the subclass's way out passed along as the
    /// alternative.
    /// </summary>
    public override void OnClickedBackButton() => Panels.BackOr(SwitchToBackTarget);
}
