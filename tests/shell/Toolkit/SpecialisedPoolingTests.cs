/*
 * Checks the pooling lists that differ from the plain grid: items of varying height, chapter and
 * ranking lists, and a list whose cell template can be exchanged. The first three take a margin or
 * band node laid over the 400 by 600 view, and the tests compare the active cells with the items
 * that lie within it. Fill callbacks store the index in the cell or in a list, which reveals both
 * the window and the number of fills. Expected positions and heights use a spacing of 12.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class SpecialisedPoolingTests
{
    /// <summary>A margin rectangle covering the 400x600 view, its pivot at its upper-left corner.</summary>
    static Node TopMargin(ToolkitWorld w)
    {
        var margin = w.View.AddChild(new Node("Margin"));
        margin.Pivot = new Vector2(0, 1);
        margin.Sized(400, 600);
        margin.LocalPosition = Vector2.Zero;
        return margin;
    }

    /// <summary>
    /// Returns the cells themselves, ordered by item, so that positions can be checked as well.
    /// Indexing the result by item number works while the window starts at item 0.
    /// </summary>
    static List<CountedCell> Shown(ScrollView view) =>
        view.Content.Children.OfType<CountedCell>().Where(c => c.Active).OrderBy(c => c.Item).ToList();

    [Fact]
    public void A_grown_item_pushes_the_items_below_and_the_content()
    {
        using var w = new ToolkitWorld();
        var counter = new Counter();
        var list = w.View.Attach(new VariableHeightScrollRectPooling(w.View, TopMargin(w), () => new CountedCell(counter, 400, 100))
        {
            Padding = new Padding(5, 10, 0, 0),
        });
        var updated = new List<int>();
        List<float> heights = [100, 100, 100, 100, 100, 100, 100, 100];
        // The first callback fills a cell; the second one is called for a changed height, as the
        // check on updated shows.
        list.Initialize<CountedCell>(heights, (i, c, _) => c.Item = i, (i, _, _) => updated.Add(i));
        // Tops at 0, 112, ... 560 lie in [0, 600); 672 does not.
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(w.View).Select(c => c.Item));
        var before = w.View.Content.Height;

        list.SetItemHeight(1, 150);
        w.Frames();
        Assert.Equal([1], updated);
        Assert.Equal(before + 50, w.View.Content.Height);
        // The list works on the caller's own heights list, so a resize is visible there too.
        Assert.Equal(150, heights[1]);
        var shown = Shown(w.View);
        Assert.Equal(new Vector2(5, -10), shown[0].LocalPosition);
        // Item 2 starts below items 0 and 1 and two gaps: 100 + 12 + 150 + 12 = 274, plus the top
        // padding of 10. Item 0 lies above the change and keeps its place.
        Assert.Equal(new Vector2(5, -(100 + 12 + 150 + 12) - 10), shown[2].LocalPosition);
        // No pool size is set here, so 30 is the default, and the resize made no further cell.
        Assert.Equal(30, counter.Created);
    }

    [Fact]
    public void A_chapter_list_shows_what_lies_in_its_band_and_returns_to_the_top()
    {
        using var w = new ToolkitWorld();
        var band = w.View.AddChild(new Node("Band"));
        band.Fill();
        var list = w.View.Attach(new ChapterListPooling(w.View, band, () => new CountedCell(new Counter(), 400, 100)));
        // There is no centre item before initialisation, and an empty list gives the same -1
        // although it counts as initialised.
        Assert.Equal(-1, list.CenterIndex());
        list.Initialize<CountedCell>([], (i, c) => c.Item = i);
        Assert.True(list.IsInitialized);
        Assert.Equal(-1, list.CenterIndex());
        Assert.Empty(Shown(w.View));

        var many = Enumerable.Repeat(100f, 40).ToList();
        // Passing null keeps the callback from the empty initialisation; without it the cells
        // would still carry -1.
        list.Initialize<CountedCell>(many, null);
        // Lower edges at 100, 212, ... up to 600 below the view's top lie in the band.
        Assert.Equal(Enumerable.Range(0, 5), Shown(w.View).Select(c => c.Item));
        Assert.Equal(2, list.CenterIndex());
        w.View.VerticalNormalizedPosition = 0.5f;
        w.Frames();
        var middle = list.CenterIndex();
        // Half way through 40 items the centre should be near 20; the range leaves room for
        // rounding and for the band's edges.
        Assert.InRange(middle, 15, 25);
        Assert.Contains(middle, Shown(w.View).Select(c => c.Item));

        list.Initialize<CountedCell>(Enumerable.Repeat(100f, 50).ToList(), null);
        // Unlike a reload, a new initialisation drops the half-way position and goes back to the
        // top.
        Assert.Equal(1, w.View.VerticalNormalizedPosition);
        Assert.Equal(Enumerable.Range(0, 5), Shown(w.View).Select(c => c.Item));
    }

    [Fact]
    public void A_ranking_list_keeps_its_first_top_padding()
    {
        using var w = new ToolkitWorld();
        var margin = w.View.AddChild(new Node("Margin"));
        margin.Pivot = new Vector2(0, 0);
        margin.Sized(400, 600);
        // A pivot at the lower-left corner, 600 units down, covers the same rectangle as TopMargin
        // does with its upper-left pivot.
        margin.LocalPosition = new Vector2(0, -600);
        var list = w.View.Attach(new RankingRewardPooling(w.View, margin, () => new CountedCell(new Counter(), 400, 100)));
        list.Initialize<CountedCell>([100, 100, 100], (i, c) => c.Item = i, paddingTop: 40);
        list.Initialize<CountedCell>([100, 100, 100, 100], (i, c) => c.Item = i, paddingTop: 90);
        Assert.Equal(40, list.Padding.Top);
        // The new item count is taken but the second padding of 90 is not: 400 + 36 + 40 = 476.
        Assert.Equal(100 * 4 + 12 * 3 + 40, w.View.Content.Height);
    }

    /// <summary>
    /// The two cell types differ so that OfType can tell the old pool from the new one.
    /// </summary>
    sealed class DressCell(Counter c) : Node("Dress") { public int Made = c.Created++; }

    sealed class BackgroundCell : Node { public BackgroundCell() : base("Background") => Sized(300, 200); }

    [Fact]
    public void Switching_templates_with_reset_rebuilds_the_pool()
    {
        using var w = new ToolkitWorld();
        var list = w.View.Attach(new ScrollRectPoolingPrefabChangeable(w.View) { PoolingItemCount = 8 });
        var dresses = new List<int>();
        list.Initialize<DressCell>(20, () => new DressCell(new Counter()).Sized(100, 100), (i, _) => dresses.Add(i), reset: true);
        var dressCells = w.View.Content.Children.OfType<DressCell>().ToList();
        Assert.Equal(8, dressCells.Count);
        dresses.Clear();
        list.ReloadUsedItems();
        // A pool of 8 shows 8 / 4 + 8 / 2 = 6 cells at the top, so the reload fills items 0 to 5.
        Assert.Equal([0, 1, 2, 3, 4, 5], dresses);

        var backgrounds = new List<int>();
        list.Initialize<BackgroundCell>(3, () => new BackgroundCell(), (i, _) => backgrounds.Add(i), reset: true);
        Assert.All(dressCells, c => Assert.False(c.IsAlive));
        Assert.Equal([0, 1, 2], backgrounds);
        // The pool is rebuilt at its full size of 8 although three items need a cell; the other
        // five wait idle.
        Assert.Equal(8, w.View.Content.Children.OfType<BackgroundCell>().Count(c => c.IsAlive));
        // The height follows the new template's 200 units, not the 100 of the cells it replaced:
        // 600 + 24 = 624.
        Assert.Equal(200 * 3 + 12 * 2, w.View.Content.Height);
    }
}
