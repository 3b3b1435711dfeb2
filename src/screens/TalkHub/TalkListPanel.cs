using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// The paper sheet of one of the hub's tabs: a bar of the tab's own controls at its top, a pooled list of fixed rows
/// under it and a message shown when the list is empty.
/// </summary>
public abstract class TalkListPanel : Node
{
    public const float BarHeight = 64, RowWidth = 1000;

    protected readonly Node _bar = new("Bar");
    protected readonly ScrollView _scroll = new();
    protected readonly Label _emptyMessage;

    protected TalkListPanel(string name, string emptyText, float barHeight = BarHeight) : base(name)
    {
        Place(48, 132, TalkRoomView.SheetWidth, TalkRoomView.SheetHeight);
        _emptyMessage = Ui.Text(TextStyle.Body, emptyText, TextTone.Secondary, TextAlign.Center, "Empty").Middle();
        var list = new Node("List").Place(0, barHeight, TalkRoomView.SheetWidth, TalkRoomView.SheetHeight - barHeight - 8);
        var bar = KitScrollbar.Create(list.Height - 12);
        list.Add(_scroll.Fill(12, 0, 24, 0), bar.At(1, 0.5f, -8, 0), _emptyMessage.Place(0, 0, TalkRoomView.SheetWidth, list.Height - 40));
        _scroll.VerticalScrollbar = bar;
        _emptyMessage.Active = false;
        Add(Ui.Panel().Fill(), _bar.Place(0, 0, TalkRoomView.SheetWidth, barHeight), new Decoration("BarRule") { Color = Palette.CellEdge }.Place(24, barHeight - 1, TalkRoomView.SheetWidth - 48, 1), list);
        Active = false;
    }

    public ScrollView ListView => _scroll;
    public bool EmptyShown => _emptyMessage.Active;

    protected ScrollRectPooling Pooled(Func<Node> row, int pool = 8) => _scroll.Attach(new ScrollRectPooling(_scroll, row)
    {
        Spacing = new Vector2(0, Space.S),
        Padding = new Padding(0, Space.S, 0, Space.L),
        PoolingItemCount = pool,
    });

    /// <summary>The rows of a pooled list on show, top first.</summary>
    protected static IReadOnlyList<T> Shown<T>(ScrollRectPooling list) where T : class =>
        [.. list.ShownCells.OrderBy(c => c.Key).Select(c => c.Value).OfType<T>()];
}

/// <summary>The parts every row of the hub's lists shares: the white frame, a round icon and its name.</summary>
public abstract class TalkRow : Node
{
    public const float RowHeight = 100;

    protected readonly AsyncTextureLoader _icon = new(TextureFit.Contain, "Icon");
    protected readonly Label _title = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Name").OneLine(ellipsis: true);

    protected TalkRow(string name, Button? iconButton = null) : base(name)
    {
        Sized(TalkListPanel.RowWidth, RowHeight);
        var icon = iconButton ?? new Node("IconFrame");
        icon.Clip = ClipMode.Rounded;
        icon.ClipRadius = 38;
        icon.Add(new Decoration("Ring") { Radius = Box.Pill, Color = Palette.Paper, BorderWidth = 2, BorderColor = Palette.CellEdge }.Fill(), _icon.Fill(4, 4, 4, 4));
        Add(Ui.ItemFrame().Fill(), icon.Place(16, 12, 76, 76), _title.Place(108, 12, 560, 30));
        _title.RichText = false;
    }

    public string Title => _title.Text;
}
