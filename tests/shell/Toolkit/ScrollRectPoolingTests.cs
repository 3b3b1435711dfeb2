/*
 * Checks a scroll list that shows many items through a fixed pool of cells. Make builds a world
 * and attaches a list of 100 by 88 cells; the tests initialise it, move the view and compare what
 * is shown. The fill callback writes the item index into the cell and Shown reads it back from the
 * active cells, so a cell holding the wrong item appears as a wrong index. The shared Counter
 * tells reused cells from newly made ones.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class ScrollRectPoolingTests
{
    /// <summary>
    /// The caller must dispose the returned world. Spacing is not set here; the expected values
    /// below use 12 units between cells, so one row takes 88 + 12 = 100 units.
    /// </summary>
    static (ToolkitWorld w, ScrollRectPooling list, Counter counter) Make(int columns = 1, int pool = 30)
    {
        var w = new ToolkitWorld();
        var counter = new Counter();
        var list = w.View.Attach(new ScrollRectPooling(w.View, () => new CountedCell(counter, 100, 88))
        {
            ConstraintCount = columns,
            PoolingItemCount = pool,
            Padding = new Padding(10, 20, 10, 30),
        });
        return (w, list, counter);
    }

    /// <summary>
    /// Idle pool cells stay inactive under the content and a reused cell need not stand in item
    /// order, hence the filter and the sort.
    /// </summary>
    static List<int> Shown(ScrollView view) =>
        view.Content.Children.OfType<CountedCell>().Where(c => c.Active).Select(c => c.Item).Order().ToList();

    [Fact]
    public void A_long_list_scrolled_by_drag_wheel_and_scrollbar_creates_no_cell()
    {
        var (w, list, counter) = Make();
        using var _ = w;
        var bar = w.Canvas.AddChild(new Scrollbar());
        bar.At(0.9f, 0.5f).Sized(30, 600);
        bar.Handle = bar.AddChild(new Node("Handle"));
        w.View.VerticalScrollbar = bar;
        var fills = 0;
        list.Initialize<CountedCell>(10_000, (i, c) => { c.Item = i; fills++; });
        w.Frames();
        Assert.Equal(30, counter.Created);
        // At the top a pool of 30 shows 30 / 4 + 30 / 2 = 7 + 15 = 22 cells, which leaves eight
        // idle.
        Assert.Equal(Enumerable.Range(0, 22).ToList(), Shown(w.View));
        var top = w.View.Content.AnchoredPosition.Y;

        w.Drag(ToolkitWorld.Centre, ToolkitWorld.Centre + new Vector2(0, 250));
        w.Frames(60);
        // The pointer travels 250 units, so passing that mark takes movement that goes on after
        // the release; the 60 frames give it time.
        Assert.True(w.View.Content.AnchoredPosition.Y > top + 250);
        for (var i = 0; i < 30; i++)
        {
            w.Loop.Input.PostWheel(ToolkitWorld.Centre, new Vector2(0, -3));
            w.Frames();
        }
        var beforeBar = w.View.Content.AnchoredPosition.Y;
        var barCentre = InputSystem.LocalToScreen(bar, Vector2.Zero);
        // The bar is 600 high, so a press 200 below its centre still lands on it.
        w.Loop.Input.PostDown(barCentre - new Vector2(0, 200));
        w.Frames();
        w.Loop.Input.PostUp(barCentre - new Vector2(0, 200));
        w.Frames(3);
        Assert.True(w.View.Content.AnchoredPosition.Y > beforeBar + 500);
        // Value 0 is the end of the list, as the last 22 items shown below confirm.
        bar.Value = 0;
        w.Frames(3);

        Assert.Equal(30, counter.Created);
        Assert.Equal(Enumerable.Range(10_000 - 22, 22).ToList(), Shown(w.View));
        // The first window and the last one account for 22 + 22 = 44 fills; anything above that
        // was filled on the way.
        Assert.True(fills > 44);
        // The cells shown at the bottom sit where their items are.
        var last = w.View.Content.Children.OfType<CountedCell>().Single(c => c.Item == 9_999);
        Assert.Equal(new Vector2(10, -(88 + 12) * 9_999 - 20), last.LocalPosition);
    }

    [Fact]
    public void The_window_follows_the_scroll_position_and_fills_only_on_hand_over()
    {
        var (w, list, counter) = Make();
        using var _ = w;
        var fills = new List<int>();
        list.Initialize<CountedCell>(100, (i, c) => { c.Item = i; fills.Add(i); });
        Assert.Equal(7, list.CenterViewIndex());
        w.View.VerticalNormalizedPosition = 0.5f;
        w.Frames();
        Assert.Equal(50, list.CenterViewIndex());
        // With item 50 at the centre the window is full: 50 - 15 = 35 up to 50 + 14 = 64, which is
        // 30 cells.
        Assert.Equal(Enumerable.Range(35, 30).ToList(), Shown(w.View));
        fills.Clear();
        w.Frames(5);
        // Frames without scrolling must not call the fill callback again.
        Assert.Empty(fills);

        // A second initialisation keeps the first callback and takes the new count.
        var other = 0;
        list.Initialize<CountedCell>(5, (_, _) => other++);
        Assert.Equal(0, other);
        Assert.Equal([0, 1, 2, 3, 4], Shown(w.View));
        Assert.Equal(30, counter.Created);

        list.FinalizeList();
        Assert.DoesNotContain(w.View.Content.Children, c => c.IsAlive);
        Assert.Equal(Vector2.Zero, w.View.Content.Size);
        list.Initialize<CountedCell>(3, null);
        w.Frames();
        Assert.Equal(60, counter.Created);
        // New cells start with Item -1, so 0, 1, 2 show that the first callback outlived both
        // FinalizeList and the null passed here.
        Assert.Equal([0, 1, 2], Shown(w.View));
    }

    [Theory]
    [InlineData(0, 1, 30, 20 + 30 - 12, 0)]
    [InlineData(10, 3, 30, (88 + 12) * 4 - 12 + 50, 10)]
    [InlineData(9, 3, 7, (88 + 12) * 3 - 12 + 50, 4)]
    public void Grids_lay_out_rows_and_columns(int count, int columns, int pool, float height, int shown)
    {
        var (w, list, _) = Make(columns, pool);
        using var __ = w;
        list.Initialize<CountedCell>(count, (i, c) => c.Item = i);
        // Ten items in three columns need four rows: 4 * 100 - 12 + 50 = 438. With no items the
        // one spacing is still taken off, giving 38.
        Assert.Equal(height, w.View.Content.Height);
        Assert.Equal((100 + 12) * columns - 12 + 20, w.View.Content.Width);
        // At the top the window runs from item 0 to pool / 4 + pool / 2 − 1.
        Assert.Equal(shown, Shown(w.View).Count);
        // Item 7 is on screen only when at least eight cells are shown; it then stands in row 7 /
        // 3 = 2, column 7 % 3 = 1.
        if (shown > 7)
        {
            var seventh = w.View.Content.Children.OfType<CountedCell>().Single(c => c.Item == 7);
            Assert.Equal(new Vector2(10 + 100 + 12, -2 * (88 + 12) - 20), seventh.LocalPosition);
        }
    }

    [Fact]
    public void Reload_keeps_the_position_and_refills_the_window()
    {
        var (w, list, _) = Make();
        using var __ = w;
        var fills = 0;
        list.Initialize<CountedCell>(10, (i, c) => { c.Item = i; fills++; });
        fills = 0;
        list.Reload(40);
        // Growing from 10 to 40 items fills the whole top window again, including the ten cells
        // that already had their item.
        Assert.Equal(22, fills);
        Assert.Equal(Enumerable.Range(0, 22).ToList(), Shown(w.View));
        Assert.Equal((88 + 12) * 40 - 12 + 50, w.View.Content.Height);
        Assert.Equal(1, w.View.VerticalNormalizedPosition);
    }
}
