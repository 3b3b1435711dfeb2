using System.Globalization;
using Sorvell.Pilot;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A short run of the random player (the long one is `./dev monkey`): no exception, no overlay left up, no screen
/// without a way on, with one transfer in ten spoilt. A failure names the script that repeats it.
/// </summary>
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(false, 2000)]
    [InlineData(true, 1000)]
    public void Random_inputs_with_spoilt_transfers_find_no_exception_no_stuck_overlay_and_always_a_way_on(bool online, int inputs)
    {
        var options = new MonkeyOptions { Seed = 1, Inputs = inputs, Online = online, ContentDir = PackLocator.Find() };
        var result = Monkey.Run(options);
        if (result.Failure != null)
        {
            var file = Path.Combine(Path.GetTempPath(), $"sorvell-monkey-{options.Seed.ToString(CultureInfo.InvariantCulture)}-{(online ? "online" : "offline")}.pilot");
            File.WriteAllText(file, result.ScriptText);
            Assert.Fail($"input {result.Steps}: {result.Failure}\nrepeat with ./dev play --seed {options.Seed}{(online ? " --online" : "")} {file}");
        }
        Assert.Equal(inputs, result.Steps);
        Assert.True(result.Faults > 0, "no transfer was spoilt");
        Assert.True(result.ScreensSeen.Count > 3, "the inputs stayed near the title: " + string.Join(", ", result.ScreensSeen));
    }

    [Fact]
    public void The_monkeys_script_plays_back_step_for_step()
    {
        var result = Monkey.Run(new MonkeyOptions { Seed = 3, Inputs = 150, ContentDir = PackLocator.Find() });
        Assert.Null(result.Failure);
        Assert.Contains(result.Script, l => l.StartsWith("tap ", StringComparison.Ordinal));
        using var game = Pilot.Pilot.Start(new PilotOptions { Seed = 3 });
        var errors = new StringWriter();
        Assert.True(PilotScript.Run(game, new StringReader(result.ScriptText), TextWriter.Null, errors) == 0, errors.ToString());
    }
}
