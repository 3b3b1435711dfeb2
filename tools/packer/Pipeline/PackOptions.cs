namespace Sorvell.Packer.Pipeline;

public sealed class PackOptions
{
    /// <summary>The content folder (sources: SVG, JSON, scores).</summary>
    public required string ContentDir { get; init; }

    /// <summary>The pack folder; it receives builtin/, www/ and the build state.</summary>
    public required string OutDir { get; init; }

    /// <summary>
    /// Where www/ will be served from, e.g. "https://cdn.example.org/sorvell". Empty: the sandbox serves it and
    /// rewrites the game settings with its own address.
    /// </summary>
    public string BaseUrl { get; init; } = "";

    /// <summary>Build every item again, as after a change of code whose version was not raised.</summary>
    public bool Rebuild { get; init; }

    public int MaxParallelism { get; init; } = Environment.ProcessorCount;

    /// <summary>The steps to run; <see cref="PackSteps.All"/> unless a test narrows it.</summary>
    public IReadOnlyList<IPackStep>? Steps { get; init; }
}
