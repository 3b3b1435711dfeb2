/*
 * Builds the card maps that go into answers, from an owned card, its master record and the
 * advantage of the day. The views stack: ViewCard contains UserCard, ViewCardAdvantage adds keys
 * to ViewCard's map, ViewCardBattle adds to that one, and ViewAlbum embeds the battle view. A key
 * added to an inner view therefore shows up in the outer ones. No state is kept, and the advantage
 * depends only on the master data and the request's fixed Now, so views that work it out again
 * agree.
 */
namespace Sorvell.Sandbox.Api.Cards;

/// <summary>A card's powers at its level, without and with the day's advantage, and what of the advantage it matched.</summary>
public sealed class CardPowers(int baseAt, int baseDf, int at, int df, int boostStep, bool yearMatched, List<int> matchedAbilityIds)
{
    /// <summary>
    /// BaseAt and BaseDf are the powers at the card's level; At and Df are the same figures after
    /// the advantage percentage.
    /// </summary>
    public int BaseAt => baseAt;
    public int BaseDf => baseDf;
    public int At => at;
    public int Df => df;

    /// <summary>How many parts of the advantage the card matched (0 to 3).</summary>
    public int BoostStep => boostStep;
    public bool YearMatched => yearMatched;
    public List<int> MatchedAbilityIds => matchedAbilityIds;
    public int BaseTotal => BaseAt + BaseDf;
    /// <summary>
    /// Adds two figures already rounded down, so it can fall below the raised BaseTotal: 7 and 8 at
    /// 120 percent give 8 + 9 = 17, while 15 would give 18.
    /// </summary>
    public int Total => At + Df;
}

/// <summary>The card records of the answers, built from an owned card and its master record, as the client reads them.</summary>
public static class CardWire
{
    /// <summary>The quest-skill kinds by their number on the wire (1 to 7).</summary>
    static readonly string[] s_questSkillKinds =
    [
        "QuestSkill::TensionInitialAndIncrementUp",
        "QuestSkill::StaminaInitialAndIncrementUp",
        "QuestSkill::CardExperienceIncrementUp",
        "QuestSkill::UserExperienceIncrementUp",
        "QuestSkill::LovePtIncrementUp",
        "QuestSkill::MissionProbabilityUp",
        "QuestSkill::BpIncrementProbabilityUp",
    ];

    /// <summary>The sandbox's own keys of a card master record, never sent.</summary>
    static readonly string[] s_ownKeys = ["quest_skill_id", "ability_ids", "voices"];

    /// <summary>
    /// Hands out the master table's own record, not a copy, so callers must not edit it. An unknown
    /// id refuses the whole request.
    /// </summary>
    public static Tree Master(ApiContext c, int cardId) =>
        c.Master.Cards.TryGetValue(cardId, out var card) ? card : throw ApiContext.Refuse("カードが見つかりません");

    /// <summary>
    /// The master record as the client may see it, without the sandbox's own keys.
    /// </summary>
    public static OrderedDictionary<string, object?> Card(ApiContext c, int cardId)
    {
        // The keys are removed from a copy because AbilityIds and QuestSkill still need them in
        // the master record.
        var copy = Master(c, cardId).Copy();
        foreach (var key in s_ownKeys)
            copy.Remove(key);
        return copy;
    }

    /// <summary>
    /// A record without an "ability_ids" list gives an empty list, so such a card can match no
    /// ability.
    /// </summary>
    public static List<int> AbilityIds(Tree card) =>
        card.Value("ability_ids") is List<object?> ids ? ids.Select(i => Convert.ToInt32(i, System.Globalization.CultureInfo.InvariantCulture)).ToList() : [];

    /// <summary>
    /// Null when the card's "quest_skill_id" names no record; callers then send kind 0 and empty
    /// texts.
    /// </summary>
    public static Tree? QuestSkill(ApiContext c, Tree card) => c.Master.QuestSkills.GetValueOrDefault(card.Int("quest_skill_id"));

    /// <summary>The quest-skill kind (1 to 7) of a card, 0 for none.</summary>
    public static int QuestSkillKind(ApiContext c, Tree card) =>
        QuestSkill(c, card)?.Text("type") is { } type ? Array.IndexOf(s_questSkillKinds, type) + 1 : 0;

    /// <summary>
    /// Takes the advantage as an argument, so a caller ranking many cards works it out once.
    /// </summary>
    public static CardPowers Powers(ApiContext c, OwnedCard owned, (int YearTypeId, List<int> AbilityIds, DateTimeOffset ChangesAt) advantage) =>
        Powers(Master(c, owned.CardId), owned.Level, advantage);

    /// <summary>
    /// Works for any level, owned or not, which ViewCardMaster uses for the lowest and highest
    /// figures.
    /// </summary>
    public static CardPowers Powers(Tree card, int level, (int YearTypeId, List<int> AbilityIds, DateTimeOffset ChangesAt) advantage)
    {
        var at = CardRules.Power(card, "at", level);
        var df = CardRules.Power(card, "df", level);
        var year = card.Int("year_type_id") == advantage.YearTypeId;
        // Keeps the card's own order of abilities; each match counts as one step, like the school
        // year.
        var matched = AbilityIds(card).Where(advantage.AbilityIds.Contains).ToList();
        var step = (year ? 1 : 0) + matched.Count;
        var percent = 100 + CardRules.AdvantagePercentPerMatch * step;
        // Multiplies before dividing, and the division drops the fraction: a power of 1007 with
        // the year and one ability matched has step 2, so 1007 * 140 / 100 = 1409.
        return new CardPowers(at, df, at * percent / 100, df * percent / 100, step, year, matched);
    }

    /// <summary>
    /// The owned card's own values mixed with figures copied from its master record. The at_ and
    /// df_ figures are the unscaled master values, not powers at the current level.
    /// </summary>
    public static OrderedDictionary<string, object?> UserCard(ApiContext c, OwnedCard owned)
    {
        var card = Master(c, owned.CardId);
        // The user id sent is the account's PublicId, not the Id that the deck table is keyed by.
        return new()
        {
            ["user_id"] = c.Account.PublicId,
            ["card_id"] = owned.CardId,
            ["exp"] = owned.Exp,
            ["level"] = owned.Level,
            ["current_max_level"] = OwnedCards.Cap(c, owned),
            ["usage_pt"] = owned.UsagePt,
            ["special"] = OwnedCards.IsSpecial(c, owned),
            ["count"] = owned.Count,
            ["stored_at"] = owned.StoredAt,
            ["character_id"] = card.Int("character_id"),
            ["year_type_id"] = card.Int("year_type_id"),
            ["rare_type_id"] = card.Int("rare_type_id"),
            ["at_init_level"] = card.Int("at_init_level"),
            ["at_max1_level"] = card.Int("at_max1_level"),
            ["at_max2_level"] = card.Int("at_max2_level"),
            ["df_init_level"] = card.Int("df_init_level"),
            ["df_max1_level"] = card.Int("df_max1_level"),
            ["df_max2_level"] = card.Int("df_max2_level"),
            ["locked"] = owned.Locked,
            ["ability_ids"] = AbilityIds(card),
            ["quest_skill_type_id"] = QuestSkillKind(c, card),
            ["updated_at"] = owned.UpdatedAt,
            ["created_at"] = owned.CreatedAt,
        };
    }

    /// <summary>
    /// Carries only the powers before the advantage; ViewCardAdvantage adds the raised ones.
    /// </summary>
    public static OrderedDictionary<string, object?> ViewCard(ApiContext c, OwnedCard owned)
    {
        var p = Powers(c, owned, CardRules.Advantage(c.Master, c.Now));
        return new()
        {
            ["user_card"] = UserCard(c, owned),
            ["base_offense_power"] = p.BaseAt,
            ["base_defense_power"] = p.BaseDf,
            ["base_total_power"] = p.BaseTotal,
            ["evolved"] = owned.Evolved,
            ["limit_broken_count"] = owned.LimitBrokenCount,
        };
    }

    /// <summary>
    /// Extends the map that ViewCard has just made, so its keys come first and the added ones
    /// follow.
    /// </summary>
    public static OrderedDictionary<string, object?> ViewCardAdvantage(ApiContext c, OwnedCard owned)
    {
        var view = ViewCard(c, owned);
        var p = Powers(c, owned, CardRules.Advantage(c.Master, c.Now));
        view["offense_power"] = p.At;
        view["defense_power"] = p.Df;
        view["total_power"] = p.Total;
        view["advantage_boost_step"] = p.BoostStep;
        // A fixed value here, and so in the battle view as well.
        view["effected"] = false;
        return view;
    }

    /// <summary>
    /// The fullest view: besides the powers it carries the master record, the quest skill's texts
    /// and the parts of the advantage that matched.
    /// </summary>
    public static OrderedDictionary<string, object?> ViewCardBattle(ApiContext c, OwnedCard owned)
    {
        var view = ViewCardAdvantage(c, owned);
        var card = Master(c, owned.CardId);
        var p = Powers(c, owned, CardRules.Advantage(c.Master, c.Now));
        var skill = QuestSkill(c, card);
        view["card"] = Card(c, owned.CardId);
        // Under this key goes the kind from 1 to 7, not the master id of the same name, which Card
        // strips out.
        view["quest_skill_id"] = QuestSkillKind(c, card);
        view["quest_skill_name"] = skill?.Text("name") ?? "";
        view["quest_skill_description"] = skill?.Text("description") ?? "";
        // Matched ids come from the keys of the master's abilities, so each lookup finds its
        // record.
        view["effected_abilities"] = p.MatchedAbilityIds.Select(id => (object?)Ability(c, id)).ToList();
        // Empty when the year did not match; otherwise a label such as "2年生".
        view["effected_year_type_name"] = p.YearMatched ? CardRules.YearLabel(card.Int("year_type_id")) : "";
        return view;
    }

    /// <summary>
    /// Returns a copy, so that an answer does not carry the master record itself; null for an
    /// unknown id.
    /// </summary>
    public static OrderedDictionary<string, object?>? Ability(ApiContext c, int id) => c.Master.Abilities.GetValueOrDefault(id)?.Copy();

    /// <summary>The card's figures from level 1 to its final cap, with and without the day's advantage.</summary>
    public static OrderedDictionary<string, object?> ViewCardMaster(ApiContext c, int cardId)
    {
        var card = Master(c, cardId);
        var advantage = CardRules.Advantage(c.Master, c.Now);
        var min = Powers(card, 1, advantage);
        // The final cap counts all ten limit breaks: for rarity 3 it is 40 + 5 * 10 = 90.
        var max = Powers(card, CardRules.FinalCap(card.Int("rare_type_id")), advantage);
        return new()
        {
            ["card"] = Card(c, cardId),
            ["min_at"] = min.At,
            ["min_df"] = min.Df,
            ["min_total"] = min.Total,
            ["min_at_without_advantage_and_usage_pt"] = min.BaseAt,
            ["min_df_without_advantage_and_usage_pt"] = min.BaseDf,
            ["min_total_without_advantage_and_usage_pt"] = min.BaseTotal,
            ["max_at_without_advantage_and_usage_pt"] = max.BaseAt,
            ["max_df_without_advantage_and_usage_pt"] = max.BaseDf,
            ["max_total_without_advantage_and_usage_pt"] = max.BaseTotal,
        };
    }

    /// <summary>
    /// A card without an album entry still gets a full record, with its flags false and the current
    /// time as created_at.
    /// </summary>
    public static OrderedDictionary<string, object?> UserAlbum(ApiContext c, int cardId)
    {
        var album = OwnedCards.Album(c, cardId);
        return new()
        {
            ["user_id"] = c.Account.PublicId,
            ["card_id"] = cardId,
            ["evolved"] = album?.Evolved ?? false,
            ["special"] = album?.Special ?? false,
            ["evolved_and_special"] = album?.EvolvedAndSpecial ?? false,
            ["usage_pt_max"] = album?.UsagePtMax ?? false,
            ["updated_at"] = c.Now,
            ["created_at"] = album?.CreatedAt ?? c.Now,
        };
    }

    /// <summary>A card's album entry; the owned card's battle view rides along only while the player holds it.</summary>
    public static OrderedDictionary<string, object?> ViewAlbum(ApiContext c, int cardId)
    {
        // Looked up first, so an unknown id is refused before the view is begun.
        var card = Master(c, cardId);
        var owned = OwnedCards.Find(c, cardId);
        var view = new OrderedDictionary<string, object?>
        {
            ["user_album"] = UserAlbum(c, cardId),
            ["view_card_master"] = ViewCardMaster(c, cardId),
            ["character"] = c.Master.Characters.GetValueOrDefault(card.Int("character_id"))?.Copy(),
            ["stored"] = owned?.Stored ?? false,
        };
        // A card put away in the album is still owned and gets its view. For a card not owned the
        // key is left out rather than sent as null.
        if (owned is not null)
            view["view_card"] = ViewCardBattle(c, owned);
        return view;
    }
}
