using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryIndex;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// One story of an index list: its number in the chapter, its title (the sub title on a second line), a mark of its
/// read state and the detail and read buttons. Every list family uses it; <see cref="Set"/> replaces both actions, so
/// a reused row never reaches the story it showed before.
/// </summary>
public sealed class StoryRow : Node
{
    public const float RowHeight = Sizes.StoryRow - Space.S;

    readonly Box _cell;
    readonly Label _number = Ui.Label(TextStyle.Title, "", TextTone.Secondary, TextAlign.Center);
    readonly Label _title = Ui.Label(TextStyle.Row);
    readonly Badge _new = Ui.Badge("NEW");
    readonly Badge _read = Ui.Badge("既読", BadgeKind.Quiet);
    readonly Node _lock;
    readonly KitButton _detailButton = Ui.SecondaryButton("詳細", Sizes.ButtonSmall);
    readonly KitButton _readButton = Ui.PrimaryButton("読む", Sizes.ButtonSmall);

    public StoryRow(float width) : base("StoryRow")
    {
        Size = new Vector2(width, RowHeight);
        _cell = AddChild(Ui.ItemFrame());
        _cell.Fill();
        AddChild(Ui.Label(TextStyle.Caption, "STORY", TextTone.Secondary, TextAlign.Center)).Place(14, 14, 60, 16);
        AddChild(_number).Place(14, 30, 60, 36);
        _number.Middle();
        AddChild(new Decoration("Rule") { Color = Palette.CellEdge }).Place(84, 14, 1, RowHeight - 28);
        AddChild(_title).Place(100, 8, width - 100 - 250, RowHeight - 16);
        _title.Middle();
        var marks = AddChild(new Node("Marks")).Place(width - 336, 12, 60, 22);
        marks.Add(_new.At(0, 1), _read.At(0, 1));
        _lock = marks.AddChild(Ui.Icon("lock", 20, Palette.InkSecondary));
        _lock.At(0.5f, 1);
        _detailButton.MinWidth = 88;
        _readButton.MinWidth = 108;
        AddChild(_detailButton).At(1, 0.5f, -142, 0);
        AddChild(_readButton).At(1, 0.5f, -12, 0);
        _detailButton.Pivot = _readButton.Pivot = new Vector2(1, 0.5f);
    }

    public int StoryId { get; private set; }

    /// <summary>Every state reads at once (a recommended chapter's stories): the read button never offers the unlock.</summary>
    public bool AlwaysReadable { get; set; }

    public Button DetailButton => _detailButton;

    public Button ReadButton => _readButton;

    public string ReadText => _readButton.Text;

    /// <summary>Shows a story with its state; <paramref name="number"/> is its place in its chapter (0: none shown).</summary>
    public void Set(Story story, StoryIndices.Status status, Action onDetail, Action onRead, int number = 0)
    {
        StoryId = story.Id;
        Active = true;
        // The story's number above its title, as the archive's rows have it.
        _title.Text = string.IsNullOrEmpty(story.SubTitle) ? story.Title ?? "" : story.SubTitle + "\n" + story.Title;
        _number.Text = number > 0 ? number.ToString("00", CultureInfo.InvariantCulture) : "—";
        UpdateStatus(status);
        _detailButton.OnClick.Set(onDetail);
        _readButton.OnClick.Set(onRead);
    }

    /// <summary>The mark of a read state; any other value leaves the mark as it was.</summary>
    public void UpdateStatus(StoryIndices.Status status)
    {
        if (!Enum.IsDefined(status)) return;
        Status = status;
        _lock.Active = status == StoryIndices.Status.Locked;
        _new.Active = status == StoryIndices.Status.UnlockedAndUnread;
        _read.Active = status == StoryIndices.Status.Read;
        _number.Colored(status == StoryIndices.Status.UnlockedAndUnread ? Palette.Coral : Palette.InkSecondary);
        var locked = status == StoryIndices.Status.Locked && !AlwaysReadable;
        _readButton.Text = locked ? "解放" : "読む";
        // A locked story opens its detail; an open one starts reading.
        _readButton.Sound = locked ? ButtonSounds.Tap : ButtonSounds.Ok;
    }

    public StoryIndices.Status Status { get; private set; }
}

/// <summary>The month ribbon that heads a group of stories sorted by month.</summary>
public sealed class StorySortRibbon : Node
{
    public const float RowHeight = 36;

    readonly Label _text = Ui.Label(TextStyle.Label, "", TextTone.OnDark);

    public StorySortRibbon(float width) : base("StorySortRibbon")
    {
        Size = new Vector2(width, RowHeight);
        var band = AddChild(new Ribbon(Palette.Violet)).Place(0, 4, 180, RowHeight - 8);
        band.AddChild(_text).Fill(16, 0, 16, 0);
        _text.Middle();
        AddChild(Ui.Divider(width - 196)).Place(192, 13, width - 196, 10);
    }

    public void Set(string text) => _text.Text = text;
}

/// <summary>A chapter of an index list: its picture, name, story counts and an unread badge; the whole row is a button.</summary>
public sealed class ChapterRow : SoundingButton
{
    public const float RowHeight = 102;
    public const float HeaderHeight = 58;

    readonly Node _periodRoot = new("PeriodRoot");
    readonly Label _period = Ui.Label(TextStyle.Row);
    readonly Node _chapterRoot = new("ChapterRoot");
    readonly Label _title = Ui.Label(TextStyle.Row);
    readonly Label _countsText = Ui.Label(TextStyle.Label, "", TextTone.Secondary);
    readonly UnreadBadge _unread = new();
    readonly IndexPicture _chapterImage = new();

    public ChapterRow(float width) : base("ChapterRow")
    {
        Size = new Vector2(width, RowHeight);
        _periodRoot.Add(new Sparkle(Palette.Gold, 14).Place(2, 20, 14, 14), _period.Place(24, 12, width - 24, 30),
            Ui.Divider(width - 140).Place(130, 22, width - 140, 10));
        _period.Middle();
        _chapterRoot.Add(
            Ui.ItemFrame().Fill(0, 0, 0, 8),
            _chapterImage.Place(8, 8, 140, 78),
            _title.Place(164, 16, width - 220, 28),
            _countsText.Place(164, 52, width - 220, 22),
            Ui.Icon("next", 22, Palette.InkSecondary).At(1, 0.5f, -18, 4),
            _unread.Place(136, 2, 22, 22));
        Add(_periodRoot, _chapterRoot);
        _periodRoot.Place(0, 0, width, HeaderHeight);
        _chapterRoot.Place(0, 0, width, RowHeight);
    }

    public static float GetHeight(bool period) => period ? RowHeight + HeaderHeight : RowHeight;

    public string Title => _title.Text;

    public string CountsText => _countsText.Text;

    /// <summary>Fills the row; with a month text the row grows a header above the chapter.</summary>
    public void Show(Chapter chapter, StatusCountMap? counts, Action onClick, string? period)
    {
        _title.Text = chapter.Name ?? "";
        _countsText.Text = counts?.Text ?? "";
        _chapterImage.Requested = chapter.DefaultImageAsset;
        _unread.Show(counts?.UnlockedAndUnreadCount ?? 0);
        OnClick.Set(onClick);
        var header = !string.IsNullOrEmpty(period);
        _periodRoot.Active = header;
        _period.Text = header ? period! : "";
        Height = GetHeight(header);
        _chapterRoot.Place(0, header ? HeaderHeight : 0, Width, Height - (header ? HeaderHeight : 0));
        Active = true;
    }
}

/// <summary>The coral badge of a count of unread stories: hidden at 0, "99+" above 99.</summary>
public sealed class UnreadBadge : Node
{
    readonly Label _countText = Ui.Label(TextStyle.Caption, "", TextTone.OnAccent, TextAlign.Center);

    public UnreadBadge() : base("UnreadBadge")
    {
        Size = new Vector2(22);
        AddChild(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.Badge, BorderWidth = 1.5f, BorderColor = Palette.Cell }).Fill();
        AddChild(_countText).Fill();
        _countText.OneLine().Middle();
    }

    public string Text => _countText.Text;

    public void Show(int unlockedUnreadValue)
    {
        var text = StatusCountMap.BadgeText(unlockedUnreadValue);
        Active = text != null;
        _countText.Text = text ?? "";
        Width = text is { Length: > 2 } ? 34 : 22;
    }
}

/// <summary>A cast member of a story: the small portrait and the name, or the number of the others.</summary>
public sealed class ActressCharacter : Node
{
    readonly IndexPicture _image = new(30);
    readonly Label _name = Ui.Label(TextStyle.Caption, "", TextTone.Ink, TextAlign.Center);
    readonly Label _otherActresses = Ui.Label(TextStyle.Label, "", TextTone.Secondary, TextAlign.Center);

    public ActressCharacter() : base("ActressCharacter")
    {
        Size = new Vector2(72, 90);
        Add(_image.Place(6, 0, 60, 60), _name.Place(0, 64, 72, 22), _otherActresses.Place(0, 8, 72, 48));
        _otherActresses.Middle();
    }

    public string NameText => _name.Text;

    public string OthersText => _otherActresses.Text;

    public void ShowActress(int characterId, string? name)
    {
        _image.Active = true;
        _image.Requested = Character.GetSmallImageAsset(characterId);
        _otherActresses.Text = "";
        _name.Text = name ?? "";
        Active = true;
    }

    public void ShowActresses(int number)
    {
        _image.Active = false;
        _otherActresses.Text = "その他\n" + number.ToString(CultureInfo.InvariantCulture) + "名";
        _name.Text = "";
        Active = true;
    }
}
