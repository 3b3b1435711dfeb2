/*
 * Checks how containers size and place their children. Each test builds a node tree on a TestWorld
 * canvas, runs frames so that layout settles, and compares the sizes and positions that result; a
 * test that changes the tree runs frames again before it reads. Placed brings a child's rect into
 * its parent's space, where y points up, so distances from the top are measured down from
 * Rect.YMax. Counter is a container that records its own layout passes, which lets a test prove
 * that something was not laid out.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

public class LayoutTests
{
    /// <summary>
    /// Shifts the node's own rect by its LocalPosition, which makes it comparable with the parent's
    /// Rect. Scale and rotation are left out, so use it for nodes that have neither.
    /// </summary>
    static Rect Placed(Node n) => new(n.LocalPosition.X + n.Rect.X, n.LocalPosition.Y + n.Rect.Y, n.Width, n.Height);

    [Fact]
    public void A_column_skips_hidden_and_ignored_children_and_closes_the_gap()
    {
        using var w = new TestWorld();
        var column = w.Canvas.AddChild(new ColumnLayout(10) { FitHeight = true, CrossAlign = Align.Start });
        column.Place(0, 0, 200, 10);
        var a = column.AddChild(new Node("a").Sized(50, 20));
        var b = column.AddChild(new Node("b").Sized(80, 30));
        var c = column.AddChild(new Node("c").Sized(60, 40));
        var ignored = column.AddChild(new Node("x") { IgnoreLayout = true }.Sized(500, 500));
        w.Frames();
        // Three visible children and two gaps of 10 make 110; the ignored node adds neither its
        // 500 units nor a gap.
        Assert.Equal(20 + 10 + 30 + 10 + 40, column.Height);
        b.Active = false;
        w.Frames();
        Assert.Equal(20 + 10 + 40, column.Height);
        // c now sits right under a (y is up: its top is 30 below the column's top).
        Assert.Equal(column.Rect.YMax - 30, Placed(c).YMax, 2);
        Assert.Equal(500, ignored.Width);
        // b is shown again and destroyed with no frame in between, so the 70 below comes from the
        // destruction and not from b still being hidden.
        b.Active = true;
        b.Destroy();
        w.Frames();
        Assert.Equal(70, column.Height);
    }

    /// <summary>
    /// The row is 300 wide and its children ask for 200, which leaves 100 free. A flexible b takes
    /// it all and grows to 200, so nothing is left to justify and a stays at 0; otherwise Center
    /// puts 50 before a and End puts 100 there. Just the sign of the flexible argument counts, as
    /// it becomes a Flexible of 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(Align.Start, 0f, 40f, 10f)]
    [InlineData(Align.Center, 50f, 0f, 10f)]
    [InlineData(Align.End, 100f, 0f, 10f)]
    public void A_row_shares_free_room_by_flexibility_else_justifies(Align justify, float firstX, float flexible, float crossTop)
    {
        using var w = new TestWorld();
        // The padding takes 10 off the top and 10 off the bottom of the 60-unit height; b fills
        // the remaining 40, hence a crossTop of 10 in each case.
        var row = w.Canvas.AddChild(new RowLayout(0) { Justify = justify, Padding = new Padding(0, 10, 0, 10) });
        row.Place(0, 0, 300, 60);
        var a = row.AddChild(new Node("a").Sized(100, 20));
        var b = row.AddChild(new Node("b") { Flexible = flexible > 0 ? 1 : 0 }.Sized(100, 40));
        w.Frames();
        var left = row.Rect.X;
        Assert.Equal(firstX, Placed(a).X - left, 2);
        Assert.Equal(100 + (flexible > 0 ? 100 : 0), b.Width, 2);
        Assert.Equal(crossTop, row.Rect.YMax - Placed(b).YMax, 2);
    }

    [Fact]
    public void A_grid_fills_rows_and_a_fitter_wraps_its_content()
    {
        using var w = new TestWorld();
        var grid = w.Canvas.AddChild(new GridLayout(new Vector2(50, 40), new Vector2(10, 5), columns: 3) { FitHeight = true });
        grid.Place(0, 0, 200, 0);
        var cells = Enumerable.Range(0, 7).Select(i => grid.AddChild(new Node("c" + i))).ToArray();
        var fitter = w.Canvas.AddChild(new SizeFitter(new Padding(12, 4)));
        fitter.Add(new Node("bg") { IgnoreLayout = true }.Fill(), new Node("label").Sized(80, 20));
        w.Frames();
        Assert.Equal(3 * 40 + 2 * 5, grid.Height);
        // Cell 4 is the second cell of the second row, so it lies one cell and one gap in: 50 + 10
        // across and 40 + 5 down.
        Assert.Equal(new Vector2(60, 45), new Vector2(Placed(cells[4]).X - grid.Rect.X, grid.Rect.YMax - Placed(cells[4]).YMax));
        // The label's 80 by 20 grows by the padding on both sides: 80 + 2 * 12 and 20 + 2 * 4. The
        // background does not count towards that size, yet it fills the result.
        Assert.Equal(new Vector2(104, 28), fitter.Size);
        Assert.Equal(new Vector2(104, 28), fitter.Children[0].Size);
    }

    /// <summary>
    /// With a ratio of 2 in a 200 by 200 frame, fitting is bound by the width, giving 200 by 100,
    /// and enveloping by the height, giving 400 by 200.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.FitInParent, 200f, 100f)]
    [InlineData(AspectMode.EnvelopeParent, 400f, 200f)]
    public void An_aspect_fitter_keeps_its_ratio_inside_its_parent(AspectMode mode, float width, float height)
    {
        using var w = new TestWorld();
        var frame = w.Canvas.AddChild(new Node("frame"));
        frame.Place(0, 0, 200, 200);
        var fit = frame.AddChild(new AspectFitter(2, mode));
        w.Frames();
        Assert.Equal(new Vector2(width, height), fit.Size);
        Assert.Equal(frame.Rect.Center, fit.LocalPosition);
    }

    /// <summary>A container that counts how often it is laid out.</summary>
    sealed class Counter(string name) : Node(name), ILayoutContainer
    {
        /// <summary>
        /// Counts from the node's creation, first layout included, so compare it with an earlier
        /// snapshot and not with zero.
        /// </summary>
        public int Arranged;

        void ILayoutContainer.Measure() { }

        void ILayoutContainer.Arrange() => Arranged++;
    }

    [Fact]
    public void A_move_a_turn_or_a_scroll_lays_out_nothing_else_and_a_moved_child_of_a_column_is_put_back()
    {
        using var w = new TestWorld();
        var panel = w.Canvas.AddChild(new Node("panel"));
        panel.Place(0, 0, 300, 600);
        var still = panel.AddChild(new Node("deep")).AddChild(new Counter("still"));
        var list = w.Canvas.AddChild(new ScrollView());
        list.Place(400, 0, 300, 200);
        list.Content.Height = 2000;
        var scrolled = list.Content.AddChild(new Counter("scrolled"));
        var mover = w.Canvas.AddChild(new Box("mover"));
        mover.Place(800, 0, 50, 50);
        var carried = mover.AddChild(new Counter("carried"));
        var column = w.Canvas.AddChild(new ColumnLayout(4));
        column.Place(800, 100, 200, 300);
        var bouncing = column.AddChild(new Counter("bouncing"));
        bouncing.Sized(200, 40);
        var row = column.AddChild(new Node("row").Sized(200, 40));
        w.Frames();
        // Keep bouncing last: before[3] and the [..3] ranges below rely on this order to tell it
        // from the three that must stay untouched.
        Counter[] counters = [still, scrolled, carried, bouncing];
        var before = counters.Select(c => c.Arranged).ToArray();

        for (var f = 0; f < 30; f++)
        {
            mover.AnchoredPosition += new Vector2(1, -1);
            mover.Rotation += 3;
            mover.Scale = new Vector2(1 + f * 0.01f);
            list.Content.AnchoredPosition += new Vector2(0, 10);
            bouncing.Scale = new Vector2(1 + f * 0.01f); // a pressed row's bounce
            w.Frames();
        }
        Assert.Equal(before, counters.Select(c => c.Arranged).ToArray());

        var placed = row.AnchoredPosition;
        // The column decides where its children go, so moving one makes it lay out again and
        // restore the place. Scaling a child, as the loop did, does not.
        row.AnchoredPosition += new Vector2(40, 0);
        w.Frames();
        Assert.Equal(placed, row.AnchoredPosition);
        Assert.True(bouncing.Arranged > before[3], "the column was laid out again");
        Assert.Equal(before[..3], counters[..3].Select(c => c.Arranged).ToArray());
    }

    [Fact]
    public void A_label_that_grows_refits_its_pill_and_the_row_around_it_and_a_resized_panel_relays_its_column()
    {
        using var w = new TestWorld();
        var row = w.Canvas.AddChild(new RowLayout(10) { FitWidth = true, FitHeight = true });
        row.Place(0, 0, 10, 10);
        var pill = row.AddChild(new SizeFitter(new Padding(8, 2)));
        var label = pill.AddChild(new Label("あ", new TextFormat { Size = 20, Wrap = false }));
        var after = row.AddChild(new Node("after").Sized(30, 30));
        // A column that stretches with a plain panel, several levels down.
        var panel = w.Canvas.AddChild(new Node("panel"));
        panel.Place(0, 200, 300, 200);
        var inner = panel.AddChild(new Node("inner"));
        inner.Fill(10, 10, 10, 10);
        var column = inner.AddChild(new ColumnLayout(0) { CrossAlign = Align.Stretch });
        column.Fill();
        var line = column.AddChild(new Node("line").Sized(10, 20));
        w.Frames();
        var narrow = pill.Width;
        var afterX = after.LocalPosition.X;
        // The panel's 300 less a margin of 10 on either side; Stretch replaces the line's own
        // width of 10. A panel of 500 gives 480 in the same way.
        Assert.Equal(280, line.Width, 2);

        label.Text = "あいうえおかきくけこ";
        panel.Width = 500;
        w.Frames();
        Assert.True(pill.Width > narrow + 100, $"the pill is {pill.Width} wide");
        Assert.Equal(pill.Width - narrow, after.LocalPosition.X - afterX, 2);
        Assert.Equal(pill.Width + 10 + 30, row.Width, 2);
        Assert.Equal(480, line.Width, 2);
    }

    public enum Asked { Own, Override, WidthOnlyOfAWrappingLabel, HeightOnly, Minimum, MinimumBelowOwn }

    [Theory]
    [InlineData(Asked.Own, 0f, 0f)]
    [InlineData(Asked.Override, 128f, 96f)]
    [InlineData(Asked.WidthOnlyOfAWrappingLabel, 100f, -1f)]
    [InlineData(Asked.HeightOnly, -1f, 50f)]
    [InlineData(Asked.Minimum, 64f, 64f)]
    [InlineData(Asked.MinimumBelowOwn, -1f, -1f)]
    public void A_node_can_override_the_size_a_layout_gives_it_and_set_a_floor_to_it(Asked asked, float width, float height)
    {
        using var w = new TestWorld();
        var column = w.Canvas.AddChild(new ColumnLayout(0) { FitHeight = true, CrossAlign = Align.Start });
        column.Place(0, 0, 400, 10);
        // A picture still loading prefers nothing; a wrapping label prefers its one line.
        var picture = column.AddChild(new Picture(null));
        var label = column.AddChild(new Label("ことばがいくつもならぶ長いひとこと", new TextFormat { Size = 20, Wrap = true }));
        w.Frames();
        var line = label.Size;
        // The label stands in for the cases that need a node with a size of its own; the picture
        // prefers 0 by 0, so whatever size it gets comes from the override or the minimum.
        Node node = asked is Asked.WidthOnlyOfAWrappingLabel or Asked.HeightOnly or Asked.MinimumBelowOwn ? label : picture;
        var expected = new Vector2(width, height);
        // Own sets nothing. In an override, -1 leaves that axis to the node's own preference; for
        // MinimumBelowOwn the -1 values are never applied, and the floor is 10 by 10.
        switch (asked)
        {
            case Asked.Override:
            case Asked.WidthOnlyOfAWrappingLabel:
            case Asked.HeightOnly:
                node.PreferredSizeOverride = new Vector2(width, height);
                break;
            case Asked.Minimum:
                node.MinimumLayoutSize = new Vector2(width, height);
                break;
            case Asked.MinimumBelowOwn:
                node.MinimumLayoutSize = new Vector2(10, 10);
                break;
        }
        // The expected values that depend on the text are worked out here: a fixed width of 100
        // wraps the label, so its height must be asked of the label itself, rounded up to a whole
        // unit.
        if (asked == Asked.WidthOnlyOfAWrappingLabel) expected.Y = MathF.Ceiling(label.HeightFor(width));
        if (asked == Asked.HeightOnly) expected.X = line.X;
        if (asked == Asked.MinimumBelowOwn) expected = line;
        w.Frames();
        Assert.Equal(expected, node.Size);
        Assert.Equal(picture.Size.Y + label.Size.Y, column.Height);
        if (asked == Asked.WidthOnlyOfAWrappingLabel) Assert.True(label.Size.Y > line.Y); // wrapped onto more lines
    }
}
