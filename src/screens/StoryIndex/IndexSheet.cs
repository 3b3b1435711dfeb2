using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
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
    protected readonly ItemCountBox _unlockSubStoryItemFrame = new("tag", "解放チケット", Sorvell.Screens.Story.TicketCount.Counter, "TicketBox");
    protected readonly Label _emptyMessage = Ui.Label(TextStyle.Body, "", TextTone.Secondary, TextAlign.Center);

    /// <summary>The side pane's title: a long one goes on two lines broken between phrases, not inside a word.</summary>
    protected void ShowTitle(string? text)
    {
        var value = text ?? "";
        var width = _title.OneLineWidth(value);
        _title.Text = width <= Side.Width ? value : LineBreaking.BreakAtPhrase(value);
    }

    public string SideTitle => _title.Text;

    /// <summary>The sheet of every list of the index: under the header, its foot running off the screen.</summary>
    static readonly SheetLook s_look = new()
    {
        Size = new Vector2(SheetWidth, 640 - Top - 10 + 24),
        BandHeight = BandHeight,
        Waves = 0.07f,
        Cut = BandCut.Cover,
        Icon = "story",
        IconSize = 26,
        IconLeft = 24,
        TitleStyle = TextStyle.Row,
        TitleLeft = 60,
        TitleWidth = SheetWidth - 200,
        BodyInset = new Padding(20, 10, 20, 34),
    };

    readonly SheetPanel _sheet;

    public IndexSheet(string name) : base(name)
    {
        Place(0, Top, 1136, 640 - Top);
        Side = AddChild(new ColumnLayout(Space.M) { CrossAlign = Align.Start, Justify = Align.Start });
        Side.Place(Space.Margin + 4, 28, SheetX - Space.Margin - 28, 640 - Top - 40);
        Side.Add(_subTitleText, _title);
        _title.Wrapping();
        _title.Name = "SideTitle";

        _sheet = AddChild(new SheetPanel("Sheet", s_look));
        _sheet.Place(SheetX, 10, SheetWidth, s_look.Size.Y);
        BandRight = _sheet.BandEnd.AddChild(new RowLayout(Space.S) { Justify = Align.End, CrossAlign = Align.Center });
        BandRight.Place(SheetWidth - 420, 0, 400, BandHeight);
        Body = _sheet.Body;
        Body.AddChild(_emptyMessage).Place(0, 120, BodyWidth, 80);

        Panel = new Panel(this);
        Active = false;
    }

    /// <summary>The list as a page of the index: it puts away the pages under it; the screen says where its back leads.</summary>
    public Panel Panel { get; }

    /// <summary>The caption column's layout (top to bottom).</summary>
    public ColumnLayout Side { get; }

    /// <summary>The name of the list, in the sheet's band.</summary>
    protected string SheetTitle { set => _sheet.Title = value; }

    /// <summary>The sheet's list area.</summary>
    public Node Body { get; }

    /// <summary>The sheet band's right end, for sort buttons.</summary>
    public RowLayout BandRight { get; }

    public string EmptyText => _emptyMessage.Active ? _emptyMessage.Text : "";

    public string TicketAmountText => _unlockSubStoryItemFrame.AmountText;

    public bool TicketBoxShown => _unlockSubStoryItemFrame.Active;

    /// <summary>Shows the owned tickets, or hides the box.</summary>
    protected void ShowTickets(bool shown, UserItem? owned)
    {
        _unlockSubStoryItemFrame.Active = shown;
        _unlockSubStoryItemFrame.Amount = owned?.Amount ?? 0;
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
