using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// The frame of the index's list views, under the common header: a caption column on the painted background at the
/// left (title, sub title, controls, the owned tickets) and a paper sheet at the right with a night band that names the
/// list. Views put their controls into <see cref="Side"/> and their list into <see cref="Body"/>.
/// </summary>
public class IndexSheet : Node
{
    public const float Top = Space.HeaderHeight;
    public const float SheetX = 392;
    public const float SheetWidth = 1136 - SheetX - Space.Margin + 8;
    public const float BandHeight = 56;
    public const float BodyWidth = SheetWidth - 40;

    /// <summary>The width of a row in a <see cref="BodyList"/>: the list's view, less its scrollbar and padding.</summary>
    public const float RowWidth = BodyWidth - 18 - 8;

    protected readonly Label _title = Ui.Label(TextStyle.Title, "", TextTone.OnDark);
    protected readonly Label _subTitleText = Ui.Label(TextStyle.Heading, "", TextTone.Gold);
    protected readonly Label _sheetTitle = Ui.Label(TextStyle.Row, "", TextTone.OnDark);
    protected readonly Node _unlockSubStoryItemFrame = new("TicketBox");
    protected readonly Label _unlockSubStoryItemAmountText = Ui.Label(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Right);
    protected readonly Label _emptyMessage = Ui.Label(TextStyle.Body, "", TextTone.Secondary, TextAlign.Center);

    /// <summary>The side pane's title: a long one goes on two lines broken between phrases, not inside a word.</summary>
    protected void ShowTitle(string? text)
    {
        var value = text ?? "";
        var width = TextLayout.Build(value, _title.Format.With(wrap: false), float.PositiveInfinity, false).Width;
        _title.Text = width <= Side.Width ? value : LineBreaking.BreakAtPhrase(value);
    }

    public string SideTitle => _title.Text;

    public IndexSheet(string name) : base(name)
    {
        Place(0, Top, 1136, 640 - Top);
        Side = AddChild(new ColumnLayout(Space.M) { CrossAlign = Align.Start, Justify = Align.Start });
        Side.Place(Space.Margin + 4, 28, SheetX - Space.Margin - 28, 640 - Top - 40);
        Side.Add(_subTitleText, _title);
        _title.Format = _title.Format.With(wrap: true);
        _title.Name = "SideTitle";

        var sheet = AddChild(new Node("Sheet")).Place(SheetX, 10, SheetWidth, 640 - Top - 10 + 24);
        sheet.Add(
            new Box("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel, RaycastTarget = false }.Fill(),
            new Box("Band") { Radius = Sizes.PanelRadius, Gradient = Palette.Bar, Decorate = Waves.Pattern(14, 0.07f), RaycastTarget = false }.Place(0, 0, SheetWidth, BandHeight + Sizes.PanelRadius),
            new Box("PaperTop") { Gradient = Palette.PaperPanel, RaycastTarget = false }.Place(0, BandHeight, SheetWidth, Sizes.PanelRadius),
            new Box("Gold") { Gradient = Gradient.Horizontal(Palette.GoldDeep, Palette.Gold), RaycastTarget = false }.Place(0, BandHeight - 2, SheetWidth, 2),
            Ui.Icon("story", 26, Palette.Gold).Place(24, 15, 26, 26),
            _sheetTitle.Place(60, 0, SheetWidth - 200, BandHeight));
        _sheetTitle.Format = _sheetTitle.Format.With(valign: TextVAlign.Middle, wrap: false);
        BandRight = sheet.AddChild(new RowLayout(Space.S) { Justify = Align.End, CrossAlign = Align.Center });
        BandRight.Place(SheetWidth - 420, 0, 400, BandHeight);
        Body = sheet.AddChild(new Node("Body")).Place(20, BandHeight + 10, BodyWidth, 640 - Top - BandHeight - 30);
        Body.AddChild(_emptyMessage).Place(0, 120, BodyWidth, 80);

        _unlockSubStoryItemFrame.Size = new Vector2(220, 44);
        _unlockSubStoryItemFrame.Add(
            Glass.Pill().Fill(),
            Ui.Icon("tag", 22, Palette.Gold).Place(14, 11, 22, 22),
            Ui.Label(TextStyle.Label, "解放チケット", TextTone.OnDark).Place(44, 0, 110, 44),
            _unlockSubStoryItemAmountText.Place(120, 0, 60, 44),
            Ui.Label(TextStyle.Label, Sorvell.Screens.Story.TicketCount.Counter, TextTone.OnDark).Place(186, 0, 24, 44));
        foreach (var label in _unlockSubStoryItemFrame.Children.OfType<Label>())
            label.Format = label.Format.With(valign: TextVAlign.Middle, wrap: false);
        Active = false;
    }

    /// <summary>The caption column's layout (top to bottom).</summary>
    public ColumnLayout Side { get; }

    /// <summary>The sheet's list area.</summary>
    public Node Body { get; }

    /// <summary>The sheet band's right end, for sort buttons.</summary>
    public RowLayout BandRight { get; }

    /// <summary>Whether the view takes part in the index's back navigation (active and enabled).</summary>
    public bool IsShown => Active && Enabled;

    public string EmptyText => _emptyMessage.Active ? _emptyMessage.Text : "";

    public string TicketAmountText => _unlockSubStoryItemAmountText.Text;

    public bool TicketBoxShown => _unlockSubStoryItemFrame.Active;

    /// <summary>Shows the owned tickets, or hides the box.</summary>
    protected void ShowTickets(bool shown, UserItem? owned)
    {
        _unlockSubStoryItemFrame.Active = shown;
        _unlockSubStoryItemAmountText.Text = (owned?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A list of rows in the sheet's body with a thin scrollbar; rows go under <paramref name="rows"/>.</summary>
    protected ScrollView BodyList(out ColumnLayout rows, float spacing = Space.S)
    {
        var list = Body.AddChild(Ui.List(BodyWidth, Body.Height, out rows, spacing));
        list.Place(0, 0, BodyWidth, Body.Height);
        rows.Padding = new Padding(4, 4, 4, Space.L);
        return list.FindNode<ScrollView>()!;
    }
}
