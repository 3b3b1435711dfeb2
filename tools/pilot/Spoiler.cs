using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Core;
using Sorvell.Engine.Web;

namespace Sorvell.Pilot;

/// <summary>
/// Which transfers a monkey run spoils, and the <c>fault</c> steps that spoil the same ones again. A transfer is drawn
/// from the seed, a steady form of its address and how often that form was asked for; never from the order of threads,
/// nor from what differs from one run to the next: the sandbox's port, the profile's folder, the names the picture
/// cache derives from them, and queries that carry the time or an enciphered envelope. A step is written as
/// "the nth transfer from now whose address contains this", so that two transfers of one address in a step are told apart.
/// </summary>
public sealed class Spoiler
{
    static readonly string[] s_kinds = ["503", "stall", "garbage"];

    readonly int _seed;
    readonly double _rate;
    readonly (string Prefix, string Name)[] _folders;
    readonly Dictionary<string, int> _asked = [];
    readonly List<string> _sinceStep = [];
    readonly List<string> _lines = [];

    public Spoiler(WorldPaths paths, int seed, double rate)
    {
        _seed = seed;
        _rate = rate;
        _folders = new[] { paths.Data, paths.Cache, paths.Temp }
            .Select(f => (new Uri(Path.TrimEndingDirectorySeparator(Path.GetFullPath(f)) + "/").AbsoluteUri, Path.GetFileName(Path.TrimEndingDirectorySeparator(f))))
            .ToArray();
    }

    /// <summary>The fault for this transfer, or null; the faults drawn are kept as steps until <see cref="TakeLines"/>.</summary>
    public WebFault? Draw(string url)
    {
        lock (_lines)
        {
            var text = Steady(url);
            var nth = 1 + _sinceStep.Count(u => u.Contains(text, StringComparison.Ordinal));
            _sinceStep.Add(url);
            var count = _asked[text] = _asked.GetValueOrDefault(text) + 1;
            if (text.Length == 0 || text.Any(char.IsWhiteSpace)) return null;
            var draw = SHA256.HashData(Encoding.UTF8.GetBytes($"{I(_seed)}|{text}|{I(count)}"));
            if (BitConverter.ToUInt32(draw, 0) / (double)uint.MaxValue >= _rate) return null;
            var kind = s_kinds[draw[4] % s_kinds.Length];
            _lines.Add($"fault {text} {kind}" + (nth > 1 ? " " + I(nth) : ""));
            return WebFault.Parse(text, kind, nth);
        }
    }

    /// <summary>The fault steps drawn since the last call, to be written before the step that met them.</summary>
    public List<string> TakeLines()
    {
        lock (_lines)
        {
            var lines = _lines.ToList();
            _lines.Clear();
            _sinceStep.Clear();
            return lines;
        }
    }

    /// <summary>
    /// The part of an address that is the same in every run: the path of a served one; for a file of the profile, its
    /// folder within the profile ("/cache/images/"), since the cache names files by a hash of an address with the port in it.
    /// </summary>
    public string Steady(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        var bare = end < 0 ? url : url[..end];
        if (bare.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var (prefix, name) in _folders)
                if (bare.StartsWith(prefix, StringComparison.Ordinal))
                {
                    var rest = bare[prefix.Length..];
                    return "/" + name + "/" + rest[..(rest.LastIndexOf('/') + 1)];
                }
        }
        var scheme = bare.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0) return bare;
        var path = bare.IndexOf('/', scheme + 3);
        return path < 0 ? "/" : bare[path..];
    }

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
