using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The creation event's crafting: one to a hundred of a deliverable at a time, the materials checked against the
/// recipe and spent, every fifth craft a great success with a bonus of a quarter more (at least one). The crafted
/// deliverables raise the event score by their points. The answer is the whole top after the craft with the result.
/// </summary>
public sealed class Crafting : IApiFeature
{
    public const int MaxAtOnce = 100;
    public const int GreatSuccessEvery = 5;

    public void Register(ApiRoutes routes) => routes.Add("events/creations/create_item", Create);

    public static int Owned(ApiContext c, int deliverableId) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT amount FROM event_deliverables WHERE user_id = $u AND deliverable_id = $d",
            ("$u", c.Account.Id), ("$d", deliverableId)) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>The bonus of a great success: a quarter of the count, at least one.</summary>
    public static int Bonus(int amount) => Math.Max(1, amount / 4);

    static void Create(ApiContext c)
    {
        EventStandings.Ensure(c);
        var e = EventCatalog.Events.First(x => x.Kind == EventKind.Creation);
        var (began, _, ends, _) = e.Dates(c.Now);
        if (c.Now < began || c.Now >= ends)
            throw ApiContext.Refuse("イベントは終了しました");
        var id = c.Int("deliverable_id");
        var deliverable = EventCatalog.Deliverables.FirstOrDefault(d => d.Id == id);
        if (deliverable.Id == 0)
            throw ApiContext.Refuse("製作できないアイテムです");
        var amount = c.Int("amount");
        if (amount < 1 || amount > MaxAtOnce)
            throw ApiContext.Refuse("製作できる数は1〜" + MaxAtOnce + "個です");
        foreach (var (itemId, need) in deliverable.Recipe)
            if (UserItems.Amount(c, itemId) < need * amount)
                throw ApiContext.Refuse("材料が不足しています");
        foreach (var (itemId, need) in deliverable.Recipe)
            UserItems.Add(c, itemId, -need * amount);

        var count = Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT craft_count FROM event_players WHERE user_id = $u", ("$u", c.Account.Id)) ?? 0L,
            CultureInfo.InvariantCulture) + 1;
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_players SET craft_count = $n WHERE user_id = $u", ("$n", count), ("$u", c.Account.Id));
        var great = count % GreatSuccessEvery == 0;
        var made = amount + (great ? Bonus(amount) : 0);
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO event_deliverables (user_id, deliverable_id, amount) VALUES ($u, $d, $a) ON CONFLICT DO UPDATE SET amount = amount + $a
            """, ("$u", c.Account.Id), ("$d", id), ("$a", made));
        EventStandings.SetScore(c, e.Id, c.Account.Id, EventStandings.Score(c, e.Id, c.Account.Id) + made * deliverable.Pt);

        EventTop.Fill(c, e);
        var a = c.Answer;
        a["success_type_id"] = great ? 1 : 0;
        // The workshop stands on the beach.
        a["background_id"] = 7;
        a["time_range"] = 2;
        a["deliverable"] = EventTop.DeliverableWire(id);
        a["creations_character"] = new OrderedDictionary<string, object?>
        {
            ["id"] = 1,
            ["event_id"] = e.Id,
            ["character_id"] = EventCatalog.CreationCharacterId,
            ["dress"] = "default",
        };
        a["amount"] = made;
        a["motion_name"] = EventCatalog.ResultMotions[great ? 1 : 0];
        a["start_animation_folder_name"] = null;
    }
}
