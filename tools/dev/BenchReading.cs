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
    static readonly (int X, int Y) s_startButton = BenchWindow.StartButton;
    internal static readonly (int X, int Y) ChapterRead = (737, 444); // the first chapter's 読む on the archive
    internal static readonly (int X, int Y) StoryRows = (1031, 143); // the chapter's first story's 読む, the others below it
    const int RowPitch = 93;
    const int StoriesInChapter = 3;
    // The next-story panel's 続けて読む; on the stage and on the chapter's story list an empty spot.
    static readonly (int X, int Y) s_readOn = (708, 434);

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
            figures.Unmet("reading", "the title did not become usable" + (game.HasExited ? $" (it ended with {game.ExitCode})" : ""));
            return;
        }
        WindowSession.Pause(1);
        session.Click(s_startButton.X, s_startButton.Y);
        if (!WindowSession.Until(() => session.Screens().Contains("StoryListController", StringComparison.Ordinal), 30))
        {
            figures.Unmet("reading", "the archive did not open");
            return;
        }
        WindowSession.Pause(2.5);
        session.Click(ChapterRead.X, ChapterRead.Y);
        WindowSession.Pause(2);
        session.Click(StoryRows.X, StoryRows.Y);
        if (!WindowSession.Until(() => session.Screens().Contains(TitleCard, StringComparison.Ordinal), 30))
        {
            figures.Unmet("reading", "the first story did not open");
            return;
        }
        WindowSession.Pause(2);
        // The title card holds until a tap; then the first line slides in and types.
        session.Click(s_readOn.X, s_readOn.Y);
        WindowSession.Until(() => session.Lines().Any(l => l.StartsWith("settled ", StringComparison.Ordinal)), 10);
        WindowSession.Pause(3);
        var before = session.Lines().Count;
        // The budget is for a line waiting with its music: a game whose audio device did not open mixes nothing.
        if (Silent(session.Logs)) BenchFigures.NotMeasured("cpu.story_waiting_line_percent", "the audio device did not open, so no music was mixed");
        else
        {
            var compiled = session.CompiledMethods();
            var (share, threads) = session.CoreShareByThread(10);
            figures.Print("cpu.story_waiting_line_percent", share * 100, 2, " %", threads);
            figures.Print("jit.story_waiting_line_methods_per_second", (session.CompiledMethods() - compiled) / 10, null);
        }
        // What the loop did meanwhile: the frame log's count of frames shown each second, and the pixels they repainted.
        var drawn = session.Lines().Skip(before).Where(l => l.StartsWith("drawn ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        if (drawn.Count > 0)
            Console.WriteLine("cpu.story_waiting_line: drawn each second (frames/whole/pixels): " + string.Join(" ", drawn.Select(d => string.Join("/", d.Skip(2).Select(f => f[(f.IndexOf('=', StringComparison.Ordinal) + 1)..])))));
        foreach (var cause in drawn.Where(d => d.Length > 6).Select(d => d[6]).Distinct())
            Console.WriteLine("cpu.story_waiting_line: a whole frame was asked by " + cause);
        var entered = Clicks(figures, session);
        InARow(figures, session, stories, 1 + entered);
    }

    /// <summary>Whether the game's log says it plays silently, for want of an audio device.</summary>
    static bool Silent(string logs) =>
        BenchWindow.LogTexts(logs).Any(text => text.Contains("playing silently", StringComparison.Ordinal));

    /// <summary>
    /// What a frame drawn whole after a click was asked by when the click did not lead to a next line: the next-story
    /// panel at the story's end, the loading cover of the story it opens, and that story's title card.
    /// </summary>
    static readonly string[] s_notALine = ["/NextStoryView", "Loading.", "/StoryOpening"];

    /// <summary>
    /// Clicks on lines that wait: each after the line before has been typed to its end. The chapter's stories are
    /// shorter than the clicks taken, so the clicks run on past the story's end, through the panel into the next
    /// story: those that ended the story, took the panel or left the title card are not clicks to a next line, and are
    /// left out of the figures (told by the whole frames they led to). Gives the count of stories the clicks went on into.
    /// </summary>
    static int Clicks(BenchFigures figures, WindowSession session)
    {
        var from = session.Lines().Count;
        var total = new List<double>();
        var inGame = new List<double>();
        var frames = new List<string>();
        var missed = 0;
        var notLines = 0;
        session.MoveTo(s_readOn.X, s_readOn.Y);
        for (var i = 0; i < 32 && total.Count < 20; i++)
        {
            session.Press();
            WindowSession.Pause(0.05);
            var seen = session.Lines().Count;
            var at = session.Release();
            string? answer = null;
            var drawn = new List<string>();
            WindowSession.Until(() =>
            {
                var lines = session.Lines();
                for (var k = seen; k < lines.Count && answer == null; k++)
                    if (lines[k].StartsWith("change ", StringComparison.Ordinal) || lines[k].StartsWith("nochange ", StringComparison.Ordinal))
                        answer = lines[k];
                return answer != null;
            }, 5);
            var log = session.Lines();
            for (var k = seen; k < log.Count && !log[k].StartsWith("change ", StringComparison.Ordinal); k++)
                if (log[k].StartsWith("frame ", StringComparison.Ordinal)) drawn.Add(string.Join(' ', log[k].Split(' ').Skip(2)));
            if (drawn.Any(f => s_notALine.Any(n => f.Contains(n, StringComparison.Ordinal)))) notLines++;
            else if (answer is { } line && line.Split(' ') is ["change", var shown, var released])
            {
                total.Add(Ms(long.Parse(shown, CultureInfo.InvariantCulture) - at));
                inGame.Add(Ms(long.Parse(shown, CultureInfo.InvariantCulture) - long.Parse(released, CultureInfo.InvariantCulture)));
                frames.Add(string.Create(CultureInfo.InvariantCulture, $"click {total.Count}: {total[^1]:0.0} ms, frames: ") + string.Join(" | ", drawn));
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
        if (notLines > 0) Console.WriteLine($"click_to_next_line: {total.Count} clicks to a next line; {notLines} more ended a story, took its panel or left a title card and are left out");
        // The slowest clicks with their frames (step, drawing, pixels repainted and, for a whole frame, what asked for it).
        foreach (var i in Enumerable.Range(0, total.Count).OrderByDescending(i => total[i]).Take(3).Order())
            Console.WriteLine("click_to_next_line: " + frames[i]);
        // Each story entered showed its title card: the screens line that first names it.
        var entered = 0;
        var onCard = false;
        foreach (var line in session.Lines().Skip(from).Where(l => l.StartsWith("screens ", StringComparison.Ordinal)))
        {
            var card = line.Contains(TitleCard, StringComparison.Ordinal);
            if (card && !onCard) entered++;
            onCard = card;
        }
        return entered;
    }

    /// <summary>
    /// Reads the chapter's stories over and over by streams of clicks (a line is finished, then left; the next story
    /// is taken from the panel; on the chapter's list the stories are opened in turn), at about 30 clicks a second, as
    /// fast as frames take them. The first 20 stories, every tenth and the last ten are read to their sixth line or so
    /// and let rest there while their memory is sampled (<see cref="WindowSession.SampleMemory"/>). The budgets are read
    /// from these still moments: the highest story's resident size, and the median of stories 11 to 20 against that
    /// of the last ten.
    /// </summary>
    static void InARow(BenchFigures figures, WindowSession session, int stories, int open)
    {
        // The story the click figures ended in is open (the first, or a later one when they ran past its end), resting on a line.
        var samples = new List<(int Story, MemorySample Memory)> { (open, session.SampleMemory()) };
        var peak = samples[0].Memory.Resident;
        var watch = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(Math.Max(180, stories * 15));
        var seen = session.Lines().Count;
        var read = open;
        // Where the run's time goes: clicking through a story to the next one's title card, and the still moments sampled.
        var through = new List<double>();
        var sampling = new List<double>();
        while (read < stories && watch.Elapsed < limit && !session.Exited)
        {
            var at = watch.Elapsed.TotalSeconds;
            if (!NextTitleCard(session, read, ref seen, ref peak, watch, limit)) break;
            through.Add(watch.Elapsed.TotalSeconds - at);
            read++;
            if (read > 20 && read % 10 != 0 && read <= stories - 10) continue;
            at = watch.Elapsed.TotalSeconds;
            WindowSession.Pause(0.3);
            session.ClickRepeatedly(s_readOn.X, s_readOn.Y, 12, 0.12);
            var count = session.Lines().Count;
            WindowSession.Until(() => session.Lines().Skip(count).Any(l => l.StartsWith("settled ", StringComparison.Ordinal)), 5);
            WindowSession.Pause(0.3);
            if (!session.Screens().Contains(StoryScreen, StringComparison.Ordinal)) continue;
            samples.Add((read, session.SampleMemory()));
            peak = Math.Max(peak, samples[^1].Memory.Resident);
            seen = session.Lines().Count;
            sampling.Add(watch.Elapsed.TotalSeconds - at);
        }
        var resident = samples.Select(s => s.Memory.Resident).ToList();
        var highest = samples.MaxBy(s => s.Memory.Resident);
        figures.Print("memory.resident_reading_mb", highest.Memory.Resident, 130, " MB");
        figures.Print("memory.resident_reading_median_mb", BenchFigures.Median(resident), null, " MB");
        figures.Print("memory.resident_reading_peak_mb", peak, null, " MB");
        Breakdown(figures, [.. samples.Select(s => s.Memory)]);
        var first = samples.Where(s => s.Story is > 10 and <= 20).Select(s => s.Memory.Resident).ToList();
        var last = samples.Where(s => s.Story > read - 10 && s.Story > 20).Select(s => s.Memory.Resident).ToList();
        if (first.Count > 0)
        {
            var after20 = BenchFigures.Median(first);
            figures.Print("memory.resident_after_20_stories_mb", after20, null, " MB");
            if (last.Count > 0)
            {
                var after = BenchFigures.Median(last);
                figures.Print($"memory.resident_after_{read}_stories_mb", after, null, " MB");
                // The budget is for 200 stories in a row: a shorter run asked for shows the trend only.
                var budgeted = read >= BenchPilot.InARowBudgeted;
                figures.Print($"memory.growth_20_to_{read}_stories_percent", (after - after20) / after20 * 100, budgeted ? 10 : null, " %",
                    budgeted ? null : $"the budget is for {BenchPilot.InARowBudgeted} stories in a row");
            }
        }
        // Asked for the budget's run but stopped short (the game ended, or it could not go on): the budget is not met.
        if (read < stories && stories >= BenchPilot.InARowBudgeted)
            figures.Unmet($"memory.growth_20_to_{stories}_stories_percent", $"only {read} of {stories} stories were read");
        Collections(figures, session);
        Console.WriteLine("memory: resident by sampled story: " + string.Join(" ", samples.Select(s =>
            string.Create(CultureInfo.InvariantCulture, $"{s.Story}:{s.Memory.Resident:0}"))));
        // The three highest and the three lowest, with what they were made of.
        var ranked = samples.OrderByDescending(s => s.Memory.Resident).ToList();
        foreach (var (story, memory) in ranked.Take(3).Concat(ranked.Skip(Math.Max(3, ranked.Count - 3))))
            Console.WriteLine(Line(story, memory));
        if (through.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory: from a story's title card to the next one's: median {BenchFigures.Median(through):0.00} s, slowest {through.Max():0.00} s; a still moment sampled: median {(sampling.Count > 0 ? BenchFigures.Median(sampling) : 0):0.00} s, {sampling.Sum():0} s in all"));
        var why = session.Exited ? " (the game ended)" : read < stories ? " (time ran out)" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: {read} of {stories} stories read in {watch.Elapsed.TotalSeconds:0} s, {watch.Elapsed.TotalSeconds / Math.Max(1, read - open):0.0} s a story, {samples.Count} sampled, the highest story {highest.Story}{why}"));
    }

    /// <summary>
    /// Clicks through the rest of the story, the panel and the list until the next story's title card shows; false when
    /// the time ran out or the game ended. Reads the resident size after each stream for the peak.
    /// </summary>
    static bool NextTitleCard(WindowSession session, int read, ref int seen, ref double peak, Stopwatch watch, TimeSpan limit)
    {
        while (watch.Elapsed < limit && !session.Exited)
        {
            // On the stage and on the next-story panel the empty spot that is also its 続けて読む; on the chapter's list
            // (when the panel was not taken) the stories by turns, so that each is read.
            if (session.Screens().EndsWith("StoryListController", StringComparison.Ordinal))
            {
                session.Click(StoryRows.X, StoryRows.Y + RowPitch * (read % StoriesInChapter));
                WindowSession.Pause(0.3);
            }
            else session.ClickRepeatedly(s_readOn.X, s_readOn.Y, 16, 0.03);
            if (session.Screens().Contains(StoryScreen, StringComparison.Ordinal)) peak = Math.Max(peak, session.ResidentMb());
            var lines = session.Lines();
            for (; seen < lines.Count; seen++)
                if (lines[seen].StartsWith("screens ", StringComparison.Ordinal) && lines[seen].Contains(TitleCard, StringComparison.Ordinal))
                {
                    seen = lines.Count;
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// What the game's own collections cost the main thread, on entering screens and at rests, and for those at rests
    /// what the collector made of them: by generation, compacting or not, in the background or not, and its time on the
    /// worker that ran it (none where the game ran it on the main thread).
    /// </summary>
    static void Collections(BenchFigures figures, WindowSession session)
    {
        var entering = new List<double>();
        var resting = new List<(double Ms, string Kind, double Pause, double Promoted, double Fragmented, double Worker)>();
        foreach (var line in session.Lines())
        {
            if (line.Split(' ') is not ["collected", _, var ms, var rest, .. var more] || !ms.StartsWith("ms=", StringComparison.Ordinal)) continue;
            var value = double.Parse(ms[3..], CultureInfo.InvariantCulture);
            if (rest != "rest=1")
            {
                entering.Add(value);
                continue;
            }
            var fields = more.Select(f => f.Split('=')).Where(f => f.Length == 2).ToDictionary(f => f[0], f => f[1]);
            double Number(string name) => fields.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : double.NaN;
            var kind = fields.TryGetValue("gen", out var gen)
                ? $"gen{gen}{(fields.GetValueOrDefault("compacted") == "1" ? " compacting" : "")}{(fields.GetValueOrDefault("background") == "1" ? " background" : " blocking")}"
                : "?";
            resting.Add((value, kind, Number("pause"), Number("promoted") / (1024 * 1024), Number("fragmented") / (1024 * 1024), Number("worker")));
        }
        if (entering.Count > 0) figures.Print("memory.collection_entering_screen_median_ms", BenchFigures.Median(entering), null, " ms");
        if (resting.Count == 0) return;
        figures.Print("memory.collection_at_rest_median_ms", BenchFigures.Median(resting.Select(r => r.Ms).ToList()), null, " ms");
        figures.Print("memory.collection_at_rest_max_ms", resting.Max(r => r.Ms), null, " ms");
        figures.Print("memory.collection_at_rest_total_ms", resting.Sum(r => r.Ms), null, " ms");
        Console.WriteLine($"memory: {resting.Count} collections at rest, {entering.Count} on entering a screen");
        foreach (var group in resting.GroupBy(r => r.Kind).OrderByDescending(g => g.Count()))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory: at rest {group.Key}: {group.Count()}, main thread median {BenchFigures.Median(group.Select(r => r.Ms).ToList()):0.00} ms (max {group.Max(r => r.Ms):0.00}), collector's pauses median {BenchFigures.Median(group.Select(r => r.Pause).ToList()):0.00} ms,{(group.Any(r => !double.IsNaN(r.Worker)) ? $" on its worker median {BenchFigures.Median(group.Select(r => r.Worker).ToList()):0.00} ms," : "")} promoted median {BenchFigures.Median(group.Select(r => r.Promoted).ToList()):0.0} MB, fragmented median {BenchFigures.Median(group.Select(r => r.Fragmented).ToList()):0.0} MB"));
    }

    /// <summary>The kinds of memory over all the stories' still moments (medians), so that a change shows where it went.</summary>
    static void Breakdown(BenchFigures figures, List<MemorySample> samples)
    {
        void Part(string name, Func<MemorySample, double> of)
        {
            var values = samples.Select(of).Where(v => !double.IsNaN(v)).ToList();
            if (values.Count > 0) figures.Print($"memory.reading.{name}_mb", BenchFigures.Median(values), null, " MB");
        }
        Part("anonymous", s => s.Anonymous);
        Part("file", s => s.File);
        Part("shared", s => s.Shared);
        Part("managed", s => s.Managed);
        Part("managed_after_collection", s => s.Heap);
        Part("collector_committed", s => s.Committed);
        Part("pictures", s => s.Pictures);
        Part("scaled_copies", s => s.Copies);
        Part("drawing_cache", s => s.Skia);
        Part("collector_large", s => s.Large);
        Part("collector_pinned", s => s.Pinned);
        Part("sounds", s => s.Sounds);
        Part("kept_drawings", s => s.Kept);
        Part("native_in_use", s => s.Native);
        Part("native_kept_free", s => s.NativeFree);
        foreach (var kind in samples.SelectMany(s => s.Mappings.Keys).Distinct().Order(StringComparer.Ordinal))
            Part("mapped." + kind, s => s.Mappings.GetValueOrDefault(kind, double.NaN));
    }

    /// <summary>One sampled story's memory on a line, so that the highest can be told from the others.</summary>
    static string Line(int story, MemorySample m) => string.Create(CultureInfo.InvariantCulture,
        $"memory: story {story}: {m.Resident:0.0} MB = anonymous {m.Anonymous:0.0} + file {m.File:0.0} + shared {m.Shared:0.0}; collector {m.Managed:0.0} (committed {m.Committed:0.0}, after its collection {m.Heap:0.0}, large {m.Large:0.0}, pinned {m.Pinned:0.0}), pictures {m.Pictures:0.0}, sounds {m.Sounds:0.0}, copies {m.Copies:0.0}, kept drawings {m.Kept:0.0}, C allocator {m.Native:0.0} (free {m.NativeFree:0.0}); mapped ")
        + string.Join(", ", m.Mappings.Where(k => k.Value >= 0.5).OrderByDescending(k => k.Value).Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value:0.0}")));
}
