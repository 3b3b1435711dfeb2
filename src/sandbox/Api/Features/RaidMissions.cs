using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Quests;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>A raid boss of the raid event: its student, deck power, size, base HP, lines and the lists' description.</summary>
public sealed record RaidBoss(int Id, string Name, int CharacterId, int DeckTypeId, int SizeTypeId, int BaseHp, int LocationId,
    string Message, string WinMessage, string LoseMessage, string Description = "");

/// <summary>
/// Raid missions. A cleared quest stage during a raid event discovers one (its answer names the mission screen);
/// the discoverer and the discoverer's friends attack it with a deck and 0 to 3 BP until its HP is gone or its time
/// runs out. A player's first attack on a mission may spend no BP (a zero attack, at the deck's plain power). The
/// discoverer may ask friends for help once, after the first damage; friend bots then hit the mission. A mission
/// nobody has damaged may be given up. A refused attack is no failure: the answer carries the message and the
/// mission, and no battle.
/// </summary>
public static class RaidMissions
{
    /// <summary>The client's screen of one raid, by the name a quest result gives it.</summary>
    public const string ScreenClass = ClientScreens.RaidMission;

    /// <summary>The client's list of the raids open to the player, which home's mission button opens.</summary>
    public const string IndexScreenClass = ClientScreens.RaidMissionIndex;

    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(3);

    /// <summary>Help brings at most this many friends, each dealing this share of the boss's HP (never the last point).</summary>
    public const int Helpers = 3;
    public const double HelperShare = 0.12;

    public static readonly RaidBoss[] Bosses =
    [
        new(1, "生徒会の抜き打ち検査", 2, 4, 1, 6_000, 1, "身だしなみ、チェックするからね！", "合格！　また明日もよろしくね。", "時間切れ……検査はまた今度。",
            "服装と持ち物の検査に協力しよう。体力の高いデッキが有利！"),
        new(2, "図書室の大掃除", 4, 5, 2, 12_000, 6, "本の山、一緒に片付けて！", "ぴかぴかになったね、ありがとう！", "片付けきれなかった……",
            "本の山を図書室の棚へ。知力の高いデッキが有利！"),
        new(3, "文化祭の大看板", 1, 6, 3, 20_000, 4, "みんなの力を合わせよう！", "大看板、完成！", "間に合わなかった……",
            "文化祭の大看板をみんなで仕上げよう。創造力の高いデッキが有利！"),
    ];

    public static RaidBoss Boss(int id) => Bosses.Concat(CreationMissions.Bosses).FirstOrDefault(b => b.Id == id) ?? Bosses[0];

    /// <summary>The client's screen of a raid: a creation event's missions have a screen of their own.</summary>
    public static string ScreenOf(Raid raid) => CreationMissions.IsCreation(raid.BossId) ? CreationMissions.ScreenClass : ScreenClass;

    public sealed record Raid(long Id, long OwnerId, int EventId, int BossId, int Level, int MaxHp, int Status, bool SupportRequested,
        DateTimeOffset DiscoveredAt, DateTimeOffset ExpiresAt);

    public static QuestMissionDef MissionDef(RaidBoss boss) =>
        new(9_000 + boss.Id, 0, boss.Name, boss.CharacterId, 5, boss.DeckTypeId, boss.BaseHp, boss.LocationId, boss.Message);

    /// <summary>The event whose raids the player may fight now, if any: a raid event, or a creation event with its missions.</summary>
    public static EventDefinition? RunningRaidEvent(ApiContext c) => EventTop.RunningWith(c, EventMissions.Raid, EventMissions.Creation);

    /// <summary>Discovers a raid for the player: the boss turns with the player's discoveries, its level with their count.</summary>
    public static Raid Spawn(ApiContext c, EventDefinition e)
    {
        var found = Count(c, "SELECT COUNT(*) FROM event_raid_missions WHERE owner_id = $u", ("$u", c.Account.Id));
        var bosses = e.Missions == EventMissions.Creation ? CreationMissions.Bosses : Bosses;
        return Insert(c, c.Account.Id, e.Id, bosses[found % bosses.Length], 1 + found, c.Now);
    }

    /// <summary>An open raid found by <paramref name="ownerId"/> at <paramref name="discoveredAt"/>, whose time runs from then.</summary>
    public static Raid Insert(ApiContext c, long ownerId, int eventId, RaidBoss boss, int level, DateTimeOffset discoveredAt)
    {
        var maxHp = boss.BaseHp * (9 + level) / 10;
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO event_raid_missions (owner_id, event_id, boss, level, max_hp, status, support_requested, discovered_at, expires_at)
            VALUES ($u, $e, $b, $l, $h, 0, 0, $d, $x)
            """, ("$u", ownerId), ("$e", eventId), ("$b", boss.Id), ("$l", level), ("$h", maxHp),
            ("$d", discoveredAt.ToUnixTimeSeconds()), ("$x", (discoveredAt + Lifetime).ToUnixTimeSeconds()));
        return Load(c, Convert.ToInt64(SandboxDb.Scalar(c.Db, c.Tx, "SELECT last_insert_rowid()"), CultureInfo.InvariantCulture))!;
    }

    public static Raid? Load(ApiContext c, long id)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT * FROM event_raid_missions WHERE id = $i", ("$i", id));
        using var r = command.ExecuteReader();
        if (!r.Read())
            return null;
        return new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7) != 0,
            DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(8)), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(9)));
    }

    /// <summary>Who dealt damage, in the order of their first attack.</summary>
    public static List<(long UserId, int Damage, int Attacks)> Damages(ApiContext c, long missionId)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT user_id, damage, attacks FROM event_raid_damages WHERE mission_id = $m ORDER BY first_at, rowid",
            ("$m", missionId));
        using var r = command.ExecuteReader();
        var list = new List<(long, int, int)>();
        while (r.Read())
            list.Add((r.GetInt64(0), r.GetInt32(1), r.GetInt32(2)));
        return list;
    }

    /// <summary>Adds one blow of <paramref name="userId"/> to a raid's damage map.</summary>
    public static void Strike(ApiContext c, long missionId, long userId, int damage) => AddDamage(c, missionId, userId, damage);

    static void AddDamage(ApiContext c, long missionId, long userId, int damage) =>
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO event_raid_damages (mission_id, user_id, damage, attacks, first_at) VALUES ($m, $u, $d, 1, $t)
            ON CONFLICT DO UPDATE SET damage = damage + $d, attacks = attacks + 1
            """, ("$m", missionId), ("$u", userId), ("$d", damage), ("$t", c.Now.ToUnixTimeMilliseconds()));

    public static int Hp(ApiContext c, Raid raid) => Math.Max(0, raid.MaxHp - Damages(c, raid.Id).Sum(d => d.Damage));

    /// <summary>A raid past its time while still open is expired from then on.</summary>
    public static Raid Settle(ApiContext c, Raid raid)
    {
        if (raid.Status != 0 || c.Now < raid.ExpiresAt)
            return raid;
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_raid_missions SET status = 2 WHERE id = $i", ("$i", raid.Id));
        return raid with { Status = 2 };
    }

    /// <summary>The player may see and fight the raids they found and those of their friends that they have not refused.</summary>
    static bool MayJoin(ApiContext c, Raid raid) =>
        raid.OwnerId == c.Account.Id || (FriendLists.FriendIds(c).Contains(raid.OwnerId) && !RaidMissionLists.Denied(c, raid.Id));

    public static string PublicId(ApiContext c, long userId) =>
        userId == c.Account.Id ? c.Account.PublicId : SandboxDb.Scalar(c.Db, c.Tx, "SELECT public_id FROM users WHERE id = $u", ("$u", userId)) as string ?? "";

    static long? UserIdOf(ApiContext c, string publicId) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT id FROM users WHERE public_id = $p", ("$p", publicId)) is long id ? id : null;

    /// <summary>What the winning blow pays its striker; a creation mission adds its material.</summary>
    static IEnumerable<(int ItemId, int Amount)> Prizes(Raid raid)
    {
        yield return (101, 1 + raid.Level);
        yield return (111, 1);
        if (CreationMissions.MaterialOf(raid.BossId) is > 0 and var material)
            yield return (material, CreationMissions.MaterialAmount(raid.Level));
    }

    static List<object?> Rewards(ApiContext c, Raid raid) => Prizes(raid).Select(p => (object?)Home.Content(c, p.ItemId, p.Amount)).ToList();

    /// <summary>The points a win brings each player who dealt damage.</summary>
    public static int WinPoints(Raid raid) => 500 * raid.Level;

    public static OrderedDictionary<string, object?> Wire(ApiContext c, Raid raid)
    {
        var boss = Boss(raid.BossId);
        var damages = Damages(c, raid.Id);
        var map = new OrderedDictionary<string, object?>();
        foreach (var (userId, damage, _) in damages)
            map[PublicId(c, userId)] = damage;
        var mission = QuestWire.Mission(MissionDef(boss));
        mission["hp"] = raid.MaxHp;
        mission["raid_mission_id"] = boss.Id;
        var mine = damages.FirstOrDefault(d => d.UserId == c.Account.Id);
        return new()
        {
            ["user_raid_mission"] = new OrderedDictionary<string, object?>
            {
                ["user_id"] = PublicId(c, raid.OwnerId),
                ["id"] = Id(raid.Id),
                ["user_damage_map"] = map,
                ["level"] = raid.Level,
                ["status"] = raid.Status,
                ["support_rquested"] = raid.SupportRequested,
                ["raid_mission_id"] = boss.Id,
                ["mission_id"] = 9_000 + boss.Id,
                ["expired_at"] = raid.ExpiresAt,
                ["discovered_at"] = raid.DiscoveredAt,
                ["updated_at"] = c.Now,
            },
            ["raid_mission"] = new OrderedDictionary<string, object?>
            {
                ["display_message_map"] = new OrderedDictionary<string, object?> { ["win"] = boss.WinMessage, ["lose"] = boss.LoseMessage },
                ["reward_pt_suffix"] = "",
                ["event_creation_item_id"] = 0,
            },
            ["mission"] = mission,
            ["creation_item"] = CreationMissions.Item(c, boss.Id),
            ["expired"] = raid.Status == 2,
            ["active"] = raid.Status == 0,
            ["zero_attackable"] = raid.Status == 0 && mine.Attacks == 0,
            ["max_hp"] = raid.MaxHp,
            ["raid_mission_type_id"] = boss.SizeTypeId,
            ["remaining_second_to_expired_at"] = (int)Math.Max(0, (raid.ExpiresAt - c.Now).TotalSeconds),
            ["view_contents"] = raid.Status == 1 ? Rewards(c, raid) : null,
        };
    }

    static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    static int Count(ApiContext c, string sql, params (string, object?)[] values) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, sql, values) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>The raid a request names, or without an id the player's own latest open raid (else their latest one).</summary>
    public static Raid Named(ApiContext c)
    {
        var asked = c.Text("user_raid_mission_id");
        Raid? raid;
        if (asked.Length > 0)
        {
            raid = long.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? Load(c, id) : null;
            if (raid is null || !MayJoin(c, raid))
                throw ApiContext.Refuse("ミッションが見つかりません");
        }
        else
        {
            var own = SandboxDb.Scalar(c.Db, c.Tx, "SELECT id FROM event_raid_missions WHERE owner_id = $u ORDER BY status = 0 DESC, id DESC LIMIT 1",
                ("$u", c.Account.Id));
            raid = own is long id ? Load(c, id) : null;
            if (raid is null)
                throw ApiContext.Refuse("発生中のミッションはありません。クエストでミッションを見つけよう");
        }
        return Settle(c, raid);
    }

    /// <summary>The player's open raid that help may be asked for: their latest one that is open.</summary>
    static Raid? OwnOpen(ApiContext c) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT id FROM event_raid_missions WHERE owner_id = $u AND status = 0 ORDER BY id DESC LIMIT 1", ("$u", c.Account.Id)) is long id
            ? Settle(c, Load(c, id)!) : null;

    public static bool HasOwnOpen(ApiContext c) => OwnOpen(c) is not null;

    public static void Show(ApiContext c)
    {
        var raid = Named(c);
        var boss = Boss(raid.BossId);
        var decks = Decks.All(c);
        c.Answer["mission"] = Wire(c, raid);
        c.Answer["view_deck_simples"] = decks.Select(d => (object?)new OrderedDictionary<string, object?>
        {
            ["id"] = d.DeckId,
            ["name"] = d.Name,
            ["card_ids"] = d.CardIds.Select(i => (object?)i).ToList(),
            ["card_evolveds"] = d.CardIds.Select(_ => (object?)false).ToList(),
            ["card_specials"] = d.CardIds.Select(_ => (object?)false).ToList(),
        }).ToList();
        for (var i = 0; i < 5; i++)
        {
            var map = new OrderedDictionary<string, object?>();
            var power = i < decks.Count ? MissionBattle.CardPowers(c, decks[i], boss.DeckTypeId).Sum() : 0;
            for (var cost = 0; cost < SessionEngine.BpBoosts.Length; cost++)
                map[QuestCatalog.Id(cost)] = (int)Math.Round(power * SessionEngine.BpBoosts[cost]);
            c.Answer["bp_boost_deck" + QuestCatalog.Id(i + 1) + "_total_power_map"] = map;
        }
        c.Answer["specific_effect_card_ids"] = new List<object?>();
    }

    static void Refused(ApiContext c, Raid raid, string message)
    {
        c.Answer["app_message"] = message;
        c.Answer["mission"] = Wire(c, raid);
    }

    public static void Attack(ApiContext c)
    {
        var raid = Named(c);
        if (raid.Status == 2)
        {
            Refused(c, raid, "このミッションは時間切れです");
            return;
        }
        if (raid.Status != 0)
        {
            Refused(c, raid, "このミッションはすでに達成されています");
            return;
        }
        var cost = c.Params.TryInt("cost") ?? -1;
        var zeroAttackable = Damages(c, raid.Id).All(d => d.UserId != c.Account.Id);
        if (cost < 0 || cost >= SessionEngine.BpBoosts.Length || (cost == 0 && !zeroAttackable))
        {
            Refused(c, raid, "BPの指定が正しくありません");
            return;
        }
        if (c.Account.Bp < cost)
        {
            Refused(c, raid, "BPが足りません");
            return;
        }
        var deck = Decks.Get(c, c.Int("deck_id"));
        c.Account.Bp -= cost;
        c.Changed();
        var boss = Boss(raid.BossId);
        var before = Hp(c, raid);
        var def = MissionDef(boss) with { Hp = raid.MaxHp };
        var (result, damage) = MissionBattle.Build(c, deck, def, before, SessionEngine.BpBoosts[cost]);
        AddDamage(c, raid.Id, c.Account.Id, damage);
        var e = EventCatalog.Find(raid.EventId) ?? EventTop.Current(c);
        var gained = damage;
        if (damage >= before)
        {
            SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_raid_missions SET status = 1 WHERE id = $i", ("$i", raid.Id));
            foreach (var (userId, _, _) in Damages(c, raid.Id))
                if (userId != c.Account.Id)
                    EventStandings.SetScore(c, e.Id, userId, EventStandings.Score(c, e.Id, userId) + WinPoints(raid));
            gained += WinPoints(raid);
            foreach (var (itemId, amount) in Prizes(raid))
                c.Grants.AddItem(itemId, amount);
            raid = raid with { Status = 1 };
        }
        c.Answer["mission"] = Wire(c, raid);
        c.Answer["battle_raid_mission"] = new OrderedDictionary<string, object?>
        {
            ["raid_mission"] = ((OrderedDictionary<string, object?>)Wire(c, raid)["raid_mission"]!),
            ["mission"] = QuestWire.Mission(def),
            ["max_hp"] = raid.MaxHp,
            ["total_damage"] = raid.MaxHp - before,
            ["previous_damage"] = raid.MaxHp - before,
            ["level"] = raid.Level,
            ["bgm_asset"] = new OrderedDictionary<string, object?> { ["code"] = "sound/bgm/mission_random.wav.respack" },
            ["character_name"] = QuestWire.CharacterName(c, boss.CharacterId),
        };
        c.Answer["mission_result"] = result;
        c.Answer["view_current_event_score"] = EventQuests.AddScore(c, e.Id, gained);
        c.Answer["user_modification"] = c.Grants.Report();
    }

    /// <summary>Help for the caller's own open raid, once, after its first damage; the friend bots strike at once.</summary>
    public static void HelpMe(ApiContext c)
    {
        var raid = OwnOpen(c) ?? throw ApiContext.Refuse("救援を求められるミッションがありません");
        if (raid.SupportRequested)
            throw ApiContext.Refuse("このミッションではすでに救援を求めています");
        if (Damages(c, raid.Id).Count == 0)
            throw ApiContext.Refuse("救援はミッションに挑戦してから求められます");
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_raid_missions SET support_requested = 1 WHERE id = $i", ("$i", raid.Id));
        var bots = FriendLists.FriendIds(c).Where(id => SandboxDb.Scalar(c.Db, c.Tx, "SELECT bot FROM user_profiles WHERE user_id = $u", ("$u", id)) is long mark && mark > 0)
            .Take(Helpers);
        foreach (var bot in bots)
        {
            var left = Hp(c, raid);
            var hit = Math.Min((int)(raid.MaxHp * HelperShare), left - 1);
            if (hit > 0)
                AddDamage(c, raid.Id, bot, hit);
        }
        c.Answer["user_modification"] = c.Grants.Report();
    }

    /// <summary>Giving up removes a raid the player found, only while nobody has damaged it.</summary>
    public static void GiveUp(ApiContext c)
    {
        var raid = Named(c);
        if (raid.OwnerId != c.Account.Id)
            throw ApiContext.Refuse("このミッションはあきらめられません");
        if (raid.Status != 0 || Damages(c, raid.Id).Count > 0)
            throw ApiContext.Refuse("挑戦が始まったミッションはあきらめられません");
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM event_raid_missions WHERE id = $i", ("$i", raid.Id));
    }

    public static void SupportedFriends(ApiContext c)
    {
        var asked = (c.Params.Has("user_ids") ? c.Params.Value("user_ids") : c.Params.Value("user_ids[]")) switch
        {
            IEnumerable<object?> list => list.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "").ToList(),
            string one => [.. one.Split(',', StringSplitOptions.RemoveEmptyEntries)],
            _ => [],
        };
        c.Answer["view_users"] = asked.Select(p => UserIdOf(c, p)).OfType<long>().Distinct()
            .Select(id => (object?)EventStandings.ViewUser(c, id)).ToList();
    }

    /// <summary>The open raids the player may join (own and friends', none refused); the friends' finds are made on the first count.</summary>
    public static int ActiveCount(ApiContext c) => OpenJoinable(c).Count;

    /// <summary>Whether one of the open raids the player may join is a special one.</summary>
    public static bool SpecialActive(ApiContext c) => OpenJoinable(c).Any(r => Boss(r.BossId).SizeTypeId == 4);

    static List<Raid> OpenJoinable(ApiContext c)
    {
        if (RunningRaidEvent(c) is { } e)
            RaidMissionLists.EnsureFriendRaids(c, e);
        var friends = FriendLists.FriendIds(c);
        var ids = new List<long>();
        using (var command = SandboxDb.Command(c.Db, c.Tx, """
            SELECT id, owner_id FROM event_raid_missions WHERE status = 0 AND expires_at > $n
            AND id NOT IN (SELECT mission_id FROM event_raid_denials WHERE user_id = $u)
            """, ("$n", c.Now.ToUnixTimeSeconds()), ("$u", c.Account.Id)))
        using (var r = command.ExecuteReader())
            while (r.Read())
                if (r.GetInt64(1) == c.Account.Id || friends.Contains(r.GetInt64(1)))
                    ids.Add(r.GetInt64(0));
        return [.. ids.Select(id => Load(c, id)!)];
    }
}

public sealed class RaidMissionsFeature : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("event/raid_missions/show", RaidMissions.Show);
        routes.Add("event/raid_missions/attack", RaidMissions.Attack);
        routes.Add("event/raid_missions/help_me", RaidMissions.HelpMe);
        routes.Add("event/raid_missions/give_up", RaidMissions.GiveUp);
        routes.Add("event/raid_missions/get_supported_friends", RaidMissions.SupportedFriends);
        // Ends the player's latest own raid: "won" (the player's blow takes the HP left) or else expired.
        routes.Add("debug/events/raid_missions/finish", c =>
        {
            var raid = RaidMissions.Named(c);
            var won = c.Text("result") == "won";
            if (won && RaidMissions.Hp(c, raid) is > 0 and var left)
                SandboxDb.Exec(c.Db, c.Tx, """
                    INSERT INTO event_raid_damages (mission_id, user_id, damage, attacks, first_at) VALUES ($m, $u, $d, 1, 0)
                    ON CONFLICT DO UPDATE SET damage = damage + $d
                    """, ("$m", raid.Id), ("$u", c.Account.Id), ("$d", left));
            SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_raid_missions SET status = $s WHERE id = $i", ("$s", won ? 1 : 2), ("$i", raid.Id));
        });
        // Discovers a raid in the current raid event, as a cleared quest stage does.
        routes.Add("debug/events/raid_missions/spawn", c =>
        {
            EventStandings.Ensure(c);
            var e = RaidMissions.RunningRaidEvent(c) ?? throw ApiContext.Refuse("開催中のレイドイベントがありません");
            c.Answer["mission"] = RaidMissions.Wire(c, RaidMissions.Spawn(c, e));
        });
    }
}
