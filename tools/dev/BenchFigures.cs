using System.Globalization;

namespace Sorvell.Dev;

/// <summary>Prints one figure per line beside its budget, and keeps the count of budgets missed.</summary>
public sealed class BenchFigures
{
    public int Missed { get; private set; }

    /// <summary>A figure that should stay at or under <paramref name="budget"/> (null: no budget, shown for reference).</summary>
    public void Print(string name, double value, double? budget, string unit = "")
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.00}{unit}");
        if (budget is { } b)
        {
            var over = value > b;
            if (over) Missed++;
            text += string.Create(CultureInfo.InvariantCulture, $" (budget {b:0.##}{unit}){(over ? " MISSED" : "")}");
        }
        Console.WriteLine(text);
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
