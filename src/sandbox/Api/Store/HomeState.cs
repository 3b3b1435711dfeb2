using System.Globalization;

namespace Sorvell.Sandbox.Api.Store;

/// <summary>
/// What the home screen keeps per player: the favourite student with the dress and room background shown, the server
/// day of the last login bonus and how many were given, and whether forced messages with a redirect wait. A player
/// without a row has the first student in the default dress before the first background.
/// </summary>
public sealed class HomeState
{
    public const int DefaultCharacterId = 1;
    public const int DefaultDressId = 1;
    public const int DefaultBackgroundId = 1;

    public int CharacterId { get; set; } = DefaultCharacterId;
    public int DressId { get; set; } = DefaultDressId;
    public int BackgroundId { get; set; } = DefaultBackgroundId;

    /// <summary>The server day ("yyyy-MM-dd" at +09:00) of the last login bonus; empty before the first.</summary>
    public string BonusDay { get; set; } = "";

    public int BonusCount { get; set; }

    public bool ForcedMessages { get; set; }

    /// <summary>The screen the forced messages lead to.</summary>
    public string Redirect { get; set; } = "";

    public static HomeState Load(ApiContext c)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx,
            "SELECT character_id, dress_id, background_id, bonus_day, bonus_count, forced_messages, redirect FROM user_home_states WHERE user_id = $u", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        if (!r.Read())
            return new HomeState();
        return new HomeState
        {
            CharacterId = r.GetInt32(0),
            DressId = r.GetInt32(1),
            BackgroundId = r.GetInt32(2),
            BonusDay = r.GetString(3),
            BonusCount = r.GetInt32(4),
            ForcedMessages = r.GetInt32(5) != 0,
            Redirect = r.GetString(6),
        };
    }

    public void Save(ApiContext c) => SandboxDb.Exec(c.Db, c.Tx, """
        INSERT INTO user_home_states (user_id, character_id, dress_id, background_id, bonus_day, bonus_count, forced_messages, redirect)
        VALUES ($u, $ch, $d, $b, $day, $n, $f, $r)
        ON CONFLICT DO UPDATE SET character_id = $ch, dress_id = $d, background_id = $b, bonus_day = $day, bonus_count = $n, forced_messages = $f, redirect = $r
        """, ("$u", c.Account.Id), ("$ch", CharacterId), ("$d", DressId), ("$b", BackgroundId), ("$day", BonusDay),
        ("$n", BonusCount), ("$f", ForcedMessages ? 1 : 0), ("$r", Redirect));

    /// <summary>The server day of <paramref name="now"/>: days begin at 00:00 (+09:00).</summary>
    public static string ServerDay(DateTimeOffset now) =>
        now.ToOffset(TimeSpan.FromHours(9)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}

/// <summary>The notices a player has opened, by id.</summary>
public static class InfoReads
{
    public static HashSet<int> All(ApiContext c)
    {
        var result = new HashSet<int>();
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT info_id FROM user_info_reads WHERE user_id = $u ORDER BY info_id", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        while (r.Read())
            result.Add(r.GetInt32(0));
        return result;
    }

    /// <summary>The newest notice home has announced by opening the notices itself; 0 before the first.</summary>
    public static int Announced(ApiContext c) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT info_id FROM user_info_announced WHERE user_id = $u", ("$u", c.Account.Id)) ?? 0L,
            System.Globalization.CultureInfo.InvariantCulture);

    public static void Announce(ApiContext c, int infoId) =>
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_info_announced (user_id, info_id) VALUES ($u, $i) ON CONFLICT DO UPDATE SET info_id = $i",
            ("$u", c.Account.Id), ("$i", infoId));

    public static void Add(ApiContext c, int infoId) =>
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_info_reads (user_id, info_id) VALUES ($u, $i) ON CONFLICT DO NOTHING",
            ("$u", c.Account.Id), ("$i", infoId));
}
