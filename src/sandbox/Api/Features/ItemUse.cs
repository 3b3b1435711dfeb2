/*
 * Serves the item list, the per-purpose lists of usable items, and the healing of AP and BP.
 * Register ties each route to a handler; the list routes pick items through ItemRules and hand
 * them to Offer, which writes the answer, while the healing routes change the account and take the
 * payment through c.Grants. Item types and effects come from the master data, amounts owned from
 * UserItems. The limits in ItemRules are used both for what the lists show and for what the
 * healing handlers accept, so a change there moves both.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>What the item master's types mean: heals of AP and BP, limit breaks of cards of a rarity (0: any), mission retries.</summary>
public static class ItemRules
{
    public const string HealSt = "heal_st";
    public const string HealBp = "heal_bp";
    public const string CardLimitBreak = "card_limit_break";
    public const string RetryMission = "retry_mission";

    /// <summary>The most of one item a single use may take.</summary>
    public const int MaxUsePerRequest = 10;

    /// <summary>AP and BP may be healed past their maximum, up to this.</summary>
    public const int MaxHealedPoints = 999;

    /// <summary>
    /// The healing handlers accept only the amounts listed here, and the descriptions quote the
    /// first AP and retry entries, so those arrays must not be empty.
    /// </summary>
    public static readonly int[] StCreditAmounts = [50];
    public static readonly int[] BpCreditAmounts = [10, 30, 50];
    public static readonly int[] RetryCreditAmounts = [100];

    /// <summary>Premium credit per BP point healed.</summary>
    public const int CreditPerBp = 10;

    /// <summary>
    /// ToList makes a separate list, so adding the ticket item leaves the master data as it is. The
    /// ticket is added only when the master data lacks its id, which keeps it from appearing twice.
    /// </summary>
    public static IEnumerable<Tree> All(ApiContext c)
    {
        var items = c.Master.Items.Values.ToList();
        if (!c.Master.Items.ContainsKey(StoryRules.TicketItemId))
            items.Add(new Tree(StoryRules.TicketItem(StoryRules.MasterSince)));
        return items;
    }

    /// <summary>
    /// Searches All rather than the master table, so the added ticket item is found too; an unknown
    /// id is refused, never returned as null.
    /// </summary>
    public static Tree Get(ApiContext c, int itemId) =>
        All(c).FirstOrDefault(i => MasterData.Id(i) == itemId) ?? throw ApiContext.Refuse("アイテムが見つかりません");

    public static IEnumerable<Tree> OfType(ApiContext c, string type) => All(c).Where(i => i.Text("type") == type);

    /// <summary>
    /// An item without an effect_map object counts as 0, which heals nothing and, for a limit
    /// break, means any rarity.
    /// </summary>
    public static int Effect(Tree item, string key) => item.Value("effect_map") is OrderedDictionary<string, object?> map ? new Tree(map).Int(key) : 0;

    public static bool BreaksLimitOf(ApiContext c, Tree item, OwnedCard card) =>
        item.Text("type") == CardLimitBreak && Effect(item, "rare_type_id") is var r && (r == 0 || r == OwnedCards.Rarity(c, card.CardId));

    /// <summary>
    /// The smaller of the copies owned and the limit breaks the card still has ahead of it.
    /// </summary>
    public static int MaxUsableForLimitBreak(ApiContext c, Tree item, OwnedCard card) =>
        Math.Min(UserItems.Amount(c, MasterData.Id(item)), CardRules.MaxLimitBreaks - card.LimitBrokenCount);

    /// <summary>
    /// The item-use list: the items, an owned record for every one (amount 0 for none) and the most of each usable
    /// now, never more than the owned amount; with credit amounts, also what credit may pay.
    /// </summary>
    public static void Offer(ApiContext c, List<Tree> items, Func<Tree, int> maxUsable, int[]? creditAmounts, string creditDescription)
    {
        c.Answer["items"] = items.Select(i => (object?)i.Copy()).ToList();
        c.Answer["user_items"] = items.Select(i => (object?)UserItems.ToWire(c, MasterData.Id(i))).ToList();
        var usable = new OrderedDictionary<string, object?>();
        // Keyed by item id as text. With a cap of 10, owning 14 gives 10 and owning 3 gives 3; the
        // floor of 0 keeps a negative cap out of the answer.
        foreach (var item in items)
            usable[MasterData.Id(item).ToString(CultureInfo.InvariantCulture)] = Math.Max(0, Math.Min(UserItems.Amount(c, MasterData.Id(item)), maxUsable(item)));
        c.Answer["item_max_usable_amount_map"] = usable;
        if (creditAmounts is null)
            return;
        c.Answer["usable_credit_amounts"] = creditAmounts.Select(a => (object?)a).ToList();
        c.Answer["credit_description"] = creditDescription;
    }
}

/// <summary>The item list, the item-use lists of each purpose, and healing AP and BP by item or premium credit.</summary>
public sealed class ItemUse : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("items", c =>
        {
            var owned = ItemRules.All(c).Where(i => UserItems.Amount(c, MasterData.Id(i)) > 0).ToList();
            c.Answer["items"] = owned.Select(i => (object?)i.Copy()).ToList();
            c.Answer["user_items"] = owned.Select(i => (object?)UserItems.ToWire(c, MasterData.Id(i))).ToList();
        });
        routes.Add("items/get_st_heal_items", c => ItemRules.Offer(c, [.. ItemRules.OfType(c, ItemRules.HealSt)], _ => ItemRules.MaxUsePerRequest,
            ItemRules.StCreditAmounts, $"ソルヴェルダイヤ{ItemRules.StCreditAmounts[0]}個でAPを{Account.MaxSt}回復します"));
        routes.Add("items/get_bp_heal_items", c => ItemRules.Offer(c, [.. ItemRules.OfType(c, ItemRules.HealBp)], _ => ItemRules.MaxUsePerRequest,
            ItemRules.BpCreditAmounts, $"ソルヴェルダイヤ{ItemRules.CreditPerBp}個につきBPを1回復します"));
        routes.Add("items/get_retry_mission_items", c => ItemRules.Offer(c, [.. ItemRules.OfType(c, ItemRules.RetryMission)], _ => 1,
            ItemRules.RetryCreditAmounts, $"ソルヴェルダイヤ{ItemRules.RetryCreditAmounts[0]}個でミッションに再挑戦できます"));
        // The list depends on the target card: only items that fit its rarity are offered. Passing
        // null for the credit amounts leaves both credit keys out of the answer.
        routes.Add("items/get_card_limit_break_items", c =>
        {
            var card = OwnedCards.Get(c, c.Int("target_card_id"));
            var items = ItemRules.OfType(c, ItemRules.CardLimitBreak).Where(i => ItemRules.BreaksLimitOf(c, i, card)).ToList();
            ItemRules.Offer(c, items, i => ItemRules.MaxUsableForLimitBreak(c, i, card), null, "");
        });
        routes.Add("users/heal_by_item", HealByItem);
        routes.Add("users/heal_st_by_credit", c => HealByCredit(c, ItemRules.StCreditAmounts, a => a.St += Account.MaxSt));
        // HealByCredit has already matched use_count against BpCreditAmounts, so the division
        // leaves no remainder: 30 credit gives 3 BP. A new amount there should be a multiple of
        // CreditPerBp.
        routes.Add("users/heal_bp_by_credit", c => HealByCredit(c, ItemRules.BpCreditAmounts, a => a.Bp += c.Int("use_count") / ItemRules.CreditPerBp));
    }

    static void HealByItem(ApiContext c)
    {
        var item = ItemRules.Get(c, c.Int("item_id"));
        var use = c.Int("use_count");
        // The lower bound matters as much as the upper one: a negative count would turn the
        // spending below into a gain of items.
        if (use is <= 0 or > ItemRules.MaxUsePerRequest)
            throw ApiContext.Refuse("使用数が正しくありません");
        var amount = ItemRules.Effect(item, "amount") * use;
        // Types that do not heal are refused here, before the item is spent.
        switch (item.Text("type"))
        {
            case ItemRules.HealSt: c.Account.St = Math.Min(ItemRules.MaxHealedPoints, c.Account.St + amount); break;
            case ItemRules.HealBp: c.Account.Bp = Math.Min(ItemRules.MaxHealedPoints, c.Account.Bp + amount); break;
            default: throw ApiContext.Refuse("このアイテムは回復に使えません");
        }
        // Spending more than is owned is refused by the item store.
        c.Grants.AddItem(MasterData.Id(item), -use);
        c.Changed();
    }

    /// <summary>
    /// Here use_count is the credit to pay, not a number of uses. Both checks come before the
    /// payment, so a refusal leaves credit and points untouched.
    /// </summary>
    static void HealByCredit(ApiContext c, int[] amounts, Action<Account> heal)
    {
        var amount = c.Int("use_count");
        if (!amounts.Contains(amount))
            throw ApiContext.Refuse("使用数が正しくありません");
        if (c.Account.Credit < amount)
            throw ApiContext.Refuse("ソルヴェルダイヤが足りません");
        c.Grants.AddCredit(-amount);
        heal(c.Account);
        // The heal callback may raise either value without a cap of its own, so both are limited
        // here after it has run.
        c.Account.St = Math.Min(ItemRules.MaxHealedPoints, c.Account.St);
        c.Account.Bp = Math.Min(ItemRules.MaxHealedPoints, c.Account.Bp);
        c.Changed();
    }
}
