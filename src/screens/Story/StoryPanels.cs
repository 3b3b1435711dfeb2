using System.Collections;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Skin;
using Vantor.Assets;
using Vantor.Utilities;

namespace Sorvell.Screens.Story;

/// <summary>The backlog: the lines so far, newest at the bottom, in a panel that slides in from the right.</summary>
public sealed class LogView : Node
{
    static readonly char[] s_separators = ['&', '＆', '・', '･'];
    readonly Node _logWindow;
    readonly Label _storyTitle;
    readonly ScrollView _scrollRect;
    readonly ColumnLayout _content;
    TimeEasingValue? _counter;
    float _slideInPosX;
    float _slideOutPosX;

    public LogView() : base("LogView")
    {
        Fill();
        Active = false;
        var scrim = new ClickCatcher("Scrim") { Color = Palette.Night.WithAlpha(0.55f) };
        _logWindow = Ui.GoldPanel("LogWindow");
        _logWindow.AnchorMin = new Vector2(1, 0);
        _logWindow.AnchorMax = new Vector2(1, 1);
        _logWindow.Pivot = new Vector2(1, 0.5f);
        _logWindow.SizeDelta = new Vector2(760, -32);
        _logWindow.AnchoredPosition = new Vector2(-16, 0);
        _storyTitle = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "StoryTitle").Middle().OneLine().ShrinksTo(TextStyle.Label);
        _storyTitle.Place(28, 14, 600, 40);
        var caption = Ui.Text(TextStyle.Caption, "ログ", TextTone.Secondary, TextAlign.Center, name: "Caption").Middle();
        caption.Place(28, 50, 100, 16);
        caption.Aligned(TextAlign.Left);
        var close = StoryLook.RoundButton("CloseButton", "close", 40, Palette.Indigo).Sounding(ButtonSounds.Back);
        close.Place(760 - 56, 16, 40, 40);
        close.OnClick.Add(OnCanceled);
        _content = new ColumnLayout(12, "Content") { Padding = new Padding(8, 4, 8, 12), FitHeight = true };
        _scrollRect = new ScrollView(content: _content);
        _scrollRect.Fill(20, 76, 20, 16);
        _scrollRect.Clip = ClipMode.Rect;
        _logWindow.Add(_storyTitle, caption, close, _scrollRect);
        Add(scrim.Fill(), _logWindow);
        Attach(new BackKeyBindAction(OnCanceled));
    }

    public ScrollView ScrollRect => _scrollRect;
    public int EntryCount => _content.ChildCount;
    public bool Sliding => _counter is { Completed: false };

    public void SetTitle(string? storyTitle) => _storyTitle.Text = storyTitle ?? "";

    /// <summary>
    /// True once the window has slid in over the talk window's right end (the waiting mark), false as it begins to leave:
    /// what stands under it can stop moving meanwhile, since nobody sees it.
    /// </summary>
    public event Action<bool>? Covering;

    /// <summary>The backlog opens over <paramref name="view"/>: its waiting mark rests while the backlog covers it.</summary>
    public LogView Over(StoryView view)
    {
        Covering += covered => view.WaitingClickEffect.Active = !covered;
        return this;
    }

    public void Initialize()
    {
        if (_counter != null) return;
        _counter = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime);
        _slideInPosX = _logWindow.AnchoredPosition.X;
        _slideOutPosX = _slideInPosX + _logWindow.Size.X + 100;
    }

    public void Show(IReadOnlyList<StoryView.TalkLog> talkLogs)
    {
        // A backlog that is already open keeps its one list.
        if (Active && _content.ChildCount > 0) return;
        Active = true;
        Initialize();
        _content.DestroyChildren();
        foreach (var log in talkLogs)
            _content.Add(string.IsNullOrEmpty(log.spearker) ? LogItem.ShowSystem(log.message) : LogItem.Show(log.spearker, log.message));
        _scrollRect.VerticalNormalizedPosition = 0;
        StartRoutine(Slide(_slideOutPosX, _slideInPosX, () => Covering?.Invoke(true)));
    }

    public void OnCanceled()
    {
        if (!Active) return;
        Covering?.Invoke(false);
        StartRoutine(Slide(_slideInPosX, _slideOutPosX, () => Active = false));
    }

    protected override void OnDisable() => _content.DestroyChildren();

    IEnumerator Slide(float from, float to, Action? completion)
    {
        if (_counter == null || !_counter.Completed) yield break;
        _counter.Ease(from, to, 0.3f);
        while (!_counter.Completed)
        {
            _logWindow.AnchoredPosition = new Vector2(_counter.Value, _logWindow.AnchoredPosition.Y);
            yield return null;
        }
        _logWindow.AnchoredPosition = new Vector2(to, _logWindow.AnchoredPosition.Y);
        completion?.Invoke();
    }

    /// <summary>One backlog row: the speaker's icons and name over the line, or the line alone for narration.</summary>
    public static class LogItem
    {
        /// <summary>The icon id of one speaker name in the pack's speaker-icon table; 0 for an unknown speaker.</summary>
        public static int GetIconSpriteId(string? name) => SpeakerIconTable.SharedInstance.GetIconSpriteId(name);

        /// <summary>
        /// The icon of one speaker name, named after its id: the table's picture for that id, or, for an id without
        /// one (0, an unknown speaker), the coral badge with the first letter of the name.
        /// </summary>
        static Node Icon(string name)
        {
            var id = GetIconSpriteId(name);
            var icon = new Box("Icon" + id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                Radius = Box.Pill,
                Gradient = Gradient.Vertical(Palette.CoralLight, Palette.Coral),
                BorderWidth = 2,
                BorderColor = Color.White,
            };
            icon.Size = new Vector2(IconSize, IconSize);
            icon.Shadows = [Shadows.Of(2, 4, 0.2f)];
            var initial = Ui.Text(TextStyle.Strong, name.Length > 0 ? char.IsSurrogate(name[0]) && name.Length > 1 ? name[..2] : name[..1] : "?", TextTone.OnDark, TextAlign.Center, name: "Initial").Middle();
            initial.RichText = false;
            icon.Add(initial.Fill());
            if (!SpeakerIconTable.SharedInstance.Icons.Sprites.TryGetValue(id, out var code)) return icon;
            var frame = new Node("Portrait") { BlocksInput = false, Clip = ClipMode.Rounded, ClipRadius = 20 };
            frame.Fill(2, 2, 2, 2);
            var picture = new DecorationPicture(null, "Face");
            frame.Add(picture.Fill());
            icon.Add(frame);
            frame.Active = false;
            AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(t =>
            {
                if (t == null || !picture.IsAlive) return;
                picture.Sprite = new Sprite(t);
                frame.Active = true;
                initial.Active = false;
            });
            return icon;
        }

        const float IconSize = 44;
        const float IconGap = 4;

        /// <summary>The height of a column of <paramref name="count"/> speaker icons.</summary>
        public static float IconsHeight(int count) => count * IconSize + Math.Max(0, count - 1) * IconGap;

        public static Node Show(string speaker, string message)
        {
            var row = new Node("LogItem");
            var text = Ui.Text(TextStyle.Reading, "\n" + message, TextTone.Ink, name: "Message");
            text.RichText = true;
            var parts = speaker.Split(s_separators);
            // The row is as tall as its line or its column of icons, so a line of several speakers does not run
            // its icons into the next row.
            var height = Math.Max(Math.Max(64, text.HeightFor(600) + 4), IconsHeight(parts.Length) + 8);
            row.Size = new Vector2(700, height);
            var icons = new ColumnLayout(IconGap, "Icons");
            icons.Place(0, 4, 48, height);
            foreach (var part in parts)
                icons.Add(Icon(part));
            var name = Ui.Text(TextStyle.Accent, speaker, TextTone.Accent, name: "Speaker").OneLine();
            name.RichText = false;
            name.Place(64, 0, 600, 24);
            text.Place(64, 0, 600, height);
            row.Add(icons, name, text);
            return row;
        }

        public static Node ShowSystem(string message)
        {
            var row = new Node("NoIconLogItem");
            var text = Ui.Text(TextStyle.Reading, "\n" + message, TextTone.Secondary, name: "Message");
            // The blank line of a window sliding away keeps its entry but takes no room.
            var height = message.Length == 0 ? 0 : Math.Max(40, text.HeightFor(600) - 26);
            row.Size = new Vector2(700, height);
            text.Place(64, -30, 600, height + 30);
            row.Add(text);
            return row;
        }
    }
}

/// <summary>The story menu: auto play, skip, backlog, hiding the interface, close. Opening it pauses auto play.</summary>
public sealed class SettingView : Node
{
    const float MenuSlideInPosX = 20;
    const float MenuSlideOutPosX = 820;
    readonly Node _mainView;
    readonly Node _menuWindow;
    readonly ClickCatcher _unhideModal;
    readonly TimeEasingValue _counter = new(TimeEasingValue.TimeType.DefaultTime);
    readonly Button _menuButton;
    readonly StoryView _storyView;
    readonly LogView _logView;
    bool _slideAnimationPlaying;

    public SettingView(StoryView storyView, LogView logView) : base("SettingView")
    {
        // The view itself takes no taps (a bare node never does), but it must not turn input off for its subtree:
        // the menu button and the menu live under it.
        Fill();
        _storyView = storyView;
        _logView = logView;
        _menuButton = StoryLook.RoundButton("MenuButton", "menu");
        _menuButton.Place(1136 - 24 - 44, 24, 44, 44);
        _menuButton.OnClick.Add(OnClickedSettingButton);
        _mainView = new Node("MainView") { Active = false };
        _mainView.Fill();
        _menuWindow = Ui.GoldPanel("MenuWindow");
        _menuWindow.AnchorMin = _menuWindow.AnchorMax = new Vector2(1, 1);
        _menuWindow.Pivot = new Vector2(1, 1);
        _menuWindow.SizeDelta = new Vector2(192, 336);
        _menuWindow.AnchoredPosition = new Vector2(MenuSlideOutPosX, -16);
        var title = Ui.Text(TextStyle.Strong, "メニュー", TextTone.Ink, name: "Title").Middle();
        title.Place(24, 14, 100, 32);
        var close = StoryLook.PaperRoundButton("CloseButton", "close", 36).Sounding(ButtonSounds.Back);
        close.Place(136, 12, 36, 36);
        close.OnClick.Add(OnClickedCancelButton);
        // A tap beside the menu closes it as its close button does.
        var shade = new ClickCatcher("Shade") { OnClick = close.Click };
        var hair = new Box("Hairline") { Gradient = Gradient.Horizontal(Palette.Gold.WithAlpha(0), Palette.Gold) };
        hair.Place(16, 60, 160, 1.5f);
        var star = Ui.Star(12);
        star.Place(88, 52, 16, 16);
        var column = new ColumnLayout(14, "Items");
        column.Place(16, 78, 160, 240);
        Item(column, "オート", "auto", OnClickedPlayAutoButton, primary: true);
        Item(column, "スキップ", "skip", OnClickedSkipButton);
        Item(column, "ログ", "log", OnClickedLogButton);
        Item(column, "非表示", "hide", OnClickedHideUIButton);
        _menuWindow.Add(title, close, hair, star, column);
        _mainView.Add(shade.Fill(), _menuWindow);
        _unhideModal = new ClickCatcher("UnhideModal") { Active = false, OnClick = OnClickedUnhideModal };
        Add(_menuButton, _mainView, _unhideModal.Fill());
        _mainView.Attach(new BackKeyBindAction(OnClickedCancelButton));
    }

    /// <summary>The player's skip: set before the menu is used.</summary>
    public Action? SkipRequested { get; set; }

    public bool MenuShown => _mainView.Active;

    public bool Sliding => _slideAnimationPlaying;

    static void Item(Node column, string text, string icon, Action action, bool primary = false)
    {
        var button = StoryMenuItem.Make(text, icon, primary);
        button.OnClick.Add(action);
        column.Add(button);
    }

    public void OnClickedSettingButton()
    {
        _mainView.Active = true;
        StartSlideIn();
        _storyView.ChangePlaySpeed(StoryView.AutoPlay.none);
    }

    public void OnClickedCancelButton()
    {
        StartSlideOut();
    }

    public void OnClickedSkipButton()
    {
        StartSlideOut();
    }

    void OnClickedSkip()
    {
        if (SkipRequested != null) SkipRequested();
        else OnClickedSkipButton();
    }

    public void OnClickedLogButton()
    {
        StartSlideOut();
        _logView.Show(_storyView.TalkLogs);
    }

    public void OnClickedPlayAutoButton()
    {
        _storyView.OnClickedAutoButton();
        StartSlideOut();
    }

    public void OnClickedHideUIButton()
    {
        foreach (var n in HideTargets) n.Active = false;
        _unhideModal.Active = true;
        _mainView.Active = false;
    }

    public void OnClickedUnhideModal()
    {
        CommonAudioPlayer.PlaySE("tap");
        foreach (var n in HideTargets) n.Active = true;
        _storyView.PlaceNamePlate.Active = false;
        _unhideModal.Active = false;
    }

    IEnumerable<Node> HideTargets => [.. _storyView.HideTargets.Where(n => n != _storyView.PlaceNamePlate), _menuButton];

    public void StartSlideIn()
    {
        if (_slideAnimationPlaying) return;
        StartRoutine(Slide(MenuSlideOutPosX, MenuSlideInPosX, false));
    }

    public void StartSlideOut()
    {
        if (_slideAnimationPlaying || !_mainView.Active) return;
        StartRoutine(Slide(MenuSlideInPosX, MenuSlideOutPosX, true));
    }

    IEnumerator Slide(float fromOffset, float toOffset, bool hideAtEnd)
    {
        _slideAnimationPlaying = true;
        // The window's x is measured from its right edge home, so 20 is shown and 820 off screen.
        _counter.Ease(fromOffset, toOffset, 0.3f);
        while (!_counter.Completed)
        {
            _menuWindow.AnchoredPosition = new Vector2(_counter.Value - MenuSlideInPosX - 4, -16);
            yield return null;
        }
        _menuWindow.AnchoredPosition = new Vector2(toOffset - MenuSlideInPosX - 4, -16);
        if (hideAtEnd) _mainView.Active = false;
        _slideAnimationPlaying = false;
    }

    protected override void OnDisable() => _slideAnimationPlaying = false;

    internal void BindSkip(Action skip)
    {
        SkipRequested = skip;
        var skipButton = _menuWindow.FindAll<Button>().FirstOrDefault(b => b.Name == "スキップ");
        skipButton?.OnClick.Clear();
        skipButton?.OnClick.Add(OnClickedSkip);
    }
}
