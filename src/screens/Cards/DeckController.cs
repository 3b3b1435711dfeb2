using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards.Decks;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Transport;
using DeckApi = Sorvell.Protocol.Decks;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Cards;

/// <summary>
/// Deck editing: one numbered deck at a time, its places filled from the card picker, a recommended deck or a rename,
/// saved by its button or by the prompt before a switch or leaving. Opened from the card menu it goes back there;
/// opened from another screen (the quest index's deck choice) it goes back to that screen with its parameter.
/// </summary>
public sealed class DeckController : AppSceneController
{
    public const string ReadRulePreference = "ReadDeckControllerRule";

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly Canvas _canvas;
    readonly Node _root;
    readonly TutorialRoot _tutorialRoot;
    readonly DeckView _deckView;
    readonly Decks.CardListView _cardListView = new();
    readonly EditNameView _editNameView;
    readonly RecommendDeckView _recommendDeckView;
    RuleView? _ruleView;
    Type? _nextControllerType;
    IDictionary<string, object?>? _nextControllerParameter;
    bool _isTutorial;

    /// <summary>Whether the player was in the tutorial when the screen appeared.</summary>
    public bool EnteredInTutorial => _isTutorial;

    public DeckController() : base("Deck")
    {
        _root = new Node("Root").Fill();
        _canvas = new Canvas("Deck");
        _tutorialRoot = new TutorialRoot(_canvas);
        _editNameView = new EditNameView(this);
        _recommendDeckView = new RecommendDeckView(this, _tutorialRoot);
        _deckView = new DeckView(this, _tutorialRoot, _cardListView, _editNameView, _recommendDeckView);
        _editNameView.Panel = new Panel(_editNameView, Covering.KeepsBelow) { CloseButton = _editNameView.CloseButton };
        _recommendDeckView.Panel = new Panel(_recommendDeckView, Covering.KeepsBelow) { CloseButton = _recommendDeckView.CancelButton };
        _cardListView.DetailShown = shown => _root.Active = !shown;
        _root.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.35f), _deckView, _cardListView.Fill(), _header, _editNameView, _recommendDeckView);
        _deckView.Active = _cardListView.Active = _editNameView.Active = _recommendDeckView.Active = false;
        Add(_canvas.Add(_root), _tutorialRoot);
        LocalRoot = _root;
    }

    public static new string SceneName => "Deck";

    public override BgmType BGM => BgmType.MyPage2;

    public DeckView DeckView => _deckView;
    public Decks.CardListView CardListView => _cardListView;
    public EditNameView EditNameView => _editNameView;
    public RecommendDeckView RecommendDeckView => _recommendDeckView;
    public RuleView? RuleView => _ruleView;
    public Type? NextControllerType => _nextControllerType;

    /// <summary>
    /// The parameter of a deck opened from another screen: the deck's number, the screen to go back to (by its type)
    /// and that screen's own parameter.
    /// </summary>
    public static ControllerParameter GenerateParameter(int deckId, Type backControllerType, IDictionary<string, object?>? backControllerParameter) => new()
    {
        ["deck_id"] = deckId,
        ["back_controller_type"] = backControllerType.FullName,
        ["back_controller_parameter"] = backControllerParameter,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("card_index"));
        var deckId = parameter?.GetValueOrDefault("deck_id") as int? ?? 1;
        // Only the game's own full screens are gone back to; another name, or none, leads to the card menu.
        var backName = parameter?.GetValueOrDefault("back_controller_type") as string;
        _nextControllerType = backName == null ? null
            : ScreenTable.SharedInstance.Entries.FirstOrDefault(e => !e.IsSub && e.Type.FullName == backName)?.Type;
        _nextControllerParameter = parameter?.GetValueOrDefault("back_controller_parameter") as IDictionary<string, object?>;
        CommunicateServerOnWillAppear<DeckApi.ShowResponse>(new DeckApi.ShowRequest(deckId), response =>
        {
            _deckView.Show(response);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear()
    {
        _tutorialRoot.DisplayTutorialMessage(null, "それじゃあ、" + TutorialRoot.Key("おすすめ編成") + "を選んでみようか", TutorialMessagePositionType.CENTER,
            TutorialMessageCharacterExpressionType.DEFAULT, () =>
            {
                _tutorialRoot.DisplayTutorialFinger(_deckView.RecommendButton, TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
                _tutorialRoot.CreateTutorialButton(_deckView.RecommendButton);
            });
        _isTutorial = TutorialRoot.IsTutorial;
        if (!_isTutorial && !PrefUtil.GetBool(ReadRulePreference, false))
        {
            PrefUtil.SetBool(ReadRulePreference, true);
            _ruleView = new RuleView();
            _canvas.Add(_ruleView.Fill());
            _ruleView.Show(Tutorial.Type.Deck, 4, () =>
            {
                _ruleView?.Destroy();
                _ruleView = null;
            });
        }
    }

    /// <summary>After a recommended deck was taken in the tutorial: the guide points at the save button.</summary>
    public void ShowTutorialMessage1()
    {
        _tutorialRoot.DestroyAll();
        _tutorialRoot.DisplayTutorialMessage(null, "うん、一番体力がおおいデッキになったね♪", TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.JOY, () =>
            _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("もちろん、自分でも自由に編成できるよ。", "慣れてきたら、そっちも試してみてね"),
                TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, () =>
                {
                    _tutorialRoot.DisplayTutorialFinger(_deckView.SaveButton, TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
                    _tutorialRoot.CreateTutorialButton(_deckView.SaveButton);
                }));
    }

    /// <summary>After the tutorial's save: the guide's farewell, shown whatever the status has become, then the way back.</summary>
    public void ShowTutorialMessage2() =>
        _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("これで、わたしからのアドバイスはおしまい！", "ここからは君が自由に学院生活を楽しむ番だよ"),
            TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.VERY_JOY, () =>
                _tutorialRoot.DisplayTutorialMessage(null, "楽しい思い出を、いっぱい作ってね♪", TutorialMessagePositionType.CENTER,
                    TutorialMessageCharacterExpressionType.JOY, SwitchNextController, absolute: true), absolute: true);

    public override void OnClickedBackButton()
    {
        if (_isTutorial || LoadingView.LoadingViewExists() || _deckView.Switching) return;
        // The first visit's pages close first, as the album's do; the screen stays.
        if (_ruleView is { } rules)
        {
            rules.Close.Click();
            return;
        }
        if (_cardListView.Active)
        {
            _deckView.ClosePicker();
            return;
        }
        Action leave;
        if (ScreenTable.SharedInstance.Is(_nextControllerType, ScreenName.QuestIndex))
        {
            var parameter = Copy(_nextControllerParameter);
            parameter["saved_deck_id"] = _deckView.DeckId;
            leave = () => AppApplication.SwitchController(_nextControllerType!, parameter, null, null, LoadingView.LoadingViewType.FullScreen);
        }
        else if (_nextControllerType == null)
            leave = () => AppApplication.SwitchController(typeof(CardMenuController), new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);
        else leave = SwitchNextController;
        if (_deckView.IsDeckModified()) _deckView.ShowSaveDeckConfirmDialog(leave);
        else leave();
    }

    /// <summary>Back to the screen that opened the deck (the card menu when none did), with a copy of its parameter.</summary>
    public void SwitchNextController() =>
        AppApplication.SwitchController(_nextControllerType ?? typeof(CardMenuController), Copy(_nextControllerParameter), null, null, LoadingView.LoadingViewType.FullScreen);

    static ControllerParameter Copy(IDictionary<string, object?>? parameter)
    {
        var copy = new ControllerParameter();
        if (parameter != null)
            foreach (var (key, value) in parameter) copy[key] = value;
        return copy;
    }
}
