using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.MyPages;
using Sorvell.Screens.CharacterRooms;

using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The home screen's main view: the student in the middle with her greeting, the player's card (name, level,
/// experience), the banners and the links to the achievements, presents and settings on the left, the menu on the
/// right. The links count what waits behind them, the talk tile tells of a friend's new message and the room tile that
/// she may be greeted. The two columns slide out and in when the screen goes to the room and back; the notice count
/// follows the player's record every frame.
/// </summary>
public sealed class MypageView : Node
{
    const float ColumnTop = Space.HeaderHeight + Space.L;
    const float SlideDistance = 420;

    readonly Node _leftUiRoot = new("LeftColumn");
    readonly Node _rightUiRoot = new("RightColumn");
    readonly Label _name = Ui.Text(TextStyle.Row, "", TextTone.OnDark, name: "PlayerName").OneLine(ellipsis: true);
    readonly Label _lv = Ui.Text(TextStyle.Number, "", TextTone.Night, TextAlign.Center, name: "Level").Middle();
    readonly Gauge _expSlider = Ui.Gauge(196);
    readonly Label _expText = Ui.Text(TextStyle.Caption, "", TextTone.Mist, TextAlign.Right, name: "Exp").Middle();
    readonly BannerList _bannerList = new();
    readonly MenuTile _questButton = new("クエスト", "quest");
    readonly MenuTile _storyButton = new("ストーリー", "story");
    readonly MenuTile _gachaButton = new("ガチャ", "gacha");
    readonly MenuTile _infoButton = new("お知らせ", "mail");
    readonly MenuTile _cardButton = new("カード", "card");
    readonly MenuTile _eventButton = new("イベント", "crest");
    readonly MenuTile _talkButton = new("トーク", "talk");
    readonly MenuTile _roomButton = new("ルーム", "heart") { Sound = null };
    readonly GlassChip _achievementButton = Ui.Chip("課題", 96, 44, "crest").Sounding();
    readonly GlassChip _presentButton = Ui.Chip("プレゼント", 120, 44, "gift").Sounding();
    readonly GlassChip _settingButton = Ui.Chip("設定", 96, 44, "settings").Sounding();
    readonly SpriteAnimLayer _spriteAnimLayer = new("HomeAnimLayer");
    readonly SoundingButton _raidMissionButton = new("RaidMissionButton");
    readonly Decoration _raidMissionFace = new("Face") { Radius = Box.Pill, Gradient = Palette.CoralAction, BorderWidth = 1.5f, BorderColor = Palette.Paper, Shadows = Shadows.Button };
    readonly Label _raidMissionText = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Center, "RaidMissionText").Middle().OneLine();
    readonly Label _raidMissionCount = Ui.Text(TextStyle.Mark, "", TextTone.Coral, TextAlign.Center, "RaidMissionCount").Middle().OneLine();
    readonly CharacterController _characterController;
    readonly BackgroundLayer _backgroundLayer;
    CharacterRoomMessage? _message;
    int? _lastUnreadInfoCount;
    Node? _presentBadge;
    Node? _achievementBadge;
    DateTimeOffset _nextGreetableTime = DateTimeOffset.MaxValue;
    SpriteAnimController? _greetingAnimation;
    bool _greetingAnimationRequested;
    int _userExp;
    bool _eventJoinable;
    int _requiredExp;
    Type? _eventMissionControllerType;

    public MypageView(CharacterController characterController, BackgroundLayer backgroundLayer) : base("MypageView")
    {
        _characterController = characterController;
        _backgroundLayer = backgroundLayer;
        Fill();
        // The player's card leads to the player's own profile.
        var card = new SoundingButton("PlayerCard");
        card.OnClick.Add(OnClickedPlayerCard);
        card.Add(
            new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill(),
            new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, Shadows = Shadows.Panel }.Fill(),
            new Decoration("Medal") { Radius = Box.Pill, Gradient = Palette.GoldCoin, BorderWidth = 2, BorderColor = Palette.Paper, Shadows = Shadows.Button }.Place(16, 14, 60, 60),
            Ui.Text(TextStyle.Fine, "Lv", TextTone.Night, TextAlign.Center).Place(16, 20, 60, 14),
            _lv.Place(16, 32, 60, 34),
            _name.Place(92, 14, 224, 28),
            Ui.Text(TextStyle.Heading, "PLAYER", TextTone.Gold).Place(92, 44, 100, 16),
            _expText.Place(196, 42, 120, 18),
            _expSlider.Place(92, 64, 224, 8));
        // The missions open to the player, shown only while there are some; a special one turns the button gold.
        _raidMissionButton.Add(_raidMissionFace.Fill(), _raidMissionText.Fill(16, 0, 64, 0),
            new Decoration("CountDot") { Radius = Box.Pill, Color = Palette.Paper }.Place(BannerList.BannerWidth - 60, 8, 44, 28), _raidMissionCount.Place(BannerList.BannerWidth - 60, 8, 44, 28));
        _raidMissionButton.OnClick.Add(OnClickedShowRaidMissionsButton);
        _raidMissionButton.Active = false;
        _leftUiRoot.Place(Space.L, ColumnTop, BannerList.BannerWidth, 372);
        _leftUiRoot.Add(card.Place(0, 0, BannerList.BannerWidth, 88), _bannerList.Place(0, 108, BannerList.BannerWidth, BannerList.BannerHeight + 26),
            _achievementButton.Place(0, 262, 96, 44), _presentButton.Place(108, 262, 120, 44), _settingButton.Place(240, 262, 96, 44),
            _raidMissionButton.Place(0, 324, BannerList.BannerWidth, 44));
        _rightUiRoot.Place(1136 - Space.L - MenuTile.TileWidth * 8 - Space.M * 7, 640 - Space.L - MenuTile.TileHeight, MenuTile.TileWidth * 8 + Space.M * 7, MenuTile.TileHeight);
        _rightUiRoot.Add(new RowLayout(Space.M) { Justify = Align.End, CrossAlign = Align.End }.Add(_gachaButton, _eventButton, _questButton, _cardButton, _talkButton, _roomButton, _storyButton, _infoButton).Fill());
        Add(_leftUiRoot, _rightUiRoot, _spriteAnimLayer);
        _questButton.OnClick.Add(OnClickedQuestButton);
        _storyButton.OnClick.Add(OnClickedStoryButton);
        _infoButton.OnClick.Add(OnClickedInformationButton);
        _cardButton.OnClick.Add(OnClickedCardButton);
        // The current event's top: the server answers for the event that runs now.
        _eventButton.OnClick.Add(OnClickedEventButton);
        _talkButton.OnClick.Add(OnClickedTalkButton);
        _achievementButton.OnClick.Add(() => AppApplication.SwitchController(typeof(Achievements.AchievementController), null, null, null, LoadingView.LoadingViewType.FullScreen));
        _presentButton.OnClick.Add(() => AppApplication.SwitchController(typeof(Gacha.PresentController), null, null, null, LoadingView.LoadingViewType.FullScreen));
        _settingButton.OnClick.Add(() => AppApplication.SwitchController(typeof(Settings.SettingController), null, null, null, LoadingView.LoadingViewType.FullScreen));
        _gachaButton.OnClick.Add(OnClickedGachaButton);
        _roomButton.OnClick.Add(() => OnRoomButton?.Invoke());
    }

    public BannerList BannerList => _bannerList;
    public MenuTile QuestButton => _questButton;
    public MenuTile StoryButton => _storyButton;
    public MenuTile InfoButton => _infoButton;
    public MenuTile TalkButton => _talkButton;
    public MenuTile GachaButton => _gachaButton;
    public MenuTile RoomButton => _roomButton;
    public SoundingButton RaidMissionButton => _raidMissionButton;
    public string RaidMissionCountText => _raidMissionCount.Text;
    public GlassChip PresentButton => _presentButton;
    public GlassChip AchievementButton => _achievementButton;

    /// <summary>The counts on the present and achievement links, null where none shows.</summary>
    public (string? Presents, string? Achievements) ChipBadges => (BadgeText(_presentBadge), BadgeText(_achievementBadge));

    /// <summary>The mark on the room tile that she may be greeted now.</summary>
    public bool GreetingMarkShown => _greetingAnimation is { IsAlive: true, Active: true };

    /// <summary>What the room tile does: the home screen slides her room in.</summary>
    public Action? OnRoomButton { get; set; }
    public CharacterRoomMessage? Message => _message;

    /// <summary>The experience gauge's fill, 0 to 1.</summary>
    public float ExpValue => _expSlider.Value;

    /// <summary>Fills the view from the home answer; the model is replaced only for another student or when none shows.</summary>
    /// <summary>The player's nickname on the player's card, as the player now has it.</summary>
    public void ShowName()
    {
        // The nickname is the player's own text: drawn as written, never as markup.
        _name.RichText = false;
        _name.Text = UserService.SharedInstance.User?.Name ?? "";
    }

    public string PlayerNameText => _name.Text;

    public void Show(IndexResponse response)
    {
        if (response.Character is { } character && (!_characterController.IsVisible || _characterController.CharacterId != character.Id))
        {
            _characterController.Set(character, response.Dress, 0.5f, response.PuppetPositionY);
            _characterController.Show();
        }
        _nextGreetableTime = response.NextGreetableTime;
        _message = response.Message;
        _userExp = UserService.SharedInstance.User?.Exp ?? 0;
        _requiredExp = response.RequiredExpToNextLevel;
        _expSlider.Value = ExpFill(_userExp, _requiredExp);
        _expText.Text = _userExp.ToString(CultureInfo.InvariantCulture) + "/" + _requiredExp.ToString(CultureInfo.InvariantCulture);
        UpdateStatus();
        _lv.Text = (UserService.SharedInstance.User?.Level ?? 1).ToString(CultureInfo.InvariantCulture);
        ShowName();
        UserService.SharedInstance.UnreadInfoCount = response.UnreadInfoCount;
        // A new message from a friend marks the talk entry, which stays for the boards and the rest of the hub.
        _talkButton.SetBadge(response.UncheckedFriendMessageExists ? "NEW" : null);
        var presents = response.PresentCount;
        _presentBadge = ChipBadge(_presentButton, _presentBadge, presents <= 0 ? null : presents > 99 ? "99+" : presents.ToString(CultureInfo.InvariantCulture));
        var achievements = response.UnlockableAchievementCount;
        _achievementBadge = ChipBadge(_achievementButton, _achievementBadge, achievements <= 0 ? null : achievements.ToString(CultureInfo.InvariantCulture));
        _bannerList.Show(response.Banners, response.EventJoinable);
        _eventJoinable = response.EventJoinable;
        _eventMissionControllerType = response.EventMissionControllerType;
        var raids = response.ActiveRaidMissionCount;
        _raidMissionCount.Text = raids > 99 ? "99+" : raids.ToString(CultureInfo.InvariantCulture);
        _raidMissionButton.Active = raids > 0;
        _raidMissionFace.Gradient = response.HasActiveSpecialRaidMission ? Palette.GoldCoin : Palette.CoralAction;
        _raidMissionText.Text = response.HasActiveSpecialRaidMission ? "特別なお願いが発生中！" : "お願いが発生中！";
        _raidMissionText.Toned(response.HasActiveSpecialRaidMission ? TextTone.Night : TextTone.OnDark);
        _backgroundLayer.Show(response.Background);
        LoadGreetingAnimation();
    }

    static Node? ChipBadge(GlassChip chip, Node? shown, string? text)
    {
        if (BadgeText(shown) == text) return shown;
        shown?.Destroy();
        if (text == null) return null;
        var badge = chip.AddChild(Ui.Badge(text));
        // At the link's top-right shoulder, clear of its caption.
        badge.At(1, 1, 8, 10);
        return badge;
    }

    static string? BadgeText(Node? badge) => badge is { IsAlive: true } ? badge.FindNode<Label>()?.Text : null;

    /// <summary>The mark that she may be greeted, on the room tile: loaded once, shown while the greeting is due.</summary>
    void LoadGreetingAnimation()
    {
        if (_greetingAnimationRequested) return;
        _greetingAnimationRequested = true;
        SpriteAnimUtil.LoadTemplate("possible_greeting_animation", "scene", template =>
        {
            if (template == null || !IsAlive) return;
            var mark = _greetingAnimation = _spriteAnimLayer.Create(template, "PossibleGreeting");
            mark.Sized(120, 120);
            mark.SetParent(_roomButton);
            mark.At(0.5f, 1, 0, -44);
            mark.Root.Play(0, loops: 0);
            mark.Active = World.Wall.Now >= _nextGreetableTime;
        });
    }

    /// <summary>
    /// The mission screen the server names: the raid missions' list on its open missions, whose back comes home, or
    /// another mission screen without a parameter. Without a named screen the button does nothing.
    /// </summary>
    public void OnClickedShowRaidMissionsButton()
    {
        if (_eventMissionControllerType is not { } screen)
            return;
        var parameter = screen == typeof(Events.RaidMissions.RaidMissionIndexController)
            ? Events.RaidMissions.RaidMissionIndexController.GenerateParameter(typeof(MypageController), Events.RaidMissions.RaidMissionIndexController.ViewType.ActiveMission)
            : null;
        AppApplication.SwitchController(screen, parameter, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>The gauge's fill: a level that needs no experience (0 or less) shows full, never a number that is none.</summary>
    public static float ExpFill(int exp, int required) => required <= 0 ? 1f : Math.Clamp((float)exp / required, 0f, 1f);

    public void ShowWithAnimation(IndexResponse response, Action? complete)
    {
        Show(response);
        SpeakMessage();
        _characterController.TalkView.SetVisible(false);
        EnterAnimation(() =>
        {
            _characterController.TalkView.SetVisible(true);
            complete?.Invoke();
        });
    }

    public void SpeakMessage() => _characterController.Play(_message);

    public void PlayMotion()
    {
        if (_message?.InitialMotion is { Length: > 0 } motion) _characterController.PlayMotion(motion, null);
    }

    protected override void Update() => UpdateStatus();

    public void UpdateStatus()
    {
        UpdateInfoCount();
        var greetable = World.Wall.Now >= _nextGreetableTime;
        if (_greetingAnimation is { IsAlive: true } mark && mark.Active != greetable) mark.Active = greetable;
    }

    // The unread count reads as it is, however large.
    void UpdateInfoCount()
    {
        var count = UserService.SharedInstance.UnreadInfoCount;
        if (_lastUnreadInfoCount == count) return;
        _lastUnreadInfoCount = count;
        _infoButton.SetBadge(count > 0 ? count.ToString(CultureInfo.InvariantCulture) : null);
    }

    public void EnterAnimation(Action? complete)
    {
        Active = true;
        _characterController.MoveCharacter(0.5f, 0.4f);
        _backgroundLayer.MoveCharacter(1f, 0.5f, 0.4f);
        StartRoutine(Slide(-SlideDistance, 0, Ease.InOutBack, complete, deactivate: false));
    }

    public void ExitAnimation(Action? complete) => StartRoutine(Slide(0, -SlideDistance, Ease.OutQuint, complete, deactivate: true));

    IEnumerator Slide(float from, float to, Ease ease, Action? complete, bool deactivate)
    {
        var left = _leftUiRoot.AnchoredPosition;
        var right = _rightUiRoot.AnchoredPosition;
        var easing = new TimeEasingValue(ease, 0.8f);
        while (true)
        {
            var x = float.Lerp(from, to, easing.Value);
            _leftUiRoot.AnchoredPosition = new Vector2(Space.L + x, left.Y);
            _rightUiRoot.AnchoredPosition = new Vector2(1136 - Space.L - _rightUiRoot.Width - x, right.Y);
            if (easing.IsComplete) break;
            yield return null;
        }
        complete?.Invoke();
        if (deactivate) Active = false;
    }

    public static void OnClickedPlayerCard() => AppApplication.SwitchController<Community.UserProfileEditController>(null);

    public static void OnClickedQuestButton() =>
        AppApplication.SwitchController(typeof(QuestIndex.QuestIndexController), null, null, null, LoadingView.LoadingViewType.FullScreen);

    public void OnClickedStoryButton() =>
        AppApplication.SwitchController(typeof(StoryIndexController), null, null, null, LoadingView.LoadingViewType.FullScreen);

    public void OnClickedInformationButton() => InfosController.Open();

    /// <summary>The current event's top (the server answers for the event that runs now), once the player may join events.</summary>
    public void OnClickedEventButton()
    {
        if (!_eventJoinable)
        {
            ModalDialog.ShowOK("確認", BannerList.NoJoinQualificationMessage, null, ModalDialog.SizeType.S);
            return;
        }
        AppApplication.SwitchController(typeof(Events.EventTopController), null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>The album storage, whose button leads on to the card menu.</summary>
    public void OnClickedCardButton() =>
        AppApplication.SwitchController(typeof(Cards.StoredCardController), null, null, null, LoadingView.LoadingViewType.FullScreen);

    public void OnClickedTalkButton() =>
        AppApplication.SwitchController(typeof(TalkHub.TalkController), null, null, null, LoadingView.LoadingViewType.FullScreen);

    public static void OnClickedGachaButton() =>
        AppApplication.SwitchController(typeof(Gacha.GachaController), null, null, null, LoadingView.LoadingViewType.FullScreen);
}
