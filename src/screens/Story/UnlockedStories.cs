/*
 * Announces newly unlocked stories in an overlay with four prebuilt views, chosen by whether there
 * is more than one story and whether the caller gave a read action. GenerateParameter packs the
 * stories and two callbacks under string keys; onWillAppear unpacks them and calls Show on one
 * view, which fills itself, becomes active and has the controller play the release sound. The
 * views do not close themselves: Show hands them the controller's back handler for the close
 * button, so button and back key both end in Close. The list view builds one UnlockedStoryItem row
 * per story and reveals its window after a short wait.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Screens.Story;

/// <summary>
/// The overlay that announces newly unlocked stories: one story or a list, with a read button when the caller gives a
/// read action. Closing (its buttons, the back key) removes it and then calls the caller's completion.
/// </summary>
public sealed class UnlockedStoryController : AppSceneSubController
{
    /// <summary>
    /// Hides the base class's static member, so the value read depends on the type named in the
    /// code and not on the running instance.
    /// </summary>
    public static new string SceneName => "UnlockedStory";

    readonly UnlockedStoryView _unlockedStoryView = new();
    readonly UnlockedStoriesView _unlockedStoriesView = new(withRead: false);
    readonly UnlockedStoryView _unlockedStorySelectReadView = new(withRead: true);
    readonly UnlockedStoriesView _unlockedStoriesSelectReadView = new(withRead: true);
    Action? _onComplete;
    /// <summary>
    /// Set by the first Close and not reset, so a controller instance serves one announcement.
    /// </summary>
    bool _closed;

    public UnlockedStoryController() : base("UnlockedStoryController")
    {
        var canvas = new Canvas("UnlockedStoryCanvas") { Depth = 30 };
        // The four views start inactive and stay so until Show, so adding them together displays
        // none of them.
        canvas.Add(_unlockedStoryView, _unlockedStoriesView, _unlockedStorySelectReadView, _unlockedStoriesSelectReadView);
        Add(canvas);
    }

    public UnlockedStoryView UnlockedStoryView => _unlockedStoryView;
    public UnlockedStoriesView UnlockedStoriesView => _unlockedStoriesView;
    public UnlockedStoryView UnlockedStorySelectReadView => _unlockedStorySelectReadView;
    public UnlockedStoriesView UnlockedStoriesSelectReadView => _unlockedStoriesSelectReadView;

    /// <summary>
    /// Wraps the story in a one-element list so that onWillAppear has a single shape to read.
    /// </summary>
    public static ControllerParameter GenerateParameter(StoryRecord story, Action? readNextStory, Action? onComplete) =>
        GenerateParameter([story], readNextStory, onComplete);

    /// <summary>
    /// The keys must match the strings read in onWillAppear. The values are read back with type
    /// tests, so a wrong key or type gives null there and not an exception.
    /// </summary>
    public static ControllerParameter GenerateParameter(List<StoryRecord> stories, Action? readNextStory, Action? onComplete) => new()
    {
        ["stories"] = stories,
        ["read_next_story"] = readNextStory,
        ["on_complete"] = onComplete,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Stored before the list is checked, because the empty case goes straight to Close, which
        // calls it.
        _onComplete = parameter.GetValue("on_complete") as Action;
        var stories = parameter.GetValue("stories") as List<StoryRecord>;
        if (stories is not { Count: > 0 })
        {
            // A missing, mistyped or empty list leaves nothing to announce. The transition is
            // reported complete first, then Close removes the overlay and calls the caller's
            // completion, so a caller waiting on it still goes on.
            completion(ControllerTransitionStatus.Completed);
            Close();
            return;
        }
        // Stays null when the caller gave no action, and that null selects the views without a
        // read button. Reading runs the caller's action alone; it does not go through Close.
        Action? read = parameter.GetValue("read_next_story") is Action caller ? () =>
        {
            caller();
        }
        : null;
        // Three stories with a read action open the list with both buttons; one story without it
        // opens the single view with only the close button.
        if (stories.Count > 1)
        {
            if (read != null) _unlockedStoriesSelectReadView.Show(stories, read, OnClickedBackButton);
            else _unlockedStoriesView.Show(stories, null, OnClickedBackButton);
        }
        else if (read != null) _unlockedStorySelectReadView.Show(stories[0], read, OnClickedBackButton);
        else _unlockedStoryView.Show(stories[0], null, OnClickedBackButton);
        completion(ControllerTransitionStatus.Completed);
    }

    public override void OnClickedBackButton()
    {
        Close();
    }

    public void Close()
    {
        // A second tap or a back key after the first close stops here, so the completion runs at
        // most once.
        if (_closed) return;
        _closed = true;
        // Removal is requested before the completion runs, so a completion that opens another
        // screen does so after this overlay was told to go.
        AppApplication.RemoveController(this);
        _onComplete?.Invoke();
    }

    /// <summary>"story_release_main" when any story is a main story, else "story_release_sub".</summary>
    internal static void PlayRelease(IEnumerable<StoryRecord> stories) =>
        CommonAudioPlayer.PlaySE(stories.Any(s => s.Type == StoryType.Main) ? "story_release_main" : "story_release_sub");
}

/// <summary>One unlocked story: its kind and title, a close button and, in the read form, a read button.</summary>
public sealed class UnlockedStoryView : Node
{
    readonly Label _storyTypeName;
    readonly Label _storyName;
    readonly Button _closeButton;
    /// <summary>
    /// Null in the plain form; Show tests this field to learn which form it is in.
    /// </summary>
    readonly Button? _readNextStoryButton;

    public UnlockedStoryView(bool withRead = false) : base(withRead ? "UnlockedStorySelectReadView" : "UnlockedStoryView")
    {
        Fill();
        Active = false;
        var window = Ui.GoldPanel("Window");
        window.At(0.5f, 0.5f).Sized(504, 341);
        var caption = Ui.Text(TextStyle.Label, "ストーリー解放", TextTone.Accent, TextAlign.Center, name: "Caption").Middle();
        caption.Place(0, 32, 504, 20);
        var star = Ui.Star(16);
        star.Place(242, 58, 20, 20);
        _storyTypeName = Ui.Text(TextStyle.Plate, "", TextTone.Secondary, TextAlign.Center, name: "StoryTypeName").Middle().OneLine();
        _storyTypeName.Place(32, 92, 440, 24);
        _storyName = Ui.Text(TextStyle.Headline, "", TextTone.Ink, TextAlign.Center, name: "StoryName").Middle().ShrinksTo(TextStyle.Body);
        // Titles are data, so angle brackets in one are shown as written and not read as tags.
        _storyName.RichText = false;
        _storyName.Place(32, 124, 440, 96);
        _closeButton = Ui.Button("閉じる", ButtonKind.Secondary, 200, 56).Sounding(ButtonSounds.Back);
        window.Add(caption, star, _storyTypeName, _storyName, _closeButton);
        if (withRead)
        {
            _readNextStoryButton = Ui.Button("読む", ButtonKind.Primary, 200, 56).Sounding(ButtonSounds.Ok);
            // The pair is centred in the 504 wide window: margins of 32, buttons of 200 and a gap
            // of 40 (32 + 200 + 40 + 200 + 32).
            _readNextStoryButton.Place(272, 253, 200, 56);
            _closeButton.Place(32, 253, 200, 56);
            window.Add(_readNextStoryButton);
        }
        else _closeButton.Place(152, 253, 200, 56);
        Add(Ui.Scrim(), window);
    }

    public string StoryTypeName => _storyTypeName.Text;
    public string StoryName => _storyName.Text;

    public void Show(StoryRecord story, Action? readNextStory, Action onComplete)
    {
        _storyTypeName.Text = story.Type.ToName();
        _storyName.Text = story.DisplayTitle;
        // Handlers add up, so without clearing, a second Show would make one tap run the earlier
        // completion as well.
        _closeButton.OnClick.Clear();
        _closeButton.OnClick.Add(onComplete);
        if (_readNextStoryButton != null)
        {
            // Cleared even when no action is given, so a tap cannot run the action of an earlier
            // Show.
            _readNextStoryButton.OnClick.Clear();
            if (readNextStory != null) _readNextStoryButton.OnClick.Add(readNextStory);
        }
        Active = true;
        UnlockedStoryController.PlayRelease([story]);
    }
}

/// <summary>Several unlocked stories in a list; the window shows a moment after the scrim.</summary>
public sealed class UnlockedStoriesView : Node
{
    readonly Node _window;
    readonly ScrollView _scroll;
    readonly ColumnLayout _content;
    readonly Button _closeButton;
    readonly Button? _readNextStoryButton;

    public UnlockedStoriesView(bool withRead) : base(withRead ? "UnlockedStoriesSelectReadView" : "UnlockedStoriesView")
    {
        Fill();
        Active = false;
        _window = Ui.GoldPanel("Window");
        _window.At(0.5f, 0.5f).Sized(666, 448);
        var caption = Ui.Text(TextStyle.Title, "ストーリー解放", TextTone.Ink, TextAlign.Center, name: "Caption").Middle();
        caption.Place(0, 24, 666, 36);
        // The column takes the height of its rows, which lets the list outgrow the 272 high scroll
        // view: four rows of 84 already need 336.
        _content = new ColumnLayout(8, "Content") { Padding = new Padding(0, 4, 0, 4), FitHeight = true };
        _scroll = new ScrollView(content: _content);
        _scroll.Place(32, 72, 602, 272);
        _scroll.Clip = ClipMode.Rect;
        _closeButton = Ui.Button("閉じる", ButtonKind.Secondary, 240, 56).Sounding(ButtonSounds.Back);
        _window.Add(caption, _scroll, _closeButton);
        if (withRead)
        {
            _readNextStoryButton = Ui.Button("読む", ButtonKind.Primary, 240, 56).Sounding(ButtonSounds.Ok);
            // Centred as a pair in 666: 73 + 240 + 40 + 240 + 73.
            _readNextStoryButton.Place(353, 364, 240, 56);
            _closeButton.Place(73, 364, 240, 56);
            _window.Add(_readNextStoryButton);
        }
        else _closeButton.Place(213, 364, 240, 56);
        Add(Ui.Scrim(), _window);
    }

    /// <summary>
    /// Counts rows only as long as nothing but story rows is added to the column.
    /// </summary>
    public int ItemCount => _content.ChildCount;
    /// <summary>
    /// Goes by opacity and not by Active, so it is false during the wait in Show although the view
    /// is already active.
    /// </summary>
    public bool WindowShown => _window.GroupAlpha > 0;

    public void Show(List<StoryRecord> stories, Action? readNextStory, Action onComplete)
    {
        // Rows of an earlier Show go first; otherwise the new ones would be appended to them.
        _content.DestroyChildren();
        foreach (var story in stories)
        {
            var item = new UnlockedStoryItem();
            _content.Add(item);
            item.Show(story);
        }
        _closeButton.OnClick.Clear();
        _closeButton.OnClick.Add(onComplete);
        if (_readNextStoryButton != null)
        {
            _readNextStoryButton.OnClick.Clear();
            if (readNextStory != null) _readNextStoryButton.OnClick.Add(readNextStory);
        }
        // Plays at once, ahead of the window, which appears 0.2 seconds later.
        UnlockedStoryController.PlayRelease(stories);
        // The window stays in the tree while it waits (so its list is laid out) but neither shows nor takes taps.
        _window.GroupAlpha = 0;
        _window.BlocksInput = false;
        Active = true;
        ActionChainManager.Create().Wait(0.2f).Add(() =>
        {
            // The back key can close the overlay during the wait, and the chain is not tied to
            // this node, so the callback may find the view gone.
            if (!IsAlive) return;
            _window.GroupAlpha = 1;
            _window.BlocksInput = true;
        }).Execute();
    }
}

/// <summary>A row of the unlocked list: the story's picture, its kind and its title.</summary>
public sealed class UnlockedStoryItem : Node
{
    readonly Label _type;
    readonly Label _title;
    readonly AsyncTextureLoader _storyImage;

    public UnlockedStoryItem() : base("UnlockedStoryItem")
    {
        // As wide as the list's scroll view, 602; the two widths have to change together.
        Size = new Vector2(602, 84);
        var cell = new Box("Cell") { Radius = 12, Color = Color.White, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = [Shadows.Of(2, 4, 0.12f)] };
        // The picture's frame shows the mist tone until (or unless) the story's picture arrives.
        var frame = new Box("ImageFrame") { Radius = 6, Gradient = Gradient.Vertical(Palette.Mist, Palette.PaperCool) };
        frame.Place(10, 10, 112, 64);
        frame.Add(Ui.Star(18).Fill());
        _storyImage = new AsyncTextureLoader(TextureFit.Cover, "StoryImage");
        // Same rectangle and corner radius as the frame, so a loaded picture covers the frame and
        // its star exactly.
        _storyImage.Place(10, 10, 112, 64);
        _storyImage.Clip = ClipMode.Rounded;
        _storyImage.ClipRadius = 6;
        _type = Ui.Text(TextStyle.Label, "", TextTone.Accent, name: "Type").OneLine();
        _type.Place(138, 14, 440, 20);
        _title = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Title").OneLine().ShrinksTo(TextStyle.Label);
        _title.RichText = false;
        _title.Place(138, 38, 440, 30);
        Add(cell.Fill(), frame, _storyImage, _type, _title);
    }

    public string Title => _title.Text;

    public void Show(StoryRecord story)
    {
        _type.Text = story.Type.ToName();
        _title.Text = story.DisplayTitle;
        // Loading does not hold up the row: the texts are set already, and the picture fills in
        // when it arrives.
        _storyImage.Load(story.DefaultImageAsset);
    }
}
