using System.Globalization;
using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

using Story = Sorvell.Data.Records.Story;

/// <summary>A story's row: its number, sub title over title, and the detail and read buttons.</summary>
public class StoryListViewItem : Node
{
    public const float RowWidth = 580;
    public const float RowHeight = Sizes.StoryRow - Space.S;

    readonly Label _number = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Center, name: "Number").Colored(Palette.Violet);
    readonly Label _subTitle = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "SubTitle").OneLine();
    readonly Label _storyName = Ui.Text(TextStyle.Row, "", name: "StoryName").OneLine(ellipsis: true);
    readonly KitButton _detail = Ui.SecondaryButton("詳細", Sizes.ButtonSmall + 4);
    readonly KitButton _read = Ui.PrimaryButton("読む", Sizes.ButtonSmall + 4);
    Action? _onReadButtion;
    Action? _onDetailButtion;

    public StoryListViewItem(string? name = null) : base(name ?? "StoryListViewItem")
    {
        Size = new Vector2(RowWidth, RowHeight);
        ListItemRoot = AddChild(new Node("Row"));
        ListItemRoot.Place(0, 0, RowWidth, RowHeight);
        _detail.MinWidth = 78;
        _read.MinWidth = 104;
        ListItemRoot.Add(
            Ui.ItemFrame().Fill(),
            Ui.Text(TextStyle.Caption, "STORY", TextTone.Secondary, TextAlign.Center).OneLine().Place(14, 16, 56, 16),
            _number.Place(14, 32, 56, 32),
            new Decoration("Rule") { Color = Palette.CellEdge }.Place(82, 16, 1.5f, RowHeight - 32),
            _subTitle.Place(98, 16, 250, 18),
            _storyName.Place(98, 36, 258, 30),
            _detail.Place(RowWidth - 204, (RowHeight - 44) / 2, 78, 44),
            _read.Place(RowWidth - 116, (RowHeight - 44) / 2, 104, 44));
        _detail.OnClick.Add(OnClickedDetailButton);
        _read.OnClick.Add(OnClickedReadButton);
    }

    protected Node ListItemRoot { get; }

    /// <summary>The row's text: title, two spaces, sub title.</summary>
    public string StoryName { get; private set; } = "";

    public virtual void Show(Story story, Action onReadButton, Action onDatailButton)
    {
        StoryName = story.DisplayTitle;
        _storyName.Text = story.Title ?? "";
        _subTitle.Text = story.SubTitle ?? "";
        _number.Text = story.OrderNum.ToString("00", CultureInfo.InvariantCulture);
        _onReadButtion = onReadButton;
        _onDetailButtion = onDatailButton;
        Active = true;
    }

    public void OnClickedReadButton()
    {
        _onReadButtion?.Invoke();
    }

    public void OnClickedDetailButton()
    {
        _onDetailButtion?.Invoke();
    }
}

/// <summary>A story row with a period caption above it (the month of the first story of each period).</summary>
public sealed class CaptionAndStoryListItem : StoryListViewItem
{
    public const float CaptionHeight = 145 - Sizes.StoryRow;

    readonly Label _caption = Ui.Text(TextStyle.Label, "", TextTone.Ink, name: "Caption").OneLine();
    readonly Node _captionRoot = new("CaptionRoot");

    public CaptionAndStoryListItem() : base("CaptionAndStoryListItem")
    {
        Size = new Vector2(RowWidth, RowHeight + CaptionHeight);
        _captionRoot.Place(0, 0, RowWidth, CaptionHeight);
        _captionRoot.Add(new Sparkle(Palette.Coral, 12).Place(6, 18, 12, 12), _caption.Place(26, 12, 300, 24),
            new Decoration("Rule") { Gradient = Gradient.Horizontal(Palette.Gold, Palette.Gold.WithAlpha(0)) }.Place(26, 40, 420, 1.5f));
        AddChild(_captionRoot);
    }

    public bool CaptionShown => _captionRoot.Active;

    public string CaptionText => _caption.Text;

    public static float GetHeight(bool period) => period ? 145 : Sizes.StoryRow;

    public override void Show(Story story, Action onReadButton, Action onDatailButton)
    {
        base.Show(story, onReadButton, onDatailButton);
        SetCaption(null);
    }

    public void ShowWithCaption(Story story, Action onReadButton, Action onDatailButton, string? caption)
    {
        base.Show(story, onReadButton, onDatailButton);
        SetCaption(caption);
    }

    void SetCaption(string? caption)
    {
        _captionRoot.Active = caption != null;
        _caption.Text = caption ?? "";
        Size = new Vector2(RowWidth, caption != null ? RowHeight + CaptionHeight : RowHeight);
        ListItemRoot.Place(0, caption != null ? CaptionHeight : 0, RowWidth, RowHeight);
    }
}
