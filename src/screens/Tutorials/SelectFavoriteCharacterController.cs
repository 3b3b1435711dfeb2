/*
 * Runs the tutorial step in which the player picks a character from a set fetched from the server.
 * onWillAppear requests the profiles, fills the grid and the profile view from them, and reports
 * completion once the background texture has loaded too; onAppear then shows two guide messages in
 * turn. A click in the grid goes through SwitchProfile, which hides the grid and shows the
 * profile, and SwitchCharacterList goes back. OnRegistered shows a last message, whose callback
 * switches to MypageController.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Tutorials;
using Sorvell.Screens.Home;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.CharacterList;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;

namespace Sorvell.Screens.Tutorials;

/// <summary>
/// The favourite student's choice in the first-run tutorial: the cast offered by the server in a grid, one student's
/// profile at a time in a ring of windows the player swipes through with her voice, a confirmation, and the choice
/// registered before home opens with her on it. The back key does nothing here: only the confirmed choice leaves.
/// </summary>
public sealed class SelectFavoriteCharacterController : AppSceneController
{
    readonly AsyncTextureLoader _backgroundTexture = new(TextureFit.Cover, "Background");
    readonly CharacterListView _characterListView = new();
    readonly ProfileView _profileView;
    readonly Canvas _frontendLayer = new("SelectFavoriteCharacter");
    readonly TutorialRoot _tutorialRoot;
    /// <summary>
    /// Empty until the response replaces it whole, so a non-zero count tells outside code, such as
    /// the gallery's wait, that the profiles have arrived.
    /// </summary>
    List<ViewCharacterProfile> _characterProfileList = [];
    /// <summary>
    /// True from the start of onWillAppear until the response has filled both views; WaitLoaded
    /// holds the transition while it is set.
    /// </summary>
    bool _pending;

    public SelectFavoriteCharacterController() : base("SelectFavoriteCharacterController")
    {
        _tutorialRoot = new TutorialRoot(_frontendLayer);
        // The confirmation is built first because the profile view takes it and exposes it again
        // as ConfirmView, yet it joins the tree as a sibling of the profile view, under the same
        // root.
        _profileView = new ProfileView(new ConfirmView(this));
        var root = new Node("Root").Fill();
        root.Add(
            Ui.Night(),
            _backgroundTexture.Fill(),
            Ui.Dusk(0.25f, "Veil"),
            _characterListView,
            _profileView,
            _profileView.ConfirmView);
        _frontendLayer.Add(root);
        Add(_frontendLayer, _tutorialRoot);
    }

    public static new string SceneName => "SelectFavoriteCharacter";

    public override BgmType BGM => BgmType.MyPage2;

    public List<ViewCharacterProfile> CharacterProfileList { get => _characterProfileList; set => _characterProfileList = value; }

    public CharacterListView CharacterListView => _characterListView;

    public ProfileView ProfileView => _profileView;

    public ConfirmView ConfirmView => _profileView.ConfirmView;

    public TutorialRoot TutorialRoot => _tutorialRoot;

    public Canvas FrontendLayer => _frontendLayer;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _pending = true;
        CommunicateServerOnWillAppear<GetCharacterProfilesResponse>(new GetCharacterProfilesRequest(), response =>
        {
            _characterProfileList = response.ViewCharacterProfile;
            _profileView.Init(this);
            // Profiles without a Character are dropped here, so the grid can hold fewer entries
            // than the profile list and positions in the two need not match.
            _characterListView.Show([.. _characterProfileList.Select(p => p.Character).OfType<Character>()], OnClickedCharacter, YearType.All);
            _pending = false;
            // Started only after both views are filled, so what is usually left to wait for is the
            // background.
            StartRoutine(WaitLoaded(completion));
        }, completion);
        _backgroundTexture.Load(AssetDictionary.GetBackgroundImage("5", "2"));
    }

    System.Collections.IEnumerator WaitLoaded(Action<IControllerTransitionStatus> completion)
    {
        while (_pending || !_backgroundTexture.IsLoaded) yield return null;
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear() =>
        _tutorialRoot.DisplayTutorialMessage(_frontendLayer,
            TutorialRoot.Lines("じゃ～ん♪", "これが宵凪学院に通う生徒たちだよ", "たくさんいるから迷っちゃうよね"),
            TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.VERY_JOY,
            () => _tutorialRoot.DisplayTutorialMessage(_frontendLayer,
                TutorialRoot.Lines("だけど" + TutorialRoot.Key("お気に入り生徒") + "は後から変えられるから", "気軽な気持ちで選んでみてよ♪"),
                TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.DEFAULT, null));

    void OnClickedCharacter(Character character)
    {
        // The sound belongs to the click, not to SwitchProfile, so code that calls SwitchProfile
        // directly gets no tap sound from here.
        CommonAudioPlayer.PlaySE("tap");
        SwitchProfile(character.Id);
    }

    /// <summary>
    /// Takes the character's id, not an index into the profile list. The grid is only made
    /// inactive, so SwitchCharacterList can bring it back without building it again.
    /// </summary>
    public void SwitchProfile(int character_id)
    {
        _characterListView.Active = false;
        _profileView.Show(character_id);
    }

    public void SwitchCharacterList()
    {
        _characterListView.Active = true;
        _profileView.Active = false;
    }

    /// <summary>The choice is registered: the guide sends the player to her room, and home opens on its main view.</summary>
    public void OnRegistered() =>
        _tutorialRoot.DisplayTutorialMessage(_frontendLayer, "オッケー♪それじゃあ" + TutorialRoot.Key("ルーム") + "に行こっか",
            TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.VERY_JOY,
            () => AppApplication.SwitchController(typeof(MypageController), MypageController.GenerateParameter(MypageController.ViewType.Main),
                null, null, Shell.Loading.Loading.LoadingViewType.FullScreen));

    /// <summary>Only the confirmed choice leaves this screen.</summary>
    public override void OnClickedBackButton()
    {
    }
}
