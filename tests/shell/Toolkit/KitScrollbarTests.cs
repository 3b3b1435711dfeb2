/*
 * Puts a vertical bar on a 600-unit scroll view and checks that its handle and track are in the
 * active tree only while the content is taller than the view.
 */
using Sorvell.Engine.Graphics;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Tests.Toolkit;

public class KitScrollbarTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(300f, false)]
    [InlineData(2400f, true)]
    public void The_bar_shows_only_when_the_list_holds_more_than_it_shows(float contentHeight, bool shown)
    {
        using var w = new ToolkitWorld();
        var bar = KitScrollbar.Create(600);
        w.Canvas.AddChild(bar).At(0.9f, 0.5f);
        w.View.VerticalScrollbar = bar;
        // Content is pinned to the top left, so the height set next is its real length: 300 fits
        // in 600, 2400 does not.
        w.View.Content.AnchorMin = w.View.Content.AnchorMax = w.View.Content.Pivot = new System.Numerics.Vector2(0, 1);
        w.View.Content.Height = contentHeight;
        w.View.Content.Width = 400;
        w.Frames(2);
        Assert.Equal(shown, bar.FindAll<Box>(includeInactive: false).Any(b => b.Name == "Handle" && b.ActiveInTree));
        Assert.Equal(shown, bar.FindAll<Box>(includeInactive: false).Any(b => b.Name == "Track" && b.ActiveInTree));
    }
}
