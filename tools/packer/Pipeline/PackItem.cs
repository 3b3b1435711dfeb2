namespace Sorvell.Packer.Pipeline;

/// <summary>One unit of work: a pure function from its inputs to the files and records it writes.</summary>
public sealed class PackItem
{
    /// <summary>Unique over the whole pack, e.g. "art/cast/isana/body". Used as the key of the build state.</summary>
    public required string Id { get; init; }

    /// <summary>The generator's version: raise it when the code that builds this item changes its output.</summary>
    public required int Version { get; init; }

    /// <summary>Content files read by <see cref="Build"/>, relative to the content folder with "/" separators.</summary>
    public IReadOnlyList<string> Inputs { get; init; } = [];

    /// <summary>Anything else the output depends on (an option such as the base URL): part of the key.</summary>
    public string Parameters { get; init; } = "";

    public PackPhase Phase { get; init; } = PackPhase.Produce;

    /// <summary>
    /// Record kinds of earlier phases this item reads through <see cref="ItemContext.Records"/>; their content
    /// is part of the key.
    /// </summary>
    public IReadOnlyList<string> Reads { get; init; } = [];

    /// <summary>Writes the outputs. Runs on a worker thread, in parallel with other items.</summary>
    public required Action<ItemContext> Build { get; init; }

    /// <summary>A rough relative cost, so that the slowest items start first.</summary>
    public int Weight { get; init; } = 1;
}
