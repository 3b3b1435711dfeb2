using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The lists of raid missions a player may take part in: the open ones (their own and their friends'), refreshed by
/// the client at <see cref="AutoLoadIntervalSeconds"/>, and the finished ones. Friends find raids too: on a player's
/// first look at the raid event two of their friends have open raids and one has won another. A player may refuse a
/// friend's raid they have not struck; it then leaves their lists for good.
/// </summary>
public static class RaidMissionLists
{
    public const int AutoLoadIntervalSeconds = 30;

    /// <summary>How many finished raids of each kind (own, friends') the finished list holds.</summary>
    public const int FinishedCount = 20;

    /// <summary>The raids the friends found: friend, the event's boss by its place, level, minutes since the find, won.</summary>
    static readonly (int Friend, int Boss, int Level, int MinutesAgo, bool Won)[] s_friendFinds =
    [
        (0, 1, 3, 40, false),
        (1, 2, 2, 100, false),
        (2, 0, 4, 300, true),
    ];

    /// <summary>Has the friends' raids of the running raid event found, once per player and event; none without friends.</summary>
    public static void EnsureFriendRaids(ApiContext c, EventDefinition e)
    {
        if (SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM event_raid_seeds WHERE user_id = $u AND event_id = $e", ("$u", c.Account.Id), ("$e", e.Id)) is not null)
            return;
        var friends = FriendLists.FriendIds(c);
        if (friends.Count == 0)
            return;
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO event_raid_seeds (user_id, event_id) VALUES ($u, $e)", ("$u", c.Account.Id), ("$e", e.Id));
        var bosses = e.Missions == EventMissions.Creation ? CreationMissions.Bosses : RaidMissions.Bosses;
        foreach (var find in s_friendFinds)
        {
            if (find.Friend >= friends.Count)
                continue;
            var raid = RaidMissions.Insert(c, friends[find.Friend], e.Id, bosses[find.Boss], find.Level, c.Now - TimeSpan.FromMinutes(find.MinutesAgo));
            if (find.Won)
            {
                RaidMissions.Strike(c, raid.Id, friends[find.Friend], raid.MaxHp);
                SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_raid_missions SET status = 1 WHERE id = $i", ("$i", raid.Id));
            }
        }
    }

    public static bool Denied(ApiContext c, long missionId) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM event_raid_denials WHERE user_id = $u AND mission_id = $m", ("$u", c.Account.Id), ("$m", missionId)) is not null;

    /// <summary>The raids of the event the player may see (own and friends', none refused), latest find first.</summary>
    static List<RaidMissions.Raid> Visible(ApiContext c, EventDefinition e, bool open)
    {
        var friends = FriendLists.FriendIds(c);
        var ids = new List<long>();
        using (var command = SandboxDb.Command(c.Db, c.Tx, """
            SELECT id, owner_id FROM event_raid_missions WHERE event_id = $e
            AND id NOT IN (SELECT mission_id FROM event_raid_denials WHERE user_id = $u) ORDER BY discovered_at DESC, id DESC
            """, ("$e", e.Id), ("$u", c.Account.Id)))
        using (var r = command.ExecuteReader())
            while (r.Read())
                if (r.GetInt64(1) == c.Account.Id || friends.Contains(r.GetInt64(1)))
                    ids.Add(r.GetInt64(0));
        return [.. ids.Select(id => RaidMissions.Settle(c, RaidMissions.Load(c, id)!)).Where(raid => (raid.Status == 0) == open)];
    }

    /// <summary>A list row of a raid: the boss's card, size, deck power, name and line, level, finder, and the viewer's part in it.</summary>
    static OrderedDictionary<string, object?> Row(ApiContext c, RaidMissions.Raid raid, bool open)
    {
        var boss = RaidMissions.Boss(raid.BossId);
        var mine = RaidMissions.Damages(c, raid.Id).FirstOrDefault(d => d.UserId == c.Account.Id);
        var row = new OrderedDictionary<string, object?>
        {
            ["user_id"] = c.Account.PublicId,
            ["id"] = raid.Id.ToString(CultureInfo.InvariantCulture),
            ["owner_user_id"] = RaidMissions.PublicId(c, raid.OwnerId),
            ["display_card_id"] = CardOf(c, boss.CharacterId),
            ["display_card_evolved"] = false,
            ["type_id"] = boss.SizeTypeId,
            ["deck_type_id"] = boss.DeckTypeId,
            ["name"] = boss.Name,
            ["description"] = boss.Description,
            ["level"] = raid.Level,
            ["owner_user_name"] = SandboxDb.Scalar(c.Db, c.Tx, "SELECT name FROM users WHERE id = $u", ("$u", raid.OwnerId)) as string ?? "",
        };
        if (open)
        {
            row["attacked"] = mine.Attacks > 0;
            row["zero_attacked"] = mine.Attacks > 0;
            row["damege"] = mine.Damage;
            row["expired_at"] = raid.ExpiresAt;
        }
        else
        {
            row["finished"] = true;
            row["discovered_at"] = raid.DiscoveredAt;
        }
        return row;
    }

    /// <summary>The first card of the boss's student, which the lists show as the raid's picture.</summary>
    static int CardOf(ApiContext c, int characterId) =>
        c.Master.Cards.FirstOrDefault(card => card.Value.Int("character_id") == characterId).Key;

    static EventDefinition RaidEvent(ApiContext c)
    {
        EventStandings.Ensure(c);
        var e = EventTop.Current(c);
        if (e.Missions is EventMissions.Raid or EventMissions.Creation)
            EnsureFriendRaids(c, e);
        return e;
    }

    static void Index(ApiContext c)
    {
        var e = RaidEvent(c);
        c.Answer["event"] = EventTop.EventWire(e, c.Now);
        c.Answer["missions"] = Visible(c, e, open: true).Select(raid => (object?)Row(c, raid, open: true)).ToList();
        c.Answer["auto_load_interval_seconds"] = AutoLoadIntervalSeconds;
    }

    static void Finished(ApiContext c)
    {
        var e = RaidEvent(c);
        var finished = Visible(c, e, open: false);
        c.Answer["event"] = EventTop.EventWire(e, c.Now);
        c.Answer["my_missions"] = finished.Where(r => r.OwnerId == c.Account.Id).Take(FinishedCount).Select(raid => (object?)Row(c, raid, open: false)).ToList();
        c.Answer["fried_missions"] = finished.Where(r => r.OwnerId != c.Account.Id).Take(FinishedCount).Select(raid => (object?)Row(c, raid, open: false)).ToList();
    }

    /// <summary>Refuses a friend's open raid the player has not struck; their own raids cannot be refused.</summary>
    static void DenySupport(ApiContext c)
    {
        var raid = RaidMissions.Named(c);
        if (raid.OwnerId == c.Account.Id)
            throw ApiContext.Refuse("自分のミッションは断れません");
        if (RaidMissions.Damages(c, raid.Id).Any(d => d.UserId == c.Account.Id))
            throw ApiContext.Refuse("挑戦したミッションは断れません");
        SandboxDb.Exec(c.Db, c.Tx, "INSERT OR IGNORE INTO event_raid_denials (user_id, mission_id) VALUES ($u, $m)", ("$u", c.Account.Id), ("$m", raid.Id));
    }

    public static void Register(ApiRoutes routes)
    {
        routes.Add("event/raid_missions/", Index);
        routes.Add("event/raid_missions/get_finished_missions", Finished);
        routes.Add("event/raid_missions/deny_support", DenySupport);
    }
}

public sealed class RaidMissionListsFeature : IApiFeature
{
    public void Register(ApiRoutes routes) => RaidMissionLists.Register(routes);
}
