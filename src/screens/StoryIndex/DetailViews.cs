/*
 * Holds two windows that lie over the index's lists: a story's detail, and the conditions for
 * unlocking it. Both are built once, start inactive, and are refilled by each Show, which also
 * opens them. The detail window does not open the conditions itself: its main button runs either
 * the read or the unlock callback, chosen in UpdateStatus, and the caller decides what follows.
 * Closing goes through each window's close button, which is also registered with its Panel.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryIndex;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// A story's detail window: title, chapter (a button to its list, except from that list), writer and cast, and one
/// button that reads the story or leads to its unlock conditions.
/// </summary>
public sealed class StoryDetailView : Node
{
    /// <summary>
    /// The number of places in the cast row. A larger cast gives up the last place to a count of
    /// those left out.
    /// </summary>
    public const int ShowActressMax = 7;

    /// <summary>The widest the chapter button grows, leaving room in the row for the caption and the writer.</summary>
    const float ChapterButtonMaxWidth = 340;

    readonly Label _storyName = Ui.Label(TextStyle.Title, "", TextTone.Ink, TextAlign.Center);
    /// <summary>
    /// This row and the next are alternatives: Show activates exactly one, depending on whether the
    /// story has a chapter. Each has its own writer label, so WriterLabel must pick by the active
    /// row.
    /// </summary>
    readonly Node _frameChapterExists = new RowLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Center, FitWidth = true, FitHeight = true };
    readonly Node _frameChapterNotExists = new RowLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Center, FitWidth = true, FitHeight = true };
    readonly Label _writerNameChapterExists = Ui.Label(TextStyle.Label, "", TextTone.Secondary);
    readonly Label _writerNameChapterNotExists = Ui.Label(TextStyle.Label, "", TextTone.Secondary);
    readonly Label _chapterName = Ui.Label(TextStyle.Label, "", TextTone.Ink, TextAlign.Center);
    readonly Button _chapterButton = new("ChapterButton");
    readonly Box _chapterButtonFace;
    readonly RowLayout _actressCharacterParent = new(Space.S) { CrossAlign = Align.Start, Justify = Align.Center };
    readonly KitButton _readOrUnlockButton = Ui.PrimaryButton("読む");
    readonly KitButton _close = Ui.SecondaryButton("閉じる");
    readonly Window _window;

    public StoryDetailView() : base("StoryDetailView")
    {
        Fill();
        _chapterButtonFace = new Decoration("Face") { Radius = Box.Pill, Color = Palette.Mist, BorderWidth = 1, BorderColor = Palette.CellEdge };
        _chapterButton.Size = new Vector2(200, 34);
        _chapterButton.Add(_chapterButtonFace.Fill(), _chapterName.Fill());
        // A long chapter name shrinks inside its button, so the writer beside it stays in the window.
        _chapterName.OneLine().Middle().ShrinksTo(TextStyle.Fine);
        _frameChapterExists.Add(Ui.Label(TextStyle.Caption, "チャプター", TextTone.Secondary), _chapterButton, _writerNameChapterExists);
        _frameChapterNotExists.Add(_writerNameChapterNotExists);
        _actressCharacterParent.Size = new Vector2(600, 92);
        // A shared minimum width keeps the two buttons even while the caption changes between
        // reading and unlocking.
        _readOrUnlockButton.MinWidth = _close.MinWidth = 180;
        _storyName.Size = new Vector2(600, 72);
        // A writer's name keeps to one line at its own width: a name with a space must not wrap into the row's height.
        foreach (var writer in new[] { _writerNameChapterExists, _writerNameChapterNotExists })
            writer.OneLine();
        _storyName.Middle();
        _window = Ui.Window("ストーリー詳細", WindowSize.M, Ui.Column(Space.M,
            _storyName, _frameChapterExists, _frameChapterNotExists, Ui.Divider(560),
            Ui.Label(TextStyle.Heading, "CAST", TextTone.Secondary), _actressCharacterParent,
            Ui.Row(Space.L, _close, _readOrUnlockButton)));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _close.Sound = ButtonSounds.Back;
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close };
        Active = false;
    }

    /// <summary>The window over the index's lists; its close button and the back key close it.</summary>
    public Panel Panel { get; }

    public string ButtonText => _readOrUnlockButton.Text;

    public Button ReadOrUnlockButton => _readOrUnlockButton;

    public bool ChapterButtonInteractable => _chapterButton.Interactable;

    /// <summary>The writer's label as shown.</summary>
    public Label WriterLabel => _frameChapterExists.Active ? _writerNameChapterExists : _writerNameChapterNotExists;

    /// <summary>
    /// Includes the closing count cell when the cast is too large, so a cast of ten yields seven
    /// entries, not ten.
    /// </summary>
    public IEnumerable<ActressCharacter> Cast => _actressCharacterParent.Children.OfType<ActressCharacter>();

    /// <summary>
    /// Fills the window from the response and opens it. The viewList argument only affects the
    /// chapter button, while storyStatus and forceReadable are passed on to UpdateStatus, which
    /// runs only when the response has a story.
    /// </summary>
    public void Show(GetStoryDetailResponse response, StoryIndices.Status storyStatus, Action<Chapter> onClickedChapterButton, Action onClickedUnlockButton,
        Action onClickedReadButton, ViewType viewList, bool forceReadable)
    {
        Active = true;
        _window.Open();
        _storyName.Text = response.Story?.DisplayTitle ?? "";
        // Without a writer the label stays empty instead of showing the prefix alone.
        var writer = string.IsNullOrEmpty(response.WriterName) ? "" : "作：" + response.WriterName;
        if (response.Chapter is { } chapter)
        {
            _frameChapterExists.Active = true;
            _frameChapterNotExists.Active = false;
            _writerNameChapterExists.Text = writer;
            // Fitted after the text is set, since the label's width in the row depends on the
            // writer's name.
            Ui.FitLabel(_writerNameChapterExists);
            _chapterName.Text = chapter.Name ?? "";
            // The width grows by 20 per character from a base of 50: six characters give 170.
            // Fifteen would give 350 and are held at 340, from where the label's shrinking takes
            // over.
            _chapterButton.Size = new Vector2(Math.Min(50 + 20 * (chapter.Name ?? "").Length, ChapterButtonMaxWidth), _chapterButton.Height);
            _chapterButton.OnClick.Set(() => onClickedChapterButton(chapter));
            // Opened from the chapter's own story list, the button would lead back to where the
            // user already is, so it is made inert and loses its face, leaving the name as plain
            // text.
            _chapterButton.Interactable = viewList != ViewType.StoryList;
            _chapterButtonFace.Enabled = viewList != ViewType.StoryList;
        }
        else
        {
            _frameChapterNotExists.Active = true;
            _frameChapterExists.Active = false;
            _writerNameChapterNotExists.Text = writer;
            Ui.FitLabel(_writerNameChapterNotExists);
        }
        // The cast cells are created anew on each Show, so those of the previous story have to go
        // first.
        _actressCharacterParent.DestroyChildren();
        var cast = response.Actresses;
        // With ten actresses, six are shown and the seventh cell is given the remaining 4. With
        // exactly seven, each gets a cell and no count is needed.
        if (cast.Count > ShowActressMax)
        {
            foreach (var actress in cast.Take(ShowActressMax - 1)) CreateActressObject(actress, response.Characters);
            _actressCharacterParent.AddChild(new ActressCharacter()).ShowActresses(cast.Count - (ShowActressMax - 1));
        }
        else
        {
            foreach (var actress in cast) CreateActressObject(actress, response.Characters);
        }
        if (response.Story is { } story) UpdateStatus(story, storyStatus, onClickedUnlockButton, onClickedReadButton, forceReadable);
    }

    /// <summary>
    /// Looks the name up by character id in the response's characters; an actress whose character
    /// is not listed is shown with a null name.
    /// </summary>
    public void CreateActressObject(StoryActress actress, List<Character> characters) =>
        _actressCharacterParent.AddChild(new ActressCharacter()).ShowActress(actress.CharacterId, characters.FirstOrDefault(c => c.Id == actress.CharacterId)?.Name);

    /// <summary>
    /// Sets the main button's caption, sound and handler for the story's state. The old handler is
    /// cleared first, so the method can be called again on an open window, for example after the
    /// status changes, and one tap still runs one action.
    /// </summary>
    public void UpdateStatus(Story story, StoryIndices.Status storyStatus, Action onClickedUnlockButton, Action onClickedReadButton, bool forceReadable)
    {
        _readOrUnlockButton.OnClick.Clear();
        // Only a story that is locked and not forced readable goes on to the unlock branch;
        // forceReadable turns even a locked one into a readable one.
        if (storyStatus != StoryIndices.Status.Locked || forceReadable)
        {
            _readOrUnlockButton.Text = "読む";
            _readOrUnlockButton.Sound = ButtonSounds.Ok;
            _readOrUnlockButton.OnClick.Add(onClickedReadButton);
            return;
        }
        // Both captions lead to the same callback: the wording only tells whether a ticket can
        // unlock the story or there are just conditions to read.
        _readOrUnlockButton.Text = story.UsableSubstoryTicket ? "解放する" : "解放条件";
        _readOrUnlockButton.Sound = ButtonSounds.Tap;
        _readOrUnlockButton.OnClick.Add(onClickedUnlockButton);
    }

    /// <summary>
    /// Clicks the real button, so closing from code takes the same path as a tap.
    /// </summary>
    public void OnclickedCloseButton() => _close.Click();
}

/// <summary>Why a story is locked, and the ticket that may unlock it: owned amount, from when, and the use button.</summary>
public sealed class UnlockConditionView : Node
{
    readonly Label _title = Ui.Label(TextStyle.Row, "", TextTone.Ink, TextAlign.Center);
    readonly Label _unlockConditionText = Ui.Label(TextStyle.Body, "", TextTone.Ink, TextAlign.Center);
    readonly Node _unlockItemView = new("UnlockItemView");
    readonly Label _itemTitle = Ui.Label(TextStyle.Label);
    readonly Label _itemAmount = Ui.Label(TextStyle.Number, "", TextTone.Ink, TextAlign.Right);
    readonly IndexPicture _itemImage = new(Sizes.CardRadius);
    /// <summary>
    /// Active only while the ticket's start still lies ahead; BeganAtText relies on this.
    /// </summary>
    readonly Node _beganAt = new("BeganAt");
    readonly Label _beganAtText = Ui.Label(TextStyle.Caption, "", TextTone.Secondary);
    readonly KitButton _useButton = Ui.PrimaryButton("使用する");
    readonly KitButton _closeButton = Ui.SecondaryButton("閉じる");
    readonly Window _window;

    public UnlockConditionView() : base("UnlockConditionView")
    {
        Fill();
        _title.Size = new Vector2(560, 32);
        _unlockConditionText.Size = new Vector2(560, 60);
        _unlockItemView.Size = new Vector2(560, 96);
        _unlockItemView.Add(
            Ui.ItemFrame().Fill(),
            _itemImage.Place(14, 14, 68, 68),
            _itemTitle.Place(98, 16, 450, 24),
            Ui.Label(TextStyle.Caption, "所持数", TextTone.Secondary).Place(98, 48, 60, 24),
            _itemAmount.Place(150, 40, 100, 36),
            _beganAt.Place(270, 48, 280, 24));
        _beganAt.AddChild(_beganAtText).Fill();
        _useButton.MinWidth = _closeButton.MinWidth = 180;
        _window = Ui.Window("解放条件", WindowSize.M, Ui.Column(Space.M,
            _title, Ui.Divider(520), _unlockConditionText, _unlockItemView, Ui.Row(Space.L, _closeButton, _useButton)));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _closeButton.Sound = ButtonSounds.Back;
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _closeButton };
        Active = false;
    }

    /// <summary>The window over the story's detail; its close button and the back key close it, or lead where the screen says.</summary>
    public Panel Panel { get; }

    public bool ItemShown => _unlockItemView.Active;

    public bool UseEnabled => _useButton.Interactable;

    public Button UseButton => _useButton;

    public string AmountText => _itemAmount.Text;

    /// <summary>
    /// The label keeps its last text when hidden, so the node's state decides whether there is a
    /// start time to report.
    /// </summary>
    public string BeganAtText => _beganAt.Active ? _beganAtText.Text : "";

    public string ConditionText => _unlockConditionText.Text;

    /// <summary>
    /// The item and the user's holding may each be null; the window still opens, with an empty item
    /// name or an amount of 0, and the use button disabled.
    /// </summary>
    public void Show(Item? unlockSubStoryItem, UserItem? unlockSubStoryUserItem, Story story, Action onClickedUseButton)
    {
        _title.Text = story.DisplayTitle;
        _unlockConditionText.Text = story.UnlockConditionText ?? "";
        // No ticket applies to this story, so the item panel and the use button disappear and only
        // the condition text and the close button remain.
        if (!story.UsableSubstoryTicket)
        {
            _unlockItemView.Active = false;
            _useButton.Active = false;
        }
        else
        {
            _unlockItemView.Active = true;
            _useButton.Active = true;
            var amount = unlockSubStoryUserItem?.Amount ?? 0;
            _itemTitle.Text = (unlockSubStoryItem?.Name ?? "") + "を使用して解放する";
            _itemAmount.Text = Sorvell.Screens.Story.TicketCount.Of(amount);
            _itemImage.Requested = unlockSubStoryItem?.FrameImageAsset;
            // Server time decides, not the device clock. It is read once, so the comparison and
            // the offset of the printed time agree.
            var now = TimeService.SharedInstance.ServerDateTime;
            // The start itself counts as begun: a ticket usable from 12:00 can be used at exactly
            // 12:00.
            var begun = story.UsableSubstoryTicketBeganAt <= now;
            _beganAt.Active = !begun;
            // The start is converted to the server time's offset before printing: 15:00 at +00:00
            // reads as 00:00 of the next day when the server time is at +09:00.
            if (!begun)
                _beganAtText.Text = story.UsableSubstoryTicketBeganAt.ToOffset(now.Offset).ToString("yyyy年MM月dd日 HH:mm", CultureInfo.InvariantCulture) + "より解放可能";
            // Needs all three: the start reached, at least one ticket owned, and a known item. A
            // begun ticket with an amount of 0 still shows the panel, but cannot be used.
            _useButton.Interactable = begun && amount > 0 && unlockSubStoryItem != null;
            _useButton.OnClick.Set(onClickedUseButton);
        }
        Active = true;
        _window.Open();
    }

    public void OnClickedCloseButton() => _closeButton.Click();
}
