using Sorvell.Engine.Controls;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Screens.StoryArchive;

namespace Sorvell.Flows.Tests;

/// <summary>What a player walking the archive in the window notices: rows, arrows and pages that must be there or not.</summary>
public sealed class ArchiveWindowFlowTests
{
    static StoryListController Archive(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(StoryListController.SceneName)!.Roots.OfType<StoryListController>().Single();

    static Pilot.Pilot ToArchive(Pilot.Pilot game) =>
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");

    [Fact]
    public void The_archive_opens_from_the_title_with_its_picture_painted_behind_the_overlay()
    {
        using var game = Pilot.Pilot.Start();
        game.Until("はじめる").Wait(20);
        // Drawn at every frame, as a window draws.
        game.DrawChanged();
        game.Tap("はじめる");
        for (var f = 0; f < 600 && Vantor.Controllers.SceneControllerActivator.SharedInstance.CurrentRootController is not StoryListController; f++)
        {
            // Until the switch completes the overlay covers the whole screen.
            Assert.Equal(Sorvell.Shell.Loading.Loading.LoadingViewType.FullScreen, Sorvell.Shell.Loading.Loading.SharedInstance.CurrentViewType);
            game.Frame();
            game.DrawChanged();
        }
        Assert.IsType<StoryListController>(Vantor.Controllers.SceneControllerActivator.SharedInstance.CurrentRootController);
        // The overlay is gone in the step the switch completed, and the frame that first shows the archive copies its picture in.
        Assert.Null(Sorvell.Shell.Loading.Loading.SharedInstance.CurrentViewType);
        var canvas = Archive(game).FindNode<Canvas>()!;
        Assert.True(canvas.CopyAheadReady, "the archive's picture was not painted when the overlay left");
        game.DrawChanged();
        game.Until("全3話").Wait(1);
        Assert.NotNull(game.FindNamed("Next"));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Student_rows_reach_the_foot_of_the_list_at_every_wheel_notch()
    {
        using var game = Pilot.Pilot.Start();
        ToArchive(game);
        var archive = Archive(game);
        game.TapNamed("MenuButton").Tap("生徒一覧").Until("汐路 みのは").Wait(1);
        var view = archive.characterListView;
        var list = view.FindAll<ScrollView>().Single();
        var foot = InputSystem.LocalToScreen(list.Viewport, list.Viewport.Rect.Min).Y;
        for (var notch = 0; notch < 12; notch++)
        {
            game.Wheel(800, 400, -1).Wait(0.6);
            var cells = view.FindAll<CharacterListViewItem>(includeInactive: false).Where(c => c.ActiveInTree).ToList();
            var bottom = cells.Min(c => InputSystem.LocalToScreen(c, c.Rect.Min).Y);
            var lastShown = cells.Any(c => c.CharacterName == view.Characters[^1].Name);
            // A row whose top shows at the foot of the list is drawn, however little of it shows.
            Assert.True(lastShown || bottom <= foot + 0.5f, $"notch {notch}: the rows end at {bottom}, above the list's foot at {foot}");
        }
        Assert.NotNull(game.FindLabel(view.Characters[^1].Name!));
    }

    [Fact]
    public void The_carousel_offers_an_arrow_only_where_there_is_a_chapter_to_turn_to()
    {
        using var game = Pilot.Pilot.Start();
        ToArchive(game);
        var carousel = Archive(game).scrollView;
        Assert.Null(game.FindNamed("Previous"));
        for (var i = 1; i < carousel.Items.Count; i++)
        {
            game.TapNamed("Next").Wait(0.6);
            Assert.Equal(i, carousel.CurrentIndex);
            Assert.NotNull(game.FindNamed("Previous"));
        }
        Assert.Null(game.FindNamed("Next"));
        game.TapNamed("Previous").Wait(0.6);
        Assert.NotNull(game.FindNamed("Next"));
        // Another kind of story starts again at its first chapter, with no way further back.
        game.Tap("サブ").Wait(1);
        Assert.Null(game.FindNamed("Previous"));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_month_jump_shows_its_chapter_at_once_and_the_cards_turn_bare()
    {
        using var game = Pilot.Pilot.Start();
        ToArchive(game);
        var carousel = Archive(game).scrollView;
        Assert.True(carousel.RestShown);
        game.State();
        game.TapNamed("Month:6月");
        // On the way: the month, the count and the photo asked for are the target's, and nothing of it stands over the cards.
        Assert.True(carousel.Carousel.IsMoving);
        Assert.Equal("潮風リレー", carousel.CurrentChapter?.Name);
        Assert.Equal("6月", carousel.MonthIconText);
        Assert.Equal("全2話", carousel.StoryNumText);
        Assert.Contains("chapter-photo/4.jpg", carousel.PhotoCode, StringComparison.Ordinal);
        Assert.Contains("chapter-blur/4.jpg", carousel.BackgroundPath, StringComparison.Ordinal);
        for (var f = 0; f < 60 && carousel.Carousel.IsMoving; f++)
        {
            Assert.False(carousel.RestShown, $"frame {f} of the turn shows the resting chapter over the cards");
            game.Frames(1);
        }
        game.Frames(1);
        Assert.True(carousel.RestShown && carousel.ReadButtonShown);
        // The chapters passed on the way each sound once.
        Assert.Equal(3, game.State().Sounds.Count(s => s.Contains("switch", StringComparison.Ordinal)));

        // The month on show again: nothing moves, nothing blinks.
        game.TapNamed("Month:6月");
        Assert.False(carousel.Carousel.IsMoving);
        Assert.True(carousel.RestShown);

        // A drag hides the resting chapter as soon as the cards move, and the chapter it settles on comes back with it.
        game.Loop.Input.PostMove(Pilot.Pilot.FromTopLeft(800, 300));
        game.Loop.Input.PostDown(Pilot.Pilot.FromTopLeft(800, 300));
        game.Frames(1);
        game.Loop.Input.PostMove(Pilot.Pilot.FromTopLeft(700, 300));
        game.Frames(2);
        Assert.True(carousel.Carousel.IsDragging);
        Assert.False(carousel.RestShown);
        game.Loop.Input.PostMove(Pilot.Pilot.FromTopLeft(500, 300));
        game.Frames(1);
        game.Loop.Input.PostUp(Pilot.Pilot.FromTopLeft(500, 300));
        game.Wait(1);
        Assert.Equal(4, carousel.CurrentIndex);
        Assert.True(carousel.RestShown);

        // A re-sort starts again at the first chapter without a sound.
        game.State();
        game.TapNamed("Chip:月順").Wait(1);
        Assert.Equal(0, carousel.CurrentIndex);
        Assert.DoesNotContain(game.State().Sounds, s => s.Contains("switch", StringComparison.Ordinal));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void No_card_of_the_carousel_shows_through_the_left_of_a_panel()
    {
        using var game = Pilot.Pilot.Start();
        ToArchive(game);
        var archive = Archive(game);
        game.Tap("読む").Until("坂の上の学院").TapInRow("坂の上の学院", "詳細").Until("シナリオ").Wait(1);
        Assert.NotNull(archive.storyDetailView.Painting);
        var with = Path.Combine(Path.GetTempPath(), $"archive-hero-{Environment.ProcessId}-a.png");
        var without = Path.Combine(Path.GetTempPath(), $"archive-hero-{Environment.ProcessId}-b.png");
        try
        {
            game.Shot(with);
            // The carousel gone, the left of the screen must look the same: nothing of it was drawn there.
            archive.scrollView.Active = false;
            game.Frames(1).Shot(without);
            using var a = SkiaSharp.SKBitmap.Decode(with);
            using var b = SkiaSharp.SKBitmap.Decode(without);
            var differing = 0;
            for (var y = 0; y < a.Height; y += 2)
                for (var x = 0; x < a.Width * ArchivePanel.SheetLeft / Canvas.LayoutWidth - 2; x += 2)
                    if (a.GetPixel(x, y) != b.GetPixel(x, y)) differing++;
            Assert.Equal(0, differing);
        }
        finally
        {
            File.Delete(with);
            File.Delete(without);
        }
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Every_fact_of_every_profile_shows_whole()
    {
        using var game = Pilot.Pilot.Start();
        ToArchive(game);
        game.TapNamed("MenuButton").Tap("生徒一覧").Until("汐路 みのは").Wait(1).Tap("汐路 みのは").UntilScreen<CharacterProfileController>();
        var profiles = game.World.Loop.Scenes.Find(CharacterProfileController.SceneName)!.Roots.OfType<CharacterProfileController>().Single();
        game.Until("7月20日");
        var facts = new[] { "Height", "BloodType", "Birthday", "Club", "Committee", "Hobby", "Color", "Family" };
        var seen = new HashSet<int>();
        for (var i = 0; i < 8 && seen.Add(profiles.Current.CharacterId); i++)
        {
            foreach (var label in profiles.Current.FindAll<Label>(includeInactive: false).Where(l => facts.Contains(l.Name) && l.ActiveInTree && l.Text.Length > 0))
                Assert.True(label.Layout.Width <= label.Width + 0.5f && label.Layout.Height <= label.Height + 0.5f,
                    $"student {profiles.Current.CharacterId}: 「{label.Text}」 needs {label.Layout.Width}x{label.Layout.Height} in {label.Size}");
            game.Drag(800, 320, 300, 320).Wait(1);
        }
        Assert.Equal(6, seen.Count);
        game.AssertNoUnexpectedErrors();
    }
}
