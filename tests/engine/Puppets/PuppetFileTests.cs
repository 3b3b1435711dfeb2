/*
 * Feeds damaged JSON to the Parse method of each puppet format and requires that it either returns
 * or throws FormatException. The table of readers pairs a parser with a good sample, and the one
 * test runs them in turn: first the untouched sample, then bad roots, then thousands of copies of
 * the sample with one node swapped. Places lists the nodes that can be swapped, and the list of
 * swaps gives the text put in their stead.
 */
using System.Text.Json.Nodes;
using Sorvell.Engine.Puppets;

namespace Sorvell.Engine.Tests.Puppets;

/// <summary>A puppet file comes from a pack or a download: whatever its text, reading it gives the file or a <see cref="FormatException"/>.</summary>
public class PuppetFileTests
{
    /// <summary>
    /// The JSON text is a well-formed escape, but it names half of a surrogate pair, so it can fail
    /// only when the string is decoded, later than a syntax error would.
    /// </summary>
    const string Lone = "\"\\uDADA\"";

    static readonly (string Name, Func<string, object> Read, string Sample)[] s_readers =
    [
        ("rig", PuppetRig.Parse, PuppetTests.RigJson),
        ("settings", PuppetSettings.Parse, """
            { "model": "m.json", "textures": ["t0.png"], "physics": "p.json", "pose": "pose.json",
              "hit_areas": [ { "id": "D_REF.HEAD", "name": "head" } ], "init_param": [ { "id": "PARAM_ANGLE_X", "val": 1 } ],
              "init_parts_visible": [ { "id": "face_a", "val": 1 } ] }
            """),
        ("motion", PuppetMotion.Parse, """
            { "duration": 2, "loop": true, "fade_in": 0.2, "fade_out": 0.2,
              "curves": [ { "param": "PARAM_ANGLE_X", "keys": [[0, 0], [1, 10, "in"], [2, 0]], "blend": "add" }, { "part": "face_a", "keys": [[0, 1]] } ] }
            """),
        ("expression", PuppetExpression.Parse, """
            { "fade_in": 0.1, "fade_out": 0.1, "params": [ { "id": "PARAM_ANGLE_X", "value": 3, "blend": "multiply" } ], "parts": [ { "id": "face_a", "value": 0 } ] }
            """),
        ("physics", PuppetPhysics.Parse, """
            { "settings": [ { "id": "hair", "output": "PARAM_HAIR", "range": 10, "frequency": 1.5, "damping": 0.2, "inertia": 2,
                "inputs": [ { "param": "PARAM_ANGLE_X", "weight": 1, "kind": "x" } ] } ] }
            """),
        ("pose", PuppetPose.Parse, """{ "fade": 0.1, "groups": [["face_a", "face_b"]] }"""),
    ];

    /// <summary>What a node of a good file is swapped for: every kind of value, and edge values of each.</summary>
    static readonly string[] s_swaps =
        ["null", "true", "0", "-1", "1.5", "1e30", "2147483648", "\"\"", "\"x\"", Lone, "[]", "[1]", "[\"a\"]", "[[]]", "[null, null, null, null]", "{}", "{\"id\":1}"];

    [Fact]
    public void Every_reader_gives_its_file_or_a_format_error_for_roots_and_for_good_files_with_one_value_swapped()
    {
        foreach (var (name, read, sample) in s_readers)
        {
            // The sample must parse as it stands, or the swaps below would test an already broken
            // file.
            read(sample);
            // Complete objects are left out, since no outcome is asserted for them as roots; the
            // unclosed one must fail.
            foreach (var root in s_swaps.Where(s => !s.StartsWith('{')).Append("{\"a\":1"))
                Assert.Throws<FormatException>(() => read(root));
            // A seed fixed by the name, 3 * 7919 = 23757 for "rig", repeats the same swaps on a
            // rerun.
            var random = new Random(name.Length * 7919);
            var tree = JsonNode.Parse(sample)!;
            var places = Places(tree).ToList();
            for (var i = 0; i < 3000; i++)
            {
                var copy = tree.DeepClone();
                // A clone has the tree's shape, so the count taken once from the tree holds for
                // each copy.
                var place = Places(copy).ElementAt(random.Next(places.Count));
                var swap = s_swaps[random.Next(s_swaps.Length)];
                const string marker = "\u0001swap\u0001";
                place.ReplaceWith(JsonValue.Create(marker));
                // The swap goes in as raw text, keeping its exact spelling. The marker is searched
                // for in encoded form because ToJsonString escapes its control characters.
                var text = copy.ToJsonString().Replace("\"" + System.Text.Json.JsonEncodedText.Encode(marker) + "\"", swap, StringComparison.Ordinal);
                try
                {
                    read(text);
                }
                catch (FormatException)
                {
                }
                catch (Exception e)
                {
                    Assert.Fail($"the {name} reader raised {e.GetType().Name} for {text}: {e.Message}");
                }
            }
        }
    }

    /// <summary>Every node below the root, the root's members and the members' members alike.</summary>
    static IEnumerable<JsonNode> Places(JsonNode node)
    {
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => [],
        };
        // A JSON null is a C# null here, with no node to replace, so OfType drops it.
        foreach (var child in children.OfType<JsonNode>())
        {
            yield return child;
            foreach (var deeper in Places(child))
                yield return deeper;
        }
    }
}
