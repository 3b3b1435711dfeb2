using Sorvell.Dev;

namespace Sorvell.Flows.Tests;

/// <summary>What the bench's figures rest on: a budget that can fail.</summary>
public sealed class BenchMeasureTests
{
    [Theory]
    [InlineData(7.9, 0)]
    [InlineData(8.0, 0)]
    [InlineData(8.1, 1)]
    // The median of no clicks, or of frames never timed: a figure that is not one must not pass as met.
    [InlineData(double.NaN, 1)]
    [InlineData(double.PositiveInfinity, 1)]
    public void A_figure_meets_its_budget_only_when_it_is_a_number_within_it(double value, int missed)
    {
        var figures = new BenchFigures();
        figures.Print("test.figure_ms", value, 8, " ms");
        figures.Print("test.unbudgeted_ms", value, null, " ms");
        Assert.Equal(missed, figures.Missed);
    }

    [Fact]
    public void Repeated_runs_that_gave_no_measurement_miss_a_budget_and_only_a_budget()
    {
        var figures = new BenchFigures();
        figures.PrintRepeated("test.unbudgeted_s", [], null, " s");
        Assert.Equal(0, figures.Missed);
        figures.PrintRepeated("test.launch_s", [], 0.7, " s");
        Assert.Equal(1, figures.Missed);
        figures.PrintRepeated("test.launch_s", [0.5, 0.6, 0.9], 0.7, " s");
        Assert.Equal(1, figures.Missed);
    }
}
