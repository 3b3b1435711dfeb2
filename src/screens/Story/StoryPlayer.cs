/*
 * Plays one story on a canvas added to its owner scene. OnWillAppear reads the parameter, obtains
 * the command list from a loader, the server or inline JSON, and reports completion; OnAppear then
 * puts up the title card and builds the script enumerator behind it. That enumerator becomes a
 * routine once both the card has ended and the build is done. Script end, skip and close meet in
 * one guarded ending, which runs the achievements step and then offers the next story or calls
 * Leave. Rewind stops the routine, replays the stage state from the command list and starts a new
 * routine at an earlier line.
 */
using System.Text.Json;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Data.Scripts.Commands;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Screens.Story;

/// <summary>
/// What the two story players share: reading the parameter, the title card, the script routine with its end,
/// skip, close, rewind, the menu, the backlog and the next-story panel. The subclasses say how they leave and
/// how they open the next story.
/// </summary>
public sealed class StoryPlayer
{
    public const string DefaultWriterName = "宵凪学院 文芸部";
    public const string FailureMessage = "データの取得に失敗しました";

    readonly AppSceneController _owner;
    /// <summary>
    /// Read only by the rewind: when true, the replayed line gets its voice again, is shown whole
    /// at once, and the previous-line button is hidden at the first line.
    /// </summary>
    readonly bool _sub;
    readonly Canvas _canvas;
    /// <summary>
    /// Null until the title card has ended, and again after StopScript; a script that is built but
    /// not started sits in _pending instead.
    /// </summary>
    Routine? _scriptRoutine;
    /// <summary>
    /// Set by the first request to end and not reset, so from then on further end requests and
    /// rewinds are ignored.
    /// </summary>
    bool _ended;

    public StoryPlayer(AppSceneController owner, bool sub)
    {
        _owner = owner;
        _sub = sub;
        _canvas = new Canvas("StoryCanvas") { Depth = 10 };
        StoryView = new StoryView();
        LogView = new LogView().Over(StoryView);
        SettingView = new SettingView(StoryView, LogView);
        NextStoryView = new NextStoryView();
        UnlockStoryView = new UnlockStoryView();
        RewardView = new RewardView();
        _canvas.Add(StoryView, SettingView, LogView, NextStoryView, UnlockStoryView, RewardView);
        owner.Add(_canvas);
        StoryView.OnClickedPrevButton = OnClickedStoryBackButton;
        SettingView.BindSkip(OnClickedSkipButton);
    }

    public StoryView StoryView { get; }
    public LogView LogView { get; }
    public SettingView SettingView { get; }
    public NextStoryView NextStoryView { get; }
    public UnlockStoryView UnlockStoryView { get; }

    /// <summary>A panel of one reward; nothing in the story opens it on its own.</summary>
    public RewardView RewardView { get; }
    public Canvas Canvas => _canvas;

    /// <summary>
    /// Filled only by Accept, so after a successful OnWillAppear it holds at least one
    /// SetBackground. OnAppear's First() relies on that, and the rewind indexes into this full
    /// list, so it must stay unchanged during play.
    /// </summary>
    public List<Command> ScriptCommands { get; private set; } = [];
    public Type? NextControllerType { get; private set; }
    public ControllerParameter NextControllerParameter { get; private set; } = [];
    /// <summary>
    /// Not acted on here, only handed on to the next story's parameter.
    /// </summary>
    public bool ForceReadable { get; private set; }
    public OrderedDictionary<StoryRecord, StoryIndices.Status>? StoryStatusMap { get; private set; }
    public StoryRecord? NextStory { get; private set; }
    public StoryType StoryType { get; private set; } = StoryType.Main;
    public string? ChapterName { get; private set; }
    public string? StoryTitle { get; private set; }
    public string? StorySubTitle { get; private set; }
    public string? WriterName { get; private set; }
    public StoryView.AutoPlay AutoPlayMode { get; private set; }

    /// <summary>
    /// What the script read changed of the player; null on the script route. The achievements it cleared are shown
    /// at the end of the story, before the next story is offered.
    /// </summary>
    public UserModification? UserModification { get; set; }

    public bool ScriptRunning => _scriptRoutine is { IsRunning: true };

    /// <summary>How the player leaves (removal and the opener's action, or the next screen).</summary>
    public Action? Leave { get; set; }

    /// <summary>How the player opens the next story with its parameter.</summary>
    public Action<ControllerParameter>? OpenNextStory { get; set; }

    /// <summary>
    /// Builds the parameter for a story fetched by id. The keys must match those in Read and
    /// OnWillAppear. The next screen travels as its full class name, which ResolveScreen turns back
    /// into a type, and no writer is given because the writer's name arrives with the script.
    /// </summary>
    public static ControllerParameter GenerateParameter(string? chapterName, StoryRecord story, OrderedDictionary<StoryRecord, StoryIndices.Status>? storyStatusMap,
        Type? nextControlType, IDictionary<string, object?>? nextControllerParameter, bool forceReadable, StoryView.AutoPlay autoPlay) => new()
        {
            ["chapter_name"] = chapterName,
            ["story_id"] = story.Id,
            ["story_type_id"] = story.TypeId,
            ["story_title"] = story.Title,
            ["story_sub_title"] = story.SubTitle,
            ["story_order"] = story.OrderNum,
            ["story_status_map"] = storyStatusMap,
            ["force_readable"] = forceReadable,
            ["auto_play"] = autoPlay,
            ["next_controller_type"] = nextControlType?.FullName,
            ["next_controller_parameter"] = nextControllerParameter,
        };

    /// <summary>
    /// Builds the parameter for a script carried as text. Leaving out story_id is what sends
    /// OnWillAppear to the parser, and with no story_status_map there is no next story to offer at
    /// the end.
    /// </summary>
    public static ControllerParameter GenerateParameter(string? scriptJson, Type? nextControlType, IDictionary<string, object?>? nextControllerParameter,
        string? storyTitle, string? storySubTitle, string? writerName) => new()
        {
            ["script_json"] = scriptJson,
            ["next_controller_type"] = nextControlType?.FullName,
            ["next_controller_parameter"] = nextControllerParameter,
            ["story_title"] = storyTitle,
            ["story_sub_title"] = storySubTitle,
            ["writer_name"] = writerName,
        };

    // ---- entry ---------------------------------------------------------------------------------------------

    public void OnWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        ShellScriptMedia.Install();
        StoryEffectArt.Register();
        // The speaker-icon table is read once a run, by the first story that plays.
        if (SpeakerIconTable.SharedInstance.Speakers.All(s => s is null))
            SpeakerIconTable.Load(SpeakerIconTable.SharedInstance.SetUp);
        try
        {
            Read(parameter);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Fail(completion, "the story parameter cannot be read: " + e.Message);
            return;
        }
        // Tested after Read, which itself adds a story_id to an empty parameter; such a parameter
        // therefore takes this branch too.
        if (parameter.ContainsKey("story_id"))
        {
            var storyId = parameter.GetValue<int>("story_id");
            // A loader that is set takes the place of the server request, and UserModification is
            // then left as it was.
            if (StoryScripts.Loader is { } load)
            {
                load(storyId, (commands, writer) =>
                {
                    // Null means the load failed. An empty list passes this test but is turned
                    // down by Accept, so both reach Fail.
                    if (commands == null)
                    {
                        Fail(completion, "the story's script did not load");
                        return;
                    }
                    WriterName = writer ?? DefaultWriterName;
                    Accept(commands, completion);
                });
                return;
            }
            _owner.CommunicateServerOnWillAppear<ReadScriptResponse>(new ReadScriptRequest(storyId), response =>
            {
                UserModification = response.UserModification;
                WriterName = string.IsNullOrEmpty(response.WriterName) ? DefaultWriterName : response.WriterName;
                // A missing command list becomes an empty one, so Accept reports the failure
                // instead of a null reaching the player.
                Accept(response.ScriptCommands ?? [], completion);
            }, completion);
            return;
        }
        WriterName = parameter.GetValue<string>("writer_name") ?? DefaultWriterName;
        List<Command> script;
        try
        {
            script = ParseScript(parameter.GetValue<string>("script_json") ?? "");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException)
        {
            Fail(completion, "the script cannot be read: " + e.Message);
            return;
        }
        Accept(script, completion);
    }

    void Accept(List<Command> commands, Action<IControllerTransitionStatus> completion)
    {
        // The title card needs a first background to load behind it, and a story of nothing cannot be played.
        if (commands.Count == 0 || !commands.OfType<SetBackground>().Any())
        {
            Fail(completion, "the script has no commands or no background");
            return;
        }
        // Stored before completion is called, because the appearance that follows reads the
        // commands.
        ScriptCommands = commands;
        completion(ControllerTransitionStatus.Completed);
    }

    /// <summary>
    /// The reason goes to the log only, while the player sees the one general message. Each caller
    /// returns straight after, so completion is reported once.
    /// </summary>
    static void Fail(Action<IControllerTransitionStatus> completion, string why)
    {
        World.Current.Log.Warning("story", why);
        ModalDialog.ShowOK("確認", FailureMessage);
        completion(ControllerTransitionStatus.Failed);
    }

    /// <summary>The commands of a script text; an entry that is not a command, or whose values do not convert, is left out.</summary>
    public static List<Command> ParseScript(string json)
    {
        // Only a wrong root is fatal: the FormatException is caught in OnWillAppear and fails the
        // whole story, whereas a bad entry below costs just that entry.
        if (JsonTree.Parse(json) is not List<object?> entries) throw new FormatException("a script is a JSON array");
        var commands = new List<Command>();
        foreach (var entry in entries)
        {
            if (entry is not IDictionary<string, object?> map) continue;
            try
            {
                // Create may give null, and that entry is dropped without a warning; only values
                // that throw are logged.
                if (Command.Create(map) is { } command) commands.Add(command);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                World.Current.Log.Warning("story", "a script entry was left out: " + e.Message);
            }
        }
        return commands;
    }

    void Read(ControllerParameter parameter)
    {
        // The defaults are written into the caller's own dictionary, which is how OnWillAppear
        // finds the story_id afterwards.
        if (parameter.Count == 0)
        {
            parameter["story_id"] = 10;
            parameter["next_controller_type"] = typeof(StoryIndex.StoryIndexController).FullName;
            parameter["next_controller_parameter"] = new Dictionary<string, object?>();
        }
        // A value of another type gives null here rather than an error, and the story then simply
        // has no successor.
        StoryStatusMap = parameter.GetValue("story_status_map") as OrderedDictionary<StoryRecord, StoryIndices.Status>;
        NextControllerType = ResolveScreen(parameter.GetValue<string>("next_controller_type"));
        // Copied key by key into a new parameter, so entries added or replaced later do not touch
        // the caller's dictionary; the values themselves are shared.
        NextControllerParameter = [];
        if (parameter.GetValue("next_controller_parameter") is IDictionary<string, object?> next)
            foreach (var (k, v) in next) NextControllerParameter[k] = v;
        StoryType = (StoryType)parameter.GetValue("story_type_id", (int)StoryType.Main);
        ChapterName = parameter.GetValue<string>("chapter_name");
        StoryTitle = parameter.GetValue<string>("story_title");
        StorySubTitle = parameter.GetValue<string>("story_sub_title");
        ForceReadable = parameter.GetValue("force_readable", false);
        // Accepts the enum value that GenerateParameter stores as well as a plain number: 2
        // becomes speed2, and a missing key becomes none.
        AutoPlayMode = parameter.GetValue("auto_play") is StoryView.AutoPlay mode ? mode : (StoryView.AutoPlay)parameter.GetValue("auto_play", 0);
        NextStory = StoryStatusMap == null ? null : NextStoryOf(StoryStatusMap.Keys, parameter.GetValue<int>("story_order"));
    }

    /// <summary>
    /// The story after order number <paramref name="order"/>: the candidate with the smallest larger order number, the
    /// first in <paramref name="stories"/>' order among equals; none when no story comes later.
    /// </summary>
    public static StoryRecord? NextStoryOf(IEnumerable<StoryRecord> stories, int order)
    {
        // With order 3 and stories numbered 5, 4, 4, the 5 is taken first, the first 4 replaces
        // it, and the second 4 does not because the comparison is strict. With order 5 nothing
        // qualifies and the result is null.
        StoryRecord? next = null;
        foreach (var story in stories)
            if (story.OrderNum > order && (next == null || story.OrderNum < next.OrderNum)) next = story;
        return next;
    }

    /// <summary>A screen named by its full class name, among the game's own screens only.</summary>
    static Type? ResolveScreen(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        // Either the full class name or the table's own entry name matches, and the first hit
        // wins. An unknown name gives null.
        foreach (var entry in ScreenTable.SharedInstance.Entries)
            if (entry.Type.FullName == fullName || entry.Name == fullName) return entry.Type;
        return null;
    }

    // ---- appearance ----------------------------------------------------------------------------------------

    public void OnAppear()
    {
        // Keeps the half-built stage out of sight until the callback below is ready to show it.
        _canvas.Active = false;
        StoryView.TalkWindow.PrepareAhead([.. ScriptCommands.OfType<Talk>()]);
        var parameter = StoryOpeningAnimationController.GenerateParameter(StoryType, StoryTitle, StorySubTitle, WriterName, StartScript);
        var opening = LoadingView.Hold(LoadingView.LoadingViewType.FullScreen, _owner);
        AppApplication.AddSubController<StoryOpeningAnimationController>(parameter, _ =>
            ActionChainManager.Create().Wait(0).Add(() =>
            {
                // Released before the owner check, so the overlay goes away even when the owner
                // has died in the meantime.
                opening.Dispose();
                if (!_owner.IsAlive) return;
                _canvas.Active = true;
                StoryView.Show(AutoPlayMode);
                LogView.SetTitle(StoryTitle);
                // Must be set before the background command runs, since StoryView.SetBackground
                // disposes this hold when the picture comes or fails. Set afterwards, it could
                // miss that call and stay up.
                StoryView.FirstBackgroundLoading = LoadingView.Hold(LoadingView.LoadingViewType.Default, _owner);
                // Asks for the first background ahead of the script, so it loads behind the title
                // card even if other commands precede it. The script still runs the same command
                // in its turn.
                ScriptCommands.OfType<SetBackground>().First().Execute(StoryView, static () => { });
                _pending = ScriptProcessor.Process(StoryView, ScriptCommands, FinishScriptWithWaitTime);
                // Runs the script up to its first yield now; the routine started later carries on
                // from there.
                _pending.MoveNext();
                // The card ended before _pending existed, so its own StartScript call could start
                // nothing and the start is made up for here.
                if (_titleCardDone) StartScript();
            }).Execute(), LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// The script enumerator, already advanced once, waiting for the title card. It is null before
    /// it is built, after it is handed to the routine, and after StopScript.
    /// </summary>
    System.Collections.IEnumerator? _pending;
    bool _titleCardDone;

    void StartScript()
    {
        if (!_owner.IsAlive) return;
        // The back key can end the title card before the story behind it has been built: the script then starts
        // as soon as it has been made.
        _titleCardDone = true;
        if (_pending == null) return;
        _scriptRoutine = _owner.StartRoutine(_pending);
        // Cleared so that a second call finds nothing to start; one enumerator must not be driven
        // by two routines.
        _pending = null;
    }

    // ---- the end -------------------------------------------------------------------------------------------

    AsyncTask? _endWait;

    /// <summary>
    /// Passed to ScriptProcessor as the action at the script's end. It holds the last picture for
    /// one second, and during that second a skip, close or rewind can still cancel the ending
    /// through _endWait.
    /// </summary>
    void FinishScriptWithWaitTime()
    {
        _endWait = ActionChainManager.Create().Wait(1.0f).Add(() =>
        {
            _endWait = null;
            CommonAudioPlayer.StopVoice();
            OnFinishedRewardView();
        }).Execute();
    }

    /// <summary>
    /// Without this, a rewind made within the second after the last line would be cut off when the
    /// delayed ending fired.
    /// </summary>
    void CancelPendingEnd()
    {
        _endWait?.Stop();
        _endWait = null;
    }

    void OnFinishedRewardView()
    {
        // One end per story: skip, close and the script's own end may all ask for it.
        if (_ended || !_owner.IsAlive) return;
        // Set before the achievements step begins, so a skip or close during it cannot start a
        // second ending.
        _ended = true;
        Achievements.ClearAchievementsAnimationController.TryAddController(UserModification, OnFinishedClearAcievement);
    }

    void OnFinishedClearAcievement()
    {
        // NextStory is null both without a status map and on the last story of the map; in either
        // case the player leaves directly.
        if (StoryStatusMap != null && NextStory != null)
        {
            CommonAudioPlayer.PlaySE("alert");
            NextStoryView.Show(ChapterName, NextStory.DisplayTitle, OnClickedReadNextStory, OnClickedSwitchToStoryIndex);
            return;
        }
        SwitchToStoryIndex();
    }

    void OnClickedReadNextStory() => ReadNextStory();

    void OnClickedSwitchToStoryIndex()
    {
        SwitchToStoryIndex();
    }

    void SwitchToStoryIndex() => Leave?.Invoke();

    void ReadNextStory()
    {
        if (NextStory == null) return;
        // Takes the auto-play mode in force now, not the one this story began with, so a change
        // made during play carries over. The status map and next screen go along too, which lets
        // the following story find its own successor.
        var parameter = GenerateParameter(ChapterName, NextStory, StoryStatusMap, NextControllerType, NextControllerParameter, ForceReadable, StoryView.CurrentAutoPlay);
        OpenNextStory?.Invoke(parameter);
    }

    /// <summary>
    /// The unlock panel's use button: spends the item on the locked next story and, when the answer reports exactly
    /// that story unlocked, reads it. (Offline the request fails with the common local-answer dialog.)
    /// </summary>
    public void OnClickedUseItemButton(int storyId, int itemId)
    {
        _owner.CommunicateServer<UnlockSubStoryByItemResponse>(new UnlockSubStoryByItemRequest(storyId, itemId), response =>
        {
            // The owner may have been removed while the request was under way.
            if (!_owner.IsAlive) return;
            var unlocked = response.UserModification?.UnlockedStories ?? [];
            if (unlocked.Count == 1 && unlocked[0]?.Id == storyId) ReadNextStory();
        });
    }

    public void OnClickedSkipButton()
    {
        // The script is stopped before the pending end is cancelled, so it cannot schedule a new
        // one in between. The ending is then asked for at once, without the one-second hold.
        StopScript();
        SettingView.OnClickedSkipButton();
        CommonAudioPlayer.StopVoice();
        CancelPendingEnd();
        OnFinishedRewardView();
    }

    public void OnClickedCloseButton()
    {
        CommonAudioPlayer.PlaySE("back");
        StopScript();
        CancelPendingEnd();
        OnFinishedRewardView();
    }

    /// <summary>
    /// Back opens the menu instead of leaving. It does nothing during the tutorial or while the
    /// menu is already up.
    /// </summary>
    public void OnClickedBackButton()
    {
        if (UserService.SharedInstance.User is { } user && user.GameStatus.IsTutorial()) return;
        if (!SettingView.MenuShown) SettingView.OnClickedSettingButton();
    }

    void StopScript()
    {
        _owner.StopRoutine(_scriptRoutine);
        _scriptRoutine = null;
        // Dropping the waiting enumerator matters when the stop comes during the title card:
        // StartScript then finds null and the stopped script does not begin.
        _pending = null;
    }

    // ---- rewind --------------------------------------------------------------------------------------------

    public void OnClickedStoryBackButton()
    {
        if (_ended) return;
        StopScript();
        CancelPendingEnd();
        ScriptRequests.Invalidate(StoryView);
        // Clear also removes the newest log entry. With three lines logged, two remain; the
        // replayed second line brings Count back to 2, so StoryView.Talk adds no duplicate.
        StoryView.Clear();
        var talks = new List<int>();
        for (var i = 0; i < ScriptCommands.Count; i++)
            if (ScriptCommands[i] is Talk) talks.Add(i);
        if (talks.Count == 0) return;
        // Count includes the line on screen, so Count - 1 is its index among the talks and Count -
        // 2 the one before. On the third line, 3 - 2 = 1 picks the second talk; on the first, -1
        // is clamped to 0 and that line plays again.
        var target = talks[Math.Clamp(StoryView.Count - 2, 0, talks.Count - 1)];
        // Recounted by the loop below as the number of talks before the target, so that the
        // target's own Talk call raises it to the right value.
        StoryView.Count = 0;
        SetBackground? background = null;
        SetStillImage? still = null;
        PlayVoice? voice = null;
        var characters = new OrderedDictionary<string, UpdateCharacter>(StringComparer.Ordinal);
        // Collects the stage as it stood just before the target line. Only the last background,
        // still and state of each character are kept, so intermediate pictures are not loaded or
        // shown again.
        for (var i = 0; i < target; i++)
        {
            switch (ScriptCommands[i])
            {
                case Talk:
                    StoryView.Count++;
                    // A voice belongs to the line that follows it. Passing a Talk uses it up, so
                    // what is left after the loop is the target line's own voice.
                    voice = null;
                    break;
                case SetBackground b: background = b; break;
                case SetStillImage s: still = s; break;
                case RemoveStillImage: still = null; break;
                // A later command of a slot takes the earlier one's place, so the slots are made again in the order
                // they first came on.
                case UpdateCharacter c: characters[c.State.Id ?? ""] = c; break;
                // Removing the slot also gives up its place in the order: a character that comes
                // back later is added at the end.
                case RemoveCharacter r: characters.Remove(r.Id); break;
                case PlayVoice v: voice = v; break;
            }
        }
        void Characters()
        {
            foreach (var c in characters.Values) c.Execute(StoryView, static () => { });
        }
        // With a still, the characters are set up in its completion callback, so they follow once
        // the still command has finished.
        if (still != null)
        {
            background?.Execute(StoryView, static () => { });
            still.Execute(StoryView, Characters);
        }
        else
        {
            // Takes down a still that came on after the target line, which also makes the
            // character layer visible again.
            StoryView.SetStillImage(null);
            background?.Execute(StoryView, static () => { });
            Characters();
        }
        if (_sub && voice != null) voice.Execute(StoryView, static () => { });
        // Starts with the target Talk itself. The range is a separate list, so ScriptCommands
        // stays whole and a further rewind can count from the beginning.
        var rest = ScriptCommands.GetRange(target, ScriptCommands.Count - target);
        var routine = ScriptProcessor.Process(StoryView, rest, FinishScriptWithWaitTime);
        // Advanced once before it becomes a routine, as in OnAppear, so the checks below see the
        // stage after the script's first step.
        routine.MoveNext();
        _scriptRoutine = _owner.StartRoutine(routine);
        if (_sub)
        {
            // Clear leaves the button as it was, so it is hidden here when no earlier line
            // remains; the next Talk shows it again.
            if (StoryView.Count <= 1) StoryView.HidePrevButton();
            // Completes the line's text at once, so the next tap moves on instead of first
            // finishing the line.
            StoryView.SkipTalk();
        }
    }
}
