/*
 * Creates and opens the SQLite account file and runs SQL against it. The constructor makes the
 * directory, builds the connection string and applies the schema, so an instance that exists has a
 * file whose tables were created or already there. After that Open hands out connections, and the
 * static helpers Exec, Scalar and Command work on whichever connection and transaction the caller
 * passes in; they use no instance state. Exec and Scalar are built on Command, which binds the
 * values, and callers that read several rows use Command directly with a reader.
 */
using Microsoft.Data.Sqlite;

namespace Sorvell.Sandbox.Api.Store;

/// <summary>
/// The sandbox's accounts: one SQLite file. Client ids and platform ids are kept only as fingerprints, a client's
/// body key only as the digest of its issued secret, and take-over passwords only as salted PBKDF2 hashes.
/// </summary>
public sealed class SandboxDb
{
    /// <summary>
    /// Each statement says IF NOT EXISTS, so the whole script can run at every start. It only
    /// creates what is missing: a column added to a CREATE TABLE here does not reach a file that
    /// already has that table. The primary keys are what the ON CONFLICT clauses of the stores rest
    /// on; with (user_id, item_id), a second insert for the same player and item becomes an update.
    /// In tables whose columns are all part of the key, such as user_quest_failures or
    /// event_joinable, the presence of the row is the whole information.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY,
            public_id TEXT NOT NULL UNIQUE,
            name TEXT NOT NULL,
            story_name TEXT NOT NULL,
            game_status INTEGER NOT NULL,
            credit INTEGER NOT NULL,
            card_exp_pt INTEGER NOT NULL,
            gacha_pt INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            level INTEGER NOT NULL,
            st INTEGER NOT NULL,
            bp INTEGER NOT NULL,
            take_over_code TEXT NOT NULL UNIQUE,
            password_hash TEXT,
            take_over_failures INTEGER NOT NULL DEFAULT 0,
            last_read_story_id INTEGER NOT NULL,
            push_flags TEXT NOT NULL,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            logged_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS clients (
            client TEXT PRIMARY KEY,
            user_id INTEGER REFERENCES users(id),
            body_key TEXT,
            secret_used INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS story_states (
            user_id INTEGER NOT NULL REFERENCES users(id),
            story_id INTEGER NOT NULL,
            status INTEGER NOT NULL,
            PRIMARY KEY (user_id, story_id));
        CREATE TABLE IF NOT EXISTS user_items (
            user_id INTEGER NOT NULL REFERENCES users(id),
            item_id INTEGER NOT NULL,
            amount INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (user_id, item_id));
        CREATE TABLE IF NOT EXISTS user_achievements (
            user_id INTEGER NOT NULL REFERENCES users(id),
            achievement_id INTEGER NOT NULL,
            cleared_at TEXT NOT NULL,
            PRIMARY KEY (user_id, achievement_id));
        CREATE TABLE IF NOT EXISTS user_cards (
            user_id INTEGER NOT NULL REFERENCES users(id),
            card_id INTEGER NOT NULL,
            count INTEGER NOT NULL,
            level INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            limit_broken_count INTEGER NOT NULL,
            evolved INTEGER NOT NULL,
            locked INTEGER NOT NULL,
            stored INTEGER NOT NULL,
            usage_pt INTEGER NOT NULL,
            stored_at TEXT NOT NULL,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (user_id, card_id));
        CREATE TABLE IF NOT EXISTS user_albums (
            user_id INTEGER NOT NULL REFERENCES users(id),
            card_id INTEGER NOT NULL,
            evolved INTEGER NOT NULL,
            special INTEGER NOT NULL,
            evolved_and_special INTEGER NOT NULL,
            usage_pt_max INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (user_id, card_id));
        CREATE TABLE IF NOT EXISTS user_decks (
            user_id INTEGER NOT NULL REFERENCES users(id),
            deck_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            card_ids TEXT NOT NULL,
            in_quest INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (user_id, deck_id));
        CREATE TABLE IF NOT EXISTS user_characters (
            user_id INTEGER NOT NULL REFERENCES users(id),
            character_id INTEGER NOT NULL,
            love_pt INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (user_id, character_id));
        CREATE TABLE IF NOT EXISTS user_room_characters (
            user_id INTEGER NOT NULL REFERENCES users(id),
            character_id INTEGER NOT NULL,
            dress_id INTEGER NOT NULL,
            mini_dress_id INTEGER NOT NULL,
            greeted_at TEXT NOT NULL,
            PRIMARY KEY (user_id, character_id));
        CREATE TABLE IF NOT EXISTS user_room_unlocks (
            user_id INTEGER NOT NULL REFERENCES users(id),
            kind TEXT NOT NULL,
            thing_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, kind, thing_id));
        CREATE TABLE IF NOT EXISTS user_home_states (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            character_id INTEGER NOT NULL,
            dress_id INTEGER NOT NULL,
            background_id INTEGER NOT NULL,
            bonus_day TEXT NOT NULL,
            bonus_count INTEGER NOT NULL,
            forced_messages INTEGER NOT NULL,
            redirect TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS user_info_announced (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            info_id INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_info_reads (
            user_id INTEGER NOT NULL REFERENCES users(id),
            info_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, info_id));
        CREATE TABLE IF NOT EXISTS user_quest_sessions (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            state TEXT NOT NULL,
            updated_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS user_quest_stages (
            user_id INTEGER NOT NULL REFERENCES users(id),
            stage_id INTEGER NOT NULL,
            task_ids TEXT NOT NULL,
            cleared_at TEXT NOT NULL,
            PRIMARY KEY (user_id, stage_id));
        CREATE TABLE IF NOT EXISTS user_quest_last (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            stage_id INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_tutorials (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            tutorial_id INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_recovery (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            st_updated_at TEXT NOT NULL,
            bp_updated_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS user_quest_failures (
            user_id INTEGER PRIMARY KEY REFERENCES users(id));
        CREATE TABLE IF NOT EXISTS user_quest_seeds (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            seed INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_gachas (
            user_id INTEGER NOT NULL REFERENCES users(id),
            gacha_id INTEGER NOT NULL,
            executed_count INTEGER NOT NULL,
            PRIMARY KEY (user_id, gacha_id));
        CREATE TABLE IF NOT EXISTS user_presents (
            id TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id),
            item_id INTEGER NOT NULL,
            amount INTEGER NOT NULL,
            message TEXT NOT NULL,
            expired_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            received INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS present_cards (
            present_id TEXT PRIMARY KEY,
            card_id INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_mixer_gachas (
            user_id INTEGER NOT NULL REFERENCES users(id),
            rare_type_id INTEGER NOT NULL,
            total_amount INTEGER NOT NULL,
            consumed_amount INTEGER NOT NULL,
            PRIMARY KEY (user_id, rare_type_id));
        CREATE TABLE IF NOT EXISTS user_interchanges (
            user_id INTEGER NOT NULL REFERENCES users(id),
            content_id INTEGER NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (user_id, content_id));
        CREATE TABLE IF NOT EXISTS gacha_players (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            seed INTEGER NOT NULL,
            draws INTEGER NOT NULL,
            films INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS social_links (
            platform INTEGER NOT NULL,
            global_id TEXT NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id),
            PRIMARY KEY (platform, global_id));
        CREATE TABLE IF NOT EXISTS user_profiles (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            message TEXT NOT NULL,
            appeal_deck TEXT NOT NULL,
            bot INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS friendships (
            user_id INTEGER NOT NULL REFERENCES users(id),
            other_id INTEGER NOT NULL REFERENCES users(id),
            state INTEGER NOT NULL,
            since TEXT NOT NULL,
            PRIMARY KEY (user_id, other_id));
        CREATE TABLE IF NOT EXISTS board_posts (
            id INTEGER PRIMARY KEY,
            community_id INTEGER NOT NULL,
            order_num INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id),
            message TEXT NOT NULL,
            stamp_id INTEGER NOT NULL,
            removed INTEGER NOT NULL DEFAULT 0,
            updated_at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS board_posts_order ON board_posts (community_id, order_num);
        CREATE TABLE IF NOT EXISTS achievement_counters (
            user_id INTEGER NOT NULL REFERENCES users(id),
            counter TEXT NOT NULL,
            period TEXT NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (user_id, counter, period));
        CREATE TABLE IF NOT EXISTS achievement_clears (
            user_id INTEGER NOT NULL REFERENCES users(id),
            achievement_id INTEGER NOT NULL,
            period TEXT NOT NULL,
            reported INTEGER NOT NULL,
            cleared_at TEXT NOT NULL,
            PRIMARY KEY (user_id, achievement_id, period));
        CREATE TABLE IF NOT EXISTS board_follows (
            user_id INTEGER NOT NULL REFERENCES users(id),
            community_id INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            PRIMARY KEY (user_id, community_id));
        CREATE TABLE IF NOT EXISTS chat_messages (
            id INTEGER PRIMARY KEY,
            room_id TEXT NOT NULL,
            order_num INTEGER NOT NULL,
            author_id INTEGER NOT NULL REFERENCES users(id),
            message TEXT NOT NULL,
            stamp_id INTEGER NOT NULL,
            removed INTEGER NOT NULL DEFAULT 0,
            updated_at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS chat_messages_order ON chat_messages (room_id, order_num);
        CREATE TABLE IF NOT EXISTS chat_reads (
            user_id INTEGER NOT NULL REFERENCES users(id),
            room_id TEXT NOT NULL,
            order_num INTEGER NOT NULL,
            PRIMARY KEY (user_id, room_id));
        CREATE TABLE IF NOT EXISTS bot_answers (
            id INTEGER PRIMARY KEY,
            place TEXT NOT NULL,
            bot_id INTEGER NOT NULL REFERENCES users(id),
            due_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS event_scores (
            event_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id),
            score INTEGER NOT NULL,
            PRIMARY KEY (event_id, user_id));
        CREATE TABLE IF NOT EXISTS event_reports (
            user_id INTEGER NOT NULL REFERENCES users(id),
            event_id INTEGER NOT NULL,
            phase_shown INTEGER NOT NULL,
            half_paid INTEGER NOT NULL,
            final_paid INTEGER NOT NULL,
            score_paid INTEGER NOT NULL,
            PRIMARY KEY (user_id, event_id));
        CREATE TABLE IF NOT EXISTS event_players (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            current_event_id INTEGER NOT NULL,
            craft_count INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS event_joinable (
            user_id INTEGER PRIMARY KEY REFERENCES users(id));
        CREATE TABLE IF NOT EXISTS event_raid_missions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            owner_id INTEGER NOT NULL REFERENCES users(id),
            event_id INTEGER NOT NULL,
            boss INTEGER NOT NULL,
            level INTEGER NOT NULL,
            max_hp INTEGER NOT NULL,
            status INTEGER NOT NULL,
            support_requested INTEGER NOT NULL,
            discovered_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS event_raid_damages (
            mission_id INTEGER NOT NULL REFERENCES event_raid_missions(id),
            user_id INTEGER NOT NULL REFERENCES users(id),
            damage INTEGER NOT NULL,
            attacks INTEGER NOT NULL,
            first_at INTEGER NOT NULL,
            PRIMARY KEY (mission_id, user_id));
        CREATE TABLE IF NOT EXISTS event_raid_denials (
            user_id INTEGER NOT NULL REFERENCES users(id),
            mission_id INTEGER NOT NULL REFERENCES event_raid_missions(id),
            PRIMARY KEY (user_id, mission_id));
        CREATE TABLE IF NOT EXISTS event_raid_seeds (
            user_id INTEGER NOT NULL REFERENCES users(id),
            event_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, event_id));
        CREATE TABLE IF NOT EXISTS event_deliverables (
            user_id INTEGER NOT NULL REFERENCES users(id),
            deliverable_id INTEGER NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (user_id, deliverable_id));
        CREATE TABLE IF NOT EXISTS event_stab_missions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            owner_id INTEGER NOT NULL REFERENCES users(id),
            event_id INTEGER NOT NULL,
            boss INTEGER NOT NULL,
            level INTEGER NOT NULL,
            max_hp INTEGER NOT NULL,
            status INTEGER NOT NULL,
            damage INTEGER NOT NULL,
            attacks INTEGER NOT NULL,
            discovered_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL);
        """;

    readonly string _connectionString;

    /// <summary>
    /// Prepares the file for use or throws. The directory has to come first, since SQLite creates a
    /// missing file but not a missing directory. The branch on the platform is needed because the
    /// CreateDirectory overload with a Unix mode throws PlatformNotSupportedException on Windows.
    /// On other systems the requested mode is 0700: the owner may read, write and enter, group and
    /// others get nothing.
    /// </summary>
    public SandboxDb(string dataDir)
    {
        // The accounts are for their owner's eyes only.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(dataDir);
        else
            Directory.CreateDirectory(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        FilePath = Path.Combine(dataDir, "accounts.db");
        // The builder quotes the path where needed, so a directory name with a semicolon does not
        // break the connection string. ReadWriteCreate lets a first start with no file succeed
        // with an empty database, which the schema then fills with tables.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        // Opening alone may not reveal a bad file: SQLite reads the contents lazily, so a file
        // that is not a database can fail only at the first statement. Both steps therefore stand
        // inside the try.
        try
        {
            using var connection = Open();
            Exec(connection, null, "PRAGMA journal_mode=WAL;" + Schema);
        }
        catch (SqliteException e)
        {
            // The using has already disposed the connection here, but disposal only returns it to
            // the pool, where the file handle can stay open. Clearing the pools closes it, so that
            // the user can move the file as the message advises; on Windows an open handle would
            // block that. The call covers every SQLite pool in the process, not only this file's.
            SqliteConnection.ClearAllPools();
            throw new SandboxStateException($"The stand-in server's accounts cannot be read ({e.Message}).\nFile: {FilePath}\n"
                + "Move that file away to begin again with no accounts, or play offline.", e);
        }
    }

    public string FilePath { get; }

    /// <summary>
    /// Gives a new, already open connection that the caller owns and must dispose. The connection
    /// string is the same each time, so pooling can reuse the handle of a disposed connection and
    /// opening one per piece of work stays cheap.
    /// </summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs SQL that hands no rows to the caller and gives the number of rows changed. That count
    /// tells an effective statement from an idle one: an INSERT with ON CONFLICT DO NOTHING gives 1
    /// for a new row and 0 for a duplicate, and an UPDATE that matches nothing gives 0 without an
    /// error. The text may hold several statements, as the schema does.
    /// </summary>
    public static int Exec(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] values)
    {
        using var command = Command(connection, transaction, sql, values);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row and ignores the rest. Integers come back as a
    /// boxed long, whatever the size of the number, so a direct cast to int would throw; the stores
    /// go through Convert.ToInt32 instead.
    /// </summary>
    public static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] values)
    {
        using var command = Command(connection, transaction, sql, values);
        var result = command.ExecuteScalar();
        // ExecuteScalar gives null for no row and DBNull for a NULL column; both become null, so
        // that callers can write ?? 0L. A caller therefore cannot tell the two cases apart.
        return result is DBNull ? null : result;
    }

    /// <summary>
    /// Builds a command without running it; the caller owns it and disposes it, after any reader on
    /// it. Values go in as parameters and never become part of the SQL text, so a quote in a
    /// player's name needs no escaping. The names carry their $ as in the SQL, and one value serves
    /// each place its name appears: $v in StoryStates.Set fills both the VALUES list and the DO
    /// UPDATE.
    /// </summary>
    public static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        // While a transaction is open on the connection, Microsoft.Data.Sqlite refuses to run a
        // command that does not carry it. So pass the open transaction here, even for a plain
        // read, and null only when none is open.
        command.Transaction = transaction;
        command.CommandText = sql;
        // A parameter whose Value is a bare null counts as unset and makes execution throw, so
        // null is turned into DBNull, which binds SQL NULL. ClientRow.Bind depends on this: with
        // usedSecret null, COALESCE($k, body_key) keeps the stored digest.
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
