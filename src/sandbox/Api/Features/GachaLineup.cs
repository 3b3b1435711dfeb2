using System.Globalization;
using Sorvell.Sandbox.Api.Cards;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// A gacha's lineup, a tab per rarity (the rarest first) and pages of <see cref="PageSize"/> cards. Rates are
/// fractions of the whole draw: per tab, the share of its picked-up cards and of the others. Pages count from 1 and
/// a tab is never empty, since a tab exists only for a rarity the gacha can give.
/// </summary>
public sealed class GachaLineup : IApiFeature
{
    public const int PageSize = 12;

    static readonly string[] s_rarityNames = ["N", "R", "HR", "SR", "UR", "MR"];

    public void Register(ApiRoutes routes)
    {
        routes.Add("gachas/get_ball_cards_index", Index);
        routes.Add("gachas/get_ball_cards_page", Page);
    }

    public static string TabName(int rarity) => s_rarityNames[Math.Clamp(rarity, 1, 6) - 1];

    /// <summary>The tabs in order, each with its cards (the rarest and, within, the highest order number first).</summary>
    static List<(string Tab, List<(int CardId, int Weight)> Cards)> Tabs(ApiContext c, Tree gacha) =>
        [.. GachaRules.Rates(c, gacha)
            .GroupBy(r => OwnedCards.Rarity(c, r.CardId))
            .OrderByDescending(g => g.Key)
            .Select(g => (TabName(g.Key), g.OrderByDescending(r => c.Master.Cards[r.CardId].Int("order_num")).ToList()))];

    static HashSet<int> Pickups(Tree gacha) =>
        [.. gacha.IdList("pickup_card_ids").Where(id => id is not null).Select(id => id!.Value)];

    static void Index(ApiContext c)
    {
        var gacha = GachaRules.Get(c, c.Int("gacha_id"));
        var tabs = Tabs(c, gacha);
        if (tabs.Count == 0)
            throw ApiContext.Refuse("このガチャは引けません");
        var pickups = Pickups(gacha);
        double total = tabs.Sum(t => t.Cards.Sum(r => (long)r.Weight));
        var pickupRates = new OrderedDictionary<string, object?>();
        var normalRates = new OrderedDictionary<string, object?>();
        foreach (var (tab, cards) in tabs)
        {
            pickupRates[tab] = Math.Round(cards.Where(r => pickups.Contains(r.CardId)).Sum(r => r.Weight) / total, 6);
            normalRates[tab] = Math.Round(cards.Where(r => !pickups.Contains(r.CardId)).Sum(r => r.Weight) / total, 6);
        }
        c.Answer["gacha_name"] = gacha.Text("name") ?? "";
        c.Answer["tab_name_pickup_probability_map"] = pickupRates;
        c.Answer["tab_name_normal_probability_map"] = normalRates;
        Fill(c, tabs[0].Cards, pickups, 1);
    }

    static void Page(ApiContext c)
    {
        var gacha = GachaRules.Get(c, c.Int("gacha_id"));
        var tab = Tabs(c, gacha).FirstOrDefault(t => t.Tab == c.Text("tab_name"));
        if (tab.Cards is null)
            throw ApiContext.Refuse("このタブはありません");
        var page = c.Int("page");
        var last = LastPage(tab.Cards.Count);
        if (page < 1 || page > last)
            throw ApiContext.Refuse("このページはありません");
        Fill(c, tab.Cards, Pickups(gacha), page);
    }

    static int LastPage(int count) => Math.Max(1, (count + PageSize - 1) / PageSize);

    /// <summary>A page: picked-up cards first, each page's cards with their flags, and the tab's last page.</summary>
    static void Fill(ApiContext c, List<(int CardId, int Weight)> cards, HashSet<int> pickups, int page)
    {
        var ordered = cards.Where(r => pickups.Contains(r.CardId)).Concat(cards.Where(r => !pickups.Contains(r.CardId))).ToList();
        var shown = ordered.Skip((page - 1) * PageSize).Take(PageSize).ToList();
        c.Answer["cards"] = shown.Select(r => (object?)CardWire.ViewCardMaster(c, r.CardId)).ToList();
        var flags = new OrderedDictionary<string, object?>();
        foreach (var (cardId, _) in shown)
            flags[cardId.ToString(CultureInfo.InvariantCulture)] = pickups.Contains(cardId);
        c.Answer["card_id_pickedup_map"] = flags;
        c.Answer["last_page_index"] = LastPage(ordered.Count);
    }
}
