using Sorvell.Engine;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryLists;

namespace Sorvell.Flows.Tests;

/// <summary>What a player reading a story in the window notices: controls that cover one another.</summary>
public sealed class StoryWindowFlowTests
{
    static Rect OnScreen(Node node)
    {
        var a = InputSystem.LocalToScreen(node, node.Rect.Min);
        var b = InputSystem.LocalToScreen(node, node.Rect.Max);
        return Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    [Fact]
    public void The_auto_play_mark_stands_clear_of_the_menu_button_and_stops_auto_play()
    {
        using var game = Pilot.Pilot.Start();
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");
        game.Tap("読む").Until("坂の上の学院").Wait(1).TapInRow("坂の上の学院", "読む").UntilScreen<SubSceneStoryController>();
        game.Until("written by").TapAt(568, 300).Wait(1);
        game.TapNamed("MenuButton").Until("スキップ").Wait(0.5).Tap("オート").Wait(1);
        var mark = game.FindNamed("AutoStatus");
        var menu = game.FindNamed("MenuButton");
        Assert.NotNull(mark);
        Assert.NotNull(menu);
        Assert.False(OnScreen(mark).Overlaps(OnScreen(menu)), $"the mark {OnScreen(mark)} runs under the menu button {OnScreen(menu)}");
        game.TapNamed("AutoStatus").Wait(0.5);
        Assert.Null(game.FindNamed("AutoStatus"));
        game.AssertNoUnexpectedErrors();
    }
}
