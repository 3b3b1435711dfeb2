/*
 * Plays the steps of a quest session that consist of script commands or of one animation. TryShow
 * picks the path by the step's type; Play and RunScript pass the commands to ScriptProcessor,
 * which drives this view through its IContext methods and waits on the completion callbacks they
 * are given. Select, and Touch when a model is on stage, never call theirs: they send the player's
 * pick to the server, and the response goes to Callback and ends the step. Talk and Touch share
 * one tap area by swapping its OnTap handler, and the puppets live in one dictionary that is
 * emptied when the view is disabled.
 */
using System.Numerics;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Scripts;
using Sorvell.Data.Scripts.Commands;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Debug;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.Story;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;
using TalkCommand = Sorvell.Data.Scripts.Talk;
using TouchCommand = Sorvell.Data.Scripts.Commands.Touch;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The script-driven steps of a session, played by the story engine on the quest's own stage: character models, a
/// talk window, a still, a choice panel and touch markers. A choice or a touch in a script is sent to the server, and
/// the server's answer ends the step instead of the rest of the script. Also plain scripts, a risky event's lead-in
/// and choice, the item found and the one-animation screen.
/// </summary>
public sealed partial class CharacterEventView : QuestEventView, IContext
{
    /// <summary>
    /// Choices beyond this number are not shown; see ShowSelections.
    /// </summary>
    public const int SelectionCount = 4;
    /// <summary>
    /// The reach given to the marker search: a tap with no marker within it is ignored, and the
    /// touch goes on waiting.
    /// </summary>
    public const float TouchDistance = 64;

    readonly QuestController _screen;
    readonly Node _selectView = new("SelectView");
    readonly SelectionWindow[] _selectionWindows = new SelectionWindow[SelectionCount];
    readonly TalkWindow _talkWindow = new() { Active = false };
    readonly KitButton _talkWindowShowButton = Ui.SecondaryButton("もう一度聞く", Sizes.ButtonSmall);
    readonly TapArea _screenClickTarget = new("ScreenClickTarget") { Active = false };
    readonly DecorationPicture _stillImage = new(null, "Still") { Active = false };
    readonly SpriteAnimLayer _spriteAnimLayer = new("EffectLayer");
    readonly Node _touchPrompt = new("TouchPrompt") { Active = false };
    /// <summary>
    /// Keyed by the script's puppet id, with a null id kept under "". The order matters: the first
    /// puppet is the one whose mouth moves in Talk and the one that Touch puts its markers on.
    /// </summary>
    readonly OrderedDictionary<string, PuppetController> _puppetControllers = new(StringComparer.Ordinal);
    /// <summary>
    /// The item animation now playing, or null. It hangs on the screen's effect layer, so disabling
    /// this view does not remove it; TryShow and the animation's own end do.
    /// </summary>
    SpriteAnimController? _getItemObject;
    CharacterEvent? _structureHistory;
    /// <summary>
    /// The commands last given to RunScript, a replay included. OnClickedTalkWindowShowButton takes
    /// its lines from here.
    /// </summary>
    IReadOnlyList<Command>? _runningScript;
    /// <summary>
    /// Kept so that RunScript can stop the script under way before it starts another.
    /// </summary>
    Routine? _script;

    public CharacterEventView(QuestController screen) : base("CharacterEventView")
    {
        _screen = screen;
        Fill();
        // Scripts load their models ahead, before any model is made on the layer: the files' reader must be in place first.
        PuppetFiles.Install();
        PuppetLayer = new PuppetLayer("QuestPuppetLayer") { Depth = -1 };
        // Built over the puppet layer, so it must come after it.
        PointHitArea = new PointHitArea(PuppetLayer);
        _stillImage.At(0.5f, 0.5f);
        _selectView.Place(318, 150, 500, 4 * 64);
        for (var i = 0; i < SelectionCount; i++)
        {
            _selectionWindows[i] = new SelectionWindow(i);
            // Rows are 52 high at steps of 64; the fourth ends at 3 * 64 + 52 = 244, inside the
            // 256 given to the panel.
            _selectView.Add(_selectionWindows[i].Place(0, i * 64, 500, 52));
        }
        _selectView.Active = false;
        _talkWindowShowButton.Sound = null;
        _talkWindowShowButton.OnClick.Add(OnClickedTalkWindowShowButton);
        _talkWindowShowButton.Active = false;
        // Low on the screen: at the top it covered the marker on the student's head.
        _touchPrompt.Place(368, 556, 400, 44);
        // The prompt lies over the tap area, so it must let taps through; otherwise a marker
        // beneath it could not be pressed.
        _touchPrompt.BlocksInput = false;
        _touchPrompt.Add(
            new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f) }.Fill(),
            Ui.Text(TextStyle.Lead, "光っているところにふれてみよう", TextTone.Paper, TextAlign.Center, "TouchPromptText").Middle().Fill());
        // Later children stand in front of earlier ones: the still is at the back, the tap area
        // lies under the talk window and the choices, and those buttons get their presses before
        // it.
        Add(_stillImage, _screenClickTarget.Fill(), PointHitArea.Fill(), _spriteAnimLayer, _talkWindow, _selectView, _touchPrompt,
            _talkWindowShowButton.Place(900, 420, 200, Sizes.ButtonSmall));
    }

    /// <summary>The models' layer: the screen places it between the background and the controls.</summary>
    public PuppetLayer PuppetLayer { get; }

    public PointHitArea PointHitArea { get; }

    public TalkWindow TalkWindow => _talkWindow;

    public bool ChoiceShown => _selectView.Active;

    public IReadOnlyList<SelectionWindow> SelectionWindows => _selectionWindows;

    /// <summary>
    /// Talk and Touch use the same tap area; the prompt, shown only during a touch, tells the two
    /// kinds of waiting apart.
    /// </summary>
    public bool TouchWaiting => _screenClickTarget.Active && _touchPrompt.Active;

    public bool TalkWaiting => _screenClickTarget.Active && _talkWindow.Active && !_touchPrompt.Active;

    public IReadOnlyDictionary<string, PuppetController> Puppets => _puppetControllers;

    public SpriteAnimController? ItemFoundAnimation => _getItemObject;

    /// <summary>A tap on the stage where the player pressed: it finishes or ends a line, or touches the nearest marker.</summary>
    public void TapScreen(Vector2 screen) => _screenClickTarget.OnTap?.Invoke(screen);

    /// <summary>
    /// Returns true when the step is of a kind this view plays, and false otherwise, with the talk
    /// window hidden. An item animation left from an earlier step is removed first.
    /// </summary>
    protected override bool TryShow(UserQuestSession? session, Structure structure)
    {
        if (_getItemObject != null)
        {
            _getItemObject.Destroy();
            _getItemObject = null;
        }
        switch (structure)
        {
            // With nothing to play, the step ends at once, without activating the view or starting
            // a routine.
            case RunScript { Commands.Count: 0 }:
                Callback(null);
                return true;
            case RunScript script:
                Play(script.Commands);
                return true;
            case CharacterEvent characterEvent:
                _structureHistory = characterEvent;
                Play(characterEvent.Commands);
                return true;
            // The lead-in script ends in the choice instead of in Callback; the step ends only
            // with the server's answer to that choice.
            case BeforeConfirmRiskyEvent risky:
                Play(risky.Commands, () => OfferRisky(risky));
                return true;
            case GetItemAnimation item:
                ShowItem(item);
                return true;
            case SimpleAnimation simple:
                ShowSimpleAnimation(simple);
                return true;
            default:
                _talkWindow.Active = false;
                return false;
        }
    }

    /// <summary>
    /// Hides choices left from an earlier step and runs the commands. Without a follow-up, the end
    /// of the script ends the step with a null response, meaning that nothing was sent to the
    /// server.
    /// </summary>
    void Play(IReadOnlyList<Command> commands, Action? then = null)
    {
        _selectView.Active = false;
        Active = true;
        RunScript(commands, then ?? (() => Callback(null)));
    }

    void RunScript(IReadOnlyList<Command> commands, Action completion)
    {
        // Two scripts running together would fight over the same talk window, tap handler and
        // puppets.
        StopRoutine(_script);
        _runningScript = commands;
        _script = StartRoutine(ScriptProcessor.Process(this, commands, completion));
    }

    void OfferRisky(BeforeConfirmRiskyEvent risky)
    {
        if (Shell.Toolkit.Tutorial.TutorialRoot.IsTutorial)
            ShowTutorial();
        ShowSelections(risky.Selections.Select(p => (p.Key, p.Value)), id =>
            _screen.CommunicateServer<UpdateSessionResponse>(UpdateSessionRequest.CreateForRiskyEvent(id), Answered, () => { }));
    }

    /// <summary>
    /// Shows one window per choice, in the order given, and calls send with the key of the window
    /// pressed.
    /// </summary>
    void ShowSelections(IEnumerable<(string Key, string Text)> selections, Action<string> send)
    {
        _selectView.Active = true;
        // Every window is hidden first: after a choice of four, a choice of two would otherwise
        // leave the last two old entries on screen.
        foreach (var window in _selectionWindows)
            window.Active = false;
        var i = 0;
        foreach (var (key, text) in selections)
        {
            // Of five entries, the first four are shown and the fifth is dropped instead of
            // running past the array.
            if (i >= _selectionWindows.Length)
                break;
            var window = _selectionWindows[i++];
            window.Active = true;
            // The key is a new variable in each pass, so each window sends its own key and not the
            // last one.
            window.Set(text, () =>
            {
                CommonAudioPlayer.PlaySE("tap");
                send(key);
            });
        }
    }

    void Answered(UpdateSessionResponse response)
    {
        // Hidden before Callback, since the next step may open the choices again, and hiding them
        // afterwards would close that step's panel.
        _selectView.Active = false;
        Callback(response);
    }

    void ShowItem(GetItemAnimation item)
    {
        _selectView.Active = false;
        Active = true;
        SpriteAnimUtil.LoadTemplate(QuestContent.ItemFoundFolder, QuestContent.ItemFoundTemplate, template =>
        {
            // The session moves on at once; the animation plays over the next step.
            Callback(null);
            // The template may be missing or this view gone by the time loading ends. The step has
            // already been ended above, so leaving here holds nothing up.
            if (template == null || !IsAlive)
                return;
            // The animation hangs outside this view, so that the next step putting the view away does not cut it.
            var layer = _screen.EffectLayer;
            // Stored only after Callback: if that call shows the next step at once, TryShow finds
            // no animation to destroy, and this one is left to play over it.
            var controller = _getItemObject = layer.Create(template, "ItemGet");
            if (item.ItemImageAsset is { Length: > 0 } picture && QuestAssetRules.IsAllowedCode(picture))
                Vantor.Assets.AssetManager.SharedInstance.GetAsset(picture).GetMainAssetAsync<Texture>(texture =>
                {
                    // The picture loads on its own time, and the animation may have ended and been
                    // destroyed before it arrives.
                    if (texture != null && controller.IsAlive)
                        QuestTextures.Put(controller, QuestContent.ItemFoundSlot, picture, texture);
                });
            // The hint is for tutorial step 2 and a session holding exactly one item, so it is
            // given for the first item and not repeated for a second. Closing the first message
            // opens the other.
            if (Shell.Toolkit.Tutorial.TutorialRoot.IsTutorial && UserService.SharedInstance.User?.CurrentTutorialId == 2 && _screen.Steps.LastSession?.ItemIds.Count == 1)
                _screen.TutorialRoot.DisplayTutorialMessage(_talkWindow, "たまに<color=#fe4e46>アイテム</color>を手に入れることができるよ",
                    Shell.Toolkit.Tutorial.TutorialMessagePositionType.DOWN, Shell.Toolkit.Tutorial.TutorialMessageCharacterExpressionType.DEFAULT,
                    () => _screen.TutorialRoot.DisplayTutorialMessage(_talkWindow, "手に入れたものは<color=#fe4e46>クエスト</color>をクリアしたとき\nまとめて自分のものになるから覚えておいて",
                        Shell.Toolkit.Tutorial.TutorialMessagePositionType.DOWN, Shell.Toolkit.Tutorial.TutorialMessageCharacterExpressionType.JOY, null));
            var player = new AnimationPlayer();
            player.EnqueueScene(new OneShotScene(QuestContent.ItemFoundMotion));
            // Started on the animation itself and not on this view, so that it plays on and cleans
            // up after itself when the view is put away.
            controller.StartRoutine(player.Play(controller, () =>
            {
                // A newer item may have taken the field by now; only this animation's own
                // reference is cleared.
                if (_getItemObject == controller)
                    _getItemObject = null;
                controller.Destroy();
            }));
            CommonAudioPlayer.PlaySE("quest_item_get");
        });
    }

    /// <summary>
    /// Copies the step's values into controller parameters and leaves the playing to
    /// SimpleAnimationController, whose callback ends the step.
    /// </summary>
    void ShowSimpleAnimation(SimpleAnimation simple)
    {
        Active = true;
        _selectView.Active = false;
        var parameter = new Vantor.Controllers.ControllerParameter();
        foreach (var (key, value) in simple.Dictionary)
            parameter[key] = value;
        // Names that come from the server stay inside the pack, or the screen plays nothing and goes on.
        if (!QuestAssetRules.IsSafeName(parameter.GetValue<string>("asset")) || !QuestAssetRules.IsSafeName(parameter.GetValue<string>("prefab")))
            parameter.Remove("asset");
        // A sound code that is not allowed costs only the sound; the animation itself still plays.
        if (parameter.GetValue<string>("sound_asset_code") is { } sound && !QuestAssetRules.IsAllowedCode(sound))
            parameter.Remove("sound_asset_code");
        // Set after the step's values are copied, so an entry named "callback" among them cannot
        // replace the one that ends the step.
        parameter["callback"] = (Action)(() => Callback(null));
        Shell.Controllers.AppApplication.AddSubController(typeof(SimpleAnimationController), parameter, null, LoadingView.LoadingViewType.Default);
    }

    /// <summary>
    /// Puppets stay on stage from step to step only while the view stays enabled. Everything that
    /// waits for a tap on the stage is taken down here too, so that none of it returns with the
    /// next step.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var puppet in _puppetControllers.Values)
            puppet.Destroy();
        _puppetControllers.Clear();
        PointHitArea.Hide();
        _touchPrompt.Active = false;
        _screenClickTarget.Active = false;
        _talkWindowShowButton.Active = false;
    }

    // ---- the context ---------------------------------------------------------------------------------------

    public void UpdateCharacter(string? id, string? texture, string? expressionTexture, float? position, bool active, Vector2? expressionPosition) { }

    /// <summary>
    /// Creates, replaces or updates the puppet under an id. Every path must call complete, or the
    /// script would wait for ever: a new puppet does so once it is loaded, the others at once.
    /// </summary>
    public void UpdatePuppet(string? id, PuppetAsset? asset, string? motion, string? expression, float? position, float positionY, Action complete)
    {
        var key = id ?? "";
        // A code that is not allowed is treated as no asset: a puppet already there is still
        // updated, and without one the command is passed over.
        if (asset != null && !QuestAssetRules.IsAllowedCode(asset.AssetCode))
            asset = null;
        // A different asset under the same id replaces the puppet. The same asset, or none, keeps
        // it, and only motion, expression and position are applied.
        if (asset != null && _puppetControllers.TryGetValue(key, out var old) && old.AssetCode != asset.AssetCode)
        {
            old.Destroy();
            _puppetControllers.Remove(key);
        }
        if (!_puppetControllers.TryGetValue(key, out var puppet))
        {
            if (asset == null)
            {
                complete();
                return;
            }
            puppet = PuppetLayer.CreateAsync(asset, () =>
            {
                // Looked up again because the puppet may have been deleted while it loaded;
                // complete is called even so.
                if (!string.IsNullOrEmpty(expression) && _puppetControllers.TryGetValue(key, out var loaded))
                    loaded.SetExpressionAsync(expression, null);
                complete();
            });
            // Registered while still loading, so that later commands with this id find it and do
            // not create a second one.
            _puppetControllers[key] = puppet;
            puppet.AnchoredPosition = PuppetLayer.GetPosition(position ?? 0.5f, positionY);
            return;
        }
        if (!string.IsNullOrEmpty(motion))
            puppet.StartMotionAsync(motion, Engine.Puppets.MotionPriority.Force, null);
        if (!string.IsNullOrEmpty(expression))
            puppet.SetExpressionAsync(expression, null);
        // Without a new x the puppet stays where it is, and positionY is not applied either.
        if (position is { } x)
            puppet.AnchoredPosition = PuppetLayer.GetPosition(x, positionY);
        // Does not wait for the motion or the expression, which run on while the script continues.
        complete();
    }

    /// <summary>
    /// A null or unknown id is ignored, so a script may delete a puppet that was never made.
    /// </summary>
    public void DeletePuppet(string? id)
    {
        if (id != null && _puppetControllers.Remove(id, out var puppet))
            puppet.Destroy();
    }

    public void LipSync(string? puppetId)
    {
        if (puppetId != null && _puppetControllers.TryGetValue(puppetId, out var puppet))
            puppet.SyncVoice();
    }

    public void SetStillImage(Texture? texture)
    {
        _stillImage.Active = texture != null;
        _stillImage.Sprite = texture == null ? null : new Sprite(texture);
        // The still takes the texture's own size, centred, and is not stretched to the stage.
        if (texture != null)
            _stillImage.Size = new Vector2(texture.Width, texture.Height);
    }

    /// <summary>
    /// Does nothing on this stage. There is no callback to call, so the script is not held up by
    /// it.
    /// </summary>
    public void SetBackground(Texture? texture, string? displayName) { }

    public void Quake() { }

    public void PlayEmotionEffect(string? id, string? emotionName, Vector2 position) { }

    /// <summary>
    /// Shows one line and waits for the player. A tap while the line is being typed completes it; a
    /// tap on the finished line goes on with the script.
    /// </summary>
    public void Talk(string? speaker, string? text, Data.Scripts.Talk.BalloonType balloon, Data.Scripts.Talk.SlideAnimationType slide, Action callback)
    {
        // Scripts name the player as "story_user_name"; it is replaced before the line is typed,
        // by the default name when no user is loaded.
        var name = UserService.SharedInstance.User?.StoryName ?? User.DefaultStoryName;
        _talkWindow.Set(speaker, (text ?? "").Replace("story_user_name", name, StringComparison.Ordinal), balloon, slide, null);
        // The mouth moved is that of the first puppet on stage, whoever the speaker is. A line
        // without a speaker, or an empty stage, moves none.
        var mouth = !string.IsNullOrEmpty(speaker) && _puppetControllers.Count > 0 ? _puppetControllers.Values.First() : null;
        mouth?.PlayRandomMouth();
        // Covers the line that types to its end without a tap; the tap handler stops the mouth
        // when the player cuts the typing short.
        StartRoutine(StopMouthWhenTyped(mouth));
        _screenClickTarget.Active = true;
        _screenClickTarget.OnTap = _ =>
        {
            if (!_talkWindow.Finished)
            {
                _talkWindow.Finish();
                mouth?.StopRandomMouth();
                return;
            }
            // The handler is removed before the callback, because the next command may be a Talk
            // or a Touch that installs its own; clearing it afterwards would leave that command
            // without a way to end.
            _screenClickTarget.OnTap = null;
            _screenClickTarget.Active = false;
            callback();
        };
    }

    System.Collections.IEnumerator StopMouthWhenTyped(PuppetController? mouth)
    {
        if (mouth == null)
            yield break;
        while (!_talkWindow.Finished)
            yield return null;
        // The puppet may have been destroyed while the line was being typed, by a script command
        // or by the view being disabled.
        if (mouth.IsAlive)
            mouth.StopRandomMouth();
    }

    /// <summary>
    /// Offers the script's choices. The callback is not called, because the server's answer ends
    /// the step through Answered.
    /// </summary>
    public void Select(IDictionary<string, object?>? selection, Action callback)
    {
        // An entry's label is its value, or the "text" of its value when that is a map: "yes" with
        // "はい" and "yes" with a map whose text is "はい" both show はい and send "yes". A map without
        // a text gives an empty label.
        var entries = (selection ?? new OrderedDictionary<string, object?>()).Select(p =>
            (p.Key, p.Value is IDictionary<string, object?> map ? map.GetValue<string>("text") ?? "" : Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
        ShowSelections(entries, key =>
        {
            // Sample debugging sends a different request, which also names the event by
            // DebugEventId.
            Protocol.Core.ServerRequest request = QuestController.IsSampleDebug
                ? new UpdateQuestCharacterEventRequest(QuestController.DebugEventId, key)
                : UpdateSessionRequest.CreateForCharacterEvent(key);
            _screen.CommunicateServer<UpdateSessionResponse>(request, Answered, () => { });
        });
    }

    /// <summary>
    /// Puts markers on the first puppet and waits for a tap near one of them. With a model on stage
    /// the callback is not called; the server's answer ends the step.
    /// </summary>
    public void Touch(IDictionary<string, object?>? touchableParts, Action callback)
    {
        var model = _puppetControllers.Values.FirstOrDefault();
        // A touch with no model to touch has nothing to press and would never end: the script goes on past it.
        if (model == null)
        {
            World.Log.Warning("quest", "a touch without a model on stage is passed over");
            callback();
            return;
        }
        _screenClickTarget.Active = true;
        _talkWindow.Active = false;
        _talkWindowShowButton.Active = true;
        _touchPrompt.Active = true;
        // Only the keys, the names of the parts, are used; the values are not read here.
        PointHitArea.Set(model, [.. (touchableParts ?? new OrderedDictionary<string, object?>()).Keys]);
        _screenClickTarget.OnTap = screen =>
        {
            var part = PointHitArea.GetNearestHitAreaName(screen, TouchDistance);
            if (part == null)
                return;
            CommonAudioPlayer.PlaySE("quest_friendship_tap");
            Protocol.Core.ServerRequest request = QuestController.IsSampleDebug
                ? new UpdateQuestTouchEventRequest(QuestController.DebugEventId, part)
                : UpdateSessionRequest.CreateForTouchEvent(part);
            // The markers and the handler are taken down only when the answer arrives, so without
            // one the touch is still there to be tried again.
            _screen.CommunicateServer<UpdateSessionResponse>(request, response =>
            {
                PointHitArea.Hide();
                _screenClickTarget.OnTap = null;
                _screenClickTarget.Active = false;
                _talkWindowShowButton.Active = false;
                _touchPrompt.Active = false;
                Callback(response);
            }, () => { });
        };
    }

    /// <summary>
    /// The event's lines again, then the touch anew. The lines are those of the script now running (a touch may come
    /// from a plain script as well as from a character event), else of the last character event.
    /// </summary>
    public void OnClickedTalkWindowShowButton()
    {
        CommonAudioPlayer.PlaySE("quest_tap");
        // The touch is taken down whole before the replay, or its markers and prompt would stand
        // over the lines; the Touch at the end of the replay sets it up anew.
        _talkWindowShowButton.Active = false;
        _touchPrompt.Active = false;
        PointHitArea.Hide();
        _screenClickTarget.OnTap = null;
        _screenClickTarget.Active = false;
        var source = _runningScript ?? _structureHistory?.Commands ?? [];
        // Only the lines and the first touch are kept, since the puppets are still on stage:
        // puppet, line A, line B, touch becomes line A, line B, touch. Pressing the button again
        // yields the same list.
        var replay = source.OfType<TalkCommand>().Cast<Command>().ToList();
        if (source.OfType<TouchCommand>().FirstOrDefault() is { } touch)
            replay.Add(touch);
        // The end of the replay does nothing, because the answer to its touch is what ends the
        // step.
        RunScript(replay, static () => { });
    }

    public void PlayModifyStatusEffect(IDictionary<string, object?>? statusDiffMap, Action callback)
    {
        var messages = StatusMessages(statusDiffMap);
        // Shows message i and passes itself on as Talk's callback, so each line waits for the
        // player before the next. Past the last message, or at once for an empty list, the script
        // goes on.
        void Next(int i)
        {
            if (i >= messages.Count)
            {
                callback();
                return;
            }
            Talk(null, messages[i], Data.Scripts.Talk.BalloonType.Default, Data.Scripts.Talk.SlideAnimationType.None, () => Next(i + 1));
        }
        Next(0);
    }

    /// <summary>One line per change: a student's trust by name (or by id when the student is not known), else the key's own.</summary>
    public static List<string> StatusMessages(IDictionary<string, object?>? statusDiffMap)
    {
        var messages = new List<string>();
        foreach (var (key, value) in statusDiffMap ?? new OrderedDictionary<string, object?>())
        {
            // This key holds a map from student id to amount and yields a line for each student.
            // If its value is not a map, it falls through to the plain line below.
            if (key == "character_score" && value is IDictionary<string, object?> scores)
            {
                foreach (var (id, amount) in scores)
                {
                    // Only bare digits count as an id. With amount 3, id "12" of a known student
                    // gives the student's name and "の信頼度が3アップ！"; an unknown student gives
                    // "12の信頼度が3アップ！".
                    var name = int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
                        ? EntityCache.SharedInstance.TryGet<Character>(n)?.Name : null;
                    messages.Add((name ?? id) + "の信頼度が" + Text(amount) + "アップ！");
                }
            }
            else
                messages.Add(key + "が" + Text(value) + "アップ！");
        }
        return messages;
    }

    /// <summary>
    /// The invariant culture keeps numbers looking the same on every device, and null becomes empty
    /// text.
    /// </summary>
    static string Text(object? value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Only "sprite_anim" is played, on this view's own effect layer; other effect names are
    /// ignored, and the script does not wait in either case.
    /// </summary>
    public void PlayOneShotEffect(string? effectName, IDictionary<string, object?> statement)
    {
        if (effectName == "sprite_anim")
            QuestEffects.Scene.Play(statement, _spriteAnimLayer);
    }

    /// <summary>
    /// Follows the same rule as PlayOneShotEffect, but hands the statement to MultiScene.
    /// </summary>
    public void PlayShotEffect(string? effectName, IDictionary<string, object?> statement)
    {
        if (effectName == "sprite_anim")
            QuestEffects.MultiScene.Play(statement, _spriteAnimLayer);
    }
}
