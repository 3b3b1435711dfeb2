using System.Globalization;

namespace Sorvell.Pilot;

/// <summary>
/// Where a damaged file is: the pack's two folders (and, of the served one, the files a story's road fetches), the
/// profile's data and its caches, and the state of a stand-in server run apart.
/// </summary>
public enum DamageArea { Builtin, Www, Fetched, Profile, Caches, Server }

/// <summary>One seeded spoiling: which file, and whether it is cut short or has bytes overwritten.</summary>
public sealed class Damage
{
    Damage(DamageArea area, string relative, bool truncate, string description)
    {
        Area = area;
        Relative = relative;
        Truncate = truncate;
        Description = description;
    }

    public DamageArea Area { get; }
    public string Relative { get; }
    public bool Truncate { get; }
    public string Description { get; }

    public override string ToString() => Description;

    /// <summary>
    /// Leaves in the profile under <paramref name="root"/> a purchase bought from the stand-in store and not yet
    /// settled, as a game ended between the two leaves it; the profile's key must be there.
    /// </summary>
    public static void LeaveUnsettledPurchase(string root, string productId)
    {
        using var world = new Engine.Core.World(new Engine.Core.WorldOptions { Paths = Engine.Core.WorldPaths.Under(root), Seed = 1 });
        using var entered = Engine.Core.World.Enter(world);
        Vantor.Transport.KeyResource.Load(world, keyFile: null);
        new Shell.Purchases.LocalPurchaseStore(world).Buy(productId, "unsettled");
    }

    /// <summary>
    /// Draws one file from <paramref name="candidates"/> (relative paths per area), weighted so that each area and
    /// each kind of file (master tables, bundles, manifest, settings, pictures, voices, key, preferences, caches)
    /// comes up often, whatever its count of files.
    /// </summary>
    public static Damage Draw(int seed, Random random, IReadOnlyDictionary<DamageArea, List<string>> candidates)
    {
        // The seed walks the areas in turn and, within one, its kinds of file, so a short run meets every kind.
        var areas = candidates.Where(a => a.Value.Count > 0).Select(a => a.Key).Order().ToList();
        var chosen = areas[seed % areas.Count];
        var groups = candidates[chosen]
            .GroupBy(path => Kind(chosen, path))
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .ToList();
        var group = groups[seed / areas.Count % groups.Count].Order(StringComparer.Ordinal).ToList();
        var path = group[random.Next(group.Count)];
        var area = chosen;
        var truncate = random.Next(2) == 0;
        return new Damage(area, path, truncate, $"seed {seed.ToString(CultureInfo.InvariantCulture)}: {(truncate ? "truncated" : "scrambled")} {area.ToString().ToLowerInvariant()}/{path}");
    }

    /// <summary>The kind of file, for weighting: its folder within the area, or its name in the profile.</summary>
    static string Kind(DamageArea area, string path)
    {
        var parts = path.Split('/');
        return area switch
        {
            DamageArea.Profile or DamageArea.Server => parts[^1].Split('.')[0],
            DamageArea.Caches => parts[0],
            DamageArea.Fetched => "fetched",
            _ when parts.Length > 2 && parts[0] == "bundles" && parts[^1].StartsWith("android", StringComparison.Ordinal) => "bundles/manifest",
            _ => string.Join('/', parts.Take(Math.Min(3, parts.Length - 1))),
        };
    }

    /// <summary>Spoils the file in place: it is written anew, so a hard link to the original is broken first.</summary>
    public void Apply(string root, Random random)
    {
        var path = Path.Combine(root, Relative);
        var bytes = File.ReadAllBytes(path);
        if (Truncate)
            bytes = bytes[..random.Next(Math.Max(1, bytes.Length))];
        else if (bytes.Length > 0)
        {
            // A run of random bytes somewhere, and the first bytes too, where the headers live.
            var start = random.Next(bytes.Length);
            var length = Math.Min(bytes.Length - start, 1 + random.Next(64));
            random.NextBytes(bytes.AsSpan(start, length));
            random.NextBytes(bytes.AsSpan(0, Math.Min(bytes.Length, 1 + random.Next(16))));
        }
        File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Copies a folder, hard-linking its files where the file system allows.</summary>
    public static void LinkTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            if (!HardLink.TryCreate(file, target))
                File.Copy(file, target);
        }
    }

    /// <summary>Copies a folder's files outright.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public static List<string> Files(string root, string? under = null) =>
        Directory.Exists(Path.Combine(root, under ?? ""))
            ? Directory.EnumerateFiles(Path.Combine(root, under ?? ""), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(f => new FileInfo(Path.Combine(root, f)).Length > 0)
                .ToList()
            : [];
}

static class HardLink
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, EntryPoint = "link")]
    static extern int Link(string from, string to);

    public static bool TryCreate(string from, string to)
    {
        if (OperatingSystem.IsWindows()) return false;
        try { return Link(from, to) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
