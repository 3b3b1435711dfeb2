/*
 * Runs the student's room as one node of the home screen, sharing its character controller,
 * background layer and panel stack. Show takes the room's answer and spreads it over the model,
 * plate, painting and greeting time; ShowAtRest, EnterAnimation and ExitAnimation only place or
 * slide what is there. Each entry's handler needs _character, so it does nothing before Show has
 * supplied one. Greetings and gifts go through a server request, then a chain of callbacks
 * (reward, achievements, reply and gauge), while routines wait for the effects and sounds to load.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.CharacterRooms;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Tasks;
using Ease = Sorvell.Engine.Controls.Ease;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The student's room inside the home screen: her model at the right before the room's painting, the status plate,
/// and two columns of entries (greeting, gifts, dresses and backgrounds, voices, her profile; her stories and the
/// room index). It asks for the room's answers itself and plays what follows a greeting or a gift: the effect, the
/// love-level reward, the cleared achievements, her reply and the gauge counting up, with their sounds on fixed
/// delays. Every panel it opens is on the home screen's stack, so the back key closes it.
/// </summary>
public sealed class CharacterRoomView : Node
{
    /// <summary>
    /// How far outside their resting places the columns and the plate stand when the room is out:
    /// left column and plate to the left, right column to the right.
    /// </summary>
    const float SlideDistance = 440;
    const float ColumnTop = Space.HeaderHeight + CharacterRoomMenuView.PlateHeight + 46;

    /// <summary>Seconds an effect stays before it is taken away.</summary>
    public const float EffectSeconds = 5f;

    readonly MypageController _home;
    readonly CharacterController _characterController;
    readonly BackgroundLayer _backgroundLayer;
    readonly SpriteAnimLayer _spriteAnimLayer = new("RoomAnimLayer");
    readonly Node _effectLayer = new("EffectLayer");
    readonly CharacterRoomMenuView _characterRoomMenuView = new();
    readonly Node _leftUiRoot = new("RoomLeftColumn");
    readonly Node _rightUiRoot = new("RoomRightColumn");
    readonly MenuTile _greetButton = new("あいさつ", "talk");
    readonly MenuTile _giftButton = new("ギフト", "gift");
    readonly MenuTile _dressButton = new("きせかえ", "student");
    readonly MenuTile _voiceButton = new("ボイス", "voice");
    readonly MenuTile _profileButton = new("プロフィール", "info");
    readonly MenuTile _storyButton = new("ストーリー", "story");
    readonly MenuTile _indexButton = new("ルーム一覧", "place");
    readonly MenuTile _cardButton = new("カード", "card");
    readonly UseItemsView _useItemsView;
    readonly DressListView _dressListView;
    readonly VoiceListView _voiceListView;
    readonly ProfileView _profileView = new();
    readonly DetailView _detailView = new();
    readonly Node _popupLayer = new("PopupLayer");
    /// <summary>
    /// Made once in the constructor and opened again each time, unlike the reward's panel, which
    /// ShowReward makes anew for each reward.
    /// </summary>
    readonly Panel _gifts, _dresses, _voices, _profile, _detail;
    /// <summary>
    /// Resting positions, read once after placing. Slide and ShowAtRest work from these, so a slide
    /// that was cut short leaves no lasting offset.
    /// </summary>
    readonly Vector2 _leftIn, _rightIn, _menuIn;
    /// <summary>
    /// False only while ShowWithAnimation slides the room in; Update combines it with the greeting
    /// time.
    /// </summary>
    bool _greetButtonVisible = true;
    Character? _character;
    CharacterRoomBackground? _currentBackground;
    /// <summary>
    /// The far future until the first answer arrives, so Update keeps the greet button hidden
    /// before the room knows its greeting time.
    /// </summary>
    DateTimeOffset _nextGreetableTime = DateTimeOffset.MaxValue;
    SpriteAnimController? _possibleGreetingAnimation;
    bool _greetingAnimationRequested;

    public CharacterRoomView(MypageController home, CharacterController characterController, BackgroundLayer backgroundLayer, PuppetLayer miniLayer)
        : base("CharacterRoomView")
    {
        _home = home;
        _useItemsView = new UseItemsView(home.TutorialRoot);
        _characterController = characterController;
        _backgroundLayer = backgroundLayer;
        _dressListView = new DressListView(miniLayer);
        _voiceListView = new VoiceListView(characterController);
        Fill();
        _leftUiRoot.Place(Space.L, ColumnTop, MenuTile.TileWidth * 2 + Space.M, MenuTile.TileHeight * 3 + Space.M * 2);
        _leftUiRoot.Add(
            _greetButton.Place(0, 0, MenuTile.TileWidth, MenuTile.TileHeight),
            _giftButton.Place(MenuTile.TileWidth + Space.M, 0, MenuTile.TileWidth, MenuTile.TileHeight),
            _dressButton.Place(0, MenuTile.TileHeight + Space.M, MenuTile.TileWidth, MenuTile.TileHeight),
            _voiceButton.Place(MenuTile.TileWidth + Space.M, MenuTile.TileHeight + Space.M, MenuTile.TileWidth, MenuTile.TileHeight),
            _profileButton.Place(0, (MenuTile.TileHeight + Space.M) * 2, MenuTile.TileWidth, MenuTile.TileHeight));
        _rightUiRoot.Place(Canvas.LayoutWidth - Space.L - MenuTile.TileWidth, Canvas.LayoutHeight - Space.L - MenuTile.TileHeight * 3 - Space.M * 2,
            MenuTile.TileWidth, MenuTile.TileHeight * 3 + Space.M * 2);
        _rightUiRoot.Add(
            _storyButton.Place(0, 0, MenuTile.TileWidth, MenuTile.TileHeight),
            _cardButton.Place(0, MenuTile.TileHeight + Space.M, MenuTile.TileWidth, MenuTile.TileHeight),
            _indexButton.Place(0, (MenuTile.TileHeight + Space.M) * 2, MenuTile.TileWidth, MenuTile.TileHeight));
        // The left column's tiles are silenced because their handlers play the sound themselves,
        // after checking for a character. The greeting uses a sound of its own; the right column's
        // tiles keep theirs.
        _greetButton.Sound = null;
        _giftButton.Sound = _dressButton.Sound = _voiceButton.Sound = _profileButton.Sound = null;
        // Added from back to front: effects play over the columns, the lists and profile stand
        // over the effects, and the love-level reward comes last.
        Add(
            _characterRoomMenuView.Place(Space.L, Space.HeaderHeight + Space.M, CharacterRoomMenuView.PlateWidth, CharacterRoomMenuView.PlateHeight),
            _leftUiRoot,
            _rightUiRoot,
            _spriteAnimLayer,
            _effectLayer.Fill(),
            _useItemsView,
            _dressListView,
            _voiceListView,
            _profileView,
            _detailView,
            _popupLayer.Fill());
        _greetButton.OnClick.Add(OnClickedGreetButton);
        _giftButton.OnClick.Add(OnClickedShowUseItemsButton);
        _dressButton.OnClick.Add(OnClickedDressButton);
        _voiceButton.OnClick.Add(OnClickedVoiceButton);
        _profileButton.OnClick.Add(OnClickedProfileButton);
        _storyButton.OnClick.Add(OnClickedStoryButton);
        _indexButton.OnClick.Add(OnClickedCharacterRoomIndexButton);
        _cardButton.OnClick.Add(OnClickedCardButton);
        // Must follow the Place calls above, since these values define where each slide ends.
        _leftIn = _leftUiRoot.AnchoredPosition;
        _rightIn = _rightUiRoot.AnchoredPosition;
        _menuIn = _characterRoomMenuView.AnchoredPosition;
        // Back reads the panel field when it is pressed, by which time the field is assigned; the
        // null-forgiving mark only quiets the compiler during the assignment.
        _gifts = new Panel(_useItemsView, Covering.KeepsBelow) { CloseButton = _useItemsView.CloseButton, Back = () => Close(_gifts!, _useItemsView.OnClickedCancelButton) };
        _dresses = new Panel(_dressListView, Covering.KeepsBelow) { CloseButton = _dressListView.CloseButton, Back = () => Close(_dresses!, _dressListView.OnClickedCloseButton) };
        _voices = new Panel(_voiceListView, Covering.KeepsBelow) { CloseButton = _voiceListView.CloseButton, Back = () => Close(_voices!, _voiceListView.OnCanceled) };
        _profile = new Panel(_profileView, Covering.KeepsBelow) { CloseButton = _profileView.CloseButton };
        _detail = new Panel(_detailView, Covering.KeepsBelow) { CloseButton = _detailView.CloseButton };
        // The room starts hidden; ShowAtRest and EnterAnimation switch it on, and Show by itself
        // does not.
        Active = false;
    }

    public CharacterRoomMenuView MenuView => _characterRoomMenuView;
    public UseItemsView UseItemsView => _useItemsView;
    public DressListView DressListView => _dressListView;
    public VoiceListView VoiceListView => _voiceListView;
    public ProfileView ProfileView => _profileView;
    public DetailView DetailView => _detailView;
    public MenuTile GreetButton => _greetButton;
    public MenuTile GiftButton => _giftButton;
    public Character? Character => _character;
    public CharacterRoomBackground? CurrentBackground => _currentBackground;
    public bool ColumnsShown => _leftUiRoot.Active && _rightUiRoot.Active;

    /// <summary>The love-level reward on show, if any.</summary>
    public LoveLevelRewardView? RewardView => _popupLayer.Children.OfType<LoveLevelRewardView>().FirstOrDefault(v => v.IsAlive);

    /// <summary>Whether the greet button shows: not while the room slides in, and only once the greeting time has passed.</summary>
    public bool GreetButtonShown => _greetButton.Active;

    void Close(Panel panel, Action close)
    {
        // The view's own cancel action comes first so that it can finish its work, such as the
        // callback it was given at Show, before its panel leaves the stack.
        close();
        _home.Panels.Close(panel);
    }

    public void Show(IndexResponse response)
    {
        _character = response.Character;
        // The model is set up again only when none is visible or another student's is, so showing
        // the same student once more keeps the model that already stands there.
        if (_character != null && (!_characterController.IsVisible || _characterController.CharacterId != _character.Id))
            _characterController.Set(_character, response.Dress, 1f, response.PuppetPositionY);
        _characterRoomMenuView.Show(response);
        _currentBackground = response.Background;
        _nextGreetableTime = response.NextGreetableTime;
        _backgroundLayer.Show(_currentBackground);
        LoadGreetingAnimation();
        // During the tutorial she appears without speaking the room's message; otherwise the
        // message is played at once.
        if (IsTutorial) _characterController.Show();
        else _characterController.Play(response.Message);
    }

    public void ShowWithAnimation(IndexResponse response, Action? complete)
    {
        // Show comes first because it may start her message; the talk view is hidden after that,
        // so her words do not hang over the moving room. The greet button is held back too, and
        // both return when the slide ends, before the caller's callback runs.
        Show(response);
        _characterController.TalkView.SetVisible(false);
        _greetButtonVisible = false;
        EnterAnimation(() =>
        {
            _characterController.TalkView.SetVisible(true);
            _greetButtonVisible = true;
            complete?.Invoke();
        });
    }

    /// <summary>The room at its place at once, as its entry shows it.</summary>
    public void ShowAtRest()
    {
        Active = true;
        // A duration of 0 asks for the end position without a walk. The columns are put back by
        // hand because an earlier exit leaves them 440 units outside.
        _characterController.MoveCharacter(1f, 0);
        _backgroundLayer.MoveCharacter(1f, 1f, 0);
        _leftUiRoot.AnchoredPosition = _leftIn;
        _rightUiRoot.AnchoredPosition = _rightIn;
        _characterRoomMenuView.AnchoredPosition = _menuIn;
    }

    public void EnterAnimation(Action? complete)
    {
        Active = true;
        _characterController.MoveCharacter(1f, 0.4f);
        // The painting follows the student from the middle to the right over the same 0.4 seconds,
        // while the columns take the 0.8 seconds set in Slide.
        _backgroundLayer.MoveCharacter(0.5f, 1f, 0.4f);
        StartRoutine(Slide(-SlideDistance, 0, Ease.InOutBack, complete, deactivate: false));
    }

    public void ExitAnimation(Action? complete)
    {
        // Open panels are closed before the slide starts, so none is left standing over the home
        // screen once the room is gone.
        _home.Panels.Clear();
        StartRoutine(Slide(0, -SlideDistance, Ease.OutQuint, complete, deactivate: true));
    }

    IEnumerator Slide(float from, float to, Ease ease, Action? complete, bool deactivate)
    {
        var easing = new TimeEasingValue(ease, 0.8f);
        while (true)
        {
            // One offset serves both sides, added on the left and subtracted on the right.
            // Entering, it runs from -440 to 0: at an eased value of 0.5 it is -220, so the left
            // column stands 220 units left of its place and the right column 220 units right. Lerp
            // does not clamp, so an ease that passes its end carries the columns past their places
            // and back.
            var x = new Vector2(float.Lerp(from, to, easing.Value), 0);
            _leftUiRoot.AnchoredPosition = _leftIn + x;
            _rightUiRoot.AnchoredPosition = _rightIn - x;
            _characterRoomMenuView.AnchoredPosition = _menuIn + x;
            // Tested after the positions are set, so the last step places everything at the end
            // value before the loop is left.
            if (easing.IsComplete) break;
            yield return null;
        }
        complete?.Invoke();
        // Runs after the callback, so a callback that switches the room on again would be undone
        // here.
        if (deactivate) Active = false;
    }

    /// <summary>
    /// Also handed to the dress list as its callback. Remembering the choice matters because the
    /// next opening of that list starts from _currentBackground.
    /// </summary>
    public void SetBackground(CharacterRoomBackground background)
    {
        _currentBackground = background;
        _backgroundLayer.Show(background);
    }

    /// <summary>
    /// Without a loaded user the answer is false, and the room behaves as in normal play.
    /// </summary>
    static bool IsTutorial => UserService.SharedInstance.User is { } user && user.GameStatus.IsTutorial();

    // The greet button shows once the greeting time has passed, strictly after it.
    protected override void Update()
    {
        var greetable = _greetButtonVisible && World.Wall.Now > _nextGreetableTime;
        // Active is written only when it differs, here and for the mark below, so nothing is
        // touched on the updates where the state stays the same.
        if (_greetButton.Active != greetable) _greetButton.Active = greetable;
        if (_possibleGreetingAnimation is { IsAlive: true } mark && mark.Active != greetable) mark.Active = greetable;
    }

    void LoadGreetingAnimation()
    {
        if (_greetingAnimationRequested) return;
        // Set before the load starts, so calling Show again while it is still running does not ask
        // for a second mark.
        _greetingAnimationRequested = true;
        SpriteAnimUtil.LoadTemplate("possible_greeting_animation", "scene", template =>
        {
            // The answer can come after the room was destroyed, or without a template; in both
            // cases the button simply goes without its mark.
            if (template == null || !IsAlive) return;
            var mark = _possibleGreetingAnimation = _spriteAnimLayer.Create(template, "PossibleGreeting");
            mark.Sized(120, 120);
            // The mark is created in the animation layer and then moved onto the greet button, so
            // the position set next is relative to the button and the mark travels with it during
            // slides.
            mark.SetParent(_greetButton);
            mark.At(0.5f, 1, 0, -44);
            mark.Root.Play(0, loops: 0);
        });
    }

    // ---- greeting ------------------------------------------------------------------------------------------

    public void OnClickedGreetButton()
    {
        if (_character is not { } character) return;
        CommonAudioPlayer.PlaySE("quest_friendship_tap");
        _home.CommunicateServer<GreetResponse>(new GreetRequest(character.Id), response =>
        {
            // The server has the last word: the button is shown by the local clock, and a refused
            // greeting only tells the player the next time, turned into local time as in 9:05.
            if (!response.Greetable)
            {
                ModalDialog.ShowOK("今はあいさつできません",
                    "次は" + response.NextGreetableTime.ToLocalTime().ToString("H:mm", CultureInfo.InvariantCulture) + "からあいさつできるよ");
                return;
            }
            StartRoutine(AfterGreet(response));
        }, () => { });
    }

    IEnumerator AfterGreet(GreetResponse response)
    {
        // Stays null when the effect does not load; PlayEffect then does nothing and the rest of
        // the greeting goes on.
        SpriteAnimTemplate? effect = null;
        yield return LoadAll("characterroomgreet", t => effect = t, "event_mini_gene", "level_up_love");
        PlayEffect(effect);
        var modification = response.UserModification;
        var change = modification?.CharacterDiffs.FirstOrDefault();
        // The last link of the chain, run at once or when the reward closes: achievements first,
        // then her reply and the gauge. With no character change in the answer the gauge is left
        // alone and only the reply plays.
        void FollowUp() => TryAchievements(modification, () => PlayAfterGreetEffect(change?.UserCharacter, response.Message));
        // The null test comes first and guards the comparison. A love level going from 4 to 4
        // continues directly; from 4 to 5 the reward is shown and the chain waits for it to close.
        if (change?.UserCharacter == null || change.PreviousLoveLevel == change.UserCharacter.LoveLevel) FollowUp();
        else ShowReward(change.ViewContents, FollowUp);
        // Both delays count from this moment, just after the effect has started, and do not wait
        // for the reward or the achievements to be closed.
        PlayLater(0.05f, "event_mini_gene");
        PlayLater(0.5f, "level_up_love");
    }

    public void PlayAfterGreetEffect(UserCharacter? userCharacter, CharacterRoomMessage? message)
    {
        if (userCharacter != null) _characterRoomMenuView.IncreaseLovePt(userCharacter);
        _characterController.Play(message);
    }

    // ---- gifts ---------------------------------------------------------------------------------------------

    public void OnClickedShowUseItemsButton()
    {
        if (_character is not { } character) return;
        ButtonSounds.Play(ButtonSounds.Tap);
        _home.CommunicateServer<GetUsableItemsResponse>(new GetUsableItemsRequest(character.Id), response =>
        {
            // The tutorial moves on as soon as the answer arrives, before the gift list opens; it
            // moves on again in OnGifted after the gift.
            _home.Tutorial.Next();
            if (response.UserCharacter is not { } userCharacter) return;
            _useItemsView.Show(response.ItemMap, response.LoveLevelPtMap, userCharacter, OnGifted);
            _home.Panels.Open(_gifts);
        }, () => { });
    }

    void OnGifted(UserCharacter userCharacter, CharacterRoomMessage? message, UserModification? modification)
    {
        // The gift list leaves the stack before any reward opens. Here the effect comes last,
        // after reward and achievements, whereas a greeting plays its effect first.
        _home.Panels.Close(_gifts);
        void FollowUp() => TryAchievements(modification, () =>
        {
            // This only starts a routine that still has to load its files, so the tutorial step
            // after it does not wait for the effect to play.
            PlayAfterGiftEffect(message, userCharacter);
            _home.Tutorial.Next();
        });
        var change = modification?.CharacterDiffs.FirstOrDefault();
        if (change?.UserCharacter == null || change.PreviousLoveLevel == change.UserCharacter.LoveLevel) FollowUp();
        else ShowReward(change.ViewContents, FollowUp);
    }

    public void PlayAfterGiftEffect(CharacterRoomMessage? message, UserCharacter userCharacter) => StartRoutine(AfterGift(message, userCharacter));

    IEnumerator AfterGift(CharacterRoomMessage? message, UserCharacter userCharacter)
    {
        SpriteAnimTemplate? effect = null;
        // Nothing is shown until the effect and both sounds have reported back, which keeps the
        // fixed delays below in step with the picture.
        yield return LoadAll("characterroomgift", t => effect = t, "card_grow_up", "level_up_love");
        PlayEffect(effect);
        _characterController.Play(message);
        _characterRoomMenuView.IncreaseLovePt(userCharacter);
        PlayLater(0.05f, "card_grow_up");
        PlayLater(1.45f, "level_up_love");
    }

    // ---- the follow-ups' pieces ----------------------------------------------------------------------------

    static void TryAchievements(UserModification? modification, Action next) =>
        ClearAchievementsAnimationController.TryAddController(modification, next);

    /// <summary>Loads an effect and two sounds together; the effect is null when it did not load, and the room goes on without it.</summary>
    IEnumerator LoadAll(string effectName, Action<SpriteAnimTemplate?> effect, params string[] sounds)
    {
        // One count for each sound and one for the effect, so two sounds give 3; the loop at the
        // end waits for 0.
        var pending = sounds.Length + 1;
        // The effect is counted off when its loading routine ends, not when its callback runs, so
        // the wait does not depend on a template being delivered.
        StartRoutine(Then(PackedAnimationView.LoadBundle(effectName, t =>
        {
            effect(t);
        }), () => pending--));
        foreach (var sound in sounds)
        {
            // A sound with no asset is counted off immediately; otherwise the wait would never
            // reach 0.
            if (AudioAssets.GetSoundEffect(sound) is { } asset) asset.LoadClip(_ => pending--);
            else pending--;
        }
        while (pending > 0) yield return null;
    }

    static IEnumerator Then(IEnumerator body, Action after)
    {
        // The scheduler runs the inner routine to its end before this one resumes, so the action
        // comes strictly after it.
        yield return body;
        after();
    }

    void PlayEffect(SpriteAnimTemplate? template)
    {
        if (template == null) return;
        // Input is let through, so the effect can cover the whole screen while the entries beneath
        // can still be tapped.
        var effect = new SpriteAnimNode(template, "RoomEffect") { BlocksInput = false };
        _effectLayer.AddChild(effect).At(0.5f, 0.5f, 190, 40).Sized(Canvas.LayoutWidth, Canvas.LayoutHeight);
        effect.Play(0, loops: 1);
        // The effect is removed by time, not by the end of its playing. It may already have gone
        // with the room by then, hence the check before destroying it.
        ActionChainManager.Create().Wait(EffectSeconds).Add(() =>
        {
            if (effect.IsAlive) effect.Destroy();
        }).Execute();
    }

    /// <summary>The sound timers run by themselves, also while a popup or an overlay stands.</summary>
    static void PlayLater(float seconds, string sound) =>
        ActionChainManager.Create().Wait(seconds).Add(() => CommonAudioPlayer.PlaySE(sound)).Execute();

    void ShowReward(List<ViewContent?> contents, Action onClosed)
    {
        var view = _popupLayer.AddChild(new LoveLevelRewardView());
        // Declared before it is created because the view's closing callback below refers to it.
        Panel? panel = null;
        panel = new Panel(view, Covering.KeepsBelow) { Back = () => view.OnCanceled() };
        view.Show(contents, () =>
        {
            // The panel may already have left the stack, for instance when ExitAnimation cleared
            // it; the follow-up runs in either case, so the chain of achievements and reply is not
            // lost.
            if (panel.IsOpen) _home.Panels.Close(panel);
            onClosed();
        });
        _home.Panels.Open(panel);
    }

    // ---- dresses, voices, the profile ----------------------------------------------------------------------

    public void OnClickedDressButton()
    {
        if (_character is not { } character) return;
        ButtonSounds.Play(ButtonSounds.Tap);
        _home.CommunicateServer<GetDressesResponse>(new GetDressesRequest(character.Id), response =>
        {
            // Checked before the columns are hidden, so an answer without a user character, or a
            // room without a background, leaves the room as it was.
            if (response.UserCharacter is not { } userCharacter || _currentBackground is not { } background) return;
            SetColumns(false);
            // The last argument is what brings the columns back. The list must therefore be closed
            // through its own action, as Close does, and not only by removing its panel.
            _dressListView.Show(_characterController, background, character, userCharacter, response.DressUnlockedMap,
                response.BackgroundUnlockedMap, response.MiniMotionNames, SetBackground, () => SetColumns(true));
            _home.Panels.Open(_dresses);
        }, () => { });
    }

    public void OnClickedVoiceButton()
    {
        if (_character is not { } character) return;
        ButtonSounds.Play(ButtonSounds.Tap);
        _home.CommunicateServer<GetPlayableVoicesResponse>(new GetPlayableVoicesRequest(character.Id), response =>
        {
            // As with the dresses, the columns stay away until the list calls the callback it is
            // given here.
            SetColumns(false);
            _voiceListView.Show(response.PlayableVoiceStatuses, character.Id, () => SetColumns(true));
            _home.Panels.Open(_voices);
        }, () => { });
    }

    public void OnClickedProfileButton()
    {
        if (_character is not { } character) return;
        ButtonSounds.Play(ButtonSounds.Tap);
        _home.CommunicateServer<GetCharacterProfileResponse>(new GetCharacterProfileRequest(character.Id), response =>
        {
            // The profile leaves the columns in place. Choosing a group fills the detail view and
            // opens it as a second panel over the profile, so closing it leads back to the
            // profile.
            _profileView.Show(character, response.CharacterProfile, response.CharacterClassGroup, response.CharacterClubGroup, response.CharacterCommitteeGroup,
                group =>
                {
                    _detailView.Show(group);
                    _home.Panels.Open(_detail);
                });
            _home.Panels.Open(_profile);
        }, () => { });
    }

    /// <summary>The dress changer and the voice list stand where her balloon would: it moves to her right meanwhile.</summary>
    void SetColumns(bool shown)
    {
        // Both columns change together, and the balloon gets the opposite value: aside while they
        // are hidden, back when they return.
        _leftUiRoot.Active = shown;
        _rightUiRoot.Active = shown;
        _characterController.SetBalloonAside(!shown);
    }

    // ---- leaving the room ----------------------------------------------------------------------------------

    public void OnClickedStoryButton()
    {
        if (_character is not { } character) return;
        // The story list receives the student's id and name under these keys, so they must match
        // what that screen reads; the home controller's type is passed along with them.
        var parameters = new Dictionary<string, object?> { ["character_id"] = character.Id, ["character_name"] = character.Name };
        AppApplication.SwitchController(typeof(StoryIndex.StoryIndexController),
            StoryIndex.StoryIndexController.GenerateParameter(StoryIndex.ViewType.StoryTypeList, parameters, typeof(MypageController)),
            null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public void OnClickedCardButton()
    {
        if (_character is not { } character) return;
        AppApplication.SwitchController(typeof(Albums.AlbumController), Albums.AlbumController.GenerateParameter(character.Id, typeof(MypageController)),
            null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public void OnClickedCharacterRoomIndexButton()
    {
        if (_character is not { } character) return;
        // The room index is given this screen together with the room view and the student's id,
        // enough to name this same room and not just the home screen.
        AppApplication.SwitchController(typeof(CharacterRoomIndices.CharacterRoomIndexController),
            CharacterRoomIndices.CharacterRoomIndexController.GenerateParameter(typeof(MypageController),
                MypageController.GenerateParameter(MypageController.ViewType.CharacterRoom, character.Id)),
            null, null, LoadingView.LoadingViewType.FullScreen);
    }
}
