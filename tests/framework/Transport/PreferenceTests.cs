/*
 * Checks that preferences, the client id and the key survive restarts, damaged files and failed
 * writes. A restart is imitated by a second world on the same folder, and entering that world
 * makes PrefUtil and the shared services work on it. The file tests rely on four names: the
 * preference file, its ".bak" copy, and a ".new" file that each of them is written through. Damage
 * or a refused write is staged on one of these, and then both the values and the files left behind
 * are checked.
 */
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Vantor.Transport;

namespace Vantor.Tests.Transport;

public sealed class PreferenceTests
{
    /// <summary>A second world on the same profile folder: what the next start of the game sees.</summary>
    static World Restart(TransportWorld w, byte[]? key = null)
    {
        // Sharing Paths is what makes both worlds use the same files. The caller must enter the
        // returned world before using PrefUtil, and dispose it afterwards.
        var next = new World(new WorldOptions { Seed = 2, Paths = w.World.Paths });
        KeyResource.Install(next, KeyResource.Layout(key ?? TransportWorld.Key, TransportWorld.Iv));
        return next;
    }

    /// <summary>
    /// The values take 5 bytes, exactly 16, and 48 in UTF-8 for sixteen three-byte characters, so
    /// both part and full cipher blocks occur.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("exactly sixteen!")]
    [InlineData("三十二バイトちょうどの文字列です")]
    public void A_value_reads_back_unchanged_after_a_restart(string value)
    {
        using var w = new TransportWorld();
        PrefUtil.SetValue("k", value);

        using var next = Restart(w);
        using var _ = World.Enter(next);

        Assert.Equal(value, PrefUtil.GetString("k") ?? "");
        // The file must not show the value as plain text. The guard is needed because an empty
        // text is found in any string.
        if (value.Length > 0)
            Assert.DoesNotContain(value, File.ReadAllText(Preferences.Of(next).FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Typed_values_read_back_and_absent_ones_give_their_default()
    {
        using var w = new TransportWorld();
        PrefUtil.SetBool("b", true);
        PrefUtil.SetInt("i", -42);
        PrefUtil.SetFloat("f", 0.1f);

        Assert.True(PrefUtil.GetBool("b", false));
        Assert.Equal(-42, PrefUtil.GetInt("i", 0));
        Assert.Equal(0.1f, PrefUtil.GetFloat("f", 0));
        Assert.Equal(7, PrefUtil.GetInt("never", 7));
        // Typed values are stored as text, so a bool can also be read as a string.
        Assert.Equal("True", PrefUtil.GetString("b"));
    }

    [Fact]
    public void An_entry_written_under_another_key_reads_as_absent_and_the_profile_refuses_that_key()
    {
        using var w = new TransportWorld();
        PrefUtil.SetValue("k", "v");
        Assert.True(PrefUtil.VerifyKey());

        using var other = Restart(w, key: new byte[32]);
        using var _ = World.Enter(other);

        // An entry that cannot be deciphered reads as null and does not throw. VerifyKey is what
        // tells a wrong key from a missing entry.
        Assert.Null(PrefUtil.GetString("k"));
        Assert.False(PrefUtil.VerifyKey());
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_the_backup_gives_the_latest_save()
    {
        using var w = new TransportWorld();
        PrefUtil.SetValue("k", "first");
        PrefUtil.SetValue("k", "second");
        var path = Preferences.Of(w.World).FilePath;
        File.WriteAllText(path, "{ torn");

        using var next = Restart(w);
        using var _ = World.Enter(next);

        // Expecting "second" shows that the backup is brought up to date by the same save. A
        // backup one save behind would give "first".
        Assert.Equal("second", PrefUtil.GetString("k"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "preferences.json.damaged-*"));
        Assert.Equal("{ torn", File.ReadAllText(aside));
        // A later save must not touch the damaged copy that was set aside.
        PrefUtil.SetValue("k", "third");
        Assert.Equal("{ torn", File.ReadAllText(aside));
    }

    /// <summary>
    /// Each case harms one of the two copies, so the other must supply both values.
    /// </summary>
    [Theory]
    [InlineData("preferences.json", "truncated")]
    [InlineData("preferences.json", "scrambled")]
    [InlineData("preferences.json", "empty")]
    [InlineData("preferences.json.bak", "scrambled")]
    public void Any_one_damaged_preference_file_loses_nothing(string file, string damage)
    {
        using var w = new TransportWorld();
        PrefUtil.SetValue(PrefUtil.PrefKey.AccountPrefKey, "account");
        PrefUtil.SetValue("volume", "0.5");
        var path = Path.Combine(Path.GetDirectoryName(Preferences.Of(w.World).FilePath)!, file);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "scrambled" => bytes.Select((b, i) => (byte)(b ^ (i * 37 + 11))).ToArray(),
            _ => [],
        });

        using var next = Restart(w);
        using var _ = World.Enter(next);

        Assert.Equal("account", PrefUtil.GetString(PrefUtil.PrefKey.AccountPrefKey));
        Assert.Equal("0.5", PrefUtil.GetString("volume"));
        PrefUtil.SetValue("volume", "0.7");
        // A third start proves that saving works again after the recovery, not just reading.
        using var third = Restart(w);
        using var __ = World.Enter(third);
        Assert.Equal("0.7", PrefUtil.GetString("volume"));
    }

    [Fact]
    public void A_full_disk_keeps_the_saved_file_and_the_game_going()
    {
        // Where this device does not exist, the test ends here and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        using var w = new TransportWorld();
        var prefs = Preferences.Of(w.World);
        var refused = new List<StoredKind>();
        // Collects one entry per notification, so repeated ones would show up in the list.
        WriteRefusals.Of(w.World).Refused += refused.Add;
        var warnings = new List<LogEntry>();
        // The lock keeps the list intact should entries arrive from more than one thread.
        w.World.Log.AddSink(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e); });
        prefs.SetString("a", "saved");
        Assert.True(prefs.Save());
        // A save writes to this name first, so the link sends its data to the full device.
        // Creating a link fails if the name exists, so each further Fill relies on the refused
        // save having removed it.
        void Fill() => File.CreateSymbolicLink(prefs.FilePath + ".new", "/dev/full"); // every write there fails as on a full disk
        Fill();

        prefs.SetString("a", "not saved");
        Assert.False(prefs.Save());
        Fill();
        Assert.False(prefs.Save());
        // However many saves the disk refuses, it is told of once, and warned of once.
        Assert.Equal([StoredKind.Preferences], refused);
        Assert.True(WriteRefusals.Of(w.World).IsRefusing(StoredKind.Preferences));
        Assert.Single(warnings, e => e.Message.Contains("could not be saved", StringComparison.Ordinal));

        // Memory keeps the newest value although the disk still holds the older one, so the game
        // goes on with what was set.
        Assert.Equal("not saved", prefs.GetString("a"));
        Assert.Contains("\"saved\"", File.ReadAllText(prefs.FilePath), StringComparison.Ordinal);
        Assert.False(File.Exists(prefs.FilePath + ".new"));
        // The link is gone by now, so this save reaches the disk. It also updates the backup and
        // ends the refusing state.
        Assert.True(prefs.Save());
        Assert.Contains("\"not saved\"", File.ReadAllText(prefs.FilePath), StringComparison.Ordinal);
        Assert.Contains("\"not saved\"", File.ReadAllText(prefs.FilePath + ".bak"), StringComparison.Ordinal);
        Assert.False(WriteRefusals.Of(w.World).IsRefusing(StoredKind.Preferences));

        // Once a save was taken, the next refusal is told again.
        Fill();
        Assert.False(prefs.Save());
        Assert.Equal([StoredKind.Preferences, StoredKind.Preferences], refused);
    }

    [Fact]
    public void A_save_leaves_no_temporary_file_and_brings_the_backup_to_the_same_content()
    {
        using var w = new TransportWorld();
        var prefs = Preferences.Of(w.World);
        prefs.SetString("a", "1");
        prefs.Save();
        prefs.SetString("a", "2");
        prefs.Save();

        Assert.False(File.Exists(prefs.FilePath + ".new"));
        Assert.False(File.Exists(prefs.FilePath + ".bak.new"));
        // Both copies are the same byte for byte after a save, so either can stand in for the
        // other.
        Assert.Equal(File.ReadAllBytes(prefs.FilePath), File.ReadAllBytes(prefs.FilePath + ".bak"));
        Assert.Contains("\"2\"", File.ReadAllText(prefs.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_backup_still_counts_the_save_as_taken_and_the_next_save_writes_it_again()
    {
        if (!File.Exists("/dev/full")) return;
        using var w = new TransportWorld();
        var prefs = Preferences.Of(w.World);
        var warnings = new List<LogEntry>();
        w.World.Log.AddSink(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e); });
        prefs.SetString("a", "1");
        Assert.True(prefs.Save());
        // Only the backup's temporary name leads to the full device, so the main file can still be
        // written.
        File.CreateSymbolicLink(prefs.FilePath + ".bak.new", "/dev/full");

        prefs.SetString("a", "2");
        // The save counts as taken once the main file is written. The backup stays at "1", with no
        // refusal recorded and no warning logged.
        Assert.True(prefs.Save());
        Assert.Contains("\"2\"", File.ReadAllText(prefs.FilePath), StringComparison.Ordinal);
        Assert.Contains("\"1\"", File.ReadAllText(prefs.FilePath + ".bak"), StringComparison.Ordinal);
        Assert.False(File.Exists(prefs.FilePath + ".bak.new"));
        Assert.False(WriteRefusals.Of(w.World).IsRefusing(StoredKind.Preferences));
        Assert.Empty(warnings);

        // The link was removed along with the failed backup, so this save brings the backup
        // straight from "1" to "3".
        prefs.SetString("a", "3");
        Assert.True(prefs.Save());
        Assert.Contains("\"3\"", File.ReadAllText(prefs.FilePath + ".bak"), StringComparison.Ordinal);
    }

    [Fact]
    public void Torn_new_files_left_by_a_kill_are_not_read_and_the_next_save_replaces_them()
    {
        using var w = new TransportWorld();
        PrefUtil.SetValue("k", "kept");
        var path = Preferences.Of(w.World).FilePath;
        // Imitates a process killed in the middle of writing either file.
        File.WriteAllText(path + ".new", "{ torn");
        File.WriteAllText(path + ".bak.new", "{ to");

        using var next = Restart(w);
        using var _ = World.Enter(next);
        Assert.Equal("kept", PrefUtil.GetString("k"));
        PrefUtil.SetValue("k", "later");
        Assert.False(File.Exists(path + ".new"));
        Assert.False(File.Exists(path + ".bak.new"));
        // With the main file gone, the third start can only read the backup, which shows that the
        // save after the restart reached it too.
        File.Delete(path);
        using var third = Restart(w);
        using var __ = World.Enter(third);
        Assert.Equal("later", PrefUtil.GetString("k"));
    }

    [Fact]
    public void The_client_id_is_made_once_and_kept_across_starts()
    {
        using var w = new TransportWorld();
        var id = AccountService.SharedInstance.GetOrCreateAccount();

        // The id is a GUID in lower case with hyphens.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // Within one world the same string object is returned. After a restart only the text is
        // equal, as it is read from the profile.
        Assert.Same(id, AccountService.SharedInstance.GetOrCreateAccount());
        using var next = Restart(w);
        using var _ = World.Enter(next);
        Assert.Equal(id, AccountService.SharedInstance.GetOrCreateAccount());
    }

    [Fact]
    public void An_unreadable_client_id_is_replaced_by_a_new_one()
    {
        using var w = new TransportWorld();
        PrefUtil.SetValue(PrefUtil.PrefKey.AccountPrefKey, "not a guid");

        var id = AccountService.SharedInstance.GetOrCreateAccount();

        Assert.True(Guid.TryParseExact(id, "D", out _));
        // The new id is stored under the same key, replacing the unreadable text.
        Assert.Equal(id, PrefUtil.GetString(PrefUtil.PrefKey.AccountPrefKey));
    }

    [Fact]
    public void A_new_client_id_forgets_the_old_secret_in_memory_and_on_disk()
    {
        using var w = new TransportWorld();
        var account = AccountService.SharedInstance;
        var old = account.GetOrCreateAccount();
        account.SecretKey = "issued";
        account.SecretKey = "";
        // The second assignment left the secret as it was. Only RegenerateAccount clears it below.
        Assert.Equal("issued", account.SecretKey);

        var fresh = account.RegenerateAccount();

        Assert.NotEqual(old, fresh);
        Assert.Null(account.SecretKey);
        // The stored entry must go too, or the next start would pair the new id with the old
        // secret.
        Assert.Null(PrefUtil.GetString(AccountService.SecretKeyPrefKey));
    }

    [Fact]
    public void The_profile_makes_its_own_key_once_and_a_key_file_overrides_it()
    {
        using var w = new TransportWorld(withKey: false);
        KeyResource.Load(w.World, keyFile: null);
        var first = KeyResource.Of(w.World)!.Logo;
        var file = Path.Combine(w.World.Paths.Data, KeyResource.ProfileFileName);
        // Unix file modes do not exist on Windows. Elsewhere, only the owner may read and write
        // the key file.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        KeyResource.Load(w.World, keyFile: null);
        // The second load reads the file made by the first, so entries written earlier stay
        // readable.
        Assert.Equal(first, KeyResource.Of(w.World)!.Logo);

        var keyFile = Path.Combine(w.World.Paths.Temp, "deploy.key");
        // A key file has two lines of Base64, the key first and then the IV.
        File.WriteAllLines(keyFile, [Convert.ToBase64String(TransportWorld.Key), Convert.ToBase64String(TransportWorld.Iv)]);
        KeyResource.Load(w.World, keyFile);
        Assert.Equal(TransportWorld.Key, Cipher.Of(w.World).Key());
        Assert.Equal(TransportWorld.Iv, Cipher.Of(w.World).IV());
    }

    /// <summary>
    /// The cases are a missing second line, valid Base64 that yields only three bytes a line, and
    /// text that is not Base64. All must surface as InvalidDataException itself, since Throws does
    /// not accept a subclass.
    /// </summary>
    [Theory]
    [InlineData("one line only")]
    [InlineData("AAAA\nAAAA")]
    [InlineData("not base64!\nnot base64!")]
    public void A_malformed_key_file_is_refused(string text)
    {
        using var w = new TransportWorld(withKey: false);
        var keyFile = Path.Combine(w.World.Paths.Temp, "bad.key");
        File.WriteAllText(keyFile, text);

        Assert.Throws<InvalidDataException>(() => KeyResource.Load(w.World, keyFile));
    }
}
