/*
 * Wires several card views into one overlay and decides, from one server response, which of two
 * base views is shown. The constructor wraps training, description and zoom in panels and hands
 * the views delegates that open them, so the opening logic stays here. onWillAppear stores the
 * opener's callbacks, requests the card and completes the transition inside the response. Changes
 * reach Modified, which holds them in _modifiedAlbum until OnClickedBackButton passes them on and
 * removes the controller. The tutorial steps run as chained callbacks, from onAppear and again
 * after training.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>
/// One card by its id over the current screen: the full card view for a card the player owns (lock, album, room,
/// training...), the reduced album view for one known only from the album. What changed inside is told to the opener
/// once, on close, as the card's latest album entry.
/// </summary>
public sealed class CardViewSceneController : AppSceneSubController
{
    readonly AsyncTextureLoader _ground = new(TextureFit.Cover, "Ground") { KeepWhileLoading = true };
    readonly CardView _cardView;
    readonly AlbumView _albumView;
    readonly CardTrainingView _trainingView;
    readonly Panel _training;
    readonly CardDescriptionView _descriptionView = new();
    readonly Panel _description;
    readonly CardZoomView _zoomView = new();
    readonly Panel _zoom;
    readonly Canvas _canvas;
    readonly TutorialRoot _tutorialRoot;
    RuleView? _ruleView;
    /// <summary>
    /// Both opener callbacks are set in onWillAppear and cleared on close just before they are
    /// called, so null means none was given or it has already been used.
    /// </summary>
    Action<ViewAlbum>? _onModifiedCallback;
    Action? _callback;
    ViewAlbum? _modifiedAlbum;

    public CardViewSceneController() : base("CardViewScene")
    {
        _cardView = new CardView(this);
        _albumView = new AlbumView(this);
        _trainingView = new CardTrainingView(this);
        _training = new Panel(_trainingView, Covering.KeepsBelow) { CloseButton = _trainingView.CloseButton };
        _trainingView.Panel = _training;
        _cardView.TrainingOpener = OpenTraining;
        _description = new Panel(_descriptionView, Covering.KeepsBelow) { CloseButton = _descriptionView.CloseButton };
        // The two base views share one description opener, which works out for itself which of
        // them is active.
        _cardView.DescriptionOpener = _albumView.DescriptionOpener = OpenDescription;
        _zoom = new Panel(_zoomView, Covering.KeepsBelow) { CloseButton = _zoomView.CloseButton };
        _zoomView.Panel = _zoom;
        _cardView.ExpandImageOpener = _albumView.ExpandImageOpener = _descriptionView.ZoomOpener = OpenZoom;
        var back = new BackButton();
        back.OnClick.Add(OnClickedBackButton);
        var root = new Node("Root").Fill();
        root.Add(new Box("Catch") { Color = Palette.Night }.Fill(), _ground.Fill(), Ui.Scrim(0.45f), _cardView.Fill(), _albumView.Fill(), back.Place(Space.Margin, 18, 44, 44), _trainingView, _descriptionView, _zoomView);
        _canvas = new Canvas("CardViewScene") { Depth = 18 };
        // TutorialRoot needs the canvas, so it is created only here, and the training view
        // receives it afterwards rather than with its other wiring above.
        Add(_canvas.Add(root), _tutorialRoot = new TutorialRoot(_canvas));
        _trainingView.Tutorial = _tutorialRoot;
        // Neither base view is active until the response tells which one fits the card.
        _cardView.Active = _albumView.Active = false;
    }

    public static new string SceneName => "CardViewScene";

    public CardView CardView => _cardView;

    public AlbumView AlbumView => _albumView;

    public CardTrainingView TrainingView => _trainingView;

    public CardDescriptionView DescriptionView => _descriptionView;

    public CardZoomView ZoomView => _zoomView;

    void OpenZoom(string imageAsset)
    {
        Panels.Open(_zoom);
        _zoomView.Show(imageAsset);
    }

    void OpenDescription()
    {
        // The album entry comes from whichever base view is active; without one there is nothing
        // to describe and no request is sent.
        if ((_cardView.Active ? _cardView.ViewAlbum : _albumView.ViewAlbum) is not { } album) return;
        // The owned card's id wins, then the master record's. With neither, the request goes out
        // with id 0.
        var cardId = album.ViewCard?.UserCard?.CardId ?? album.ViewCardMaster?.Card?.Id ?? 0;
        CommunicateServer<GetCardDescriptionResponse>(new GetCardDescriptionRequest(cardId), response =>
        {
            // The panel opens inside the response handler, so it does not appear before there is a
            // description to fill it.
            Panels.Open(_description);
            _descriptionView.Show(album, response);
        }, () => { });
    }

    /// <summary>The overlay's parameter: the card, whether the opener allows the hand-over, and what hears of a change and of the close.</summary>
    public static ControllerParameter GenerateParameter(int cardId, bool mixerGachaButtonEnable, Action<ViewAlbum>? onModifiedCallback, Action? callback, bool advantageBonusOn) =>
        new()
        {
            ["card_id"] = cardId,
            ["mixer_gacha_button_enable"] = mixerGachaButtonEnable,
            ["on_modified_callback"] = onModifiedCallback,
            ["callback"] = callback,
            ["advantage_bonus_on"] = advantageBonusOn,
        };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // The type pattern covers a null parameter, a missing key and a value that is not an int
        // alike. Each cancels the transition before any request is sent or callback stored.
        if (parameter?.GetValueOrDefault("card_id") is not int cardId)
        {
            completion(ControllerTransitionStatus.Canceled);
            return;
        }
        _onModifiedCallback = parameter.GetValueOrDefault("on_modified_callback") as Action<ViewAlbum>;
        _callback = parameter.GetValueOrDefault("callback") as Action;
        _cardView.Closer = OnClickedBackButton;
        CommunicateServerOnWillAppear<GetCardPropertiesResponse>(new GetCardPropertiesRequest(cardId), response =>
        {
            var album = response.ViewAlbum;
            _ground.Load(Card.GetBlurImageAsset(cardId, album?.ViewCard?.Evolved ?? false));
            // An entry with a ViewCard goes to the full view, anything else, a null entry
            // included, to the album view. The other view is switched off, which OpenDescription
            // relies on when it picks its source.
            if (album?.ViewCard != null)
            {
                // A flag that is missing or not a bool counts as false through "is true".
                _cardView.Show(response, parameter.GetValueOrDefault("mixer_gacha_button_enable") is true, Modified, parameter.GetValueOrDefault("advantage_bonus_on") is true);
                _albumView.Active = false;
            }
            else
            {
                _albumView.Show(response);
                _cardView.Active = false;
            }
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    /// <summary>
    /// Each report overwrites the one before: after changes A and then B, the opener receives only
    /// B on close.
    /// </summary>
    void Modified(ViewAlbum album) => _modifiedAlbum = album;

    public TutorialRoot TutorialRoot => _tutorialRoot;

    public RuleView? RuleView => _ruleView;

    protected override void onAppear() => ShowTutorial();

    /// <summary>In the first-run tutorial the guide asks for the card's training and points at its button.</summary>
    void ShowTutorial()
    {
        // Clears what an earlier tutorial step left behind before a new chain of messages starts.
        _tutorialRoot.DestroyAll();
        _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("えへへ……", "自分の" + TutorialRoot.Key("カード") + "を見るのは恥ずかしいかも♪"),
            TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.SHY, () =>
                _tutorialRoot.DisplayTutorialMessage(null,
                    TutorialRoot.Lines("せっかくだから", "この" + TutorialRoot.Key("カード") + "を育成してみてくれる？",
                        TutorialRoot.Key("育成") + "ボタンを押して" + TutorialRoot.Key("育成pt") + "を振りわけよう"),
                    TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.DEFAULT, () =>
                    {
                        // The finger and the tutorial button come in the innermost callback, so
                        // they wait until both messages have been passed.
                        _tutorialRoot.DisplayTutorialFinger(_cardView.TrainingButton, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 50, 0), 1);
                        _tutorialRoot.CreateTutorialButton(_cardView.TrainingButton);
                    }));
    }

    /// <summary>After the tutorial's training: what the card's full bloom brings, then the rule pages, and home.</summary>
    void ShowTrainedTutorial()
    {
        _tutorialRoot.DestroyAll();
        // Fixes the position and the null first argument, so the chain below gives only text,
        // expression and next step. The nesting is the reading order: each message is the callback
        // of the one before, and ShowRules ends the chain.
        void Say(string text, TutorialMessageCharacterExpressionType face, Action next) =>
            _tutorialRoot.DisplayTutorialMessage(null, text, TutorialMessagePositionType.CENTER, face, next);
        Say(TutorialRoot.Lines("カードはレベルMAXになると", TutorialRoot.Key("才能開花") + "するよ"), TutorialMessageCharacterExpressionType.DEFAULT, () =>
            Say(TutorialRoot.Lines(TutorialRoot.Key("才能開花") + "すると能力が大きく上がって、", "イラストも変化するからお楽しみに♪"), TutorialMessageCharacterExpressionType.JOY, () =>
                Say("これでわたしからの説明はおしまいだよ☆", TutorialMessageCharacterExpressionType.VERY_JOY, () =>
                    Say(TutorialRoot.Lines("ちなみに、" + TutorialRoot.Key("育成pt") + "は" + TutorialRoot.Key("ガチャからカード") + "を", "手に入れたときにもらえるよ"),
                        TutorialMessageCharacterExpressionType.DEFAULT, ShowRules))));
    }

    void ShowRules()
    {
        _ruleView = new RuleView();
        _canvas.Add(_ruleView.Fill());
        // Finishing the rule pages switches straight to the home screen. This path does not go
        // through OnClickedBackButton, so the opener's callbacks are not called from here.
        _ruleView.Show(Tutorial.Type.Main, 4, () =>
            AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen));
    }

    void OpenTraining()
    {
        // The level tables and the album entry come from the response the card view currently
        // holds, so after one training the next starts from the fresh response.
        var response = _cardView.Response;
        if (response?.ViewAlbum is not { } album) return;
        Panels.Open(_training);
        _trainingView.Show(album, _cardView.UserCardExpPt, response.LevelRequiredExpMap, response.LevelAtMap, response.LevelDfMap, response.LevelTotalMap,
            fresh =>
            {
                // The card view is redrawn with its own current hand-over flag and change
                // callback, which keeps what the opener originally asked for.
                _cardView.Show(fresh, _cardView.MixerGachaButtonEnable, _cardView.OnModifiedCallback, false);
                // Redrawing alone reports nothing; this passes on the trained card's entry, so the
                // opener can learn of it on close.
                _cardView.Report(fresh.ViewAlbum);
                if (TutorialRoot.IsTutorial) ShowTrainedTutorial();
            },
            // Spent, but the fresh card did not come: the detail closes rather than offer its stale points again.
            OnClickedBackButton);
    }

    /// <summary>The latest entry reported from inside, which the opener gets on close; null while nothing changed.</summary>
    public ViewAlbum? ModifiedAlbum => _modifiedAlbum;

    /// <summary>Closes the overlay: the opener hears of the latest change once, then of the close.</summary>
    public override void OnClickedBackButton()
    {
        // An open panel takes the back press first. With the zoom opened from the description, the
        // first press leaves the zoom, the second the description, and only the third closes the
        // overlay.
        if (Panels.Top != null)
        {
            Panels.Back();
            return;
        }
        var modified = _onModifiedCallback;
        // Cleared before the call, so a callback that leads back into this method cannot be told
        // twice.
        _onModifiedCallback = null;
        if (modified != null && _modifiedAlbum != null) modified(_modifiedAlbum);
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        // Removal comes last: both callbacks run while this controller is still in place.
        AppApplication.RemoveController(this);
    }
}
