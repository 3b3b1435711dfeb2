/*
 * These are three modal panels of the story screens: going on to the next story, unlocking it with
 * an item, and showing one reward. A constructor builds the whole panel once and leaves it
 * inactive; Show then fills the labels, swaps the button handlers and turns the panel on, so one
 * instance serves repeated showings. Handlers are cleared before new ones are added, because
 * OnClick collects them and an earlier showing's callback would otherwise run as well. The panels
 * differ in who hides them: NextStoryView goes on either button, UnlockStoryView by itself only on
 * cancel, and RewardView through Hide.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Screens.Story;

/// <summary>The end-of-story panel: the chapter, the next story's title, read it or leave.</summary>
public sealed class NextStoryView : Node
{
    readonly Label _chapterName;
    readonly Label _storyTitle;
    readonly Button _readButton;
    readonly Button _cancelButton;

    public NextStoryView() : base("NextStoryView")
    {
        Fill();
        Active = false;
        var scrim = Ui.Scrim();
        var window = Ui.GoldPanel("Window");
        window.At(0.5f, 0.5f).Sized(666, 380);
        var caption = Ui.Text(TextStyle.Label, "次のストーリー", TextTone.Accent, TextAlign.Center, name: "Caption").Middle();
        caption.Place(0, 36, 666, 20);
        var star = Ui.Star(16);
        // The star is centred in the 666-wide window: 323 plus half of its 20 gives 333.
        star.Place(323, 62, 20, 20);
        _chapterName = Ui.Text(TextStyle.Lead, "", TextTone.Secondary, TextAlign.Center, name: "ChapterName").Middle().OneLine().ShrinksTo(TextStyle.Caption);
        _chapterName.Place(40, 96, 586, 28);
        // Unlike the chapter name above, the title is not held to one line; its 96-high box leaves
        // room for wrapping.
        _storyTitle = Ui.Text(TextStyle.Title, "", TextTone.Ink, TextAlign.Center, name: "StoryTitle").Middle().ShrinksTo(TextStyle.Body);
        _storyTitle.Place(40, 136, 586, 96);
        _readButton = Ui.Button("続けて読む", ButtonKind.Primary, 240, 56).Sounding(ButtonSounds.Ok);
        // The two 240-wide buttons stand evenly in the window: 73 free, cancel to 313, a gap of
        // 40, read from 353 to 593, and 73 free again.
        _readButton.Place(353, 276, 240, 56);
        _cancelButton = Ui.Button("ストーリー一覧へ", ButtonKind.Secondary, 240, 56).Sounding(ButtonSounds.Back);
        _cancelButton.Place(73, 276, 240, 56);
        window.Add(caption, star, _chapterName, _storyTitle, _cancelButton, _readButton);
        Add(scrim, window);
        // The back key goes through the cancel button's click, so it runs the handlers of the
        // latest Show, including the hiding, and needs no callback of its own.
        Attach(new BackKeyBindAction(() => _cancelButton.Click()) { PressesButton = true });
    }

    /// <summary>
    /// Read back from the label, so the value is empty rather than null before the first Show or
    /// after a null name.
    /// </summary>
    public string ChapterName => _chapterName.Text;
    public string StoryTitle => _storyTitle.Text;

    public void Show(string? chapterName, string? storyTitle, Action onClickedReadButton, Action onClickedCancelButton)
    {
        Active = true;
        _chapterName.Text = chapterName ?? "";
        _storyTitle.Text = storyTitle ?? "";
        // Without this, a second Show would leave the previous showing's callback in place beside
        // the new one.
        _readButton.OnClick.Clear();
        _readButton.OnClick.Add(() =>
        {
            // The panel is turned off before the callback runs, so a callback that shows it again
            // leaves it visible; in the other order it would be hidden at once.
            Active = false;
            onClickedReadButton();
        });
        _cancelButton.OnClick.Clear();
        _cancelButton.OnClick.Add(() =>
        {
            Active = false;
            onClickedCancelButton();
        });
    }
}

/// <summary>Unlocking a locked next story with an item: the title, the item, how many, use or cancel.</summary>
public sealed class UnlockStoryView : Node
{
    readonly Label _nextStoryTitle;
    readonly Label _itemAmount;
    readonly AsyncTextureLoader _itemImage;
    readonly Button _useButton;
    readonly Button _cancelButton;

    public UnlockStoryView() : base("UnlockStoryView")
    {
        Fill();
        Active = false;
        var window = Ui.GoldPanel("Window");
        window.At(0.5f, 0.5f).Sized(666, 448);
        var caption = Ui.Text(TextStyle.Title, "ストーリー解放", TextTone.Ink, TextAlign.Center, name: "Caption").Middle();
        caption.Place(0, 28, 666, 36);
        _nextStoryTitle = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, TextAlign.Center, name: "NextStoryTitle").Middle().ShrinksTo(TextStyle.Label);
        _nextStoryTitle.Place(40, 80, 586, 64);
        // The frame shows the mist tone and a star until (or unless) the item's picture arrives over it.
        var itemFrame = new Box("ItemFrame") { Radius = 10, Gradient = Gradient.Vertical(Palette.Mist, Palette.PaperCool), BorderWidth = 2, BorderColor = Palette.Gold };
        itemFrame.Place(283, 160, 100, 100);
        itemFrame.Add(Ui.Star(40).At(0.5f, 0.5f).Sized(48, 48));
        _itemImage = new AsyncTextureLoader(TextureFit.Contain, "ItemImage");
        // The picture sits 2 units inside the 100-unit frame at (283, 160), which leaves the gold
        // border of width 2 uncovered.
        _itemImage.Place(285, 162, 96, 96);
        _itemAmount = Ui.Text(TextStyle.Row, "", TextTone.Ink, TextAlign.Center, name: "ItemAmount").Middle();
        _itemAmount.Place(0, 268, 666, 30);
        _useButton = Ui.Button("使う", ButtonKind.Primary, 240, 56).Sounding(ButtonSounds.Ok);
        _useButton.Place(353, 340, 240, 56);
        _cancelButton = Ui.Button("キャンセル", ButtonKind.Secondary, 240, 56).Sounding(ButtonSounds.Back);
        _cancelButton.Place(73, 340, 240, 56);
        // The picture is added after the frame as its sibling, so it covers the frame's star once
        // loaded.
        window.Add(caption, _nextStoryTitle, itemFrame, _itemImage, _itemAmount, _useButton, _cancelButton);
        Add(Ui.Scrim(), window);
    }

    public string NextStoryTitle => _nextStoryTitle.Text;
    public string ItemAmount => _itemAmount.Text;
    public string? ItemImageAsset => _itemImage.AssetCode;

    /// <summary>
    /// The item may be null: the loader then gets a null asset code, while the amount line is still
    /// written from itemAmount.
    /// </summary>
    public void Show(StoryRecord nextStory, Item? unlockSubStoryItem, int itemAmount, Action onClickedUseItemButton, Action onClickedCancelButton)
    {
        _nextStoryTitle.Text = nextStory.DisplayTitle;
        _itemImage.Load(unlockSubStoryItem?.FrameImageAsset);
        _itemAmount.Text = "所持数 " + TicketCount.Of(itemAmount);
        _useButton.OnClick.Clear();
        // The use callback is added bare, so a press leaves the panel active; the code that reacts
        // to it has to set Active to false when the panel should go.
        _useButton.OnClick.Add(onClickedUseItemButton);
        _cancelButton.OnClick.Clear();
        _cancelButton.OnClick.Add(() =>
        {
            // Cancel hides the panel itself before reporting, in the same order as the next-story
            // panel.
            Active = false;
            onClickedCancelButton();
        });
        // The panel turns on last, when the texts, the picture request and both handlers belong to
        // this story.
        Active = true;
    }
}

/// <summary>One reward on a small panel: its picture, name, amount and description, and a close button.</summary>
public sealed class RewardView : Node
{
    readonly AsyncTextureLoader _image;
    readonly Label _name;
    readonly Label _amount;
    readonly Label _description;
    readonly Button _closeButton;

    public RewardView() : base("RewardView")
    {
        Fill();
        Active = false;
        var window = Ui.GoldPanel("Window");
        window.At(0.5f, 0.5f).Sized(504, 341);
        var frame = new Box("ImageFrame") { Radius = 10, Gradient = Gradient.Vertical(Palette.Mist, Palette.PaperCool), BorderWidth = 2, BorderColor = Palette.Gold };
        frame.Place(32, 40, 120, 120);
        frame.Add(Ui.Star(40).At(0.5f, 0.5f).Sized(56, 56));
        _image = new AsyncTextureLoader(TextureFit.Contain, "Image");
        // As in the unlock panel, a 2-unit inset keeps the border free: 116 inside 120.
        _image.Place(34, 42, 116, 116);
        _name = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "Name").Middle().ShrinksTo(TextStyle.Label);
        // With rich text off, characters in a name that look like markup are shown as written.
        _name.RichText = false;
        _name.Place(172, 52, 300, 60);
        _amount = Ui.Text(TextStyle.Row, "", TextTone.Accent, name: "Amount").Middle().OneLine();
        _amount.Place(172, 116, 300, 32);
        _description = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "Description");
        _description.Place(32, 180, 440, 64);
        _closeButton = Ui.Button("閉じる", ButtonKind.Secondary, 200, 56).Sounding(ButtonSounds.Back);
        // Centred in the 504-wide window, 152 + 200 + 152, with 24 units left beneath it (261 + 56
        // = 317 of 341).
        _closeButton.Place(152, 261, 200, 56);
        window.Add(frame, _image, _name, _amount, _description, _closeButton);
        Add(Ui.Scrim(), window);
    }

    public string DisplayName => _name.Text;
    public string Amount => _amount.Text;
    public string Description => _description.Text;
    public string? ImageAsset => _image.AssetCode;

    /// <summary>Shows the content; the close button hides the panel, then runs <paramref name="onClickCloseButton"/>.</summary>
    public void Show(ViewContent viewContent, Action? onClickCloseButton)
    {
        Active = true;
        _image.Load(viewContent.ImageAsset);
        _name.Text = viewContent.DisplayName ?? "";
        _amount.Text = viewContent.AmountWithSuffix ?? "";
        _description.Text = viewContent.Description ?? "";
        _closeButton.OnClick.Clear();
        // Hide is a handler of its own, so the button closes the panel even when no callback was
        // given; being added first, it comes before the callback.
        _closeButton.OnClick.Add(Hide);
        if (onClickCloseButton != null) _closeButton.OnClick.Add(onClickCloseButton);
    }

    /// <summary>
    /// Only the visibility changes: texts, picture and handlers stay until the next Show replaces
    /// them.
    /// </summary>
    public void Hide() => Active = false;
}
