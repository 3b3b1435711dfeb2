using Sorvell.Screens.StoryArchive;
using Sorvell.Screens.TalkHub;

using Driver = Sorvell.Pilot.Pilot;

namespace Sorvell.Flows.Tests;

/// <summary>Screens drawn frame by frame as the window draws them, by the areas that changed, against each frame drawn whole.</summary>
public sealed class WholeFrameFlowTests
{
    /// <summary>
    /// Runs frames, each drawn by its changed areas and compared with it drawn whole (only the last, <paramref name="atEnd"/>);
    /// the frames that differ, told. A box that keeps a picture of itself draws itself the first time it stands still
    /// and from its picture after, so a whole drawing in the middle of a move sees it still where the window's did not:
    /// a story's sliding window is compared once it rests.
    /// </summary>
    static void Watch(Driver game, int frames, string what, List<string> seams, bool atEnd = false)
    {
        for (var f = 0; f < frames; f++)
        {
            game.Frame();
            game.DrawChanged();
            if (atEnd && f < frames - 1) continue;
            var (bytes, largest, where) = game.DifferenceFromWhole();
            if (bytes > 0) seams.Add($"{what}, frame {f}: {bytes} bytes, up to {largest}, in {where}");
        }
    }

    [Fact]
    public void The_titles_glass_chips_drawn_first_equal_them_drawn_again_from_their_kept_pictures()
    {
        using var game = Driver.Start();
        game.Until("はじめる");
        // The title's first drawing, then frames that leave the chips' area as it was: what stays on screen is what
        // the first drawing made of the chips, and a whole drawing draws them from their kept pictures.
        game.DrawChanged();
        var seams = new List<string>();
        var (bytes, largest, where) = game.DifferenceFromWhole();
        if (bytes > 0) seams.Add($"the first drawing: {bytes} bytes, up to {largest}, in {where}");
        Watch(game, 30, "the title", seams);
        Assert.True(seams.Count == 0, string.Join("\n", seams.Take(20)));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_story_read_by_taps_drawn_by_areas_equals_it_drawn_whole()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var _ = game;
        var seams = new List<string>();
        var closed = StoryReadingFlowTests.Open(game, stories[0]);
        game.Until("written by");
        game.DrawChanged();
        for (var tap = 0; tap < 12 && !closed(); tap++)
        {
            game.TapAt(568, 300);
            Watch(game, 40, $"the story, line {tap}", seams, atEnd: true);
        }
        Assert.True(seams.Count == 0, string.Join("\n", seams.Take(20)));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_student_list_scrolled_by_the_wheel_drawn_by_areas_equals_it_drawn_whole()
    {
        using var game = Driver.Start();
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");
        game.TapNamed("MenuButton").Tap("生徒一覧").Until("汐路 みのは").Wait(1);
        game.DrawChanged();
        var seams = new List<string>();
        for (var notch = 0; notch < 8; notch++)
        {
            game.Wheel(800, 400, notch < 5 ? -1 : 1);
            Watch(game, 20, $"notch {notch}", seams);
        }
        Assert.True(seams.Count == 0, string.Join("\n", seams.Take(20)));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_board_wheeled_over_its_kept_ground_drawn_by_areas_equals_it_drawn_whole()
    {
        using var game = Games.Start(online: true);
        Vantor.Transport.PrefUtil.SetBool(TalkController.RuleReadKey, true);
        Games.StartHome(game).Wait(1);
        game.Tap("トーク").UntilScreen<TalkController>();
        var hub = game.World.Loop.Scenes.Find(TalkController.SceneName)!.Roots.OfType<TalkController>().First();
        game.UntilTrue(() => hub.CommunityList.ActiveInTree, "the board list").Wait(1.5);
        // A friend's new message may be told of first; the player closes it.
        if (game.FindLabel("新着メッセージ") != null) game.Tap("閉じる").Wait(1);
        game.TapInRow("ざつだん広場", "見る").UntilTrue(() => hub.Thread.ActiveInTree && hub.Thread.ShownRows.Count > 0, "the thread").Wait(1);
        game.DrawChanged();
        var renderer = game.World.Service(() => new Sorvell.Engine.Rendering.Renderer(game.World.Loop));
        var shown = renderer.GroundsShown;
        var seams = new List<string>();
        // A notch a frame, as a wheel spun on, up then down, each frame drawn and compared.
        for (var notch = 0; notch < 60; notch++)
        {
            game.World.Loop.Input.PostWheel(Driver.FromTopLeft(568, 360), new System.Numerics.Vector2(0, notch < 30 ? 1 : -1));
            Watch(game, 1, $"notch {notch}", seams);
        }
        Watch(game, 20, "at rest", seams);
        Assert.True(seams.Count == 0, string.Join("\n", seams.Take(20)));
        // The hub's backdrop and sheet under the posts were copied back, not drawn, in most of the wheel's frames.
        Assert.True(renderer.GroundsShown - shown >= 20, $"{renderer.GroundsShown - shown} frames shown over the kept ground");
        game.AssertNoUnexpectedErrors();
    }
}
