using System.Diagnostics;
using System.Globalization;

namespace Sorvell.Dev;

/// <summary>
/// The loadings of the published build in the window: the archive opened from the title, and a story opened from the
/// archive up to its title card. Each is timed from the game's frame log, from the first frame at which the game began
/// to do nothing but load to the last at which it stopped (a loading may come in a few spans: a screen switch, then
/// the cover), with the frames a second the loop ran meanwhile. The loop runs a loading's frames back to back; the
/// same loadings once with them paced (the game's hidden bench switch) show what that gains.
/// </summary>
public static class BenchLoading
{
    const string Archive = "StoryListController";
    const string TitleCard = "StoryOpeningAnimationController";

    /// <summary>The runs back to back; one more with the frames paced.</summary>
    public static void Run(BenchFigures figures, WindowSession session, int runs)
    {
        var archive = new List<double>();
        var archiveRate = new List<double>();
        var story = new List<double>();
        var storyRate = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            var paced = i == runs;
            if (Once(session, paced, out var toArchive, out var toStory) is { } problem)
            {
                BenchFigures.NotMeasured("loading", problem);
                return;
            }
            if (paced)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"loading: paced at the frame rate, once: archive {toArchive.Seconds:0.000} s at {toArchive.Rate:0} frames a second, story {toStory.Seconds:0.000} s at {toStory.Rate:0} frames a second"));
                figures.Print("loading.story_from_archive_paced_s", toStory.Seconds, null, " s", "once, frames paced, for comparison");
                break;
            }
            archive.Add(toArchive.Seconds);
            archiveRate.Add(toArchive.Rate);
            story.Add(toStory.Seconds);
            storyRate.Add(toStory.Rate);
        }
        figures.PrintRepeated("loading.archive_from_title_s", archive, null, " s");
        figures.PrintRepeated("loading.archive_from_title_frames_per_second", archiveRate, null);
        figures.PrintRepeated("loading.story_from_archive_s", story, null, " s");
        figures.PrintRepeated("loading.story_from_archive_frames_per_second", storyRate, null);
    }

    readonly record struct Span(double Seconds, double Rate, int Parts);

    /// <summary>One start of the game: the title to the archive, the archive's first chapter to its first story's title card.</summary>
    static string? Once(WindowSession session, bool paced, out Span toArchive, out Span toStory)
    {
        toArchive = toStory = default;
        var game = session.Start(frameLog: true, options: paced ? ["--pace-loading"] : null);
        if (!PublishVerb.Eventually(() => game.HasExited || BenchWindow.Mark(session.Logs, "start usable") != null, TimeSpan.FromSeconds(90)) || game.HasExited)
            return "the title did not become usable";
        WindowSession.Pause(2);
        var from = session.Lines().Count;
        session.Click(BenchWindow.StartButton.X, BenchWindow.StartButton.Y);
        if (!WindowSession.Until(() => session.Screens().Contains(Archive, StringComparison.Ordinal), 30)) return "the archive did not open";
        // The loading is over once the loop has run a second without one.
        WindowSession.Pause(1.5);
        toArchive = Spans(session.Lines(), from);
        WindowSession.Pause(1.5);
        session.Click(BenchReading.ChapterRead.X, BenchReading.ChapterRead.Y);
        WindowSession.Pause(2);
        from = session.Lines().Count;
        session.Click(BenchReading.StoryRows.X, BenchReading.StoryRows.Y);
        if (!WindowSession.Until(() => session.Screens().Contains(TitleCard, StringComparison.Ordinal), 30)) return "the first story did not open";
        WindowSession.Pause(1.5);
        toStory = Spans(session.Lines(), from);
        session.StopGame();
        if (toArchive.Parts == 0 || toStory.Parts == 0) return "the frame log told of no loading";
        return null;
    }

    /// <summary>The loading spans from the line <paramref name="from"/> on: first start to last end, and the frames a second within them.</summary>
    static Span Spans(IReadOnlyList<string> lines, int from)
    {
        long first = 0, last = 0, inside = 0, since = 0;
        var frames = 0;
        var parts = 0;
        for (var i = from; i < lines.Count; i++)
        {
            var fields = lines[i].Split(' ');
            if (fields is ["loading", var at] && long.TryParse(at, CultureInfo.InvariantCulture, out since))
            {
                if (first == 0) first = since;
            }
            else if (fields is ["loaded", var end, var counted, _] && since != 0 && long.TryParse(end, CultureInfo.InvariantCulture, out var stop))
            {
                last = stop;
                inside += stop - since;
                frames += int.Parse(counted["frames=".Length..], CultureInfo.InvariantCulture);
                parts++;
                since = 0;
            }
        }
        if (parts == 0) return default;
        return new Span((last - first) / (double)Stopwatch.Frequency, frames / (inside / (double)Stopwatch.Frequency), parts);
    }
}
