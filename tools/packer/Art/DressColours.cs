using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Sorvell.Packer.Art;

/// <summary>
/// A dress of the rooms' table drawn from a student's uniform by new colours: each gradient the dress names (by id, as
/// "cloth_navy") takes the dress's stops in order. The uniform ("default") and the mini dress keep the art as drawn.
/// </summary>
public static class DressColours
{
    public const string RoomsFile = "master/rooms.json";

    /// <summary>The dress types of the rooms' table that recolour the uniform, with their gradients' new stops.</summary>
    public static IReadOnlyList<(string DressType, IReadOnlyDictionary<string, string[]> Gradients)> Recoloured(JsonNode? rooms)
    {
        var result = new List<(string, IReadOnlyDictionary<string, string[]>)>();
        foreach (var dress in rooms?["dresses"]?.AsArray() ?? [])
        {
            if ((string?)dress?["dress_type"] is not { } type || dress["recolour"] is not JsonObject recolour)
                continue;
            var gradients = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var (id, stops) in recolour)
                gradients[id] = [.. (stops?.AsArray() ?? []).Select(s => (string?)s).OfType<string>()];
            result.Add((type, gradients));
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
