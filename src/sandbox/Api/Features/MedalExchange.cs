/*
 * Lists the medal offers, carries out exchanges and shows the cards that medals can buy. The
 * offers are a fixed table in code, and only the number of exchanges per player and offer is
 * stored, in user_interchanges. Contents and Exchange work out price, discount and end with the
 * same helpers, so the list and the check agree at any given moment. Welcome is separate from the
 * routes and gives an account its first medals.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The medal exchange: offers of items and cards, each paid in one of three medals, some with a limit of exchanges,
/// an end or a discount. An exchange is checked against the offer's price in force (the discount's while it runs),
/// the player's medals, the remaining count and the end; a refusal takes and gives nothing.
/// </summary>
public sealed class MedalExchange : IApiFeature
{
    /// <summary>
    /// Item ids of the medals, in the order the answer shows them. An offer paid in another item
    /// would still be listed, but that item would be missing from interchange_items.
    /// </summary>
    public static readonly int[] Medals = [601, 602, 603];

    /// <summary>One offer: what it gives (an item, or a card when <c>CardId</c> is set), its medal, price and limits.</summary>
    public sealed record Offer(int Id, int MedalItemId, int Price, int ItemId = 0, int Amount = 1, int CardId = 0, int? MaxCount = null,
        int DiscountPrice = 0, TimeSpan? DiscountFor = null, DateTimeOffset? EndedAt = null, bool IsNew = false);

    static readonly DateTimeOffset s_farEnd = new(2099, 12, 31, 23, 59, 59, TimeSpan.FromHours(9));
    static readonly DateTimeOffset s_ended = new(2026, 1, 31, 23, 59, 59, TimeSpan.FromHours(9));

    /// <summary>
    /// The id of an offer is also its key in user_interchanges and its order in the list. Reusing
    /// or changing one would attach the stored counts to a different offer.
    /// </summary>
    public static readonly Offer[] Offers =
    [
        new(1, 601, 100, CardId: 1020, MaxCount: 1, EndedAt: s_farEnd, IsNew: true),
        new(2, 601, 30, ItemId: 204, MaxCount: 3),
        new(3, 601, 20, ItemId: 102, DiscountPrice: 15, DiscountFor: TimeSpan.FromHours(51)),
        new(4, 601, 5, ItemId: 101, Amount: 3),
        new(5, 602, 40, CardId: 1014, MaxCount: 1),
        new(6, 602, 10, ItemId: 202, MaxCount: 5),
        new(7, 602, 4, ItemId: 111, Amount: 2),
        new(8, 603, 20, ItemId: 203, MaxCount: 5, EndedAt: s_farEnd),
        new(9, 603, 12, ItemId: 112),
        new(10, 603, 10, ItemId: 205, EndedAt: s_ended),
    ];

    /// <summary>What a new account holds: enough stars for a card, some waves, no suns.</summary>
    public static void Welcome(ApiContext c)
    {
        if (c.Master.Items.ContainsKey(601)) UserItems.Add(c, 601, 150);
        if (c.Master.Items.ContainsKey(602)) UserItems.Add(c, 602, 45);
    }

    /// <summary>
    /// Leaves out medals the master data lacks, which makes the direct lookups by id in Contents
    /// possible.
    /// </summary>
    static IEnumerable<int> KnownMedals(ApiContext c) => Medals.Where(c.Master.Items.ContainsKey);

    public void Register(ApiRoutes routes)
    {
        routes.Add("items/get_interchange_contents", Contents);
        routes.Add("items/exchange_interchange_content", Exchange);
        routes.Add("items/get_bonus_interchange_item_cards", BonusCards);
    }

    /// <summary>
    /// No row means the player has not made this exchange yet, which counts as 0.
    /// </summary>
    static int Exchanged(ApiContext c, int offerId) => Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx,
        "SELECT count FROM user_interchanges WHERE user_id = $u AND content_id = $o", ("$u", c.Account.Id), ("$o", offerId)) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>The discount runs for its time from the account's start, so every player sees it end.</summary>
    static DateTimeOffset? DiscountEnd(ApiContext c, Offer offer) => offer.DiscountFor is { } span ? c.Account.CreatedAt + span : null;

    /// <summary>
    /// The end itself is outside the discount: offer 3 costs 15 until 51 hours after the account
    /// was made, and 20 from that moment on.
    /// </summary>
    static bool Discounted(ApiContext c, Offer offer) => DiscountEnd(c, offer) is { } end && c.Now < end;

    static int PriceInForce(ApiContext c, Offer offer) => Discounted(c, offer) ? offer.DiscountPrice : offer.Price;

    /// <summary>The offers listed now: not ended, and of a medal and a content the master data knows.</summary>
    static IEnumerable<Offer> Open(ApiContext c) => Offers.Where(o => (o.EndedAt is not { } end || c.Now < end) && Known(c, o));

    /// <summary>
    /// Both the medal and the content must exist, since later code reads their master records by id
    /// without checking again.
    /// </summary>
    static bool Known(ApiContext c, Offer o) =>
        c.Master.Items.ContainsKey(o.MedalItemId) && (o.CardId != 0 ? c.Master.Cards.ContainsKey(o.CardId) : c.Master.Items.ContainsKey(o.ItemId));

    static OrderedDictionary<string, object?> Content(ApiContext c, Offer offer)
    {
        return offer.CardId == 0 ? Home.Content(c, offer.ItemId, offer.Amount) : Home.CardContent(c, offer.CardId);
    }

    /// <summary>
    /// Sends the normal price and the discount side by side, with a flag for which one is in force.
    /// </summary>
    static void Contents(ApiContext c)
    {
        c.Answer["interchange_contents"] = Open(c).Select(o =>
        {
            var view = new OrderedDictionary<string, object?>
            {
                ["id"] = o.Id,
                ["view_content"] = Content(c, o),
                ["medal_item_id"] = o.MedalItemId,
                ["price"] = o.Price,
                ["order_num"] = o.Id,
                ["discounted"] = Discounted(c, o),
                ["discount_price"] = o.DiscountPrice,
                ["discount_ended_at"] = DiscountEnd(c, o),
                ["ended_at"] = o.EndedAt,
                ["is_new"] = o.IsNew,
            };
            // Only limited offers carry these two keys. The floor of 0 covers a limit set below
            // what a player has already exchanged.
            if (o.MaxCount is { } max)
            {
                view["max_count"] = max;
                view["remaining_count"] = Math.Max(0, max - Exchanged(c, o.Id));
            }
            return (object?)view;
        }).ToList();
        c.Answer["interchange_items"] = KnownMedals(c).Select(id => (object?)c.Master.Items[id].Copy()).ToList();
        c.Answer["user_interchange_items"] = KnownMedals(c).Where(id => UserItems.Amount(c, id) > 0).Select(id => (object?)UserItems.ToWire(c, id)).ToList();
    }

    /// <summary>
    /// Makes one exchange per request. Every check stands before the first grant, and that order is
    /// what lets a refusal leave the medals and the count alone.
    /// </summary>
    static void Exchange(ApiContext c)
    {
        var offer = Offers.FirstOrDefault(o => o.Id == c.Int("interchange_content_id") && Known(c, o)) ?? throw ApiContext.Refuse("この交換はありません");
        if (offer.EndedAt is { } end && c.Now >= end)
            throw ApiContext.Refuse("交換期間が終了しました");
        var price = PriceInForce(c, offer);
        // The request must name the price the player saw. If offer 3 was shown at 15 and its
        // discount has since ended, the price is now 20 and the exchange is refused instead of
        // charging more unnoticed.
        if (c.Int("price") != price)
            throw ApiContext.Refuse("交換に必要なメダルの数が変わりました");
        if (offer.MaxCount is { } max && Exchanged(c, offer.Id) >= max)
            throw ApiContext.Refuse("交換できる回数をこえています");
        if (UserItems.Amount(c, offer.MedalItemId) < price)
            throw ApiContext.Refuse(c.Master.Items[offer.MedalItemId].Text("name") + "が足りません");
        c.Grants.AddItem(offer.MedalItemId, -price);
        if (offer.CardId != 0)
            c.Grants.AddCard(offer.CardId);
        else
            c.Grants.AddItem(offer.ItemId, offer.Amount);
        // The first exchange inserts a count of 1 and later ones add to it. Offers without a limit
        // are counted as well, so a limit added later would include earlier exchanges.
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_interchanges (user_id, content_id, count) VALUES ($u, $o, 1)
            ON CONFLICT DO UPDATE SET count = count + 1
            """, ("$u", c.Account.Id), ("$o", offer.Id));
        c.Answer["user_modification"] = c.Grants.Report();
    }

    /// <summary>
    /// The text joins medal name and price, so offer 1 reads as the medal's name followed by
    /// 100枚で交換. A card's sub name is added after a space only when it has one.
    /// </summary>
    static void BonusCards(ApiContext c) =>
        c.Answer["bonus_interchange_item_cards"] = Offers.Where(o => o.CardId != 0 && Known(c, o)).Select(o =>
        {
            var card = c.Master.Cards[o.CardId];
            var has = OwnedCards.Find(c, o.CardId) is not null;
            return (object?)new OrderedDictionary<string, object?>
            {
                ["card_id"] = o.CardId,
                ["name"] = (card.Text("main_name") ?? "") + (card.Text("sub_name") is { Length: > 0 } sub ? " " + sub : ""),
                ["information_text"] = c.Master.Items[o.MedalItemId].Text("name") + o.Price.ToString(CultureInfo.InvariantCulture) + "枚で交換",
                ["status_text"] = has ? "所持" : "未所持",
                ["has_card"] = has,
            };
        }).ToList();
}
