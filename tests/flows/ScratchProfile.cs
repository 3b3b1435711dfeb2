using Sorvell.Engine.Core;

namespace Sorvell.Flows.Tests;

/// <summary>A profile in the temporary folder shared by several starts of one test, removed when the test ends.</summary>
public sealed class ScratchProfile : IDisposable
{
    public WorldPaths Paths { get; } = WorldPaths.Temporary();

    public void Dispose() => Paths.DeleteTemporary();
}
