/*
 * Reads and changes the cards a player holds, through OwnedCards for the stored state, CardRules
 * for limits and CardWire for the client's shape. A held card is either in the hand or in storage,
 * told apart only by its Stored flag; Store and TakeOut flip it after Requested has checked the
 * list of ids. Changes follow one pattern: refuse bad input, alter the card or the balance, and
 * only then build the answer, since views and the Grants report must show the new state.
 * Properties serves both its own route and the end of LimitBreak.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Cards;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The owned cards: the hand and the album's storage, locks, a card's properties and description, training with card
/// exp points and limit breaks by item. Deck cards cannot be stored, and locked cards neither stored nor handed over.
/// </summary>
public sealed class CardCollection : IApiFeature
{
    /// <summary>
    /// "unjoin_party" puts cards into storage and "join_party" takes them out again. The tutorial's
    /// training path shares ConsumeExp, so a change there affects both.
    /// </summary>
    public void Register(ApiRoutes routes)
    {
        routes.Add("cards", Index);
        routes.Add("cards/get_possession_cards", c => c.Answer["cards"] = OwnedCards.All(c).Select(o => (object?)CardWire.ViewCard(c, o)).ToList());
        routes.Add("cards/get_stored_cards", StoredCards);
        routes.Add("cards/unjoin_party", Store);
        routes.Add("cards/join_party", TakeOut);
        routes.Add("cards/lock", Lock);
        routes.Add("cards/get_card_properties", c => Properties(c, c.Int("card_id")));
        routes.Add("cards/get_card_detail", Detail);
        routes.Add("cards/get_card_description", Description);
        routes.Add("cards/consume_card_exp_pt", ConsumeExp);
        routes.Add("tutorials/consume_card_exp_pt", ConsumeExp);
        routes.Add("cards/limit_break_by_item", LimitBreak);
    }

    /// <summary>
    /// Depends on the time of the request, so the result must not be kept from one request to the
    /// next.
    /// </summary>
    static List<int> AdvantageAbilityIds(ApiContext c) => CardRules.Advantage(c.Master, c.Now).AbilityIds;

    static void Index(ApiContext c)
    {
        var hand = OwnedCards.All(c).Where(o => !o.Stored).ToList();
        c.Answer["cards"] = hand.Select(o => (object?)CardWire.ViewCard(c, o)).ToList();
        // Sorted so that the ids come out in the same order whatever order InDecks yields them in.
        c.Answer["all_deck_card_ids"] = OwnedCards.InDecks(c).Order().Select(i => (object?)i).ToList();
        c.Answer["advantage_card_ability_ids"] = AdvantageAbilityIds(c);
        c.Answer["max_save_card_count"] = CardRules.MaxMovedAtOnce;
        c.Answer["max_party_card_count"] = CardRules.MaxPartyCards;
    }

    static void StoredCards(ApiContext c)
    {
        c.Answer["cards"] = OwnedCards.All(c).Where(o => o.Stored).Select(o => (object?)CardWire.ViewCard(c, o)).ToList();
        c.Answer["max_take_out_card_count"] = CardRules.MaxMovedAtOnce;
        c.Answer["advantage_card_ability_ids"] = AdvantageAbilityIds(c);
    }

    /// <summary>The distinct card ids of a request: at least one, at most what may move at once, each held.</summary>
    static List<OwnedCard> Requested(ApiContext c)
    {
        var ids = c.Params.IdList("card_ids");
        // A single null entry refuses the whole list instead of being skipped, so a request is not
        // half carried out without the player knowing.
        if (ids.Count == 0 || ids.Any(i => i is null))
            throw ApiContext.Refuse("カードを選択してください");
        // Repeats are dropped before counting: the ids 7, 7, 8 count as two cards, and neither
        // caller handles a card twice.
        var distinct = ids.Select(i => i!.Value).Distinct().ToList();
        if (distinct.Count > CardRules.MaxMovedAtOnce)
            throw ApiContext.Refuse($"一度に{CardRules.MaxMovedAtOnce}枚まで選択できます");
        return distinct.Select(id => OwnedCards.Get(c, id)).ToList();
    }

    static void Store(ApiContext c)
    {
        var cards = Requested(c);
        // Read once for all cards, since storing a card does not alter the decks.
        var inDecks = OwnedCards.InDecks(c);
        foreach (var card in cards)
        {
            // The order of the checks decides which message a card gets: one that is both locked
            // and in a deck is reported as locked.
            if (card.Stored)
                throw ApiContext.Refuse("すでにアルバムに保存されています");
            if (card.Locked)
                throw ApiContext.Refuse("ロック中のカードは保存できません");
            if (inDecks.Contains(card.CardId))
                throw ApiContext.Refuse("デッキに編成中のカードは保存できません");
            card.Stored = true;
            card.StoredAt = c.Now;
            OwnedCards.Save(c, card);
        }
        c.Answer["user_modification"] = c.Grants.Report();
        // The album view describes one card, so it is sent only when exactly one distinct card was
        // moved.
        if (cards.Count == 1)
            c.Answer["view_album"] = CardWire.ViewAlbum(c, cards[0].CardId);
    }

    static void TakeOut(ApiContext c)
    {
        var cards = Requested(c);
        // Every card is checked before any is changed. It also guarantees that none of them is
        // counted in the hand below, so the sum there is the exact size of the hand afterwards.
        if (cards.Any(card => !card.Stored))
            throw ApiContext.Refuse("アルバムに保存されていないカードです");
        var hand = OwnedCards.All(c).Count(o => !o.Stored);
        // Filling the hand exactly is allowed: with one place left, one card may come out and two
        // are refused together.
        if (hand + cards.Count > CardRules.MaxPartyCards)
            throw ApiContext.Refuse($"所持できるカードは{CardRules.MaxPartyCards}枚までです");
        foreach (var card in cards)
        {
            // StoredAt keeps its last value, so a date there does not mean that the card is in
            // storage; only Stored does.
            card.Stored = false;
            OwnedCards.Save(c, card);
        }
        if (cards.Count == 1)
            c.Answer["view_album"] = CardWire.ViewAlbum(c, cards[0].CardId);
    }

    static void Lock(ApiContext c)
    {
        var card = OwnedCards.Get(c, c.Int("card_id"));
        // Sets the state that was sent instead of switching it, so repeating a request leaves the
        // card as it is.
        card.Locked = c.Params.Flag("locked");
        OwnedCards.Save(c, card);
        c.Answer["view_album"] = CardWire.ViewAlbum(c, card.CardId);
    }

    /// <summary>
    /// The card detail's answer. For a held card it carries the training tables: per target level, the points from
    /// the present state and the powers; at the cap only the present level, at 0 points.
    /// </summary>
    static void Properties(ApiContext c, int cardId)
    {
        var master = CardWire.Master(c, cardId);
        var owned = OwnedCards.Find(c, cardId);
        c.Answer["view_album"] = CardWire.ViewAlbum(c, cardId);
        // OfType drops abilities for which no record came back, so the list can be shorter than
        // the card's ability ids.
        var abilities = CardWire.AbilityIds(master).Select(id => CardWire.Ability(c, id)).OfType<OrderedDictionary<string, object?>>().ToList();
        c.Answer["abilities"] = abilities;
        var skill = c.Master.Skills.GetValueOrDefault(master.Int("skill_id"));
        c.Answer["skill"] = skill?.Copy();
        c.Answer["quest_skill"] = CardWire.QuestSkill(c, master)?.Copy();
        c.Answer["ability_text_top"] = "得意分野：" + string.Join("・", abilities.Select(a => a["name"]));
        c.Answer["ability_text_bottom"] = $"有利属性に合うたびに能力が{CardRules.AdvantagePercentPerMatch}%上がります";
        c.Answer["effected_rate"] = skill is null ? "" : "発動率 " + skill.Int("happen_rate").ToString(CultureInfo.InvariantCulture) + "%";
        // A card the player does not hold is still answered, but only with the general part above;
        // level, usage and training keys are absent.
        if (owned is null)
            return;
        var rank = CardRules.UsageRank(owned.UsagePt);
        c.Answer["usage_rank"] = rank;
        c.Answer["max_usage_rank"] = CardRules.MaxUsageRank;
        // Points inside the present rank are the remainder: were a rank 100 points, 250 would show
        // 50. At the highest rank there is nothing left to fill, so this and the next value are
        // both 0.
        c.Answer["usage_pt_in_current_rank"] = rank == CardRules.MaxUsageRank ? 0 : owned.UsagePt % CardRules.UsagePtPerRank;
        c.Answer["required_usage_pt_to_next_rank"] = rank == CardRules.MaxUsageRank ? 0 : CardRules.UsagePtPerRank;
        var required = OwnedCards.RequiredExp(c, owned);
        c.Answer["level_required_exp_map"] = Keyed(required);
        // Exp counts from the start of the present level: with 120 points to the next level and 45
        // gathered, 75 remain. At the cap the answer is 0, whatever Exp holds.
        c.Answer["required_exp_to_next_level"] = owned.Level >= OwnedCards.Cap(c, owned) ? 0 : CardRules.ExpToNext(owned.Level) - owned.Exp;
        var advantage = CardRules.Advantage(c.Master, c.Now);
        // Built from the same levels as the exp map, so a client can look up one level in all four
        // maps. Powers are worked out once per level and then split into three maps.
        var powers = required.Keys.ToDictionary(level => level, level => CardWire.Powers(master, level, advantage));
        c.Answer["level_at_map"] = Keyed(powers.ToDictionary(p => p.Key, p => p.Value.BaseAt));
        c.Answer["level_df_map"] = Keyed(powers.ToDictionary(p => p.Key, p => p.Value.BaseDf));
        c.Answer["level_total_map"] = Keyed(powers.ToDictionary(p => p.Key, p => p.Value.BaseTotal));
    }

    /// <summary>
    /// Turns the numeric keys into text because the answer's dictionaries are keyed by string; the
    /// invariant culture keeps the digits plain on every machine.
    /// </summary>
    static OrderedDictionary<string, object?> Keyed(IEnumerable<KeyValuePair<int, int>> map)
    {
        var result = new OrderedDictionary<string, object?>();
        foreach (var (k, v) in map)
            result[k.ToString(CultureInfo.InvariantCulture)] = v;
        return result;
    }

    /// <summary>
    /// Works from the master record alone, so the card need not be held. A missing character or
    /// skill gives an empty text instead of a refusal.
    /// </summary>
    static void Detail(ApiContext c)
    {
        var cardId = c.Int("card_id");
        var master = CardWire.Master(c, cardId);
        c.Answer["card"] = CardWire.ViewCardMaster(c, cardId);
        c.Answer["character_name"] = c.Master.Characters.GetValueOrDefault(master.Int("character_id"))?.Text("name") ?? "";
        c.Answer["skill_description"] = c.Master.Skills.GetValueOrDefault(master.Int("skill_id"))?.Text("description") ?? "";
        c.Answer["quest_skill"] = CardWire.QuestSkill(c, master)?.Copy();
    }

    /// <summary>
    /// The card's voices (the first always open, the second once evolved, the third once special), its chapter and
    /// the level at which it evolves.
    /// </summary>
    static void Description(ApiContext c)
    {
        var cardId = c.Int("card_id");
        var master = CardWire.Master(c, cardId);
        var album = OwnedCards.Album(c, cardId);
        var voices = new List<object?>();
        var status = new OrderedDictionary<string, object?>();
        // Entries that are not text are dropped before numbering, and a card without a voice list
        // gets empty voices and an empty status map.
        var lines = master.Value("voices") is List<object?> texts ? texts.OfType<string>().ToList() : [];
        for (var k = 0; k < lines.Count; k++)
        {
            // Card 123 gets the voice ids 1231, 1232 and 1233. With more than ten voices they
            // would run into the ids of the next card.
            var id = cardId * 10 + k + 1;
            voices.Add(CardVoice(c, master, id, k + 1, lines[k]));
            // Read from the album entry, not from the held card. Without an entry all voices stay
            // at 0, the first included; with a plain entry the first is 2 and the others 0. Any
            // voice after the third follows the same rule as the third.
            var open = k switch { 0 => album is not null, 1 => album?.Evolved == true, _ => album?.Special == true };
            status[id.ToString(CultureInfo.InvariantCulture)] = open ? 2 : 0;
        }
        c.Answer["voices"] = voices;
        c.Answer["voice_id_status_map"] = status;
        c.Answer["chapter"] = c.Master.Chapters.GetValueOrDefault(master.Int("chapter_id"))?.Copy();
        c.Answer["evolved_level"] = CardRules.EvolvedLevel(master.Int("rare_type_id"));
    }

    /// <summary>A card voice as a playable-voice record; its file is the character's "card_&lt;card&gt;_&lt;n&gt;".</summary>
    static OrderedDictionary<string, object?> CardVoice(ApiContext c, Tree card, int id, int n, string text) => new()
    {
        ["id"] = id,
        ["character_id"] = card.Int("character_id"),
        ["name"] = "カードボイス" + n.ToString(CultureInfo.InvariantCulture),
        ["file_name"] = VoiceFile(card.Int("id"), n),
        ["condition_type_id"] = 0,
        ["condition_value"] = 0,
        ["text"] = text,
        ["motion_map"] = new OrderedDictionary<string, object?>(),
        ["order_num"] = n,
        ["unlock_condition_text"] = n switch { 1 => "", 2 => "才能開花で解放", _ => "スペシャルで解放" },
        ["created_at"] = c.Account.CreatedAt,
        ["updated_at"] = c.Account.CreatedAt,
    };

    /// <summary>
    /// Card 12 with voice 3 gives "card_12_3", without extension. The same n numbers the voice from
    /// 1 in CardVoice.
    /// </summary>
    public static string VoiceFile(int cardId, int n) => "card_" + cardId.ToString(CultureInfo.InvariantCulture) + "_" + n.ToString(CultureInfo.InvariantCulture);

    static void ConsumeExp(ApiContext c)
    {
        var card = OwnedCards.Get(c, c.Int("card_id"));
        var exp = c.Int("exp");
        // Besides zero this stops negative amounts, which would otherwise pass the balance check
        // below.
        if (exp <= 0)
            throw ApiContext.Refuse("育成ptを指定してください");
        if (exp > c.Account.CardExpPt)
            throw ApiContext.Refuse("育成ptが足りません");
        if (card.Level >= OwnedCards.Cap(c, card))
            throw ApiContext.Refuse("これ以上レベルを上げられません");
        // Only what AddExp reports as used is charged, not what was offered: if 500 points are
        // sent and it returns 320, the balance falls by 320.
        var used = OwnedCards.AddExp(c, card, exp);
        c.Grants.AddCardExpPt(-used);
        c.Answer["user_modification"] = c.Grants.Report();
    }

    /// <summary>Each limit-break item stands for one more copy: the cap rises, and enough copies make the card special.</summary>
    static void LimitBreak(ApiContext c)
    {
        var card = OwnedCards.Get(c, c.Int("card_id"));
        var item = ItemRules.Get(c, c.Int("item_id"));
        var use = c.Int("use_count");
        if (use <= 0)
            throw ApiContext.Refuse("使用数を指定してください");
        if (!ItemRules.BreaksLimitOf(c, item, card))
            throw ApiContext.Refuse("このカードには使えないアイテムです");
        // This is what bounds LimitBrokenCount, which is raised below without a limit of its own;
        // Count is cut off at MaxCount there.
        if (use > ItemRules.MaxUsableForLimitBreak(c, item, card))
            throw ApiContext.Refuse("これ以上限界突破できません");
        c.Grants.AddItem(MasterData.Id(item), -use);
        card.LimitBrokenCount += use;
        card.Count = Math.Min(CardRules.MaxCount, card.Count + use);
        // Must come before Properties, which looks the card up again and would otherwise build its
        // training tables from the old cap.
        OwnedCards.Save(c, card);
        Properties(c, card.CardId);
        c.Answer["user_modification"] = c.Grants.Report();
    }
}
