/*
 * Keeps a player account in SQLite across three tables: the "users" row, the tutorial step in
 * "user_tutorials" and the two recovery clocks in "user_recovery". An account comes into memory
 * through Create or through one of the lookups, which share a single query, and goes back only
 * when Save is called; setting a property stores nothing by itself. The database methods work on
 * the caller's connection and transaction, so the caller decides when the writes are committed. AP
 * and BP are each an amount plus the time it was valid, so Settle must run before either is read
 * or spent, and Save after it to keep the result.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Store;

/// <summary>One player account, as a row of "users". <see cref="Save"/> raises "updated_at", so the client replaces its cached record.</summary>
public sealed class Account
{
    public const int GameStatusTutorial = 1;
    public const int GameStatusPlay = 2;
    /// <summary>
    /// Both the starting AP and the cap given to recovery; at one AP per five minutes, going from 0
    /// to 100 takes 500 minutes.
    /// </summary>
    public const int MaxSt = 100;
    public const int MaxBp = 5;

    /// <summary>The time in which one AP, and one BP, comes back (the initial settings tell the client the same).</summary>
    public static readonly TimeSpan StHealInterval = TimeSpan.FromMinutes(5);
    /// <summary>
    /// With a cap of 5, an empty BP gauge is full again after 150 minutes.
    /// </summary>
    public static readonly TimeSpan BpHealInterval = TimeSpan.FromMinutes(30);

    /// <summary>The server-kept push flags, in the order the settings page lists them.</summary>
    public static readonly string[] PushFlagKeys =
    [
        "enable_talk_notification",
        "enable_large_mission_help_notification",
        "enable_emergency_mission_help_notification",
        "enable_special_mission_help_notification",
    ];

    /// <summary>
    /// Leaves out I, O, 0 and 1, which leaves 24 letters and 8 digits: 32 symbols.
    /// </summary>
    const string TakeOverAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>
    /// The database's own key, which joins the side tables; the wire's "id" is PublicId instead.
    /// </summary>
    public long Id { get; private set; }
    public string PublicId { get; private set; } = "";
    public string Name { get; set; } = "";
    public string StoryName { get; set; } = "";
    public int GameStatus { get; set; }

    /// <summary>The step of the first-run tutorial the player has reached (kept beside the row, in "user_tutorials").</summary>
    public int TutorialId { get; set; }
    public int Credit { get; set; }
    public int CardExpPt { get; set; }
    public int GachaPt { get; set; }
    public int Exp { get; set; }
    public int Level { get; set; }
    /// <summary>AP as of <see cref="StUpdatedAt"/>; <see cref="Settle"/> brings both to a request's time.</summary>
    public int St { get; set; }
    public int Bp { get; set; }

    /// <summary>When the stored AP was valid (kept beside the row, in "user_recovery").</summary>
    public DateTimeOffset StUpdatedAt { get; set; }
    /// <summary>
    /// Belongs to Bp as StUpdatedAt belongs to St: changing the amount without regard to its clock
    /// alters what the next Settle adds.
    /// </summary>
    public DateTimeOffset BpUpdatedAt { get; set; }
    public string TakeOverCode { get; set; } = "";
    /// <summary>
    /// Null is stored as SQL NULL, and a new account starts that way.
    /// </summary>
    public string? PasswordHash { get; set; }
    public int LastReadStoryId { get; set; }
    /// <summary>
    /// Matched to PushFlagKeys by position, so the order of both must stay the same. After a load
    /// the length is that of the stored text.
    /// </summary>
    public bool[] PushFlags { get; set; } = [true, true, true, true];
    public DateTimeOffset CreatedAt { get; private set; }
    public DateTimeOffset UpdatedAt { get; private set; }
    public DateTimeOffset LoggedAt { get; set; }

    /// <summary>A new account, saved, in game status play; the first-run tutorial, when the server plays it, puts it back at its start.</summary>
    public static Account Create(SqliteConnection db, SqliteTransaction tx, DateTimeOffset now)
    {
        // Values not set here keep their property defaults, and these must agree with the literals
        // in the INSERT below (0, 1 and ''), or the returned object would differ from its row.
        var account = new Account
        {
            PublicId = UniqueValue(db, tx, "public_id", () => RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000).ToString(CultureInfo.InvariantCulture)),
            Name = "プレイヤー",
            GameStatus = GameStatusPlay,
            Level = 1,
            St = MaxSt,
            Bp = MaxBp,
            TakeOverCode = NewTakeOverCode(db, tx),
            CreatedAt = now,
            UpdatedAt = now,
            LoggedAt = now,
            StUpdatedAt = now,
            BpUpdatedAt = now,
        };
        // RETURNING hands back the key the database chose, which SQLite delivers as a long.
        account.Id = (long)SandboxDb.Scalar(db, tx, """
            INSERT INTO users (public_id, name, story_name, game_status, credit, card_exp_pt, gacha_pt, exp, level, st, bp,
                take_over_code, password_hash, last_read_story_id, push_flags, created_at, updated_at, logged_at)
            VALUES ($p, $n, '', $g, 0, 0, 0, 0, 1, $st, $bp, $code, NULL, 0, $flags, $now, $now, $now) RETURNING id
            """, ("$p", account.PublicId), ("$n", account.Name), ("$g", account.GameStatus), ("$st", account.St), ("$bp", account.Bp),
            ("$code", account.TakeOverCode), ("$flags", account.FlagsText), ("$now", Dates.Format(now)))!;
        // Has to follow the INSERT, because the recovery row is keyed by the new Id.
        account.SaveRecovery(db, tx);
        return account;
    }

    /// <summary>
    /// Ten symbols out of 32 give 32^10, about 1.1 quadrillion codes. This only picks a code; the
    /// caller must put it in TakeOverCode and save the account.
    /// </summary>
    public static string NewTakeOverCode(SqliteConnection db, SqliteTransaction tx) =>
        UniqueValue(db, tx, "take_over_code", () => string.Concat(Enumerable.Range(0, 10).Select(_ => TakeOverAlphabet[RandomNumberGenerator.GetInt32(TakeOverAlphabet.Length)])));

    /// <summary>
    /// The column name goes into the SQL text, since a parameter can't stand for an identifier, so
    /// pass only fixed names from code. The value itself is bound.
    /// </summary>
    static string UniqueValue(SqliteConnection db, SqliteTransaction tx, string column, Func<string> make)
    {
        // Draws again until a value is free, with no limit on tries; public ids have 900 million
        // possible values, 100000000 to 999999999.
        while (true)
        {
            var value = make();
            if (SandboxDb.Scalar(db, tx, $"SELECT 1 FROM users WHERE {column} = $v", ("$v", value)) is null)
                return value;
        }
    }

    public static Account? Load(SqliteConnection db, SqliteTransaction tx, long id) =>
        Query(db, tx, "id = $v", id);

    public static Account? FindByPublicId(SqliteConnection db, SqliteTransaction tx, string publicId) =>
        Query(db, tx, "public_id = $v", publicId);

    public static Account? FindByTakeOverCode(SqliteConnection db, SqliteTransaction tx, string code) =>
        Query(db, tx, "take_over_code = $v", code);

    /// <summary>
    /// The condition is appended to the SQL as it stands and must refer to $v, the only parameter
    /// bound. Returns null when no row matches.
    /// </summary>
    static Account? Query(SqliteConnection db, SqliteTransaction tx, string where, object value)
    {
        // The fallbacks cover accounts without side rows: the tutorial step reads as 0, as it does
        // between Create and the first Save, and the recovery clocks read as the row's
        // "updated_at". The space before the condition is needed because the raw string ends right
        // after WHERE.
        using var command = SandboxDb.Command(db, tx,
            """
            SELECT users.*, COALESCE((SELECT tutorial_id FROM user_tutorials t WHERE t.user_id = users.id), 0) AS tutorial_id,
                COALESCE((SELECT st_updated_at FROM user_recovery r WHERE r.user_id = users.id), users.updated_at) AS st_since,
                COALESCE((SELECT bp_updated_at FROM user_recovery r WHERE r.user_id = users.id), users.updated_at) AS bp_since
            FROM users WHERE
            """ + " " + where,
            ("$v", value));
        using var r = command.ExecuteReader();
        if (!r.Read())
            return null;
        // Columns are read by name, so their order is free, but a new stored property must be
        // added here as well as in Create and Save. Only "password_hash" is checked for NULL. In
        // the push flags, "1011" becomes true, false, true, true, and any character but 1 counts
        // as false.
        return new Account
        {
            Id = r.GetInt64(r.GetOrdinal("id")),
            PublicId = r.GetString(r.GetOrdinal("public_id")),
            Name = r.GetString(r.GetOrdinal("name")),
            StoryName = r.GetString(r.GetOrdinal("story_name")),
            GameStatus = r.GetInt32(r.GetOrdinal("game_status")),
            TutorialId = r.GetInt32(r.GetOrdinal("tutorial_id")),
            Credit = r.GetInt32(r.GetOrdinal("credit")),
            CardExpPt = r.GetInt32(r.GetOrdinal("card_exp_pt")),
            GachaPt = r.GetInt32(r.GetOrdinal("gacha_pt")),
            Exp = r.GetInt32(r.GetOrdinal("exp")),
            Level = r.GetInt32(r.GetOrdinal("level")),
            St = r.GetInt32(r.GetOrdinal("st")),
            Bp = r.GetInt32(r.GetOrdinal("bp")),
            TakeOverCode = r.GetString(r.GetOrdinal("take_over_code")),
            PasswordHash = r.IsDBNull(r.GetOrdinal("password_hash")) ? null : r.GetString(r.GetOrdinal("password_hash")),
            LastReadStoryId = r.GetInt32(r.GetOrdinal("last_read_story_id")),
            PushFlags = r.GetString(r.GetOrdinal("push_flags")).Select(c => c == '1').ToArray(),
            CreatedAt = Dates.Parse(r.GetString(r.GetOrdinal("created_at"))),
            UpdatedAt = Dates.Parse(r.GetString(r.GetOrdinal("updated_at"))),
            LoggedAt = Dates.Parse(r.GetString(r.GetOrdinal("logged_at"))),
            StUpdatedAt = Dates.Parse(r.GetString(r.GetOrdinal("st_since"))),
            BpUpdatedAt = Dates.Parse(r.GetString(r.GetOrdinal("bp_since"))),
        };
    }

    /// <summary>Brings AP and BP to <paramref name="now"/> by their regeneration, before a request reads or spends them.</summary>
    public void Settle(DateTimeOffset now)
    {
        (St, StUpdatedAt) = Recovery.Settle(St, StUpdatedAt, now, StHealInterval, MaxSt);
        (Bp, BpUpdatedAt) = Recovery.Settle(Bp, BpUpdatedAt, now, BpHealInterval, MaxBp);
    }

    /// <summary>
    /// Inserts the clocks the first time and overwrites both after that, so a user keeps one
    /// recovery row.
    /// </summary>
    void SaveRecovery(SqliteConnection db, SqliteTransaction tx) =>
        SandboxDb.Exec(db, tx, """
            INSERT INTO user_recovery (user_id, st_updated_at, bp_updated_at) VALUES ($id, $st, $bp)
                ON CONFLICT DO UPDATE SET st_updated_at = $st, bp_updated_at = $bp
            """, ("$id", Id), ("$st", Dates.Format(StUpdatedAt)), ("$bp", Dates.Format(BpUpdatedAt)));

    /// <summary>
    /// The reverse of the parsing in Query: true, false, true, true becomes "1011".
    /// </summary>
    string FlagsText => string.Concat(PushFlags.Select(f => f ? '1' : '0'));

    /// <summary>Writes the row; "updated_at" rises by at least a second (the wire keeps seconds).</summary>
    public void Save(SqliteConnection db, SqliteTransaction tx, DateTimeOffset now)
    {
        // Takes the later of now and the old value plus one second. With 12:00:00 stored, a save
        // at 12:00:00.4 gives 12:00:01 and one at 12:00:05 gives 12:00:05; several saves within
        // one second therefore push the value ahead of the clock.
        UpdatedAt = now > UpdatedAt.AddSeconds(1) ? now : UpdatedAt.AddSeconds(1);
        // Writes all the changeable columns from this object, whether or not they changed; the
        // public id and creation time stay as inserted.
        SandboxDb.Exec(db, tx, """
            UPDATE users SET name = $n, story_name = $sn, game_status = $g, credit = $c, card_exp_pt = $ce, gacha_pt = $gp,
                exp = $e, level = $l, st = $st, bp = $bp, take_over_code = $code, password_hash = $ph, last_read_story_id = $lr,
                push_flags = $flags, updated_at = $u, logged_at = $lg WHERE id = $id
            """, ("$n", Name), ("$sn", StoryName), ("$g", GameStatus), ("$c", Credit), ("$ce", CardExpPt), ("$gp", GachaPt),
            ("$e", Exp), ("$l", Level), ("$st", St), ("$bp", Bp), ("$code", TakeOverCode), ("$ph", PasswordHash),
            ("$lr", LastReadStoryId), ("$flags", FlagsText), ("$u", Dates.Format(UpdatedAt)), ("$lg", Dates.Format(LoggedAt)), ("$id", Id));
        SandboxDb.Exec(db, tx, "INSERT INTO user_tutorials (user_id, tutorial_id) VALUES ($id, $t) ON CONFLICT DO UPDATE SET tutorial_id = $t",
            ("$id", Id), ("$t", TutorialId));
        // Stored in the same transaction as the amounts above, because an amount saved with an
        // older clock would be credited again for time already counted.
        SaveRecovery(db, tx);
    }

    /// <summary>The "user" record of every answer.</summary>
    public OrderedDictionary<string, object?> ToWire() => new()
    {
        ["id"] = PublicId,
        ["logged_at"] = LoggedAt,
        ["name"] = Name,
        ["story_name"] = StoryName,
        ["game_status"] = GameStatus,
        ["current_tutorial_id"] = TutorialId,
        ["tutorial_ended_at"] = CreatedAt,
        ["exp"] = Exp,
        ["level"] = Level,
        ["gacha_pt"] = GachaPt,
        ["card_exp_pt"] = CardExpPt,
        ["st"] = St,
        ["st_updated_at"] = StUpdatedAt,
        ["bp"] = Bp,
        ["bp_updated_at"] = BpUpdatedAt,
        ["favorite_deck_id"] = 0,
        ["mypage_visited_at"] = LoggedAt,
        ["updated_at"] = UpdatedAt,
        ["created_at"] = CreatedAt,
    };
}
