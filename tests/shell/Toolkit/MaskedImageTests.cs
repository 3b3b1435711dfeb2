/*
 * Checks when a masked picture's loader is switched on and off as its cell nears or leaves the
 * viewport. The checker measures the cell against the mask with a margin, and the deactivator
 * drives the loader from that.
 */
using System.Numerics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class MaskedImageTests
{
    sealed class FakeLoader : IMaskedImageLoader
    {
        public bool Enabled { get; set; } = true;
        public bool HasAsset => true;
    }

    [Fact]
    public void Margins_keep_a_near_picture_loaded_but_do_not_reload_it()
    {
        using var w = new ToolkitWorld();
        // A 100-unit cell whose top is 200 units below the 600-unit viewport's bottom.
        var cell = w.View.Content.AddChild(new Node("cell"));
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0, 1);
        cell.Sized(100, 100);
        cell.AnchoredPosition = new Vector2(0, -800);
        w.View.Content.Height = 2000;
        var checker = cell.Attach(new MaskChecker());
        var loader = new FakeLoader();
        cell.Attach(new MaskedImageDeactivator(loader, checker));
        Assert.Same(w.View.Viewport, checker.Mask);

        w.Frames(30);
        Assert.True(loader.Enabled);
        // The gap is 800 - 600 = 200 units, inside a margin of 300 but outside one of 0.
        Assert.True(checker.OverlapsMask(300));
        Assert.False(checker.OverlapsMask(0));

        loader.Enabled = false;
        w.Frames(30);
        // Between the two margins the loader's state is left alone, whichever it is.
        Assert.False(loader.Enabled);

        w.View.Content.AnchoredPosition = new Vector2(0, 300);
        w.Frames(30);
        // Scrolling by 300 brings the cell's top to 800 - 300 = 500, inside the 600-unit view.
        Assert.True(loader.Enabled);

        // 400 units below the viewport: past the unload margin.
        cell.AnchoredPosition = new Vector2(0, -1300);
        w.Frames(90);
        Assert.False(loader.Enabled);
    }

    [Fact]
    public void Touching_the_mask_is_not_overlapping()
    {
        using var w = new ToolkitWorld();
        var cell = w.View.Content.AddChild(new Node("cell"));
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0, 1);
        cell.Sized(100, 100);
        cell.AnchoredPosition = new Vector2(0, -600);
        w.View.Content.Height = 2000;
        w.Frames();
        var checker = cell.Attach(new MaskChecker());
        // The cell's top lies exactly on the viewport's lower edge, so the comparison has to be
        // strict.
        Assert.False(checker.OverlapsMask(0));
        Assert.True(checker.OverlapsMask(1));
    }
}
