/*
 * Checks a list that shows many items on few reused cells, for fixed, per-item and measured
 * heights. Each test scrolls or changes the list, runs frames so that cells are placed, and
 * compares the active cells with positions worked out independently. Items are 12 units apart, and
 * content hangs from the top, so lower items have more negative Y. A counter shared by the cells
 * of the first test tells how many were ever created.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class PooledListTests
{
    const int Count = 200;

    /// <summary>The height item <paramref name="i"/> has under each source: all 88, or 40 to 120 by index.</summary>
    static float HeightOf(string source, int i) => source == "fixed" ? 88 : 40 + i % 5 * 20;

    static HeightSource Source(string source) => source switch
    {
        "fixed" => HeightSource.Fixed(),
        "per item" => HeightSource.PerItem([.. Enumerable.Range(0, Count).Select(i => HeightOf(source, i))]),
        _ => HeightSource.Measured(),
    };

    /// <summary>
    /// Reused cells sit among the children in any order and spare ones are inactive, hence the
    /// filter and the sort by item.
    /// </summary>
    static List<CountedCell> Shown(ScrollView view) =>
        view.Content.Children.OfType<CountedCell>().Where(c => c.Active).OrderBy(c => c.Item).ToList();

    [Theory]
    [InlineData("fixed")]
    [InlineData("per item")]
    [InlineData("measured")]
    public void Wherever_the_list_is_scrolled_the_items_in_view_show_at_their_own_tops_on_few_cells(string source)
    {
        using var w = new ToolkitWorld();
        var counter = new Counter();
        var list = w.View.Attach(new PooledList(w.View, () => new CountedCell(counter, 380, 88), Source(source))
        {
            Padding = new Padding(10, 20, 10, 30),
            PoolingItemCount = 4,
        });
        // A measured cell takes its height as it is filled, as a row of wrapped text does; until then it counts as
        // tall as the template.
        var filled = new HashSet<int>();
        list.Show<CountedCell>(Count, (i, c) =>
        {
            c.Item = i;
            filled.Add(i);
            if (source == "measured") c.Height = HeightOf(source, i);
        });
        // Reads the heights as learned so far, so it must be called after the frames that fill the
        // cells.
        float Believed(int i) => source == "measured" && !filled.Contains(i) ? 88 : HeightOf(source, i);

        var most = 0;
        // The stops jump both ways, so cells are reused for distant items and measured heights are
        // learned out of order.
        foreach (var position in new[] { 1f, 0.7f, 0.31f, 0f, 0.5f, 0.69f })
        {
            w.View.VerticalNormalizedPosition = position;
            w.Frames(2);
            var tops = new float[Count];
            // With fixed heights the tops are 0, 100, 200: 88 for the item and 12 for the gap.
            for (var i = 1; i < Count; i++) tops[i] = tops[i - 1] + Believed(i - 1) + 12;
            var scrolled = w.View.Content.AnchoredPosition.Y;
            // An item belongs in view if any part of it lies inside the 600 units; one that only
            // touches an edge does not. The 20 is the top padding.
            var expected = Enumerable.Range(0, Count)
                .Where(i => 20 + tops[i] < scrolled + 600 && 20 + tops[i] + Believed(i) > scrolled).ToList();
            var shown = Shown(w.View);
            Assert.Equal(expected, shown.Select(c => c.Item));
            Assert.All(shown, c => Assert.Equal(new Vector2(10, -20 - tops[c.Item]), c.LocalPosition));
            // The 50 is the padding above and below, 20 + 30; no gap follows the last item.
            Assert.Equal(tops[^1] + Believed(Count - 1) + 50, w.View.Content.Height);
            most = Math.Max(most, shown.Count);
        }
        // The pool grew past its four cells to what one view holds, and no further.
        Assert.Equal(most, counter.Created);
    }

    [Fact]
    public void A_fixed_height_grid_fills_rows_of_columns_and_a_reload_keeps_the_place()
    {
        using var w = new ToolkitWorld();
        var fills = new List<int>();
        var list = w.View.Attach(new PooledList(w.View, () => new CountedCell(new Counter(), 100, 88)) { ConstraintCount = 3 });
        list.Show<CountedCell>(100, (i, c) => { c.Item = i; fills.Add(i); });
        // Rows at 0, 100, ... 500 lie in the view's 600: six rows of three.
        Assert.Equal(Enumerable.Range(0, 18), Shown(w.View).Select(c => c.Item));
        Assert.Equal((100 + 12) * 3 - 12, w.View.Content.Width);
        // 100 items in threes need 34 rows, the last holding a single item.
        Assert.Equal(34 * 100 - 12, w.View.Content.Height);
        var fifth = Shown(w.View).Single(c => c.Item == 4);
        // Item 4 is in the second row and second column: one step of 100 + 12 across and one of
        // 100 down.
        Assert.Equal(new Vector2(112, -100), fifth.LocalPosition);

        w.View.VerticalNormalizedPosition = 0.5f;
        w.Frames();
        fills.Clear();
        w.Frames(3);
        // Frames without scrolling must not fill any cell again.
        Assert.Empty(fills);
        var before = w.View.Content.AnchoredPosition.Y;
        list.Reload(120);
        Assert.Equal(before, w.View.Content.AnchoredPosition.Y);
        // The reload fills each shown item exactly once and no hidden one; a repeat would lengthen
        // the list of fills.
        Assert.Equal(Shown(w.View).Select(c => c.Item), fills.Order());
    }

    [Fact]
    public void A_per_item_height_set_while_shown_moves_the_items_below()
    {
        using var w = new ToolkitWorld();
        List<float> heights = [100, 100, 100, 100];
        var list = w.View.Attach(new PooledList(w.View, () => new CountedCell(new Counter(), 400, 100), HeightSource.PerItem(heights)));
        list.Show<CountedCell>(0, (i, c) => c.Item = i);
        // The count passed to Show is 0, yet there are four items: with per-item heights the
        // height list decides.
        Assert.Equal(4, list.Count);
        list.SetItemHeight(1, 250);
        w.Frames();
        // The new height is written into the caller's own list.
        Assert.Equal(250, heights[1]);
        Assert.Equal(100 + 250 + 100 + 100 + 3 * 12, w.View.Content.Height);
        Assert.Equal(new Vector2(0, -(100 + 12 + 250 + 12)), Shown(w.View).Single(c => c.Item == 2).LocalPosition);
    }
}
