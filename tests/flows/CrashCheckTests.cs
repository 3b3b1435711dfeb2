/*
 * Proves the check that follows a kill by giving it both good and bad input. The first test plays
 * the game once to make a real profile, has the check pass it, then spoils a fresh copy for each
 * kind of damage and expects the check's message to name it. One record of what was seen runs
 * through all those calls, so the order matters: the sound profile and the changed settings have
 * to be taken in before any copy is judged. The second test needs no game: it feeds written
 * standings to the judgement of an online kill and compares the answer.
 */
using Sorvell.Dev;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Shell.App;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The check that the kill run of the published game makes after each kill: it passes a profile the game left as it
/// should, and names what a kill could have spoilt, so that a run that finds nothing has really looked.
/// </summary>
public sealed class CrashCheckTests
{
    [Fact]
    public void The_check_after_a_kill_passes_a_sound_profile_and_names_each_kind_of_spoiling()
    {
        var pack = PackLocator.Find();
        var packFiles = CrashPublished.PackHashes(pack);
        // Eight characters of a fresh GUID keep runs apart, and everything the test writes itself,
        // the profile and its copies, lies under this one directory so that a single delete clears
        // it.
        var root = Path.Combine(Path.GetTempPath(), "sorvell-crashcheck-" + Guid.NewGuid().ToString("N")[..8]);
        var made = Path.Combine(root, "made");
        try
        {
            var paths = new WorldPaths(Path.Combine(made, "data"), Path.Combine(made, "cache"), Path.Combine(made, "temp"));
            // The block disposes the game before anything reads the profile, so the check sees
            // files at rest, as it does after a process has ended.
            using (var game = Sorvell.Pilot.Pilot.Start(new PilotOptions { Paths = paths, Client = new ClientOptions { ContentDir = pack } }))
                game.Until("はじめる").Wait(2);
            // The separators on both sides make the filter match a whole directory called logs and
            // not a name that merely contains the word. The first file left is the one cut in half
            // below, which is why the list must not be empty.
            var cached = Directory.EnumerateFiles(paths.Cache, "*", SearchOption.AllDirectories)
                .Where(f => !f.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(cached);

            // The memory of the check: the first pass fills in the device id, and later calls
            // compare against what is held here. A new object for each call would leave a changed
            // id or a lost setting with nothing to differ from.
            var seen = new CrashPublished.Seen();
            Assert.Null(CrashPublished.Check(made, seen, packFiles));
            Assert.NotNull(seen.DeviceId);
            // The player's settings changed between two runs are held to their saved values from then on.
            using (var seeder = new World(new WorldOptions { Seed = 3 }))
                for (var run = 0; run < 2; run++)
                    Assert.Null(CrashPublished.ChangeSettings(made, seen, seeder.Random));
            // The same profile has to pass again after two rounds of changed settings, or the
            // failures expected below could come from the changes and not from the spoiling.
            Assert.Null(CrashPublished.Check(made, seen, packFiles));
            Assert.True(seen.Settings.Count > 2, "no player setting was changed");

            // Each entry pairs words the check's message must contain with the damage that should
            // bring them out. The words also name the directory of the copy, so they have to
            // differ from entry to entry.
            var spoilings = new (string Said, Action<string> Spoil)[]
            {
                ("not whole", dir => Cut(Path.Combine(dir, Path.GetRelativePath(made, cached[0])))),
                ("sandbox's database", dir =>
                {
                    Directory.CreateDirectory(Path.Combine(dir, "data", "sandbox"));
                    // The text opens with the header of an SQLite 3 file, so a look at the first
                    // bytes alone would take it for a database; only reading further shows that it
                    // is none.
                    File.WriteAllText(Path.Combine(dir, "data", "sandbox", "accounts.db"), "SQLite format 3\0 and then nothing a database holds");
                }),
                ("set aside as damaged", dir => File.WriteAllText(Path.Combine(dir, "data", "preferences.json.damaged-1"), "{")),
                // Both files back at a save before the last one: what the last save held is lost.
                ("saved setting was lost", dir =>
                {
                    var preferences = Path.Combine(dir, "data", Sorvell.Engine.Storage.Preferences.FileName);
                    var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(preferences))!;
                    // One less than the saved number stands for the save before, as 7 would become
                    // 6. The value has to be present and a whole number, or the parse throws and
                    // the test fails here.
                    values["CrashPlain"] = (int.Parse(values["CrashPlain"], System.Globalization.CultureInfo.InvariantCulture) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    File.WriteAllText(preferences, System.Text.Json.JsonSerializer.Serialize(values));
                    // The backup gets the same older values, so neither file still holds the last
                    // save and the two agree with each other.
                    File.Copy(preferences, preferences + ".bak", overwrite: true);
                }),
                ("preferences are gone: CrashPlain", dir =>
                {
                    var preferences = Path.Combine(dir, "data", Sorvell.Engine.Storage.Preferences.FileName);
                    var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(preferences))!;
                    // Here the entry is missing instead of old, and the backup is left alone; the
                    // check must name the key that went.
                    values.Remove("CrashPlain");
                    File.WriteAllText(preferences, System.Text.Json.JsonSerializer.Serialize(values));
                }),
                ("key is gone", dir => File.Delete(Path.Combine(dir, "data", Vantor.Transport.KeyResource.ProfileFileName))),
                ("device id changed", dir =>
                {
                    // This case goes through the engine instead of editing JSON: the profile is
                    // opened, a world is entered on its paths and the key is loaded before the
                    // preferences are touched. The usings close in reverse order, the profile
                    // last, before the check reads the copy.
                    using var profile = Sorvell.Desktop.Profile.Open(dir, out _)!;
                    using var world = new World(new WorldOptions { Paths = profile.Paths });
                    using var entered = World.Enter(world);
                    Vantor.Transport.KeyResource.Load(world, keyFile: null);
                    Sorvell.Engine.Storage.Preferences.Of(world).SetString("device_id", "0123456789abcdef");
                    Sorvell.Engine.Storage.Preferences.Of(world).Save();
                }),
            };
            foreach (var (said, spoil) in spoilings)
            {
                var copy = Path.Combine(root, "case-" + said.Replace(' ', '-'));
                // Every case starts from the untouched profile, so damage never adds up and a
                // message can only come from its own spoiling.
                Damage.CopyTree(made, copy);
                spoil(copy);
                var found = CrashPublished.Check(copy, seen, packFiles);
                // A check that finds nothing returns null, which makes the comparison false, so
                // silence fails the case just as a wrong message does.
                Assert.True(found?.Contains(said, StringComparison.Ordinal) == true, $"{said}: the check said {found ?? "nothing"}");
            }
        }
        finally
        {
            // A file still held must not hide the outcome of the test, so an IOException here is
            // dropped and the directory stays behind.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The judgement after a kill of the published game online: the standing before the round, what the tool saw
    /// committed before the kill, and after it. Names the measure that a kill took back or kept in part.
    /// </summary>
    [Theory]
    [InlineData("draw", "draws=10;wallet=900:0", "draws=10;wallet=900:0", "draws=20;wallet=400:0", null)]
    [InlineData("draw", "draws=10;wallet=900:0", "draws=10;wallet=900:0", "draws=10;wallet=900:0", null)]
    [InlineData("draw", "draws=10;wallet=900:0", "draws=10;wallet=900:0", "draws=10;wallet=400:0", "kept in part")]
    [InlineData("draw", "draws=10;wallet=900:0", "draws=20;wallet=400:0", "draws=10;wallet=900:0", "seen committed")]
    [InlineData("deck", "copies=40;stages=3:9", "copies=40;stages=3:9", "copies=39;stages=3:9", "copies fell")]
    [InlineData("quest", "session=0;in_quest=0;exp=5;st=90", "session=0;in_quest=0;exp=5;st=90", "session=1;in_quest=1;exp=5;st=80", null)]
    [InlineData("quest", "session=0;in_quest=0;exp=5;st=90", "session=0;in_quest=0;exp=5;st=90", "session=1;in_quest=0;exp=5;st=90", "kept in part")]
    [InlineData("quest", "session=1;in_quest=1;exp=5", "session=1;in_quest=1;exp=5", "session=0;in_quest=0;exp=9", null)]
    [InlineData("quest", "session=1;in_quest=1;exp=5", "session=1;in_quest=1;exp=5", "session=0;in_quest=1;exp=5", "kept in part")]
    public void The_judgement_of_an_online_kill_names_a_write_kept_in_part_or_a_kept_measure_taken_back(string feature, string before, string committed,
        string after, string? said)
    {
        // Any name other than draw or deck is judged as a quest.
        var kind = feature switch { "draw" => CrashPublishedFeatures.Feature.Draw, "deck" => CrashPublishedFeatures.Feature.DeckSave, _ => CrashPublishedFeatures.Feature.Quest };
        // The order is before, committed, after. With 10 draws and 900 in the wallet before, 20
        // and 400 after is a whole write, while 10 and 400 is one kept in part; 10 and 900 is fine
        // unless 20 and 400 had already been seen committed.
        var found = CrashPublishedFeatures.Whole(kind, CrashFeatures.Parse(before), CrashFeatures.Parse(committed), CrashFeatures.Parse(after));
        if (said == null) Assert.Null(found);
        else Assert.True(found?.Contains(said, StringComparison.Ordinal) == true, $"the judgement said {found ?? "nothing"}");
    }

    /// <summary>
    /// Keeps the first half of the file in place, rounded down: 9 bytes leave 4.
    /// </summary>
    static void Cut(string file)
    {
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }
}
