using System.Globalization;

namespace Sorvell.Dev;

/// <summary>Prints one figure per line beside its budget, and keeps the count of budgets missed.</summary>
public sealed class BenchFigures
{
    public int Missed { get; private set; }

    /// <summary>
    /// A figure that should stay at or under <paramref name="budget"/> (null: no budget, shown for reference). A figure
    /// that is not a number (the median of no measurements) does not meet its budget.
    /// </summary>
    public void Print(string name, double value, double? budget, string unit = "", string? note = null)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.00}{unit}");
        if (budget is { } b)
        {
            var over = !(value <= b);
            if (over) Missed++;
            text += string.Create(CultureInfo.InvariantCulture, $" (budget {b:0.##}{unit}){(over ? " MISSED" : "")}");
        }
        if (note != null) text += " [" + note + "]";
        Console.WriteLine(text);
    }

    /// <summary>
    /// The median of repeated measurements against the budget, with their range beside it. None at all is a budget
    /// not met: the runs that should have given them fell through.
    /// </summary>
    public void PrintRepeated(string name, IReadOnlyList<double> values, double? budget, string unit = "")
    {
        if (values.Count == 0)
        {
            if (budget != null) Unmet(name, "no measurement");
            else NotMeasured(name, "no measurement");
            return;
        }
        Print(name, Median(values), budget, unit,
            string.Create(CultureInfo.InvariantCulture, $"range {values.Min():0.00}-{values.Max():0.00}{unit} over {values.Count}"));
    }

    /// <summary>A budget whose measurement could not be carried through (the game ended, a run fell short): missed.</summary>
    public void Unmet(string name, string why)
    {
        Missed++;
        Console.WriteLine($"{name}: not reached ({why}) MISSED");
    }

    /// <summary>A figure that could not be taken, with why.</summary>
    public static void NotMeasured(string name, string why) => Console.WriteLine($"{name}: not measured ({why})");

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[(int)Math.Clamp(Math.Ceiling(sorted.Count * p) - 1, 0, sorted.Count - 1)];
    }
}
