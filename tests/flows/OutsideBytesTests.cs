/*
 * Feeds tables of broken and odd bytes to each reader and requires that it reads them or refuses
 * them in its own way. The theory runs once for each reader name, picks the JSON or the
 * MessagePack inputs, adds bare root values for JSON, and gathers all faults before it asserts.
 * Throwing turns a reader's own exceptions into a plain false, and InWorld gives readers that need
 * a world a fresh one with its own folder. A new reader or input is one more entry in a table.
 */
using System.Text;
using Sorvell.Data.Assets;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Core;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Storage;
using Sorvell.Protocol.Stories;
using Sorvell.Sandbox.Api.Wire;
using Sorvell.Screens.Story;
using Sorvell.Shell.Social;
using Vantor.Assets;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Every reader of bytes that come from outside (packs, downloads, answers, request bodies, files in the profile) against
/// one table of hostile inputs: each input ends in the value read or in that reader's own clean failure, never in
/// another exception; and what is no text of the reader's kind at all (broken, too deep, the wrong root) is refused.
/// </summary>
public sealed class OutsideBytesTests
{
    /// <summary>
    /// The root a reader accepts. Roots uses it to decide which bare values must be refused;
    /// MessagePack readers get no such values.
    /// </summary>
    enum Root { Any, Object, Array }

    /// <summary>What a reader makes of an input: read, or refused in its own way. Anything it throws is a fault.</summary>
    sealed class Reader(string name, Root root, bool msgpack, Func<byte[], bool> read, bool emptyIsNothing = false)
    {
        public string Name => name;
        public Root Root => root;
        /// <summary>
        /// Chooses the input table: true for the MessagePack one alone, false for the JSON one plus
        /// the bare roots.
        /// </summary>
        public bool Msgpack => msgpack;
        /// <summary>An empty text reads as nothing (an empty script is a story without commands).</summary>
        public bool EmptyIsNothing => emptyIsNothing;
        public bool Read(byte[] bytes) => read(bytes);
        public override string ToString() => name;
    }

    /// <summary>Expected of every reader: refused, or either read or refused.</summary>
    enum Must { Refuse, Either }

    static byte[] B(string ascii) => Encoding.Latin1.GetBytes(ascii);

    /// <summary>
    /// The spaces are only for legibility: "EF BB BF" gives three bytes. An odd number of digits
    /// throws while the tables are being built, which fails the whole class.
    /// </summary>
    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>
    /// Joins the pieces in order, which lets bytes that are no valid text stand inside otherwise
    /// plain JSON.
    /// </summary>
    static byte[] Cat(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    /// <summary>
    /// Deep("[", "1", "]", 3) gives [[[1]]]. Openings and closings balance, so the depth is the
    /// only thing wrong with the result.
    /// </summary>
    static string Deep(string open, string inner, string close, int depth) =>
        string.Concat(Enumerable.Repeat(open, depth)) + inner + string.Concat(Enumerable.Repeat(close, depth));

    /// <summary>A lone surrogate in each field some reader decodes: the manifest's, the puppets', the tables' and the picture table's.</summary>
    const string Fields = """{"bundles":[{"name":"a\uDADA","hash":"\uDADA","dependencies":["\uDADA"]}],"format":"\uDADA","id":"\uDADA","model":"\uDADA","textures":["\uDADA"],"physics":"\uDADA","hit_areas":[{"id":"\uDADA","name":"\uDADA"}],"dictonary":{"\uDADA":{"id":1,"title":"\uDADA"}},"a.png":{"textureType":"\uDADA"},"\uDADA":"\uDADA"}""";

    /// <summary>
    /// Refuse marks what each JSON reader must turn down whatever root it takes: broken syntax,
    /// repeated keys and extreme depth. Either marks inputs on which readers may differ, such as
    /// lone surrogates or 1e400, which lies past the double's limit of about 1.8e308; there only a
    /// foreign exception is a fault. The large text holds 4 &lt;&lt; 20, or 4,194,304, characters.
    /// </summary>
    static readonly (string Name, byte[] Bytes, Must Must)[] s_json =
    [
        ("empty", [], Must.Refuse),
        ("a byte-order mark alone", Hex("EF BB BF"), Must.Refuse),
        ("cut short", B("""{"a":[1,2"""), Must.Refuse),
        ("two values", B("{} {}"), Must.Refuse),
        ("a lone high surrogate in a text", B("""{"a":["\uDADA"],"b":"\uDADA"}"""), Must.Either),
        ("a lone low surrogate as a key", B("""{"\uDC00":1}"""), Must.Either),
        ("a lone surrogate in an array", B("""["\uDADA"]"""), Must.Either),
        ("lone surrogates in the fields readers look at", B(Fields), Must.Either),
        ("lone surrogates in a script's fields", B("""[{"command":"talk","speaker":"\uDADA","text":"\uDADA"},{"command":"\uDADA"}]"""), Must.Either),
        ("a reversed surrogate pair", B("""{"a":"\uDC00\uD800"}"""), Must.Either),
        ("a broken UTF-8 sequence in a text", Cat(B("{\"a\":\""), Hex("C3 28"), B("\"}")), Must.Either),
        ("an overlong UTF-8 slash", Cat(B("{\"a\":\""), Hex("C0 AF"), B("\"}")), Must.Either),
        ("a surrogate encoded as UTF-8", Cat(B("{\"a\":\""), Hex("ED A0 80"), B("\"}")), Must.Either),
        ("a broken UTF-8 key", Cat(B("{\""), Hex("FF FE"), B("\":1}")), Must.Either),
        ("100,000 nested arrays", B(Deep("[", "1", "]", 100_000)), Must.Refuse),
        ("100,000 nested objects", B(Deep("{\"a\":", "1", "}", 100_000)), Must.Refuse),
        ("100,000 nested arrays in an object", B("{\"a\":" + Deep("[", "", "]", 100_000) + "}"), Must.Refuse),
        ("a number past the double's range", B("""{"a":1e400,"b":[-1e400]}"""), Must.Either),
        ("a number of 100,000 digits", B("{\"a\":" + new string('9', 100_000) + "}"), Must.Either),
        ("a text of 4 MiB", B("{\"a\":\"" + new string('x', 4 << 20) + "\"}"), Must.Either),
        ("a repeated key", B("""{"a":1,"a":{"b":[]},"format":1,"format":"x"}"""), Must.Refuse),
        ("a repeated key inside", B("""{"bundles":[{"name":"a","name":"b"}],"format":1,"x":{"id":1,"id":2}}"""), Must.Refuse),
        ("a key that is no text", B("{1:2}"), Must.Refuse),
        ("control characters", B("{\"a\":\"\u0001\"}"), Must.Refuse),
        ("NUL escaped", B("""{"a":"\u0000","\u0000":0}"""), Must.Either),
    ];

    /// <summary>
    /// The entries that claim billions of items or bytes carry only one or two bytes after the
    /// claim, so a reader has to judge by the bytes at hand and not reserve what is announced.
    /// Unusual keys are marked Either, because a reader may take them or turn them down, but a
    /// repeated key must be refused.
    /// </summary>
    static readonly (string Name, byte[] Bytes, Must Must)[] s_msgpack =
    [
        ("empty", [], Must.Refuse),
        ("a map cut short", Hex("82 A1 61 01"), Must.Refuse),
        ("a text claiming 4 GiB", Hex("DB FF FF FF FF 61"), Must.Refuse),
        ("an array claiming 4 billion items", Hex("DD FF FF FF FF C0"), Must.Refuse),
        ("a map claiming 4 billion entries", Hex("DF FF FF FF FF C0 C0"), Must.Refuse),
        ("bytes claiming 4 GiB", Hex("C6 FF FF FF FF 00"), Must.Refuse),
        ("an extension", Hex("C7 01 05 00"), Must.Refuse),
        ("100,000 nested arrays", Cat([.. Enumerable.Repeat((byte)0x91, 100_000)], [0xC0]), Must.Refuse),
        ("a broken UTF-8 text", Hex("81 A1 61 A2 C3 28"), Must.Either),
        ("a surrogate encoded as UTF-8", Hex("81 A1 61 A3 ED A0 80"), Must.Either),
        ("a broken UTF-8 key", Hex("81 A2 C3 28 01"), Must.Either),
        ("a repeated key", Hex("82 A1 61 01 A1 61 02"), Must.Refuse),
        ("an array as a key", Hex("81 90 01"), Must.Either),
        ("nil as a key", Hex("81 C0 01"), Must.Either),
        ("a truth value as a key", Hex("81 C3 01"), Must.Either),
        ("bytes as a key", Hex("81 C4 01 61 01"), Must.Either),
        ("a double as a key", Hex("81 CB 3F F0 00 00 00 00 00 00 01"), Must.Either),
        ("the largest unsigned integer", Hex("81 A1 61 CF FF FF FF FF FF FF FF FF"), Must.Either),
        ("a value and more", Hex("80 01"), Must.Refuse),
    ];

    /// <summary>
    /// Adds seven bare values to the table. For a reader of objects the five scalars and [] must be
    /// refused, while {} may go either way, since a reader can also report an empty object as
    /// nothing read.
    /// </summary>
    static IEnumerable<(string Name, byte[] Bytes, Must Must)> Roots(Root root)
    {
        // null counts as a scalar here: a reader of objects or arrays must refuse it and not take
        // it for an absent value.
        foreach (var other in new[] { "1", "-0.5", "\"s\"", "null", "true" })
            yield return ("the root " + other, B(other), root == Root.Any ? Must.Either : Must.Refuse);
        yield return ("the root []", B("[]"), root == Root.Object ? Must.Refuse : Must.Either);
        yield return ("the root {}", B("{}"), root == Root.Array ? Must.Refuse : Must.Either);
    }

    /// <summary>
    /// Decoding replaces broken UTF-8 with U+FFFD and does not throw, so readers fed through here
    /// see the replacement character, and only those that take bytes meet the broken sequence
    /// itself. A byte-order mark is kept as the first character.
    /// </summary>
    static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>Runs a reader that throws for what it refuses: true when read, false when it threw one of its failures.</summary>
    static Func<byte[], bool> Throwing(Action<byte[]> read, params Type[] failures) => bytes =>
    {
        // The filter compares exact types, so a subclass of a listed exception gets through and is
        // counted as a fault: with FormatException listed, a UriFormatException would still
        // escape.
        try
        {
            read(bytes);
            return true;
        }
        catch (Exception e) when (failures.Contains(e.GetType()))
        {
            return false;
        }
    };

    /// <summary>
    /// These two must stay above s_readers. Static fields are set in the order they are written,
    /// and the table hands these values to Throwing while it is built; placed below it they would
    /// still be null and no failure would match.
    /// </summary>
    static readonly Type s_format = typeof(FormatException);
    static readonly Type s_invalid = typeof(InvalidDataException);

    /// <summary>
    /// Runs a read inside a world of its own and returns what it returned. The folder is removed
    /// even when the read throws, and the exception then goes on to the test, which records it.
    /// </summary>
    static bool InWorld(Func<World, bool> read)
    {
        // A new name for each call, so a file written for one input is never there for the next.
        var root = Path.Combine(Path.GetTempPath(), "sorvell-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions
            {
                Seed = 1,
                Paths = new WorldPaths(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "temp")),
            });
            // Usings unwind in reverse, so the world is left first, then disposed, and only after
            // that does the finally block delete its folder.
            using var entered = World.Enter(world);
            return read(world);
        }
        finally
        {
            // The folder may never have been created, and deleting a missing one would throw and
            // hide the real result.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each entry gives the name, the accepted root, whether it takes MessagePack, and a function
    /// that returns true for read and false for refused. Readers that report refusal by throwing
    /// are wrapped with the exception types they may use; the others translate their result
    /// themselves.
    /// </summary>
    static readonly Reader[] s_readers =
    [
        new("JsonTree.Parse", Root.Any, false, Throwing(b => JsonTree.Parse(b), s_format)),
        new("JsonTree.ReadMembers", Root.Object, false, Throwing(b => JsonTree.ReadMembers(b, (_, _) => { }), s_format)),
        new("JsonTree.ReadMembers, streamed", Root.Object, false, b => JsonTree.ReadMembers(b, _ => (_, _) => { }, (_, _) => { })),
        new("JSON answers", Root.Any, false, Throwing(b => JsonTree.Parse(Text(b)), s_format)),
        new("the bundle manifest", Root.Object, false, b => AssetBundleManifest.Parse(b) != null),
        new("the colour-pack table", Root.Object, false, b => InWorld(_ =>
        {
            // The table reports no result here, so refusal is seen from its staying empty. A valid
            // {} therefore counts as refused too, which Roots permits.
            var table = new ColorpackDictionary();
            table.SetUpFromText(Text(b));
            return table.Count > 0;
        })),
        new("the story list", Root.Object, false, b => InWorld(_ => new StoryList().ReadText(Text(b)))),
        new("the offline story script", Root.Array, false, Throwing(b => ReadScriptResponse.ParseCommands(Text(b)), s_format, s_invalid), emptyIsNothing: true),
        new("the story player's script", Root.Array, false, Throwing(b => StoryPlayer.ParseScript(Text(b)), s_format)),
        new("a script's commands", Root.Array, false, Throwing(b => Command.ParseScript(Text(b)), s_format)),
        new("model settings", Root.Object, false, Throwing(b => new ModelSettingJson(Text(b)), s_format)),
        new("puppet rig", Root.Object, false, Throwing(b => PuppetRig.Parse(Text(b)), s_format)),
        new("puppet settings", Root.Object, false, Throwing(b => PuppetSettings.Parse(Text(b)), s_format)),
        new("puppet motion", Root.Object, false, Throwing(b => PuppetMotion.Parse(Text(b)), s_format)),
        new("puppet expression", Root.Object, false, Throwing(b => PuppetExpression.Parse(Text(b)), s_format)),
        new("puppet physics", Root.Object, false, Throwing(b => PuppetPhysics.Parse(Text(b)), s_format)),
        new("puppet pose", Root.Object, false, Throwing(b => PuppetPose.Parse(Text(b)), s_format)),
        new("sprite animation", Root.Object, false, Throwing(b => SpriteAnimTemplate.Parse(Text(b)), s_format)),
        new("preferences", Root.Object, false, b => InWorld(world =>
        {
            // The file has to be in place before Preferences.Of, so that the bytes are there when
            // the preferences are read. Having no keys stands for refused.
            Directory.CreateDirectory(world.Paths.Data);
            File.WriteAllBytes(Path.Combine(world.Paths.Data, Preferences.FileName), b);
            return Preferences.Of(world).Keys.Any();
        })),
        new("the stand-in games service's progress", Root.Object, false, b => InWorld(world =>
        {
            var folder = world.Paths.GamesService;
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "achievements.json"), b);
            // Refusal shows only as a warning in the "games" area, so the sink is added before the
            // service is constructed; a warning logged by the constructor would otherwise be
            // missed.
            var refused = false;
            world.Log.AddSink(e => refused |= e.Level == LogLevel.Warning && e.Area == "games");
            _ = new LocalGamesService(world);
            return !refused;
        })),
        new("sandbox JSON bodies", Root.Any, false, Throwing(b => WireTree.ReadJson(b), s_invalid)),
        new("MessagePack answers", Root.Any, true, Throwing(b => MsgpackTree.Read(b), s_invalid)),
        new("sandbox MessagePack bodies", Root.Any, true, Throwing(b => WireTree.ReadMsgpack(b), s_invalid)),
    ];

    /// <summary>
    /// Passes names only, because the private Reader cannot be a parameter of a public test method.
    /// The test finds the reader again by its name.
    /// </summary>
    public static TheoryData<string> Readers() => [.. s_readers.Select(r => r.Name)];

    [Theory]
    [MemberData(nameof(Readers))]
    public void Every_hostile_input_ends_in_the_readers_own_clean_failure_or_a_value(string name)
    {
        // Names must be unique in the table: Single throws if two entries share one.
        var reader = s_readers.Single(r => r.Name == name);
        var inputs = reader.Msgpack ? s_msgpack : [.. s_json, .. Roots(reader.Root)];
        var faults = new List<string>();
        foreach (var (input, bytes, must) in inputs)
        {
            try
            {
                // A refusal is never a fault. Reading is one only where the input must be refused,
                // with an exception for zero bytes when the reader takes an empty text as nothing.
                // The lone byte-order mark has three bytes, so that exception does not cover it.
                if (reader.Read(bytes) && must == Must.Refuse && !(bytes.Length == 0 && reader.EmptyIsNothing))
                    faults.Add(input + ": read, not refused");
            }
            catch (Exception e)
            {
                // Whatever arrives here was not among the reader's own failures. It is noted and
                // the loop goes on, so one run shows all the inputs that went wrong.
                faults.Add(input + ": " + e.GetType().Name + " " + e.Message);
            }
        }
        Assert.True(faults.Count == 0, name + "\n" + string.Join("\n", faults));
    }
}
