/*
 * Runs the home tutorial as a queue of actions: Init fills it for one stretch, and a call of Next
 * takes one action off and runs it. Taps on the talk touch button call Next, and so can other code
 * through the public method, which matters once that button is turned off. Guide and Point draw
 * through the shared TutorialRoot. A guide message carries a callback, so part of the progress
 * happens in callbacks and uses up no queue entry. The name stretch ends by switching to the story
 * player, the gacha and quest stretches with a motion of the student.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Tutorials;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Tasks;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The home screen's stretches of the first-run tutorial, as a queue of steps the home screen takes one at a time.
/// Meeting her: her lines in the wide balloon, the player's name, the gift led from home into her room and its gift
/// window, and her first love story read. Later the gacha and the quest entries are pointed at. The queue is filled
/// only when the home answer arrives; a step after the last does nothing.
/// </summary>
public sealed class MypageTutorial : IMypageTutorial
{
    public const string PresetNickname = "転校生";
    public const int MaxNicknameLength = 10;

    /// <summary>Seconds of game time between the gift's effect and the guide's word on it.</summary>
    public const float EndingDelay = 3f;

    static readonly Vector3 s_fingerOffset = new(0, 50, 0);

    readonly TutorialRoot _tutorialRoot;
    readonly CharacterController _characterController;
    readonly MypageView _mypageView;
    readonly UpdateNickNameView _nicknameView;
    readonly Button _talkTouchButton;
    readonly Node _wideTalkView;
    readonly Button? _gachaButton;
    readonly Button? _questButton;
    readonly Button _roomButton;
    /// <summary>
    /// A function, not a button: it is called when the gift step points, so its answer at that
    /// moment counts.
    /// </summary>
    readonly Func<Button?> _useItemsViewOpenButton;
    readonly Node _scriptObject;
    /// <summary>
    /// Both message lists of the name step, end to end. With three messages in each, index 3 is the
    /// second list's first. A null entry keeps its place, so later indexes do not shift.
    /// </summary>
    List<CharacterRoomMessage?> _inputNameStepMessage = [];
    readonly Queue<Action> _callbacks = new();
    /// <summary>
    /// Shows the latest guide message again, with its callback; null until the first Guide.
    /// </summary>
    Action? _lastGuide;

    public MypageTutorial(TutorialRoot tutorialRoot, CharacterController characterController, MypageView mypageView, UpdateNickNameView nicknameView,
        Button talkTouchButton, Node wideTalkView, Button? gachaButton, Button? questButton, Button roomButton, Func<Button?> useItemsViewOpenButton, Node scriptObject)
    {
        _tutorialRoot = tutorialRoot;
        _characterController = characterController;
        _mypageView = mypageView;
        _nicknameView = nicknameView;
        _talkTouchButton = talkTouchButton;
        _wideTalkView = wideTalkView;
        _gachaButton = gachaButton;
        _questButton = questButton;
        _roomButton = roomButton;
        _useItemsViewOpenButton = useItemsViewOpenButton;
        _scriptObject = scriptObject;
        // Hooked here and not in Init, so refilling the queue never adds a second handler.
        _talkTouchButton.OnClick.Add(Next);
    }

    /// <summary>How many steps are still to run.</summary>
    public int RemainingSteps => _callbacks.Count;

    public IReadOnlyList<CharacterRoomMessage?> Messages => _inputNameStepMessage;

    /// <summary>
    /// Drops what is left of an earlier stretch and queues the new one without running it: the
    /// first action waits for Next. A step without a case leaves the queue empty.
    /// </summary>
    public void Init(MypageTutorialStep step, object?[]? parameter)
    {
        _callbacks.Clear();
        switch (step)
        {
            case MypageTutorialStep.InputUserName:
                _inputNameStepMessage = [.. MessagesAt(parameter, 0)];
                _inputNameStepMessage.AddRange(MessagesAt(parameter, 1));
                _callbacks.Enqueue(ShowInputUserName);
                _callbacks.Enqueue(SpeakFirstMessage);
                _callbacks.Enqueue(() => Speak(1));
                _callbacks.Enqueue(() => Speak(2));
                // Message 3 has no entry of its own: the nickname view's callback speaks it, so
                // the queue goes on with 4.
                _callbacks.Enqueue(ShowNickNameView);
                _callbacks.Enqueue(() => Speak(4));
                _callbacks.Enqueue(() => Speak(5));
                _callbacks.Enqueue(GiftTutorial);
                // From here on the touch button has been turned off by the gift guide's callback,
                // so Next must be called from elsewhere. Next does not check its caller: one call
                // too many runs the following action early.
                _callbacks.Enqueue(StartEnterAnimationForCharacterRoom);
                _callbacks.Enqueue(FinishedEnterAnimationForCharacterRoom);
                _callbacks.Enqueue(ResponseLovePointUp);
                _callbacks.Enqueue(FinishedGiftTutorialAndSwitchStory);
                break;
            case MypageTutorialStep.Gacha:
                _callbacks.Enqueue(ShowGachaTutorial);
                // Has an effect only if the home message names an initial motion.
                _callbacks.Enqueue(_mypageView.PlayMotion);
                break;
            case MypageTutorialStep.Quest:
                _callbacks.Enqueue(ShowQuestTutorial);
                _callbacks.Enqueue(_mypageView.PlayMotion);
                break;
        }
    }

    /// <summary>
    /// A null array, a missing index or an entry of another type gives an empty list, so Init never
    /// throws over absent messages.
    /// </summary>
    static IEnumerable<CharacterRoomMessage?> MessagesAt(object?[]? parameter, int index) =>
        parameter is { } p && p.Length > index && p[index] is IEnumerable<CharacterRoomMessage?> list ? list : [];

    /// <summary>
    /// The action leaves the queue before it runs, so RemainingSteps no longer counts it and a
    /// nested Next gets the following one.
    /// </summary>
    public void Next()
    {
        if (_callbacks.TryDequeue(out var step)) step();
    }

    public void DisabledTutorialObject(MypageController home)
    {
        _talkTouchButton.Active = false;
        _mypageView.Active = true;
    }

    /// <summary>
    /// A missing or null message is passed over silently, yet its queue entry is used up.
    /// </summary>
    void Speak(int index)
    {
        if (index < _inputNameStepMessage.Count && _inputNameStepMessage[index] is { } message) _characterController.Play(message);
    }

    /// <summary>
    /// Swaps home for the wide balloon. The callback in GiftTutorial sets these same four switches
    /// back, so change both together.
    /// </summary>
    void ShowInputUserName()
    {
        _talkTouchButton.Active = true;
        _mypageView.Active = false;
        _wideTalkView.Active = true;
        _characterController.SetWideTalkView(true);
    }

    void SpeakFirstMessage()
    {
        // Without a first message there is nothing to play, so the character is shown directly.
        if (_inputNameStepMessage.Count > 0 && _inputNameStepMessage[0] != null) Speak(0);
        else _characterController.Show();
    }

    /// <summary>
    /// The callback refreshes the card from the player's record before message 3 is spoken.
    /// </summary>
    void ShowNickNameView() => _nicknameView.Show(PresetNickname, MaxNicknameLength, () =>
    {
        _mypageView.ShowName();
        Speak(3);
    });

    void GiftTutorial() => Guide(TutorialRoot.Lines("今回は特別に、花束(小)を1個あげるよ♪", "それを振り分けて" + TutorialRoot.Key("好感度") + "を上げられるよ♪"),
        TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.JOY, () =>
        {
            _mypageView.Active = true;
            _wideTalkView.Active = false;
            _characterController.SetWideTalkView(false);
            _talkTouchButton.Active = false;
            Point(_roomButton);
        });

    void StartEnterAnimationForCharacterRoom()
    {
        _talkTouchButton.Active = false;
        // Clears the finger on the room tile before the room's own part begins.
        _tutorialRoot.DestroyAll();
        _characterController.StartTutorial();
    }

    void FinishedEnterAnimationForCharacterRoom() => Point(_useItemsViewOpenButton());

    void ResponseLovePointUp() => _tutorialRoot.DestroyAll();

    void FinishedGiftTutorialAndSwitchStory()
    {
        // Stays up through the wait and is hidden just before the guide speaks; Show and Hide must
        // stay paired.
        LoadingView.Show(LoadingView.LoadingViewType.Invisible);
        ActionChainManager.Create().Wait(EndingDelay).Add(() =>
        {
            LoadingView.Hide();
            // The queue is already empty here: ReadLoveStory and then RequestLoveStory follow
            // through guide callbacks.
            Guide(TutorialRoot.Lines(TutorialRoot.Key("好感度") + "のレベルが上がったね♪", "他にも" + TutorialRoot.Key("おしゃべり") + "や、" + TutorialRoot.Key("あいさつ") + "でも",
                "上げることができるから、後で試してみて☆"), TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, ReadLoveStory);
        }).Execute();
    }

    void ReadLoveStory() => Guide(TutorialRoot.Lines("それじゃあ、早速解放された", TutorialRoot.Key("親愛ストーリー") + "を読んでみよう！"),
        TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, RequestLoveStory);

    /// <summary>
    /// Asks for her first love story and opens it in the story player, which comes back home. A request that fails
    /// shows the guide's last word again, so that its tap asks once more instead of leaving the player on a dead screen.
    /// </summary>
    void RequestLoveStory() =>
        ServerRequests.Communicate<GetLoveStoryResponse>(new GetLoveStoryRequest(), LoadingView.LoadingViewType.Default, response =>
        {
            _scriptObject.Active = false;
            AppApplication.SwitchController(typeof(StoryController),
                StoryController.GenerateParameter(response.ScriptJson, typeof(MypageController), new ControllerParameter(), response.StoryTitle, response.StorySubTitle, response.WriterName),
                null, null, LoadingView.LoadingViewType.FullScreen);
        }, _ => _lastGuide?.Invoke());

    void ShowGachaTutorial()
    {
        _mypageView.Active = true;
        Guide(TutorialRoot.Lines("さあ、次は" + TutorialRoot.Key("ガチャ") + "を引いてみよう☆", TutorialRoot.Key("メニュー") + "にある、" + TutorialRoot.Key("ガチャ") + "のボタンを押してみて"),
            TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.VERY_JOY, () => Point(_gachaButton));
    }

    void ShowQuestTutorial()
    {
        _mypageView.Active = true;
        // The second message is the first one's callback, so both belong to one queue entry, and
        // the finger comes after the second.
        Guide("あっ、そうそう忘れてた！", TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.SURPRISE,
            () => Guide(TutorialRoot.Lines("これから宵凪学院での生活を", "楽しんでもらうために、", TutorialRoot.Key("クエスト") + "の説明をしないとね♪"),
                TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, () => Point(_questButton)));
    }

    void Guide(string text, TutorialMessagePositionType position, TutorialMessageCharacterExpressionType expression, Action? callback)
    {
        // Stored before display. Since the action calls Guide itself, a repeated message can be
        // repeated again.
        _lastGuide = () => Guide(text, position, expression, callback);
        _tutorialRoot.DisplayTutorialMessage(_talkTouchButton, text, position, expression, callback);
    }

    void Point(Button? button)
    {
        // The gacha and quest buttons are optional, and the gift button's function may return
        // null; then nothing is drawn.
        if (button == null) return;
        _tutorialRoot.DisplayTutorialFinger(button, TutorialFingerType.DOWN, s_fingerOffset, 1);
        _tutorialRoot.CreateTutorialButton(button);
    }
}
