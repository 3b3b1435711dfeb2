namespace Sorvell.Packer.Pipeline;

/// <summary>When an item runs. Items see the records of every earlier phase and none of their own.</summary>
public enum PackPhase
{
    /// <summary>Makes assets from content: pictures, sounds, scripts, tables, templates.</summary>
    Produce = 0,

    /// <summary>Gathers produced assets into bundles.</summary>
    Bundle = 1,

    /// <summary>Writes what lists the rest: manifest, colour pack, asset catalogue.</summary>
    Index = 2,
}
