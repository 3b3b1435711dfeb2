using Sorvell.Engine.Core;
using Sorvell.Screens.QuestResult;

namespace Sorvell.Flows.Tests;

/// <summary>The result pages' count-ups through a level table, frame by frame on a world's own clock.</summary>
public sealed class LevelCountTests
{
    // The player's table: level L ends at table[L]; level 1 starts at 0 and has no entry below it.
    static readonly Dictionary<int, int> s_ends = new() { [1] = 100, [2] = 220, [3] = 360 };

    /// <summary>Quarter-second frames until the two seconds have run.</summary>
    static void Run(LevelCount count)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        using var _ = World.Enter(world);
        count.Start();
        for (var frame = 0; frame < 100 && !count.Completed; frame++)
        {
            world.Loop.Step(0.25);
            count.Step();
        }
    }

    [Fact]
    public void Level_one_starts_at_zero_and_a_count_that_ends_in_few_frames_still_shows_its_final_level()
    {
        var count = new LevelCount(s_ends, LevelCount.TableKind.EndsAt, 1, 40, 250);
        Assert.Equal(0, count.Floor(1));
        Assert.Equal("40/100", count.Progress);
        Run(count);
        Assert.True(count.Completed);
        Assert.Equal(3, count.Level);
        Assert.Equal(250, count.Total);
        Assert.Equal("30/140", count.Progress);
        // Ninety levels in a few frames: one level a frame while counting, the final level at the end.
        var many = Enumerable.Range(1, 100).ToDictionary(l => l, l => l * 10);
        var fast = new LevelCount(many, LevelCount.TableKind.EndsAt, 1, 0, 905);
        Run(fast);
        Assert.Equal(91, fast.Level);
        Assert.Equal("5/10", fast.Progress);
    }

    [Fact]
    public void At_the_last_key_the_count_goes_on_but_no_level_further()
    {
        var count = new LevelCount(s_ends, LevelCount.TableKind.EndsAt, 3, 300, 900);
        Assert.True(count.IsTop(3));
        Run(count);
        Assert.Equal(3, count.Level);
        Assert.Equal(900, count.Total);
        Assert.Equal(1f, count.Fill);
    }

    [Fact]
    public void A_love_table_levels_where_the_next_level_begins_and_a_skip_lands_on_the_end()
    {
        var love = new Dictionary<int, int> { [1] = 0, [2] = 100, [3] = 300 };
        var count = new LevelCount(love, LevelCount.TableKind.BeginsAt, 1, 80, 320);
        Assert.Equal("80/100", count.Progress);
        count.Skip();
        Assert.Equal(3, count.Level);
        Assert.True(count.IsTop(3));
        Assert.True(count.LevelsUp);
        // Without a table nothing levels and nothing divides by zero.
        var none = new LevelCount(null, LevelCount.TableKind.EndsAt, 1, 10, 10);
        Assert.Equal(1f, none.Fill);
        Assert.True(none.Completed);
    }
}
