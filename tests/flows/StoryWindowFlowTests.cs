/*
 * Opens a story through the game's own screens, from the title by way of the story list, and
 * checks what the pointer meets there. One test compares the screen areas of the auto play mark
 * and the menu button and stops auto play with a tap on the mark. The other steps frame by frame
 * through the talk window's slide-in to see that it blocks the pointer without being reported as
 * loading.
 */
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryArchive;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>What a player reading a story in the window notices: controls that cover one another.</summary>
public sealed class StoryWindowFlowTests
{
    /// <summary>
    /// The mapping to the screen may turn an axis round, so the corners are sorted again: (10, 50)
    /// and (30, 20) give the area from (10, 20) to (30, 50). Two corners are enough only while the
    /// node is not rotated.
    /// </summary>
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
        // The mark is shown only during auto play, so its absence is the sign that the tap stopped
        // it.
        Assert.Null(game.FindNamed("AutoStatus"));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_talk_windows_slide_in_blocks_the_pointer_without_counting_as_loading_as_the_switch_into_the_story_does()
    {
        using var game = Pilot.Pilot.Start();
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");
        game.Tap("読む").Until("坂の上の学院").Wait(1).TapInRow("坂の上の学院", "読む");
        // Checked straight after the tap, while the switch is still under way.
        Assert.True(AppApplication.IsLoading, "the switch into the story counts as loading");
        game.UntilScreen<SubSceneStoryController>().Until("written by").TapAt(568, 300);
        // The first line slides the window in.
        var sliding = 0;
        for (var frame = 0; frame < 120 && sliding < 5; frame++)
        {
            game.Frame();
            // Only frames strictly between hidden and fully in count; a missing window or one at
            // rest at either end is skipped.
            if (game.FindNamed("TalkWindow") is not TalkWindow { SlideY: > TalkWindow.HiddenY and < 0 }) continue;
            sliding++;
            Assert.True(LoadingView.LoadingViewExists(), "the slide-in stands under the input-blocking overlay");
            // The overlay must be what a pointer would hit, not merely be present.
            Assert.Equal("Blocker", game.HitAt(568, 300)?.Name);
            Assert.False(AppApplication.IsLoading, "the slide-in is an animation, not loading");
        }
        // Without this the loop could find no sliding frame at all and pass with nothing checked.
        Assert.Equal(5, sliding);
        game.UntilTrue(() => !LoadingView.LoadingViewExists(), "the end of the slide-in");
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
        game.AssertNoUnexpectedErrors();
    }
}
