using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Sorvell.Packer.Art;

/// <summary>
/// A dress of the rooms' table drawn from a student's uniform by new colours: each gradient the dress names (by id, as
/// "cloth_navy") takes the dress's stops in order. The uniform ("default") and the mini uniform ("mini") keep the art as
/// drawn; a recoloured dress of the mini group is a small figure of its own.
/// </summary>
public static class DressColours
{
    public const string RoomsFile = "master/rooms.json";

    /// <summary>The dress types of the rooms' table that recolour the uniform, whether they dress the small figure, and their gradients' new stops.</summary>
    public static IReadOnlyList<(string DressType, bool Mini, IReadOnlyDictionary<string, string[]> Gradients)> Recoloured(JsonNode? rooms)
    {
        var result = new List<(string, bool, IReadOnlyDictionary<string, string[]>)>();
        foreach (var dress in rooms?["dresses"]?.AsArray() ?? [])
        {
            if ((string?)dress?["dress_type"] is not { } type || dress["recolour"] is not JsonObject recolour)
                continue;
            var gradients = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var (id, stops) in recolour)
                gradients[id] = [.. (stops?.AsArray() ?? []).Select(s => (string?)s).OfType<string>()];
            result.Add((type, (int?)dress["group_type_id"] == 1, gradients));
        }
        return result;
    }

    /// <summary>A copy of the art with the named gradients' stops recoloured; gradients it does not name stay.</summary>
    public static XDocument Apply(XDocument source, IReadOnlyDictionary<string, string[]> gradients)
    {
        var doc = new XDocument(source);
        foreach (var element in doc.Descendants().Where(e => e.Name.LocalName is "linearGradient" or "radialGradient"))
        {
            if ((string?)element.Attribute("id") is not { } id || !gradients.TryGetValue(id, out var colours) || colours.Length == 0)
                continue;
            var stops = element.Elements().Where(e => e.Name.LocalName == "stop").ToList();
            for (var i = 0; i < stops.Count; i++)
                stops[i].SetAttributeValue("stop-color", colours[Math.Min(i, colours.Length - 1)]);
        }
        return doc;
    }
}
