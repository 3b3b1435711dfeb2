using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// What the gacha table's own keys mean. Credit gachas (cost type 1) cost "cost" premium credit a draw and
/// "total_cost_if_max_count_executing" for the multi draw; film gachas ("film_only") cost "film_cost" films a draw;
/// the tutorial gacha (cost type 2) is listed and drawn only during the tutorial, once, for nothing, and its
/// multi draw holds "tutorial_card_id" at one level below its cap with the points to train it. Draws are weighted by
/// "card_id_rate_map"; a multi draw of a gacha with "first_sr_fixation_when_max_count" holds at least one SR or
/// rarer card. The draws of one player follow a seed, which the debug tools may set, so a draw can be replayed.
/// A daily gacha ("daily_package", the pack's id) is also bought once a day as that pack; its count bonus counts the
/// packs bought this month, and only the pack's draw earns it.
/// </summary>
public static class GachaRules
{
    public const int CreditCost = 1;
    public const int TutorialCost = 2;

    public const int IconCredit = 1;
    public const int IconFilm = 3;

    /// <summary>The rarest kinds a fixed multi draw must hold one of (SR and above).</summary>
    public const int FixedRarity = 4;

    static readonly string[] s_ownKeys =
    [
        "film_only", "film_cost", "image_asset_code", "tutorial_card_id", "view_description", "pickup_card_ids",
        "start_dash_seconds", "favorite_character_id", "count_bonus", "daily_package", "daily_description",
    ];

    /// <summary>The rarity from which a drawn card speaks its gacha line (SR and above).</summary>
    public const int VoicedRarity = 4;

    public static bool FilmOnly(Tree gacha) => gacha.Flag("film_only");

    /// <summary>
    /// A start-dash gacha ("start_dash_seconds") is offered to a new player for that long from the account's start;
    /// the seconds left, 0 for other gachas and once the time has run out.
    /// </summary>
    public static int StartDashSeconds(ApiContext c, Tree gacha) =>
        gacha.Int("start_dash_seconds") is var span and > 0
            ? (int)Math.Max(0, Math.Ceiling(span - (c.Now - c.Account.CreatedAt).TotalSeconds)) : 0;

    public static bool IsStartDash(Tree gacha) => gacha.Int("start_dash_seconds") > 0;

    public static bool IsTutorial(Tree gacha) => gacha.Int("cost_type_id") == TutorialCost;

    public static bool IsDaily(Tree gacha) => gacha.Int("daily_package") > 0;

    public static int MultiCount(Tree gacha) => gacha.Int("max_multi_executable_count_by_cost");

    /// <summary>The gachas the player is offered now: the tutorial one only during the tutorial, the others only after it, each within its dates.</summary>
    public static List<Tree> Offered(ApiContext c) =>
        [.. c.Master.Gachas.Values.Where(g => g.Flag("enable") && InPeriod(c, g)
            && (IsTutorial(g) ? c.Account.GameStatus < Account.GameStatusPlay && Executed(c, MasterData.Id(g)) == 0 : c.Account.GameStatus >= Account.GameStatusPlay)
            && (!IsStartDash(g) || StartDashSeconds(c, g) > 0))];

    static bool InPeriod(ApiContext c, Tree gacha) =>
        (gacha.Text("began_at") is not { Length: > 0 } began || Wire.Dates.Parse(began) <= c.Now)
        && (gacha.Text("ended_at") is not { Length: > 0 } ended || c.Now < Wire.Dates.Parse(ended));

    public static Tree Get(ApiContext c, int gachaId) =>
        Offered(c).FirstOrDefault(g => MasterData.Id(g) == gachaId) ?? throw ApiContext.Refuse("このガチャは引けません");

    /// <summary>What a draw of this many costs: premium credit or films (0 for the tutorial).</summary>
    public static int Cost(Tree gacha, int count)
    {
        if (IsTutorial(gacha))
            return 0;
        if (FilmOnly(gacha))
            return gacha.Int("film_cost") * count;
        return count > 1 && count == MultiCount(gacha) && gacha.Int("total_cost_if_max_count_executing") > 0
            ? gacha.Int("total_cost_if_max_count_executing") : gacha.Int("cost") * count;
    }

    public static int Executed(ApiContext c, int gachaId) => Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx,
        "SELECT executed_count FROM user_gachas WHERE user_id = $u AND gacha_id = $g", ("$u", c.Account.Id), ("$g", gachaId)) ?? 0L, CultureInfo.InvariantCulture);

    public static int Films(ApiContext c) => Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx,
        "SELECT films FROM gacha_players WHERE user_id = $u", ("$u", c.Account.Id)) ?? 0L, CultureInfo.InvariantCulture);

    public static void AddFilms(ApiContext c, int amount)
    {
        Player(c);
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE gacha_players SET films = MAX(0, films + $a) WHERE user_id = $u", ("$u", c.Account.Id), ("$a", amount));
    }

    /// <summary>Sets the player's draw seed and starts its sequence again.</summary>
    public static void Seed(ApiContext c, int seed)
    {
        Player(c);
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE gacha_players SET seed = $s, draws = 0 WHERE user_id = $u", ("$u", c.Account.Id), ("$s", seed));
    }

    static void Player(ApiContext c) => SandboxDb.Exec(c.Db, c.Tx,
        "INSERT INTO gacha_players (user_id, seed, draws, films) VALUES ($u, $s, 0, 0) ON CONFLICT DO NOTHING",
        ("$u", c.Account.Id), ("$s", Random.Shared.Next()));

    /// <summary>The next random source of the player's sequence: the same seed and draw number give the same cards.</summary>
    static DrawSequence NextRandom(ApiContext c)
    {
        Player(c);
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT seed, draws FROM gacha_players WHERE user_id = $u", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        r.Read();
        var (seed, draws) = (r.GetInt64(0), r.GetInt64(1));
        r.Close();
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE gacha_players SET draws = draws + 1 WHERE user_id = $u", ("$u", c.Account.Id));
        return new DrawSequence(unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)draws));
    }

    /// <summary>The drawable cards and their weights, in the table's order; cards the pack lacks are left out.</summary>
    public static List<(int CardId, int Weight)> Rates(ApiContext c, Tree gacha) =>
        gacha.Value("card_id_rate_map") is OrderedDictionary<string, object?> map
            ? [.. map.Select(p => (Id: int.Parse(p.Key, CultureInfo.InvariantCulture), Weight: Convert.ToInt32(p.Value, CultureInfo.InvariantCulture)))
                .Where(p => p.Weight > 0 && c.Master.Cards.ContainsKey(p.Id))]
            : [];

    /// <summary>Chooses the cards of one draw.</summary>
    public static List<int> Choose(ApiContext c, Tree gacha, int count)
    {
        var rates = Rates(c, gacha);
        if (rates.Count == 0)
            throw ApiContext.Refuse("このガチャは引けません");
        var random = NextRandom(c);
        var cards = Enumerable.Range(0, count).Select(_ => Pick(random, rates)).ToList();
        if (count > 1 && gacha.Flag("first_sr_fixation_when_max_count") && cards.All(id => OwnedCards.Rarity(c, id) < FixedRarity)
            && rates.Where(r => OwnedCards.Rarity(c, r.CardId) >= FixedRarity).ToList() is { Count: > 0 } rare)
            cards[^1] = Pick(random, rare);
        // The tutorial's card comes exactly once, so that it arrives one level below its first cap.
        if (IsTutorial(gacha) && gacha.Int("tutorial_card_id") is var tutorialCard and > 0 && c.Master.Cards.ContainsKey(tutorialCard)
            && rates.Where(r => r.CardId != tutorialCard).ToList() is { Count: > 0 } others)
        {
            for (var i = 0; i < cards.Count; i++)
                if (cards[i] == tutorialCard)
                    cards[i] = Pick(random, others);
            cards[^1] = tutorialCard;
        }
        return cards;
    }

    static int Pick(DrawSequence random, List<(int CardId, int Weight)> rates)
    {
        var roll = (long)(random.Next() % (ulong)rates.Sum(r => (long)r.Weight));
        foreach (var (cardId, weight) in rates)
        {
            if (roll < weight)
                return cardId;
            roll -= weight;
        }
        return rates[^1].CardId;
    }

    /// <summary>The gacha record as the client reads it: the table's record without the server's own keys.</summary>
    public static OrderedDictionary<string, object?> Record(Tree gacha)
    {
        var record = gacha.Copy();
        foreach (var key in s_ownKeys)
            record.Remove(key);
        return record;
    }

    /// <summary>One gacha as the player sees it now, with its buttons worked out for the player's balance.</summary>
    public static OrderedDictionary<string, object?> View(ApiContext c, Tree gacha)
    {
        var executed = Executed(c, MasterData.Id(gacha));
        var counted = IsDaily(gacha) ? Purchases.DailyPacksThisMonth(c) : executed;
        var favorite = gacha.Int("favorite_character_id");
        var bonus = gacha.Value("count_bonus") is OrderedDictionary<string, object?> b ? new Tree(b) : null;
        var view = new OrderedDictionary<string, object?>
        {
            ["gacha"] = Record(gacha),
            ["ticket_amount"] = 0,
            ["film_only"] = FilmOnly(gacha),
            ["showable_gacha_cards"] = Rates(c, gacha).Count > 0,
            ["single_button"] = Button(c, gacha, 1),
            ["multi_button"] = Button(c, gacha, MultiCount(gacha), multi: true),
            ["description"] = gacha.Text("view_description") ?? gacha.Text("description") ?? "",
            ["executed_count"] = executed,
            ["cycle_executed_count"] = counted,
            ["image_asset_code"] = gacha.Text("image_asset_code") ?? "",
            ["remaining_seconds"] = StartDashSeconds(c, gacha),
            ["favorite_character_name"] = favorite > 0 && c.Master.Characters.TryGetValue(favorite, out var character) ? character.Text("name") ?? "" : "",
            ["daily_gacha_description"] = gacha.Text("daily_description") ?? "",
            ["count_bonus_content_map"] = null,
        };
        if (IsDaily(gacha))
            view["daily_purchase_button"] = DailyButton(c);
        // A count bonus: a content given with the draw that reaches the count, named by the panel until then.
        if (bonus is not null && bonus.Int("count") > 0)
        {
            view["count_bonus_content_map"] = new OrderedDictionary<string, object?>
            {
                [bonus.Int("count").ToString(CultureInfo.InvariantCulture)] = Home.Content(c, bonus.Int("item_id"), bonus.Int("amount")),
            };
            view["count_bonus_top_text"] = IsDaily(gacha)
                ? string.Create(CultureInfo.InvariantCulture, $"今月あと{Math.Max(0, bonus.Int("count") - counted)}回の購入で{Home.PrizeName(c, bonus.Int("item_id"))}")
                : string.Create(CultureInfo.InvariantCulture, $"あと{Math.Max(0, bonus.Int("count") - executed)}回引くと");
            view["count_bonus_bottom_text"] = "もらえる！";
        }
        return view;
    }

    /// <summary>
    /// The count bonus a draw earns: the contents given when this draw is the gacha's counted one. A daily gacha
    /// counts its packs of the month, so its own credit draws earn nothing.
    /// </summary>
    public static List<object?> CountBonus(ApiContext c, Tree gacha, int executedAfter, bool dailyPack = false)
    {
        if (IsDaily(gacha) != dailyPack)
            return [];
        if (gacha.Value("count_bonus") is not OrderedDictionary<string, object?> map || new Tree(map) is not { } bonus
            || bonus.Int("count") <= 0 || executedAfter != bonus.Int("count"))
            return [];
        c.Grants.AddItem(bonus.Int("item_id"), bonus.Int("amount"));
        return [Home.Content(c, bonus.Int("item_id"), bonus.Int("amount"))];
    }

    /// <summary>
    /// A draw button: credit draws stay pressable when the balance is short and lead to the shop instead; film draws
    /// cannot be pressed without the films; the tutorial gacha offers its multi draw only, for nothing.
    /// </summary>
    static OrderedDictionary<string, object?> Button(ApiContext c, Tree gacha, int count, bool multi = false)
    {
        var cost = Cost(gacha, count);
        var film = FilmOnly(gacha);
        var tutorial = IsTutorial(gacha);
        // A gacha drawn one at a time has no multi button: the single one is that draw.
        var visible = count > 0 && (!tutorial || count == MultiCount(gacha)) && (!multi || count > 1);
        var balance = film ? Films(c) : c.Account.Credit;
        var unit = film ? "フィルム" : "ソルヴェルダイヤ";
        return new()
        {
            ["text"] = count.ToString(CultureInfo.InvariantCulture) + "回引く",
            ["cost_text"] = tutorial ? "無料" : cost.ToString("#,0", CultureInfo.InvariantCulture),
            ["tip_text"] = "",
            ["conform_text"] = tutorial
                ? $"無料でガチャを{count}回引きますか？"
                : string.Create(CultureInfo.InvariantCulture, $"{unit}を{cost:#,0}個消費してガチャを{count}回引きますか？\n（所持数：{balance:#,0}個）"),
            ["text_high_light"] = count > 1,
            ["icon_type_id"] = tutorial ? 0 : film ? IconFilm : IconCredit,
            ["visible"] = visible,
            ["enabled"] = visible && (tutorial || !film || balance >= cost),
            ["execute_count"] = count,
            ["switch_to_purchase"] = visible && !tutorial && !film && balance < cost,
        };
    }

    /// <summary>The daily pack's button: its price, pressable once a day (the server's day).</summary>
    static OrderedDictionary<string, object?> DailyButton(ApiContext c)
    {
        var bought = Purchases.DailyPackBoughtToday(c);
        return new()
        {
            ["text"] = bought ? "本日は購入済み" : "1日1回 購入する",
            ["cost_text"] = Purchases.DailyPack.Price.ToString("#,0", CultureInfo.InvariantCulture) + "円",
            ["tip_text"] = "",
            ["conform_text"] = "",
            ["text_high_light"] = false,
            ["icon_type_id"] = 0,
            ["visible"] = true,
            ["enabled"] = !bought,
            ["execute_count"] = Purchases.DailyPack.DrawCount,
            ["switch_to_purchase"] = false,
        };
    }
}

/// <summary>The numbers of one draw: a small mixing generator, the same for the same start on every machine.</summary>
public sealed class DrawSequence(ulong start)
{
    ulong _state = start;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>The gacha list and the draw, also in the tutorial's own paths.</summary>
public sealed class GachaDraws : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("gachas", Index);
        routes.Add("tutorials/get_gacha_list", Index);
        routes.Add("gachas/execute", Execute);
        routes.Add("tutorials/execute_gacha", Execute);
    }

    static void Index(ApiContext c)
    {
        c.Answer["view_gachas"] = GachaRules.Offered(c).Select(g => (object?)GachaRules.View(c, g)).ToList();
        c.Answer["paid_credit_amount"] = Purchases.PaidCredit(c);
        c.Answer["gacha_film_amount"] = GachaRules.Films(c);
    }

    static void Execute(ApiContext c)
    {
        var gacha = GachaRules.Get(c, c.Int("gacha_id"));
        if (c.Params.Flag("by_ticket"))
            throw ApiContext.Refuse("チケットが足りません");
        var count = c.Int("execute_count");
        if (count != 1 && count != GachaRules.MultiCount(gacha) || count > 1 && GachaRules.MultiCount(gacha) <= 1)
            throw ApiContext.Refuse("この回数では引けません");
        if (GachaRules.IsTutorial(gacha) && count != GachaRules.MultiCount(gacha))
            throw ApiContext.Refuse("この回数では引けません");
        var cost = GachaRules.Cost(gacha, count);
        if (GachaRules.FilmOnly(gacha))
        {
            if (GachaRules.Films(c) < cost)
                throw ApiContext.Refuse("フィルムが足りません");
            GachaRules.AddFilms(c, -cost);
        }
        else if (cost > 0)
        {
            if (c.Account.Credit < cost)
                throw ApiContext.Refuse("ソルヴェルダイヤが足りません");
            c.Grants.AddCredit(-cost);
        }
        Draw(c, gacha, count);
    }

    /// <summary>Draws from a gacha once it is paid for, and answers the draw: the cards, their marks, the change report and the balances.</summary>
    public static void Draw(ApiContext c, Tree gacha, int count, bool dailyPack = false)
    {
        var gachaId = MasterData.Id(gacha);
        var drawn = GachaRules.Choose(c, gacha, count);
        var newIds = new List<object?>();
        var albumIds = new List<object?>();
        var specials = new List<object?>();
        var voices = new List<object?>();
        var inHand = OwnedCards.All(c).Count(card => !card.Stored);
        foreach (var cardId in drawn)
        {
            var before = OwnedCards.Find(c, cardId);
            var seenBefore = OwnedCards.Album(c, cardId) is not null;
            var card = c.Grants.AddCard(cardId);
            if (before is null)
            {
                if (!seenBefore)
                    newIds.Add(cardId);
                // A new card that finds the hand full goes to the album's storage.
                if (inHand >= CardRules.MaxPartyCards)
                {
                    card.Stored = true;
                    card.StoredAt = c.Now;
                    OwnedCards.Save(c, card);
                }
                else
                    inHand++;
            }
            if (card.Stored && !albumIds.Contains(cardId))
                albumIds.Add(cardId);
            specials.Add(OwnedCards.IsSpecial(c, card));
            voices.Add(Voice(c, cardId));
        }
        if (GachaRules.IsTutorial(gacha) && gacha.Int("tutorial_card_id") is var tutorialCard and > 0 && OwnedCards.Find(c, tutorialCard) is { } trained)
        {
            var cap = OwnedCards.Cap(c, trained);
            trained.Level = Math.Max(trained.Level, cap - 1);
            trained.Exp = 0;
            OwnedCards.Save(c, trained);
            c.Grants.AddCardExpPt(CardRules.ExpToNext(cap - 1));
        }

        var additional = dailyPack ? GachaRules.CountBonus(c, gacha, Purchases.DailyPacksThisMonth(c), dailyPack: true)
            : GachaRules.CountBonus(c, gacha, GachaRules.Executed(c, gachaId) + 1);
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_gachas (user_id, gacha_id, executed_count) VALUES ($u, $g, 1)
            ON CONFLICT DO UPDATE SET executed_count = executed_count + 1
            """, ("$u", c.Account.Id), ("$g", gachaId));

        c.Answer["gacha_result"] = new OrderedDictionary<string, object?>
        {
            ["cards"] = drawn.Select(id => (object?)CardWire.Card(c, id)).ToList(),
            ["new_card_ids"] = newIds,
            ["album_card_ids"] = albumIds,
            ["voice_assets"] = voices,
            ["time_range"] = TimeRange(c.Now),
            ["specials"] = specials,
            ["additional_contents"] = additional,
        };
        c.Answer["gacha"] = GachaRules.View(c, gacha);
        c.Answer["user_modification"] = c.Grants.Report();
        c.Answer["paid_credit_amount"] = Purchases.PaidCredit(c);
        c.Answer["film_amount"] = GachaRules.Films(c);
    }

    /// <summary>An SR or rarer card speaks its student's gacha line: an asset of the pack's voices.</summary>
    static OrderedDictionary<string, object?>? Voice(ApiContext c, int cardId) =>
        OwnedCards.Rarity(c, cardId) >= GachaRules.VoicedRarity && c.Master.Cards.TryGetValue(cardId, out var card) && card.Int("character_id") is var character and > 0
            ? new() { ["code"] = "web:voice/character/" + character.ToString(CultureInfo.InvariantCulture) + "/gacha.wav" }
            : null;

    /// <summary>The opening scene of the draw follows the server's hour.</summary>
    public static string TimeRange(DateTimeOffset now) => now.Hour switch
    {
        >= 5 and < 16 => "morning",
        >= 16 and < 19 => "evening",
        _ => "night",
    };
}
