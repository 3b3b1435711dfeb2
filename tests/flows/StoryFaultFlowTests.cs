/*
 * Plays a five-command script in the story player and checks that interruptions, repeated calls
 * and overlong text leave the player in the right state. Open starts an empty pilot, replaces the
 * script loader and adds the player as a sub-controller. The Run it returns carries both;
 * AtFirstLine comes before ToLastLine, since each asserts the line count it stops at. The tests
 * then act on the player's views directly or by taps, and let game time pass through the pilot.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Text;
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using Driver = Sorvell.Pilot.Pilot;
using LoadingView = Sorvell.Shell.Loading.Loading;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Flows.Tests;

/// <summary>The player's mended faults, each against the smallest script that shows it, without a pack.</summary>
public sealed class StoryFaultFlowTests
{
    /// <summary>
    /// Each talk adds one to StoryView.Count, so the last line is reached at 3. Only the first talk
    /// names a speaker. The effect command stands between the place and the first line, so the
    /// player has to get past it before any text shows.
    /// </summary>
    const string Script = """
        [ {"command": "set_background", "id": "nowhere", "display_name": "屋上"},
          {"command": "play_emotion_effect", "id": "center", "effect": "sweat"},
          {"command": "talk", "speaker": "みのは", "text": "一行目"},
          {"command": "talk", "text": "二行目"},
          {"command": "talk", "text": "三行目"} ]
        """;

    sealed class Run : IDisposable
    {
        public required Driver Pilot { get; init; }
        /// <summary>
        /// A function and not the controller itself, because the controller arrives in a callback:
        /// Open fills the captured variable there and waits for it before handing the run out.
        /// </summary>
        public required Func<SubSceneStoryController> Player { get; init; }
        public int Closed;
        public void Dispose() => Pilot.Dispose();

        public StoryPlayer Story => Player().Player;

        /// <summary>Past the title card and the failed-download dialog of the unknown place, at line one.</summary>
        public Run AtFirstLine()
        {
            Pilot.Until("written by");
            Pilot.UntilTrue(() => Sorvell.Shell.Dialogs.ModalDialog.Instances.Count == 1, "the download dialog");
            Pilot.Tap("OK").Wait(0.5);
            // The taps are bounded at twenty, half a second apart, so a player that is stuck fails
            // the assertion below instead of looping for ever.
            for (var i = 0; i < 20 && Story.StoryView.Count == 0; i++) Pilot.TapAt(568, 300).Wait(0.5);
            Assert.Equal(1, Story.StoryView.Count);
            return this;
        }

        /// <summary>On by taps; the unknown place's download dialog (shown again by a rewind) is answered.</summary>
        public Run ToLastLine()
        {
            // Stops on the count and not after a fixed number of taps, so it serves from line one
            // and equally from line two after a rewind. The dialog is looked for before each tap,
            // as it may come up in the middle of the replay.
            for (var i = 0; i < 20 && Story.StoryView.Count < 3; i++)
            {
                if (Sorvell.Shell.Dialogs.ModalDialog.Instances.Count > 0) Pilot.Tap("OK").Wait(0.5);
                Pilot.TapAt(568, 300).Wait(0.6);
            }
            Assert.Equal(3, Story.StoryView.Count);
            // Gives the third line a second to be typed out, so that the caller's next tap can end
            // the script.
            Pilot.Wait(1);
            return this;
        }

        /// <summary>
        /// Callers throw one result away before the stretch they measure, which relies on State
        /// reporting the sounds since it was last read.
        /// </summary>
        public int Alerts() => Pilot.State().Sounds.Count(s => s.Contains("alert", StringComparison.Ordinal));
    }

    /// <summary>The story form with a next story, so that the end step shows the next-story panel and stays.</summary>
    static Run Open()
    {
        var pilot = Driver.Empty();
        StoryScreens.Register(ScreenTable.SharedInstance);
        // Whatever story is asked for gets the same script, and done is called inside the request
        // itself, so no test has to wait for a script to load.
        StoryScripts.Loader = (_, done) => done(StoryPlayer.ParseScript(Script), null);
        var first = new StoryRecord { Id = 1, Title = "屋上の鐘", SubTitle = "第1話", OrderNum = 1 };
        var second = new StoryRecord { Id = 2, Title = "屋上の鐘", SubTitle = "第2話", OrderNum = 2 };
        // The map's order decides what comes next: the second entry is the story offered after the
        // first.
        var map = new OrderedDictionary<StoryRecord, StoryIndices.Status> { [first] = StoryIndices.Status.Read, [second] = StoryIndices.Status.Read };
        SubSceneStoryController? player = null;
        Run? run = null;
        AppApplication.AddSubController<SubSceneStoryController>(
            SubSceneStoryController.GenerateParameter("第1章", first, map, null, null, false, StoryView.AutoPlay.none),
            c =>
            {
                player = c;
                // The lambda reads run only when the player closes, by which time Open has
                // assigned it; the callback itself may come before that.
                c.OnClosed = () => run!.Closed++;
            });
        run = new Run { Pilot = pilot, Player = () => player! };
        pilot.UntilTrue(() => player != null, "the player");
        return run;
    }

    public enum Interruption { Skip, Close, Rewind }

    /// <summary>
    /// Whichever way the end is interrupted, the next-story panel must come up, with one alert and
    /// the script no longer running. An end step that ran twice would give itself away by a second
    /// alert.
    /// </summary>
    [Theory]
    [InlineData(Interruption.Skip)]
    [InlineData(Interruption.Close)]
    [InlineData(Interruption.Rewind)]
    public void The_end_step_runs_once_when_the_script_end_is_interrupted(Interruption interruption)
    {
        using var run = Open().AtFirstLine().ToLastLine();
        // The result is dropped on purpose: what sounded during the opening must not enter the
        // count at the end.
        run.Alerts();
        // The last tap ends the script, whose end step waits a second; the interruption lands inside that second.
        run.Pilot.TapAt(568, 300).Wait(0.3);
        switch (interruption)
        {
            case Interruption.Skip: run.Story.OnClickedSkipButton(); break;
            case Interruption.Close: run.Story.OnClickedCloseButton(); break;
            case Interruption.Rewind:
                // The replay must not meet the old end: no panel while its lines are read again.
                run.Pilot.TapNamed("PrevButton").Wait(0.5);
                Assert.Equal(2, run.Story.StoryView.Count);
                // ToLastLine already waits a second and this adds another, which is longer than
                // the end step's delay. An end left over from before the rewind would have shown
                // its panel by now.
                run.ToLastLine().Pilot.Wait(1);
                Assert.False(run.Story.NextStoryView.Active);
                Assert.True(run.Story.ScriptRunning);
                // Drops the sounds of the replay as well, before the tap that reaches the end a
                // second time, now without interruption.
                run.Alerts();
                run.Pilot.TapAt(568, 300);
                break;
        }
        run.Pilot.UntilTrue(() => run.Story.NextStoryView.Active, "the next-story panel");
        // Leaves a repeated end step time to sound its alert before the count is taken.
        run.Pilot.Wait(3);
        Assert.Equal(1, run.Alerts());
        Assert.False(run.Story.ScriptRunning);
        // Title and subtitle of the second story, joined by two spaces: the panel offers the next
        // story, not the one just read.
        Assert.Equal("屋上の鐘  第2話", run.Story.NextStoryView.StoryTitle);
    }

    [Fact]
    public void Without_the_title_card_and_emotion_templates_the_story_plays_on_and_releases_the_overlay()
    {
        using var run = Open().AtFirstLine().ToLastLine();
        // A nest count of zero means each hold on the overlay has been given back.
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
        Assert.Equal(["一行目", "二行目", "三行目"], run.Story.StoryView.TalkLogs.Select(l => l.message));
        run.Pilot.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_backlog_opened_twice_keeps_one_row_per_line()
    {
        using var run = Open().AtFirstLine().ToLastLine();
        var logs = run.Story.StoryView.TalkLogs;
        // Two calls in one frame and a third after the list has settled cover both moments at
        // which rows could pile up: adding instead of replacing would end at nine entries.
        run.Story.LogView.Show(logs);
        run.Story.LogView.Show(logs);
        run.Pilot.Wait(0.5);
        run.Story.LogView.Show(logs);
        Assert.Equal(3, run.Story.LogView.EntryCount);
    }

    [Fact]
    public void A_backlog_row_of_several_speakers_holds_its_icons()
    {
        using var run = Open().AtFirstLine();
        // Three names parted by middle dots in one speaker field ask for three icons; the null
        // speaker makes the second entry narration.
        StoryView.TalkLog[] logs = [new("みのは・ひまち・ユウ", "あっ！！"), new(null, "ほんの一秒。")];
        run.Story.LogView.Show(logs);
        run.Pilot.Wait(0.5);
        var row = run.Story.LogView.ScrollRect.Content.Children[0];
        var icons = row.Find("Icons")!.Children;
        Assert.Equal(3, icons.Count);
        // The last icon ends inside its row, so it cannot overlap the narration below.
        var (rowBounds, iconBounds) = (row.WorldBounds, icons[^1].WorldBounds);
        Assert.True(iconBounds.Y >= rowBounds.Y - 0.5f && iconBounds.YMax <= rowBounds.YMax + 0.5f, $"the icons run out of their row: {iconBounds} in {rowBounds}");
    }

    [Fact]
    public void The_talk_window_types_one_visible_character_a_step_with_its_tags_kept_closed()
    {
        using var run = Open().AtFirstLine();
        var window = run.Story.StoryView.TalkWindow;
        // Each text is paired with the stages it passes through. Known tags enter whole and are
        // closed at each stage, the inner one first. The u tag is not among them, so its three
        // characters are typed one by one. An empty text has no stage, yet must still report
        // completion once.
        foreach (var (text, steps) in new (string, string[])[]
        {
            ("<b>ab</b>c", ["<b>a</b>", "<b>ab</b>", "<b>ab</b>c"]),
            ("<color=#ff0000>x</color>", ["<color=#ff0000>x</color>"]),
            ("a<u>b", ["a", "a<", "a<u", "a<u>", "a<u>b"]),
            ("<b>a<i>b", ["<b>a</b>", "<b>a<i>b</i></b>"]),
            ("", []),
        })
        {
            var shown = new List<string>();
            var done = 0;
            window.Set("話し手", text, Talk.BalloonType.Default, Talk.SlideAnimationType.None, () => done++);
            for (var i = 0; i < 200 && done == 0; i++)
            {
                // Keeps a text only when it differs from the one before, as a character may stay
                // for several frames. Sampling comes before the frame and the loop stops once done
                // is counted, so the full line has to be visible before the callback fires.
                if (shown.Count == 0 || shown[^1] != window.ShownText) shown.Add(window.ShownText);
                run.Pilot.Frame();
            }
            Assert.Equal(1, done);
            Assert.True(window.Finished);
            Assert.Equal(steps, shown.Where(t => t.Length > 0).ToArray());
        }

        var completed = 0;
        window.Set(null, "<b>長い</b>行です", Talk.BalloonType.Default, Talk.SlideAnimationType.None, () => completed++);
        run.Pilot.Frame();
        // Finishing by hand shows the whole line at once but must not fire the callback, neither
        // now nor in the second that follows.
        window.Finish();
        Assert.True(window.Finished);
        Assert.Equal("<b>長い</b>行です", window.ShownText);
        run.Pilot.Wait(1);
        Assert.Equal(0, completed);
    }

    /// <summary>Names and lines longer than the window was drawn for: the plate fits its name, and the window its line.</summary>
    [Theory]
    [InlineData("あいうえおかきくけこさしすせそたちつてと", 150, false)]
    [InlineData("WWWWWWWWWWWWWWWWWWWW", 400, true)]
    [InlineData("み", 10_000, true)]
    public void A_long_name_fits_its_plate_and_a_long_line_shrinks_to_its_window_or_keeps_its_end_in_view(string speaker, int length, bool scrolls)
    {
        using var run = Open().AtFirstLine();
        var window = run.Story.StoryView.TalkWindow;
        // Repeats the unit as often as there are characters wanted and then cuts, so the
        // 15-character phrase also gives exactly 10,000.
        var text = string.Concat(Enumerable.Repeat(speaker == "み" ? "海ぞいの長い坂をのぼりきると、" : "W", length))[..length];
        var line = (Label)window.Find("Window/Text")!;
        window.Set(speaker, "短い行", Talk.BalloonType.Default, Talk.SlideAnimationType.None, null);
        // The short line gives the normal text size, against which the shrunken one is compared
        // below.
        var normal = line.Format.Size;
        window.Set(speaker, text, Talk.BalloonType.Default, Talk.SlideAnimationType.None, null);
        window.Finish();
        run.Pilot.Frame();
        var plate = window.Find("Window/NamePlate")!;
        var name = (Label)window.Find("Window/NamePlate/Speaker")!;
        Assert.True(name.Layout.Width <= name.Size.X + 0.5f, $"the name is {name.Layout.Width} wide on a plate for {name.Size.X}");
        Assert.True(plate.Size.X <= window.Size.X / 2, "the plate keeps to the window's left half");
        // The line is set smaller for the window, and what does not fit even then keeps its end in view.
        Assert.True(line.Layout.Size < normal);
        // At 150 letters the smaller size is enough and the text fits its box; at 400 it is still
        // too high and has to scroll.
        Assert.Equal(scrolls, line.Layout.Height > line.Size.Y + 0.5f);
    }

    [Fact]
    public void A_talk_window_switched_off_in_mid_slide_releases_the_input()
    {
        using var run = Open().AtFirstLine();
        var window = run.Story.StoryView.TalkWindow;
        window.Set(null, "入ってくる行", Talk.BalloonType.Default, Talk.SlideAnimationType.In, null);
        // A tenth of a second lands inside the slide, while the window holds the overlay once.
        // Switching it off then must give that hold back, although the slide never reaches its
        // end.
        run.Pilot.Wait(0.1);
        Assert.Equal(1, LoadingView.SharedInstance.NestCount);
        window.Active = false;
        run.Pilot.Frames(2);
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
    }

    [Fact]
    public void The_place_plate_restarted_while_out_of_place_comes_home()
    {
        using var run = Open().AtFirstLine();
        var view = run.Story.StoryView;
        var plate = view.PlaceNamePlate;
        view.StartBackgroundNameAnimation();
        run.Pilot.Wait(1.5);
        // Home is read after the first slide has come to rest. Each restart below falls 0.2
        // seconds into a slide, so a plate that took its current position for home would drift
        // further each time.
        var home = plate.AnchoredPosition;
        for (var i = 0; i < 3; i++)
        {
            run.Pilot.Wait(0.2);
            view.StartBackgroundNameAnimation();
        }
        run.Pilot.Wait(1.5);
        Assert.Equal(home, plate.AnchoredPosition);
        // Long enough for the plate to leave by itself; it must be hidden and back at home, ready
        // for the next start.
        run.Pilot.Wait(4);
        Assert.False(plate.Active);
        Assert.Equal(home, plate.AnchoredPosition);
    }
}
