using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Quests;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>A stab mission's opponent: its student, deck power, size class, base HP, time limit and lines.</summary>
public sealed record StabBoss(int Id, string Name, int CharacterId, int DeckTypeId, int SizeTypeId, int BaseHp, TimeSpan Lifetime, int LocationId,
    string Message, string WinMessage, string LoseMessage);

/// <summary>
/// Stab missions: during a stab event the server gives the player one timed mission at a time (a cleared quest
/// stage past the guide gives one when none is running). The player fights it alone with a deck and 1 to 3 BP
/// until its HP is gone (a win, paid at once) or its time runs out (expired, settled when next read); one nobody
/// has struck may be given up. The current mission is the player's latest, whatever its state, so that the screen
/// asking again at its countdown's end sees how it ended.
/// </summary>
public static class StabMissions
{
    /// <summary>The client's screen of the current stab mission.</summary>
    public const string ScreenClass = ClientScreens.StabMission;

    static readonly TimeSpan s_expiryGrace = TimeSpan.FromSeconds(1);

    public const int Active = 0;
    public const int Completed = 1;
    public const int Expired = 2;

    public static readonly StabBoss[] Bosses =
    [
        new(21, "消えた部室の鍵", 3, 4, 1, 4_000, TimeSpan.FromHours(3), 1, "鍵、どこかで見なかった？　一緒に探して！", "見つかった！　これで部活ができるね。", "見つからなかった……明日また探そう。"),
        new(22, "放課後の影を追え", 2, 6, 2, 7_000, TimeSpan.FromHours(2), 6, "あの影、図書室の方へ行ったよ！", "影の正体、わかっちゃった！", "見失っちゃった……"),
        new(23, "屋上の落とし物", 5, 5, 3, 11_000, TimeSpan.FromHours(1), 4, "風で飛ばされる前に拾わなきゃ！", "間に合った！　ありがとう。", "飛ばされちゃった……"),
        new(24, "下校時刻まであと少し", 4, 4, 4, 6_000, TimeSpan.FromMinutes(30), 1, "急いで！　チャイムが鳴っちゃう！", "セーフ！　一緒に帰ろう。", "チャイムが鳴っちゃった……"),
    ];

    public static StabBoss Boss(int id) => Bosses.FirstOrDefault(b => b.Id == id) ?? Bosses[0];

    public sealed record Stab(long Id, long OwnerId, int EventId, int BossId, int Level, int MaxHp, int Status, int Damage, int Attacks,
        DateTimeOffset DiscoveredAt, DateTimeOffset ExpiresAt);

    public static QuestMissionDef MissionDef(StabBoss boss) =>
        new(9_100 + boss.Id, 0, boss.Name, boss.CharacterId, 5, boss.DeckTypeId, boss.BaseHp, boss.LocationId, boss.Message);

    /// <summary>The stab event the player may fight in now, if any.</summary>
    public static EventDefinition? RunningStabEvent(ApiContext c) => EventTop.RunningWith(c, EventMissions.Stab);

    static Stab? Load(ApiContext c, object? id)
    {
        if (id is not long key)
            return null;
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT * FROM event_stab_missions WHERE id = $i", ("$i", key));
        using var r = command.ExecuteReader();
        if (!r.Read())
            return null;
        return new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), r.GetInt32(8),
            DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(9)), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(10)));
    }

    /// <summary>The player's latest stab mission, its expiry settled; null when the server never gave one.</summary>
    public static Stab? Current(ApiContext c)
    {
        var stab = Load(c, SandboxDb.Scalar(c.Db, c.Tx, "SELECT id FROM event_stab_missions WHERE owner_id = $u ORDER BY id DESC LIMIT 1", ("$u", c.Account.Id)));
        // A client counts the seconds it was sent down to zero and then asks again; it may ask up to half a second
        // before the exact end, and must then hear that the mission has expired.
        if (stab is not { Status: Active } || c.Now < stab.ExpiresAt - s_expiryGrace)
            return stab;
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_stab_missions SET status = $s WHERE id = $i", ("$s", Expired), ("$i", stab.Id));
        return stab with { Status = Expired };
    }

    public static bool HasActive(ApiContext c) => Current(c) is { Status: Active };

    /// <summary>Gives the player a new stab mission: the opponent turns with the missions given, the level grows with their count.</summary>
    public static Stab Give(ApiContext c, EventDefinition e, TimeSpan? lifetime = null)
    {
        var given = Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT COUNT(*) FROM event_stab_missions WHERE owner_id = $u", ("$u", c.Account.Id)) ?? 0L,
            CultureInfo.InvariantCulture);
        var boss = Bosses[given % Bosses.Length];
        var level = 1 + given;
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO event_stab_missions (owner_id, event_id, boss, level, max_hp, status, damage, attacks, discovered_at, expires_at)
            VALUES ($u, $e, $b, $l, $h, 0, 0, 0, $d, $x)
            """, ("$u", c.Account.Id), ("$e", e.Id), ("$b", boss.Id), ("$l", level), ("$h", boss.BaseHp * (9 + level) / 10),
            ("$d", c.Now.ToUnixTimeSeconds()), ("$x", (c.Now + (lifetime ?? boss.Lifetime)).ToUnixTimeSeconds()));
        return Current(c)!;
    }

    /// <summary>What a win pays: items and amounts, more with the level.</summary>
    static IEnumerable<(int ItemId, int Amount)> Prizes(Stab stab)
    {
        yield return (101, 1 + stab.Level);
        yield return (111, 1);
    }

    /// <summary>The points a win brings, on top of the damage dealt.</summary>
    public static int WinPoints(Stab stab) => 400 * stab.Level;

    static OrderedDictionary<string, object?> EventMission(StabBoss boss) => new()
    {
        ["id"] = boss.Id,
        ["type"] = "stab",
        ["duration_seconds"] = (int)boss.Lifetime.TotalSeconds,
        ["display_message_map"] = new OrderedDictionary<string, object?> { ["win"] = boss.WinMessage, ["lose"] = boss.LoseMessage },
        ["reward_pt_suffix"] = "",
        ["event_creation_item_id"] = 0,
    };

    public static OrderedDictionary<string, object?> Wire(ApiContext c, Stab stab)
    {
        var boss = Boss(stab.BossId);
        var mission = QuestWire.Mission(MissionDef(boss));
        mission["hp"] = stab.MaxHp;
        return new()
        {
            ["user_event_mission"] = new OrderedDictionary<string, object?>
            {
                ["user_id"] = c.Account.PublicId,
                ["id"] = stab.Id.ToString(CultureInfo.InvariantCulture),
                ["event_mission_id"] = boss.Id,
                ["mission_id"] = 9_100 + boss.Id,
                ["expired_at"] = stab.ExpiresAt,
                ["discovered_at"] = stab.DiscoveredAt,
                ["level"] = stab.Level,
                ["status"] = stab.Status,
                ["updated_at"] = c.Now,
                ["total_damage"] = stab.Damage,
                ["use_bp"] = 0,
            },
            ["event_mission"] = EventMission(boss),
            ["mission"] = mission,
            ["expired"] = stab.Status == Expired,
            ["active"] = stab.Status == Active,
            ["max_hp"] = stab.MaxHp,
            ["event_mission_type_id"] = boss.SizeTypeId,
            // Whole seconds rounded up, so that a count from them never ends before the mission does.
            ["remaining_second_to_expired_at"] = (int)Math.Max(0, Math.Ceiling((stab.ExpiresAt - c.Now).TotalSeconds)),
            ["view_contents"] = stab.Status == Completed ? Prizes(stab).Select(p => (object?)Home.Content(c, p.ItemId, p.Amount)).ToList() : null,
        };
    }

    static Stab CurrentOrRefuse(ApiContext c) => Current(c) ?? throw ApiContext.Refuse("発生中の依頼はありません。イベント期間中にクエストをクリアすると依頼が届きます");

    /// <summary>The mission a request names must be the player's current one.</summary>
    static Stab Named(ApiContext c)
    {
        var stab = CurrentOrRefuse(c);
        if (c.Text("user_stab_mission_id") != stab.Id.ToString(CultureInfo.InvariantCulture))
            throw ApiContext.Refuse("この依頼は終了しています");
        return stab;
    }

    public static void Show(ApiContext c)
    {
        var stab = CurrentOrRefuse(c);
        var boss = Boss(stab.BossId);
        var decks = Decks.All(c);
        c.Answer["view_stab_mission"] = Wire(c, stab);
        c.Answer["view_decks"] = decks.Select(d => (object?)QuestWire.ViewDeck(c, d)).ToList();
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

    public static void Attack(ApiContext c)
    {
        var stab = Named(c);
        if (stab.Status == Expired)
            throw ApiContext.Refuse("この依頼は時間切れです");
        if (stab.Status != Active)
            throw ApiContext.Refuse("この依頼はすでに達成されています");
        var cost = c.Params.TryInt("cost") ?? 0;
        if (cost < 1 || cost >= SessionEngine.BpBoosts.Length)
            throw ApiContext.Refuse("BPの指定が正しくありません");
        if (c.Account.Bp < cost)
            throw ApiContext.Refuse("BPが足りません");
        var deck = Decks.Get(c, c.Int("deck_id"));
        c.Account.Bp -= cost;
        c.Changed();
        var boss = Boss(stab.BossId);
        var before = Math.Max(0, stab.MaxHp - stab.Damage);
        var def = MissionDef(boss) with { Hp = stab.MaxHp };
        var (result, damage) = MissionBattle.Build(c, deck, def, before, SessionEngine.BpBoosts[cost]);
        var won = damage >= before;
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_stab_missions SET damage = damage + $d, attacks = attacks + 1, status = $s WHERE id = $i",
            ("$d", Math.Min(damage, before)), ("$s", won ? Completed : Active), ("$i", stab.Id));
        var gained = damage;
        if (won)
        {
            gained += WinPoints(stab);
            foreach (var (itemId, amount) in Prizes(stab))
                c.Grants.AddItem(itemId, amount);
        }
        var e = EventCatalog.Find(stab.EventId) ?? EventTop.Current(c);
        EventStandings.SetScore(c, e.Id, c.Account.Id, EventStandings.Score(c, e.Id, c.Account.Id) + gained);
        var after = Current(c)!;
        c.Answer["view_stab_mission"] = Wire(c, after);
        c.Answer["battle_stab_mission"] = new OrderedDictionary<string, object?>
        {
            ["event_mission"] = EventMission(boss),
            ["mission"] = QuestWire.Mission(def),
            ["max_hp"] = stab.MaxHp,
            ["total_damage"] = stab.Damage,
            ["previous_damage"] = stab.Damage,
            ["level"] = stab.Level,
            ["bgm_asset"] = new OrderedDictionary<string, object?> { ["code"] = "sound/bgm/mission_random.wav.respack" },
            ["character_name"] = QuestWire.CharacterName(c, boss.CharacterId),
        };
        c.Answer["mission_result"] = result;
        c.Answer["event_score"] = gained;
        c.Answer["user_modification"] = c.Grants.Report();
    }

    /// <summary>A mission nobody has struck may be given up; the next clear may then give another.</summary>
    public static void GiveUp(ApiContext c)
    {
        var stab = Named(c);
        if (stab.Status != Active || stab.Damage > 0)
            throw ApiContext.Refuse("挑戦が始まった依頼はあきらめられません");
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM event_stab_missions WHERE id = $i", ("$i", stab.Id));
    }
}

public sealed class StabMissionsFeature : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("events/stab_missions/show", StabMissions.Show);
        routes.Add("events/stab_missions/attack", StabMissions.Attack);
        routes.Add("events/stab_missions/give_up", StabMissions.GiveUp);
        // Gives the player a stab mission in the current event, as a cleared quest stage does; "seconds" sets its time left.
        routes.Add("debug/events/stab_missions/spawn", c =>
        {
            EventStandings.Ensure(c);
            var e = StabMissions.RunningStabEvent(c) ?? throw ApiContext.Refuse("開催中の依頼イベントがありません");
            var seconds = c.Params.TryInt("seconds");
            c.Answer["view_stab_mission"] = StabMissions.Wire(c, StabMissions.Give(c, e, seconds is > 0 ? TimeSpan.FromSeconds(seconds.Value) : null));
        });
        // Ends the current stab mission: "won" (its HP taken) or else expired.
        routes.Add("debug/events/stab_missions/finish", c =>
        {
            var stab = StabMissions.Current(c) ?? throw ApiContext.Refuse("発生中の依頼はありません");
            var won = c.Text("result") == "won";
            SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_stab_missions SET status = $s, damage = CASE WHEN $w THEN max_hp ELSE damage END WHERE id = $i",
                ("$s", won ? StabMissions.Completed : StabMissions.Expired), ("$w", won ? 1 : 0), ("$i", stab.Id));
        });
    }
}
