using System.Globalization;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryArchive;
using Sorvell.Shell.App;
using Sorvell.Shell.Dialogs;
using Xunit.Abstractions;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A pack (hard-linked) and a profile that has read a story once, in the temporary folder; each case copies them and
/// spoils one file. Removed when the class's cases are done, when it also states how the cases ended.
/// </summary>
public sealed class DamageFixture : IDisposable
{
    readonly HashSet<string> _fetched = [];
    readonly string _root = Path.Combine(Path.GetTempPath(), "sorvell-damage-" + Guid.NewGuid().ToString("N")[..8]);
    readonly IMessageSink _sink;
    readonly Dictionary<DamageOutcome, int> _outcomes = [];

    public DamageFixture(IMessageSink sink)
    {
        _sink = sink;
        Pack = Path.Combine(_root, "pack");
        Damage.LinkTree(PackLocator.Find(), Pack);
        Profile = new WorldPaths(Path.Combine(_root, "profile", "data"), Path.Combine(_root, "profile", "cache"), Path.Combine(_root, "profile", "temp"));
        using (var game = Pilot.Pilot.Start(new PilotOptions { Paths = Profile, Client = new ClientOptions { ContentDir = Pack } }))
        {
            // The pack files the road fetches: half the cases spoil one of them rather than any file of the pack.
            Sorvell.Engine.Web.WebTransfers.Of(game.World).Spoiler = url =>
            {
                if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
                    lock (_fetched) _fetched.Add("www" + Uri.UnescapeDataString(uri.AbsolutePath));
                return null;
            };
            var messages = new List<string>();
            DamageTests.Journey(game, messages);
            if (messages.Count > 0 || game.Errors.Count > 0)
                throw new InvalidOperationException("the undamaged journey did not run clean: " + string.Join(" | ", messages.Concat(game.Errors.Select(e => e.Message))));
        }
        Candidates = new Dictionary<DamageArea, List<string>>
        {
            [DamageArea.Builtin] = Damage.Files(Pack, "builtin").Select(f => f["builtin/".Length..]).ToList(),
            [DamageArea.Www] = Damage.Files(Pack, "www").Select(f => f["www/".Length..]).ToList(),
            [DamageArea.Fetched] = Damage.Files(Pack, "www").Where(_fetched.Contains).Select(f => f["www/".Length..]).ToList(),
            [DamageArea.Profile] = Damage.Files(Profile.Data),
            [DamageArea.Caches] = Damage.Files(Profile.Cache),
        };
    }

    public string Pack { get; }
    public WorldPaths Profile { get; }
    public IReadOnlyDictionary<DamageArea, List<string>> Candidates { get; }

    public string NewCase() => Path.Combine(_root, "case-" + Guid.NewGuid().ToString("N")[..8]);

    public void Count(DamageOutcome outcome)
    {
        lock (_outcomes) _outcomes[outcome] = _outcomes.GetValueOrDefault(outcome) + 1;
    }

    /// <summary>
    /// How the cases ended. A case is good when the game ran on or stopped at a message that says what is wrong:
    /// a dialog, or a start refused with the profile's folder named.
    /// </summary>
    public string Tally()
    {
        lock (_outcomes)
        {
            int N(DamageOutcome o) => _outcomes.GetValueOrDefault(o);
            var all = _outcomes.Values.Sum();
            var good = N(DamageOutcome.RanOn) + N(DamageOutcome.StoppedAtMessage) + N(DamageOutcome.RefusedWithMessage);
            return $"damage: {all} cases, {good} good ({N(DamageOutcome.RanOn)} ran on, {N(DamageOutcome.StoppedAtMessage)} stopped at a message, "
                + $"{N(DamageOutcome.RefusedWithMessage)} refused the start naming the profile), {N(DamageOutcome.Failed)} failed";
        }
    }

    public void Dispose()
    {
        _sink.OnMessage(new Xunit.Sdk.DiagnosticMessage(Tally()));
        try { Directory.Delete(_root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

public enum DamageOutcome { RanOn, StoppedAtMessage, RefusedWithMessage, Failed }

/// <summary>
/// Any one file of the pack, the caches or the profile cut short or scrambled: the road from the title through the
/// archive into a story either runs, fetching what it must again, or stops at a dialog with a message; it never
/// throws, never leaves an overlay behind, and never stands still. SORVELL_DAMAGE_CASES sets the count of seeds
/// (a short run by default), SORVELL_DAMAGE_FIRST the first of them (1 by default), so that a long run can take seeds
/// no earlier run took; SORVELL_DAMAGE_SEED runs one seed again.
/// </summary>
public sealed class DamageTests(DamageFixture fixture, ITestOutputHelper output) : IClassFixture<DamageFixture>
{
    const int ShortRun = 32;

    public static IEnumerable<object[]> Seeds()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("SORVELL_DAMAGE_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var one))
            return [[one]];
        var count = int.TryParse(Environment.GetEnvironmentVariable("SORVELL_DAMAGE_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ShortRun;
        var first = int.TryParse(Environment.GetEnvironmentVariable("SORVELL_DAMAGE_FIRST"), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 1;
        return Enumerable.Range(first, count).Select(s => new object[] { s });
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void One_spoilt_file_gives_a_message_or_a_fresh_download_never_a_crash_or_a_lock(int seed)
    {
        using var seeder = new World(new WorldOptions { Seed = seed });
        var damage = Damage.Draw(seed, seeder.Random, fixture.Candidates);
        output.WriteLine(damage.Description);
        var root = fixture.NewCase();
        var pack = Path.Combine(root, "pack");
        var profile = new WorldPaths(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "temp"));
        var outcome = DamageOutcome.Failed;
        try
        {
            Damage.LinkTree(fixture.Pack, pack);
            Damage.CopyTree(fixture.Profile.Data, profile.Data);
            Damage.CopyTree(fixture.Profile.Cache, profile.Cache);
            damage.Apply(damage.Area switch
            {
                DamageArea.Builtin => Path.Combine(pack, "builtin"),
                DamageArea.Www or DamageArea.Fetched => Path.Combine(pack, "www"),
                DamageArea.Profile => profile.Data,
                _ => profile.Cache,
            }, seeder.Random);
            Pilot.Pilot game;
            try
            {
                game = Pilot.Pilot.Start(new PilotOptions { Paths = profile, Client = new ClientOptions { ContentDir = pack } });
            }
            catch (Sorvell.Screens.ProfileException refused)
            {
                // The one start that cannot go on: the player is told which profile and why.
                output.WriteLine("refused: " + refused.Message);
                Assert.Contains(profile.Data, refused.Message, StringComparison.Ordinal);
                outcome = DamageOutcome.RefusedWithMessage;
                return;
            }
            using (game)
            {
                game.World.Log.AddSink(e => { if (e.Level >= LogLevel.Info) output.WriteLine($"log {e.Level}: {e.Area}: {e.Message}"); });
                var messages = new List<string>();
                bool finished;
                try
                {
                    finished = Journey(game, messages);
                    output.WriteLine(finished ? "the journey ran to its end" : "the journey stopped at a dialog");
                }
                finally
                {
                    foreach (var m in messages) output.WriteLine("message: " + m);
                    foreach (var e in game.Errors) output.WriteLine("error: " + e.Area + ": " + e.Message + (e.Exception == null ? "" : " " + e.Exception));
                }
                Assert.DoesNotContain(game.Errors, e => e.Exception != null);
                Assert.All(messages, m => Assert.True(m.Trim().Length > 1, "a dialog without a message"));
                if (finished)
                    Assert.Equal(0, game.State().Overlay);
                else
                    Assert.NotEmpty(ModalDialog.Instances);
                outcome = finished ? DamageOutcome.RanOn : DamageOutcome.StoppedAtMessage;
                output.WriteLine("outcome: " + outcome);
            }
        }
        finally
        {
            fixture.Count(outcome);
            try { Directory.Delete(root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData("builtin/OfflineData/scriptableobject/stories/story_script/1.asset")]
    [InlineData("builtin/OfflineData/scriptableobject/characters/character_list.asset")]
    public void A_spoilt_built_in_table_or_script_is_read_from_the_server_and_the_story_still_opens(string spoilt)
    {
        var root = fixture.NewCase();
        var pack = Path.Combine(root, "pack");
        try
        {
            Damage.LinkTree(fixture.Pack, pack);
            var file = Path.Combine(pack, spoilt);
            var bytes = File.ReadAllBytes(file);
            File.Delete(file);
            File.WriteAllBytes(file, [0x03, 0xff, .. bytes[..(bytes.Length / 2)]]);
            var profile = new WorldPaths(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "temp"));
            using var game = Pilot.Pilot.Start(new PilotOptions { Paths = profile, Client = new ClientOptions { ContentDir = pack } });
            var warnings = new List<string>();
            game.World.Log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); });
            var messages = new List<string>();
            Assert.True(Journey(game, messages), "the journey stopped at: " + string.Join(" | ", messages));
            Assert.Empty(messages);
            Assert.Contains(warnings, w => w.Contains("the built-in copy does not read", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData("another key", "made with another key")]
    [InlineData("not a key", "key cannot be read")]
    public void A_profile_whose_key_is_lost_or_replaced_refuses_the_start_naming_its_folder(string keyText, string said)
    {
        using var scratch = new ScratchProfile();
        using (var first = Pilot.Pilot.Start(new PilotOptions { Paths = scratch.Paths }))
            first.Until("はじめる");
        var key = Path.Combine(scratch.Paths.Data, Vantor.Transport.KeyResource.ProfileFileName);
        var kept = File.ReadAllText(key);
        File.WriteAllText(key, keyText == "another key"
            ? Convert.ToBase64String(new byte[32]) + "\n" + Convert.ToBase64String(new byte[16]) + "\n"
            : "a key no more\n");
        var refused = Assert.Throws<Sorvell.Screens.ProfileException>(() => Pilot.Pilot.Start(new PilotOptions { Paths = scratch.Paths }).Dispose());
        Assert.Contains(said, refused.Message, StringComparison.Ordinal);
        Assert.Contains(scratch.Paths.Data, refused.Message, StringComparison.Ordinal);
        // The refused start threw nothing away: with its key back, the profile starts as before.
        File.WriteAllText(key, kept);
        using var again = Pilot.Pilot.Start(new PilotOptions { Paths = scratch.Paths });
        again.Until("はじめる").AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Title, archive, a chapter, a story's detail, and a few lines of it. A dialog on the way is noted and answered;
    /// false when dialogs keep coming (one is then left showing). A goal that neither comes nor gives way to a dialog
    /// throws: the game stood still.
    /// </summary>
    internal static bool Journey(Pilot.Pilot game, List<string> messages)
    {
        var road = new AnsweringRoad(game, messages);
        bool Shows(string text) => game.FindLabel(text) != null;
        bool Screen<T>() => Observations.Of(game.World).Screens().Contains(typeof(T).Name);

        if (!road.TitleSetUp()) return false;
        if (!road.Reach(() => Screen<StoryListController>(), "the archive", road.Start)) return false;
        if (!road.Reach(() => Shows("読む"), "the archive's chapters")) return false;
        game.Tap("読む");
        if (!road.Reach(() => Shows("詳細"), "a chapter's stories")) return false;
        game.Tap("詳細");
        if (!road.Reach(() => game.FindNamed("ReadStory") != null, "a story's detail")) return false;
        game.TapNamed("ReadStory");
        if (!road.Reach(() => Screen<SubSceneStoryController>(), "the story")) return false;
        for (var line = 0; line < 6; line++)
        {
            if (!road.Reach(() => true, "a line")) return false;
            if (!Screen<SubSceneStoryController>()) break;
            game.TapAt(568, 300).Wait(0.5);
        }
        return road.Reach(() => ModalDialog.Instances.Count == 0 && !Sorvell.Shell.Loading.Loading.LoadingViewExists(), "the end of the overlays");
    }
}
