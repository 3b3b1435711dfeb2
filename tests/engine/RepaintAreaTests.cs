using System.Numerics;
using SkiaSharp;
using Sorvell.Engine;

namespace Sorvell.Engine.Tests;

public class RepaintAreaTests
{
    [Fact]
    public void A_card_brought_forward_a_swelling_glow_and_many_fading_parts_under_a_moving_card_repaint_their_own_area()
    {
        using var w = new TestWorld();
        var far = w.Canvas.AddChild(new Box("far") { Color = Color.Hex("#343a73") });
        far.Place(1000, 560, 60, 40);
        var card = w.Canvas.AddChild(new Node("card"));
        card.Place(100, 100, 300, 200);
        var parts = new List<Box>();
        for (var i = 0; i < 70; i++)
        {
            var part = card.AddChild(new Box("part" + i) { Color = Color.Hex("#f3c66b") });
            part.Place(i % 10 * 30, i / 10 * 28, 24, 24);
            parts.Add(part);
        }
        var neighbour = w.Canvas.AddChild(new Box("neighbour") { Color = Color.Hex("#de4f78"), Radius = 12 });
        neighbour.Place(350, 150, 200, 150);
        var button = w.Canvas.AddChild(new Box("button") { Color = Color.Hex("#3fb8c0"), Radius = 22, Shadows = [new(0, 2, 3, Color.Black.WithAlpha(0.3f))] });
        button.Place(700, 400, 44, 44);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        var renderer = w.World.Service(() => new Renderer(w.Loop));
        var viewport = Viewport.For(1136, 640);

        SKRect Changed(Action change)
        {
            change();
            w.Frames();
            var area = renderer.ChangedArea(viewport);
            Assert.NotNull(area);
            target.DrawChanged();
            Assert.False(area!.Value.Contains(1020, 580), "the far box, which nothing changed over, is repainted");
            return area.Value;
        }

        // The neighbour goes under the card: only where it stands can the order show.
        var reordered = Changed(() => neighbour.SetAsFirstSibling());
        Assert.True(reordered.Contains(SKRect.Create(350, 150, 200, 150)));
        // The button's glow swells: its old reach and its new one.
        var glowing = Changed(() => button.Shadows = [new(0, 0, 8, Color.Hex("#f3c66b"), 2)]);
        Assert.True(glowing.Contains(SKRect.Create(700 - 26, 400 - 26, 44 + 52, 44 + 52)));
        // The card moves and seventy parts under it fade: the card's area, old and new, however many changed.
        var moved = Changed(() =>
        {
            card.AnchoredPosition += new Vector2(40, 0);
            foreach (var part in parts) part.GroupAlpha = 0.5f;
        });
        Assert.True(moved.Contains(SKRect.Create(100, 100, 340, 200)));
    }
}
