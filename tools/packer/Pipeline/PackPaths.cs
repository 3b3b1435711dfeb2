namespace Sorvell.Packer.Pipeline;

/// <summary>The two roots of a pack and the rule for paths inside it.</summary>
public static class PackPaths
{
    public const string Builtin = "builtin";
    public const string Www = "www";

    /// <summary>A pack path is relative, uses "/", stays inside builtin/ or www/, and has no empty, "." or ".." segment.</summary>
    public static void Validate(string packPath)
    {
        var parts = packPath.Split('/');
        var ok = parts.Length >= 2
            && (parts[0] == Builtin || parts[0] == Www)
            && !packPath.Contains('\\', StringComparison.Ordinal)
            && parts.All(p => p.Length > 0 && p != "." && p != "..");
        if (!ok)
            throw new ArgumentException($"not a pack path: '{packPath}'", nameof(packPath));
    }
}
