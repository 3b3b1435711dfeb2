/*
 * Runs the packer from end to end and checks what it rebuilds, skips, sweeps and refuses. Options
 * points each run at a Fixture's content and a named output folder; running again with the same
 * name exercises the incremental path, while a new name gives a fresh pack. Files reads a finished
 * pack back for comparison. Sneaky replaces the usual steps with items that break the pipeline's
 * rules, so that the reported errors can be checked.
 */
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Tests;

public sealed class PipelineTests
{
    /// <summary>
    /// With steps left null the run uses the packer's own steps. Four items may run at once, so the
    /// tests also cover results that must not depend on which item finishes first.
    /// </summary>
    static PackOptions Options(Fixture f, string outName = "pack", IReadOnlyList<IPackStep>? steps = null) =>
        new() { ContentDir = f.Content, OutDir = f.Out(outName), Steps = steps, MaxParallelism = 4 };

    /// <summary>
    /// Maps each path, relative to the pack, to its bytes, so packs in different folders can be
    /// compared. The run's own .state folder is left out; the separators on both sides keep a name
    /// that merely contains .state from being dropped.
    /// </summary>
    static Dictionary<string, byte[]> Files(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + ".state" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(p => Path.GetRelativePath(dir, p), File.ReadAllBytes);

    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        using var f = new Fixture();
        // Two output folders make both runs build from nothing; in one folder the second would
        // skip its items and prove little.
        var first = PackRunner.Run(Options(f, "a"));
        var second = PackRunner.Run(Options(f, "b"));
        Assert.True(first.Ok, string.Join("\n", first.Errors));
        Assert.True(second.Ok, string.Join("\n", second.Errors));
        var a = Files(f.Out("a"));
        var b = Files(f.Out("b"));
        // Guards against an empty comparison, since two packs with no files would also be equal.
        Assert.True(a.Count > 20, "the fixture should make a real pack");
        // Comparing the paths first finds files that only one pack has, and makes the lookup by
        // path in the loop sure to succeed.
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        foreach (var (path, bytes) in a)
            Assert.True(bytes.AsSpan().SequenceEqual(b[path]), path + " differs between two packs of the same sources");
    }

    [Fact]
    public void An_unchanged_pack_builds_nothing_and_a_changed_input_rebuilds_only_its_items()
    {
        using var f = new Fixture();
        var cold = PackRunner.Run(Options(f));
        Assert.True(cold.Ok, string.Join("\n", cold.Errors));

        var warm = PackRunner.Run(Options(f));
        Assert.Equal(0, warm.Built);
        // All that the cold run built must now be skipped, and skipped items must still hand in
        // their records, or the second pack would list less than the first.
        Assert.Equal(cold.Built, warm.Skipped);
        Assert.Equal(cold.Records.Count, warm.Records.Count);

        // A script change rebuilds that script and what indexes the data, nothing drawn.
        f.Write("stories/1.json", """[{"command": "set_background", "id": "room", "timezone": "2"}]""");
        var edited = PackRunner.Run(Options(f));
        Assert.True(edited.Ok, string.Join("\n", edited.Errors));
        // Timings is read here as the list of items that were built, so an id missing from it was
        // left alone.
        Assert.Contains(edited.Timings, t => t.Id == "data/story_script/1");
        Assert.DoesNotContain(edited.Timings, t => t.Id.StartsWith("cast/", StringComparison.Ordinal) || t.Id.StartsWith("places/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_changed_by_hand_is_rebuilt_and_a_removed_source_leaves_no_output()
    {
        using var f = new Fixture();
        Assert.True(PackRunner.Run(Options(f)).Ok);
        var terms = Path.Combine(f.Out(), "www/api/web_browser/helps/terms.html");
        // The source of this page has not changed, so only a check of the output itself can tell
        // the packer to build it again.
        File.WriteAllText(terms, "spoiled");
        var stray = Path.Combine(f.Out(), "www/api/stray.txt");
        File.WriteAllText(stray, "left over");

        var again = PackRunner.Run(Options(f));
        Assert.Equal("<p>規約</p>", File.ReadAllText(terms));
        Assert.False(File.Exists(stray), "a file no item wrote must be swept");

        // With the source gone no item writes this page any more, so the next run must sweep the
        // output that an earlier run left.
        File.Delete(Path.Combine(f.Content, "pages/web_browser/helps/terms.html"));
        Assert.True(PackRunner.Run(Options(f)).Ok);
        Assert.False(File.Exists(terms));
    }

    /// <summary>
    /// Plans four items with no declared inputs, each made to break a rule or to clash with
    /// another.
    /// </summary>
    sealed class Sneaky : IPackStep
    {
        public string Name => "sneaky";

        public IEnumerable<PackItem> Plan(PlanContext context)
        {
            // Reads cast.json without declaring it. If this passed, a later change to that file
            // would not rebuild the item.
            yield return new PackItem { Id = "sneaky/read", Version = 1, Build = c => c.ReadText("cast.json") };
            // This item and the next write different bytes to one path, so the content would
            // depend on which ran last.
            yield return new PackItem { Id = "sneaky/one", Version = 1, Build = c => c.Write("www/x.txt", "1"u8) };
            yield return new PackItem { Id = "sneaky/two", Version = 1, Build = c => c.Write("www/x.txt", "2"u8) };
            // The path starts under www but resolves to outside.txt beside it.
            yield return new PackItem { Id = "sneaky/escape", Version = 1, Build = c => c.Write("www/../outside.txt", "x"u8) };
        }
    }

    [Fact]
    public void Items_that_read_undeclared_inputs_share_an_output_or_leave_the_pack_fail_by_name()
    {
        using var f = new Fixture();
        var result = PackRunner.Run(Options(f, steps: [new Sneaky()]));
        Assert.False(result.Ok);
        Assert.Contains(result.Errors, e => e.StartsWith("sneaky/read:", StringComparison.Ordinal) && e.Contains("cast.json", StringComparison.Ordinal));
        // The two items may run in either order, so the check asks for the shared path and not for
        // the item that lost.
        Assert.Contains(result.Errors, e => e.Contains("www/x.txt", StringComparison.Ordinal) && e.Contains("already wrote", StringComparison.Ordinal));
        Assert.Contains(result.Errors, e => e.StartsWith("sneaky/escape:", StringComparison.Ordinal));
        // The error alone is not enough: the file must not have been written before the item
        // failed.
        Assert.False(File.Exists(Path.Combine(f.Out(), "outside.txt")));
    }
}
