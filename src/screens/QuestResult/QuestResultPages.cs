/*
 * Shows a player the outcome of a quest, as paper pages that slide in and popups for tasks,
 * rewards and collection items. A caller passes data and callbacks to a view's Show, which fills
 * the rows and then starts the slide or opens the popup; a callback reports that the player has
 * finished with it. Touch pages start their rows' counts once the paper is in, and ask those same
 * rows whether a touch should skip or leave. The failure's first page has two buttons in place of
 * the touch. Popups hide themselves after their callback, while pages leave hiding to the caller.
 */
using System.Collections;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.QuestResult;

/// <summary>
/// A page of a result screen: paper that slides in from the right, and a touch anywhere once it is in. The first touch
/// while something still counts finishes every count at once; the next leaves the page.
/// </summary>
public abstract class ResultPage : Node
{
    /// <summary>
    /// Also used by QuestFailedResult1View, which is not a ResultPage but slides in at the same
    /// pace.
    /// </summary>
    public const float SlideSeconds = 0.3f;
    protected readonly Button _touchScreenButton = new("TouchScreen");
    readonly PackedAnimationView _touchScreenAnimation = PackedAnimationView.Bundle("touchscreen", () => Ui.Text(TextStyle.Plate, "TOUCH SCREEN", TextTone.OnDark, TextAlign.Center).Middle());
    protected readonly Node _paper = new("Paper");
    /// <summary>
    /// Held from Begin until the page is left, then cleared, so that one showing reports back at
    /// most once.
    /// </summary>
    Action? _callback;

    protected ResultPage(string name, float height) : base(name)
    {
        Fill();
        Active = false;
        // A fully transparent box gives the button an area that covers the screen without hiding
        // the page under it.
        _touchScreenButton.Fill().Add(new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill());
        _paper.Place(488, 84, 624, height).Add(Ui.Panel().Fill());
        // The touch takes the whole screen, the page's paper included: nothing on a page is a control of its own.
        Add(_paper, _touchScreenAnimation.Place(488 + 162, 84 + height + 10, 300, 52), _touchScreenButton);
        _touchScreenAnimation.Active = false;
        _touchScreenButton.OnClick.Add(OnTouch);
    }

    /// <summary>True once the page has slid in and takes touches.</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// The rows that decide whether a touch skips or leaves. It is evaluated afresh at each use, so
    /// a subclass can filter by what is active at that moment. With no rows at all the page counts
    /// as completed, and the first touch leaves it.
    /// </summary>
    protected abstract IEnumerable<CountingRow> Counting { get; }

    /// <summary>Whether every count of the page has run out.</summary>
    public bool AllCompleted => Counting.All(r => r.Completed);

    /// <summary>
    /// Starts a showing of the page. Subclasses call it last in their Show, because the slide ends
    /// by starting the counts, which must have been set up by then. Ready goes back to false, so a
    /// page shown a second time ignores touches until it is in again.
    /// </summary>
    protected void Begin(Action callback)
    {
        _callback = callback;
        Ready = false;
        Active = true;
        _touchScreenAnimation.Active = false;
        StartRoutine(SlideIn());
    }

    IEnumerator SlideIn()
    {
        // The resting place is read before the paper is shifted, so the slide ends where the
        // constructor placed it. This relies on the paper being at rest when the routine begins.
        var home = _paper.AnchoredPosition;
        _paper.AnchoredPosition = home + new Vector2(360, 0);
        _paper.GroupAlpha = 0;
        Tween.Position(_paper, home, SlideSeconds);
        Tween.Alpha(_paper, 1, SlideSeconds);
        // The wait follows the world's clock for the same length as the tweens, so the counts
        // begin when the paper has arrived and not while it is still moving.
        var until = World.Time.Time + SlideSeconds;
        while (World.Time.Time < until) yield return null;
        // Rows with nothing to gain ignore this call and stay completed.
        foreach (var row in Counting) row.StartAnimation();
        // Touches are accepted one frame after the counts have started, so a touch cannot reach a
        // row whose count has not begun.
        yield return null;
        Ready = true;
        _touchScreenAnimation.Active = true;
    }

    /// <summary>
    /// Either skips or leaves, never both in one touch. Touches before Ready are dropped without a
    /// sound. The page does not hide itself on leaving; that is left to the callback.
    /// </summary>
    public void OnTouch()
    {
        if (!Ready) return;
        CommonAudioPlayer.PlaySE("tap");
        if (AllCompleted)
        {
            // The callback is taken out of the field before it runs. A further touch then finds
            // null and does nothing, and a callback that begins this page again keeps the new
            // callback it has just set.
            var callback = _callback;
            _callback = null;
            callback?.Invoke();
            return;
        }
        foreach (var row in Counting) row.SkipAnimation();
    }
}

/// <summary>Result page 1: the player's experience, the session's status and one experience row per deck card.</summary>
public class QuestClearResult1View : ResultPage
{
    /// <summary>
    /// The number of rows built up front; Show fills or hides them and never adds more, so cards
    /// past the fifth are not shown.
    /// </summary>
    public const int Rows = 5;
    protected readonly ExpWindow _expWindow = new();
    protected readonly StatusWindow _statusWindow = new();
    protected readonly List<CharacterExpItem> _characterExpItems = [];

    public QuestClearResult1View() : this("QuestClearResult1View") { }

    /// <summary>
    /// Takes the node's name so that the failure's page can reuse the whole layout under a name of
    /// its own.
    /// </summary>
    protected QuestClearResult1View(string name) : base(name, 470)
    {
        _paper.Add(Ui.Text(TextStyle.Heading, "RESULT", TextTone.Accent).Place(16, 12, 200, 16), _expWindow.Place(12, 34, 600, 84), _statusWindow.Place(12, 128, 600, 40));
        for (var i = 0; i < Rows; i++)
        {
            var row = new CharacterExpItem();
            _characterExpItems.Add(row);
            // Rows are 52 high and 56 apart, which leaves a gap of 4. The fifth starts at 180 + 4
            // * 56 = 404 and ends at 456, inside the paper's 470; a sixth would run past its edge.
            _paper.AddChild(row).Place(12, 180 + i * 56, 600, 52);
        }
    }

    public ExpWindow ExpWindow => _expWindow;

    public StatusWindow StatusWindow => _statusWindow;

    public IReadOnlyList<CharacterExpItem> CardRows => _characterExpItems;

    /// <summary>
    /// Hidden rows are left out, since a row can still hold a count from an earlier showing and
    /// must not decide how this one reacts to touches.
    /// </summary>
    protected override IEnumerable<CountingRow> Counting => [_expWindow, .. _characterExpItems.Where(r => r.Active)];

    /// <summary>Rows past the deck's cards stay hidden; a card without a diff shows its level as it stands.</summary>
    public void Show(UserModification? mod, ViewSessionStatus? status, List<ViewCardBattle?> cards, List<CardDiff?>? cardDiffs,
        IReadOnlyDictionary<int, int> cardLevelExpMap, Action callback)
    {
        _expWindow.Show(mod);
        _statusWindow.Show(status);
        // Empty deck places are dropped first, so the rows close up: a deck of A, empty, B fills
        // rows 0 and 1 and hides the other three.
        var filled = cards.OfType<ViewCardBattle>().ToList();
        for (var i = 0; i < _characterExpItems.Count; i++)
        {
            if (i >= filled.Count)
            {
                _characterExpItems[i].Active = false;
                continue;
            }
            var cardId = filled[i].UserCard?.CardId;
            // Diffs are matched by card id, not by position, so their order and any nulls among
            // them do not matter. The id comes from the diff's UserCard, or from its Card when
            // that gives none, and the first match wins.
            var diff = cardDiffs?.OfType<CardDiff>().FirstOrDefault(d => (d.UserCard?.CardId ?? d.Card?.Id) == cardId);
            _characterExpItems[i].Show(filled[i], diff, cardLevelExpMap);
        }
        // Plays once as the page comes in, whether or not any card has gained experience.
        CommonAudioPlayer.PlaySE("card_grow_up");
        Begin(callback);
    }
}

/// <summary>The failure's result page: the player's experience and the cards, as page 1 of a clear shows them.</summary>
public sealed class QuestFailedResult2View : QuestClearResult1View
{
    /// <summary>
    /// Differs from its base in the node's name alone; filling, counting and touches are inherited.
    /// </summary>
    public QuestFailedResult2View() : base("QuestFailedResult2View") { }
}

/// <summary>Result page 2: the love of each student met, and the tension bonus.</summary>
public sealed class QuestClearResult2View : ResultPage
{
    public const int Rows = 5;
    readonly Label _tensionBonus = Ui.Text(TextStyle.Row, "", TextTone.Ink, TextAlign.Center, "TensionBonus").Middle();
    readonly List<CharacterLovePtItem> _characterLovePtItems = [];

    public QuestClearResult2View() : base("QuestClearResult2View", 470)
    {
        _paper.Add(Ui.Text(TextStyle.Heading, "FRIENDSHIP", TextTone.Accent).Place(16, 12, 200, 16),
            new Decoration("Band") { Radius = Box.Pill, Color = Palette.Mist }.Place(62, 38, 500, 48), _tensionBonus.Place(62, 38, 500, 48));
        for (var i = 0; i < Rows; i++)
        {
            var row = new CharacterLovePtItem();
            _characterLovePtItems.Add(row);
            // Rows are 60 high and 70 apart, so the fifth ends at 100 + 4 * 70 + 60 = 440, inside
            // the paper's 470.
            _paper.AddChild(row).Place(12, 100 + i * 70, 600, 60);
        }
    }

    public string TensionBonusText => _tensionBonus.Text;

    public IReadOnlyList<CharacterLovePtItem> LoveRows => _characterLovePtItems;

    /// <summary>
    /// With no students met this is empty, so the page has nothing to skip and the first touch
    /// leaves it.
    /// </summary>
    protected override IEnumerable<CountingRow> Counting => _characterLovePtItems.Where(r => r.Active);

    public void Show(List<CharacterDiff?>? characterDiffs, int tensionBonus, Action callback)
    {
        // A null list is treated as empty and null entries are dropped, so the remaining students
        // fill the rows from the top; those past the fifth are not shown.
        var diffs = characterDiffs?.OfType<CharacterDiff>().ToList() ?? [];
        for (var i = 0; i < _characterLovePtItems.Count; i++)
        {
            if (i < diffs.Count) _characterLovePtItems[i].Show(diffs[i]);
            else _characterLovePtItems[i].Hide();
        }
        // The text carries its own colour tags, one for the caption and one for the figure; a
        // bonus of 15 reads "15%UP".
        _tensionBonus.Text = "<color=#FD62B9>TENSIONボーナス</color>   <color=#1EBA00>" + StatusWindow.Dec(tensionBonus) + "%UP</color>";
        Begin(callback);
    }
}

/// <summary>The failure's first page: the lost mission's student and HP left, the session's status, and the choice to retry or give up.</summary>
public sealed class QuestFailedResult1View : Node
{
    readonly StatusWindow _statusWindow = new();
    readonly AsyncTextureLoader _lastMissionCharacterImage = new(TextureFit.Contain, "MissionCharacter");
    readonly Label _lastMissionCharacterName = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "MissionName").Middle().OneLine(ellipsis: true);
    readonly Label _lastMissionCharacterValue = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, "MissionHp").Middle();
    readonly Gauge _lastMissionCharacterGauge = Ui.Gauge(380, coral: true);
    readonly Label _retryConfirmMessageLabel = Ui.Text(TextStyle.Body, "", TextTone.Ink, TextAlign.Center, "RetryMessage").Wrapping();
    readonly KitButton _retryButton = Ui.PrimaryButton("リトライする").Sounding(ButtonSounds.Ok);
    readonly KitButton _giveupButton = Ui.SecondaryButton("あきらめる").Sounding(ButtonSounds.Back);
    readonly Node _paper = new("Paper");

    public QuestFailedResult1View() : base("QuestFailedResult1View")
    {
        Fill();
        Active = false;
        // A radius of 48 on a square of 96 cuts the picture to a circle. The gold ring is added to
        // the paper beside this node, not inside it, so the clip does not cut its border.
        var face = new Node("Face") { Clip = ClipMode.Rounded, ClipRadius = 48 }.Place(24, 44, 96, 96);
        face.Add(new Decoration("Paper") { Radius = 48, Gradient = Palette.PaperPanel }.Fill(), _lastMissionCharacterImage.Fill());
        _paper.Place(488, 84, 624, 470).Add(Ui.Panel().Fill(),
            Ui.Text(TextStyle.Heading, "最後の依頼", TextTone.Accent).Place(24, 16, 200, 16),
            face, new Decoration("Ring") { Radius = 48, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Gold }.Place(24, 44, 96, 96),
            _lastMissionCharacterName.Place(140, 50, 300, 34), Ui.Text(TextStyle.Caption, "のこりHP", TextTone.Secondary).Place(140, 92, 100, 18),
            _lastMissionCharacterValue.Place(400, 86, 200, 28), _lastMissionCharacterGauge.Place(140, 120, 460, 12),
            _statusWindow.Place(12, 160, 600, 40),
            _retryConfirmMessageLabel.Place(40, 226, 544, 120),
            _giveupButton.Place(72, 380, 220, 56), _retryButton.Place(332, 380, 220, 56));
        Add(_paper);
    }

    /// <summary>
    /// Turns true together with the buttons getting their handlers, so waiting for it is enough
    /// before pressing either one.
    /// </summary>
    public bool Ready { get; private set; }

    public string MissionName => _lastMissionCharacterName.Text;

    public string HpText => _lastMissionCharacterValue.Text;

    public float HpGauge => _lastMissionCharacterGauge.Value;

    public string RetryMessage => _retryConfirmMessageLabel.Text;

    public KitButton RetryButton => _retryButton;

    public KitButton GiveUpButton => _giveupButton;

    public StatusWindow StatusWindow => _statusWindow;

    /// <summary>A lost step without its mission shows no student and an empty gauge; the buttons take presses once the page is in.</summary>
    public void Show(ViewSessionStatus? status, string? retryConfirmMessage, QuestMission? mission, int currentHp, Action onClickedRetryButton, Action onClickedGiveUpButton)
    {
        Active = true;
        Ready = false;
        if (mission != null) _lastMissionCharacterImage.Load(Character.GetSmallImageAsset(mission.CharacterId));
        _lastMissionCharacterImage.SetActiveWaitLoading();
        _lastMissionCharacterName.Text = mission?.Name ?? "";
        // The mission's HP is kept at zero or above, and a missing mission counts as zero, which
        // the gauge below relies on.
        var hp = Math.Max(0, mission?.Hp ?? 0);
        _lastMissionCharacterValue.Text = StatusWindow.Dec(Math.Max(0, currentHp)) + "/" + StatusWindow.Dec(hp);
        // The cast makes this a fractional division: 30 of 120 gives 0.25, where whole numbers
        // would give 0. Zero HP is handled first to avoid dividing by it, and the clamp keeps a
        // current HP below zero or above the mission's within the gauge.
        _lastMissionCharacterGauge.Value = hp <= 0 ? 0 : Math.Clamp((float)currentHp / hp, 0f, 1f);
        _statusWindow.Show(status);
        _retryConfirmMessageLabel.Text = retryConfirmMessage ?? "";
        // Handlers from an earlier showing are removed at once, so a press during the slide does
        // nothing; SlideIn attaches the new ones.
        _retryButton.OnClick.Clear();
        _giveupButton.OnClick.Clear();
        StartRoutine(SlideIn(onClickedRetryButton, onClickedGiveUpButton));
    }

    /// <summary>
    /// The same motion as a ResultPage, but it ends by arming the two buttons instead of starting
    /// counts. A press does not hide the page, so both callbacks have to see to that.
    /// </summary>
    IEnumerator SlideIn(Action retry, Action giveUp)
    {
        var home = _paper.AnchoredPosition;
        _paper.AnchoredPosition = home + new Vector2(360, 0);
        _paper.GroupAlpha = 0;
        Tween.Position(_paper, home, ResultPage.SlideSeconds);
        Tween.Alpha(_paper, 1, ResultPage.SlideSeconds);
        var until = World.Time.Time + ResultPage.SlideSeconds;
        while (World.Time.Time < until) yield return null;
        yield return null;
        _retryButton.OnClick.Set(retry);
        _giveupButton.OnClick.Set(giveUp);
        Ready = true;
    }
}

/// <summary>A result popup: a window over the page with its rows and a close button.</summary>
public abstract class ResultPopup : Node
{
    protected readonly Window _window;
    protected readonly KitButton _closeButton;

    /// <summary>
    /// The curtain is added before the window and so lies behind it. The close button gets no
    /// handler here; each popup attaches its own when it is ready to be closed.
    /// </summary>
    protected ResultPopup(string name, string title, WindowSize size, string close) : base(name)
    {
        Fill();
        Active = false;
        _window = new Window(title, size);
        _closeButton = Ui.PrimaryButton(close);
        _window.AddChild(_closeButton).At(0.5f, 0, 0, 44);
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
    }

    public KitButton CloseButton => _closeButton;

    /// <summary>
    /// Activates the popup and moves it behind its siblings in order, so that it is drawn over the
    /// page, before the window's opening starts. Subclasses fill their content first.
    /// </summary>
    protected void Open()
    {
        Active = true;
        SetAsLastSibling();
        _window.Open();
    }
}

/// <summary>The stage's tasks after a clear: the ones done now light up with their mark and sound, those done before are lit.</summary>
public sealed class QuestTaskView : ResultPopup
{
    public const int Slots = 3;
    /// <summary>
    /// One entry per slot, in order from the top; Show and LightUp both pair index i here with
    /// index i of the task list.
    /// </summary>
    readonly List<(Label Text, Sparkle Star, Node Mark)> _slots = [];

    public QuestTaskView() : base("QuestTaskView", "課題", WindowSize.M, "閉じる")
    {
        for (var i = 0; i < Slots; i++)
        {
            var text = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Task").Middle().OneLine(ellipsis: true);
            var star = new Sparkle(Palette.MistDeep, 30, "Star");
            var mark = new Node("Mark");
            // Slots are 70 high and 80 apart. The mark's area lies over the star's, so a lit mark
            // appears where the star would have been.
            _window.Body.Add(Ui.ItemFrame().Place(0, i * 80, 570, 70), star.Place(20, i * 80 + 20, 30, 30), mark.Place(8, i * 80 + 3, 64, 64), text.Place(84, i * 80, 460, 70));
            _slots.Add((text, star, mark));
        }
    }

    /// <summary>Per slot: 2 done now, 1 done before, 0 open; -1 for a slot with no task.</summary>
    public IReadOnlyList<int> States { get; private set; } = [];

    /// <summary>
    /// Sets each slot to its state before the lighting: tasks done now have neither star nor mark
    /// until LightUp adds the mark. Null tasks are dropped, and tasks past the third slot are not
    /// shown.
    /// </summary>
    public void Show(List<ViewQuestTask?>? tasks, List<int> completedTaskIds, List<int> clearedNowTaskIds, Action callback)
    {
        var list = tasks?.OfType<ViewQuestTask>().ToList() ?? [];
        var states = new List<int>();
        for (var i = 0; i < _slots.Count; i++)
        {
            var (text, star, mark) = _slots[i];
            // Marks from an earlier showing are removed. The children are copied to an array first
            // because Destroy changes the collection being walked.
            foreach (var child in mark.Children.ToArray()) child.Destroy();
            if (i >= list.Count)
            {
                text.Text = "";
                star.Active = false;
                states.Add(-1);
                continue;
            }
            text.Text = list[i].Description ?? "";
            var id = list[i].QuestTask?.Id ?? 0;
            // Being cleared now takes precedence over being completed, so a task in both lists
            // still lights up. With completed 1 and 2 and cleared now 2, tasks 1, 2 and 3 get the
            // states 1, 2 and 0.
            var state = clearedNowTaskIds.Contains(id) ? 2 : completedTaskIds.Contains(id) ? 1 : 0;
            states.Add(state);
            star.Active = state != 2;
            star.Color = state == 1 ? Palette.Gold : Palette.MistDeep;
            star.Glow = state == 1 ? 1.5f : 0;
        }
        States = states;
        // The button stays without a handler until the marks have been lit, so the popup cannot be
        // closed early. The gallery reads the handler count to know when a click will work.
        _closeButton.OnClick.Clear();
        Open();
        StartRoutine(LightUp(list, clearedNowTaskIds, callback));
    }

    IEnumerator LightUp(List<ViewQuestTask> tasks, List<int> clearedNow, Action callback)
    {
        // Waits for the length of the dialog motion, so that the marks do not play while the
        // window is still opening.
        var until = World.Time.Time + Motion.Dialog;
        while (World.Time.Time < until) yield return null;
        for (var i = 0; i < Math.Min(tasks.Count, _slots.Count); i++)
        {
            // The test matches the one for state 2 in Show, so the slots that get a mark are those
            // whose star was hidden. There is no wait inside the loop, so all marks and their
            // sounds start in the same frame.
            if (!clearedNow.Contains(tasks[i].QuestTask?.Id ?? 0)) continue;
            _slots[i].Mark.AddChild(PackedAnimationView.Bundle("kadaiclear", () => new Sparkle(Palette.Gold, 30) { Glow = 1.5f })).Fill();
            CommonAudioPlayer.PlaySE("level_up_card-2");
        }
        yield return null;
        // The callback runs while the popup is still active, and the popup is hidden afterwards. A
        // callback that shows this same popup again would therefore see it hidden at once.
        _closeButton.OnClick.Set(() =>
        {
            callback();
            Active = false;
        });
    }
}

/// <summary>The rewards of a clear in three groups: the first clear's, the tension reward's and the items found.</summary>
public sealed class QuestResultItemView : ResultPopup
{
    readonly ColumnLayout _rows;
    /// <summary>
    /// Headings and rows together, in the order shown; Lines reads them back, and Show uses them to
    /// clear the list.
    /// </summary>
    readonly List<Node> _entries = [];

    public QuestResultItemView() : base("QuestResultItemView", "獲得報酬", WindowSize.L, "OK")
    {
        var list = Ui.List(670, 330, out _rows);
        _window.Body.AddChild(list).Place(0, 0, 670, 330);
    }

    /// <summary>The headings and rows in order, as "group" or "name amount".</summary>
    public IReadOnlyList<string> Lines => [.. _entries.Select(e => e switch
    {
        CategoryItem c => c.CategoryName + (c.LastTension.Length > 0 ? " " + c.LastTension : ""),
        ItemListItem i => i.NameText + " " + i.AmountText,
        _ => "",
    })];

    /// <summary>
    /// Rebuilds the list from nothing each time. Unlike the task popup it has no marks to wait for,
    /// so the close button works from the start.
    /// </summary>
    public void Show(List<ViewContent?> firstClearContents, List<ViewContent?>? tensionRewardContents, List<ViewContent?>? dropItemContents, string? lastTensionMessage, Action complete)
    {
        foreach (var entry in _entries) entry.Destroy();
        _entries.Clear();
        Group("初回クリア", firstClearContents, "");
        Group("依頼クリア", tensionRewardContents, lastTensionMessage ?? "");
        Group("拾い物", dropItemContents, "");
        _closeButton.OnClick.Set(() =>
        {
            complete();
            Active = false;
        });
        Open();
    }

    void Group(string name, List<ViewContent?>? contents, string message)
    {
        var list = contents?.OfType<ViewContent>().ToList() ?? [];
        // A group with nothing in it adds no heading, and a message passed with it is not shown
        // either. A group of two contents adds three entries: the heading and two rows.
        if (list.Count == 0) return;
        var heading = _rows.AddChild(new CategoryItem());
        heading.Show(name, message);
        _entries.Add(heading);
        foreach (var content in list)
        {
            var row = _rows.AddChild(new ItemListItem());
            row.Set(content);
            _entries.Add(row);
        }
    }
}

/// <summary>The campaign's collection items a clear brought.</summary>
public sealed class QuestResultCollectionItemView : ResultPopup
{
    readonly ColumnLayout _rows;
    readonly List<ItemListItem> _entries = [];

    public QuestResultCollectionItemView() : base("QuestResultCollectionItemView", "コレクション", WindowSize.L, "OK")
    {
        var list = Ui.List(670, 330, out _rows);
        _window.Body.AddChild(list).Place(0, 0, 670, 330);
    }

    public IReadOnlyList<ItemListItem> Entries => _entries;

    /// <summary>
    /// Clears and refills the list on each call. A null or empty list still opens the popup, only
    /// without rows, so the caller decides whether it is worth showing.
    /// </summary>
    public void Show(List<ViewContent?>? collectionItems, Action complete)
    {
        foreach (var entry in _entries) entry.Destroy();
        _entries.Clear();
        foreach (var content in collectionItems?.OfType<ViewContent>() ?? [])
        {
            var row = _rows.AddChild(new ItemListItem());
            row.Set(content);
            _entries.Add(row);
        }
        // As in the other popups, the callback runs before the popup is hidden.
        _closeButton.OnClick.Set(() =>
        {
            complete();
            Active = false;
        });
        Open();
    }
}
