using System.Diagnostics;
using System.Globalization;

namespace Sorvell.Dev;

/// <summary>
/// Reading stories in the published build's real window, by real clicks: the process's resident memory while it
/// reads and after many stories in a row, its processor share while a line waits (music on, the waiting sparkle
/// running), and the time from a click to the first frame that shows the next line.
/// </summary>
/// <remarks>
/// The click time runs from just before xdotool is started to release the button (so its start-up counts against
/// the game) to the moment the game handed the first frame whose visible texts differ to the window, both read from
/// the machine's monotonic clock: the game's frame log stamps its frames, and the two processes share the clock.
/// The game's own part (from taking the release to that frame) is printed beside it. The game runs at its default
/// quality (30 frames a second) with a fresh profile, drawing in software into the window surface.
/// </remarks>
public static class BenchReading
{
    // Points of the 1136×640 window, from its top left.
    static readonly (int X, int Y) StartButton = (410, 512); // the title's はじめる
    static readonly (int X, int Y) ChapterRead = (737, 444); // the first chapter's 読む on the archive
    static readonly (int X, int Y) FirstStory = (1031, 143); // the chapter's first story's 読む
    // The next-story panel's 続けて読む; on the stage and on the chapter's story list an empty spot.
    static readonly (int X, int Y) ReadOn = (708, 434);

    const string StoryScreen = "SubSceneStoryController";
    const string TitleCard = "StoryOpeningAnimationController";

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static void Run(BenchFigures figures, int stories)
    {
        using var session = WindowSession.Open(out var problem);
        if (session == null)
        {
            BenchFigures.NotMeasured("reading", problem!);
            return;
        }
        var game = session.Start(frameLog: true);
        if (!PublishVerb.Eventually(() => game.HasExited || BenchWindow.Mark(session.Logs, "start usable") != null, TimeSpan.FromSeconds(90)) || game.HasExited)
        {
            BenchFigures.NotMeasured("reading", "the title did not become usable" + (game.HasExited ? $" (it ended with {game.ExitCode})" : ""));
            return;
        }
        WindowSession.Pause(1);
        session.Click(StartButton.X, StartButton.Y);
        if (!WindowSession.Until(() => session.Screens().Contains("StoryListController", StringComparison.Ordinal), 30))
        {
            BenchFigures.NotMeasured("reading", "the archive did not open");
            return;
        }
        WindowSession.Pause(2.5);
        session.Click(ChapterRead.X, ChapterRead.Y);
        WindowSession.Pause(2);
        session.Click(FirstStory.X, FirstStory.Y);
        if (!WindowSession.Until(() => session.Screens().Contains(TitleCard, StringComparison.Ordinal), 30))
        {
            BenchFigures.NotMeasured("reading", "the first story did not open");
            return;
        }
        WindowSession.Pause(2);
        // The title card holds until a tap; then the first line slides in and types.
        session.Click(ReadOn.X, ReadOn.Y);
        WindowSession.Until(() => session.Lines().Any(l => l.StartsWith("settled ", StringComparison.Ordinal)), 10);
        WindowSession.Pause(3);
        var reading = session.ResidentMb();
        figures.Print("cpu.story_waiting_line_percent", session.CoreShare(10) * 100, 5, " %");
        Clicks(figures, session);
        InARow(figures, session, stories, reading);
    }

    /// <summary>Clicks on lines that wait: each after the line before has been typed to its end.</summary>
    static void Clicks(BenchFigures figures, WindowSession session)
    {
        var total = new List<double>();
        var inGame = new List<double>();
        var missed = 0;
        session.MoveTo(ReadOn.X, ReadOn.Y);
        for (var i = 0; i < 24 && total.Count < 20; i++)
        {
            session.Press();
            WindowSession.Pause(0.05);
            var seen = session.Lines().Count;
            var at = session.Release();
            string? answer = null;
            WindowSession.Until(() =>
            {
                var lines = session.Lines();
                for (var k = seen; k < lines.Count && answer == null; k++)
                    if (lines[k].StartsWith("change ", StringComparison.Ordinal) || lines[k].StartsWith("nochange ", StringComparison.Ordinal))
                        answer = lines[k];
                return answer != null;
            }, 5);
            if (answer is { } line && line.Split(' ') is ["change", var shown, var released])
            {
                total.Add(Ms(long.Parse(shown, CultureInfo.InvariantCulture) - at));
                inGame.Add(Ms(long.Parse(shown, CultureInfo.InvariantCulture) - long.Parse(released, CultureInfo.InvariantCulture)));
            }
            else missed++;
            var count = session.Lines().Count;
            WindowSession.Until(() => session.Lines().Skip(count).Any(l => l.StartsWith("settled ", StringComparison.Ordinal)), 5);
            WindowSession.Pause(0.3);
        }
        figures.Print("click_to_next_line.median_ms", BenchFigures.Median(total), 35, " ms");
        figures.Print("click_to_next_line.p90_ms", BenchFigures.Percentile(total, 0.9), null, " ms");
        figures.Print("click_to_next_line.in_game_median_ms", BenchFigures.Median(inGame), null, " ms");
        if (missed > 0) Console.WriteLine($"click_to_next_line: {missed} of {total.Count + missed} clicks showed no change within 2 s");
    }

    /// <summary>
    /// Reads the chapter's stories over and over by a stream of clicks (a line is finished, then left; the next
    /// story is taken from the panel; after the last the list opens the first again), counting title cards.
    /// </summary>
    static void InARow(BenchFigures figures, WindowSession session, int stories, double reading)
    {
        var read = 0;
        var onCard = false;
        var seen = 0;
        double? after20 = null;
        var highest = reading;
        var watch = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(Math.Max(180, stories * 8));
        while (read < stories && watch.Elapsed < limit && !session.Exited)
        {
            session.ClickStream([FirstStory, ReadOn], 40, 0.03);
            var lines = session.Lines();
            for (; seen < lines.Count; seen++)
            {
                if (!lines[seen].StartsWith("screens ", StringComparison.Ordinal)) continue;
                var card = lines[seen].Contains(TitleCard, StringComparison.Ordinal);
                // The first story was open before: each card is the end of the story before it.
                if (card && !onCard) read++;
                onCard = card;
            }
            if (session.Screens().Contains(StoryScreen, StringComparison.Ordinal)) highest = Math.Max(highest, session.ResidentMb());
            if (read >= 20 && after20 == null) after20 = session.ResidentMb();
        }
        var done = read;
        var last = session.ResidentMb();
        figures.Print("memory.resident_reading_mb", highest, 200, " MB");
        if (after20 is { } a) figures.Print("memory.resident_after_20_stories_mb", a, null, " MB");
        figures.Print($"memory.resident_after_{done}_stories_mb", last, null, " MB");
        if (after20 is { } b && done > 20) figures.Print($"memory.growth_20_to_{done}_stories_percent", (last - b) / b * 100, 10, " %");
        if (done < stories) Console.WriteLine($"memory: {done} of {stories} stories read in {watch.Elapsed.TotalSeconds:0} s" + (session.Exited ? " (the game ended)" : " (time ran out)"));
        else Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: {done} stories read in {watch.Elapsed.TotalSeconds:0} s"));
    }
}
