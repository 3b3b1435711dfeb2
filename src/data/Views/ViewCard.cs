/*
 * Models an owned card for lists, deck editing and battle, in three layers that each add fields to
 * the one below. Each layer's Initialize calls its base first and then reads its own keys from the
 * same dictionary; InitializeOfflineData instead copies from another view. Sorting and display
 * share the virtual Display powers: the base layer answers with base powers and the advantage
 * layer with boosted ones, so the inherited GetValue follows along. Filters and picture names draw
 * on the owned card, which may be missing, so each of them has an answer for null.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

/// <summary>What every card list sorts and filters by.</summary>
public interface ISortableCard
{
    /// <summary>
    /// May be null; implementers must still answer the sort and filter calls.
    /// </summary>
    UserCard? UserCard { get; }
    long GetValue(ViewCard.CardSortType sortType);
    bool Contained(ISet<YearType> yearTypes);
    bool Contained(ISet<RareType> rareTypes);
    bool Contained(ISet<PassiveSkillType> skillTypes);
    /// <summary>
    /// The ids say which abilities to look for, and the counts say how many matches are accepted.
    /// </summary>
    bool Contained(IReadOnlyCollection<int>? abilityIds, ISet<int> counts);
    int DisplayOffensePower { get; }
    int DisplayDefensePower { get; }
    int DisplayTotalPower { get; }
}

/// <summary>An owned card with its base powers: the element of the card lists and their sort model.</summary>
public class ViewCard : Entity, ISortableCard
{
    /// <summary>
    /// The numbers are written out, so members can be moved in the source without changing any
    /// stored or passed value.
    /// </summary>
    public enum CardSortType
    {
        レア度順 = 0,
        レベル順 = 1,
        体力順 = 2,
        知力順 = 3,
        創造力順 = 4,
        解決スキル順 = 5,
        カード熟練度順 = 6,
        取得順 = 7,
        保存順 = 8,
        カードID順 = 9,
    }

    public abstract class ValueKey
    {
        public const string UserCard = "user_card";
        public const string BaseOffensePower = "base_offense_power";
        public const string BaseDefensePower = "base_defense_power";
        public const string BaseTotalPower = "base_total_power";
        public const string Evolved = "evolved";
        public const string LimitBrokenCount = "limit_broken_count";
    }

    public UserCard? UserCard { get; set; }
    public int BaseOffensePower { get; set; }
    public int BaseDefensePower { get; set; }
    public int BaseTotalPower { get; set; }

    /// <summary>The flag the pictures use, not the owned card's.</summary>
    public bool Evolved { get; set; }
    /// <summary>
    /// Held by the view itself and copied along with the powers, not read from the owned card.
    /// </summary>
    public int LimitBrokenCount { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserCard = ConvertTo<UserCard>(dictionary.GetValue(ValueKey.UserCard));
        BaseOffensePower = dictionary.GetValue<int>(ValueKey.BaseOffensePower);
        BaseDefensePower = dictionary.GetValue<int>(ValueKey.BaseDefensePower);
        BaseTotalPower = dictionary.GetValue<int>(ValueKey.BaseTotalPower);
        Evolved = dictionary.GetValue<bool>(ValueKey.Evolved);
        LimitBrokenCount = dictionary.GetValue<int>(ValueKey.LimitBrokenCount);
    }

    /// <summary>
    /// GetValue sorts by these three, so an override changes both the shown power and the sort
    /// order.
    /// </summary>
    public virtual int DisplayOffensePower => BaseOffensePower;
    public virtual int DisplayDefensePower => BaseDefensePower;
    public virtual int DisplayTotalPower => BaseTotalPower;

    /// <summary>The sort value of a key; a key outside the table gives 0, so a stable sort keeps the order.</summary>
    public virtual long GetValue(CardSortType sortType)
    {
        var card = UserCard;
        // Without an owned card even the power keys give 0, although the view has powers of its
        // own.
        if (card is null)
            return 0;
        // The quest skill key packs two criteria into one number: type 3 with rarity 5 gives 305,
        // so cards group by type and then by rarity, as long as rarity ids stay below 100. The
        // cast to long comes before the multiplication, so a large type id cannot overflow int.
        // The date keys use ticks, so earlier dates are smaller.
        return sortType switch
        {
            CardSortType.レア度順 => card.RareTypeId,
            CardSortType.レベル順 => card.Level,
            CardSortType.体力順 => DisplayOffensePower,
            CardSortType.知力順 => DisplayDefensePower,
            CardSortType.創造力順 => DisplayTotalPower,
            CardSortType.解決スキル順 => (long)card.QuestSkillTypeId * 100 + card.RareTypeId,
            CardSortType.カード熟練度順 => card.UsagePt,
            CardSortType.取得順 => card.CreatedAt.Ticks,
            CardSortType.保存順 => card.StoredAt.Ticks,
            CardSortType.カードID順 => card.CardId,
            _ => 0,
        };
    }

    /// <summary>
    /// In these three filters a view without an owned card never passes, and an empty set lets
    /// nothing through. A caller that wants no filter must skip the call.
    /// </summary>
    public bool Contained(ISet<YearType> yearTypes) => UserCard is { } c && yearTypes.Contains(c.YearType);
    public bool Contained(ISet<RareType> rareTypes) => UserCard is { } c && rareTypes.Contains(c.RareType);
    public bool Contained(ISet<PassiveSkillType> skillTypes) => UserCard is { } c && skillTypes.Contains(c.QuestSkillType);

    /// <summary>
    /// The ability filter: active only with exactly two ability ids; the card passes when the number of its
    /// abilities among them (repeats counted) is one of <paramref name="counts"/>.
    /// </summary>
    public bool Contained(IReadOnlyCollection<int>? abilityIds, ISet<int> counts)
    {
        // Null, or any number of ids other than two, means the filter is off and the card passes
        // whatever the counts are.
        if (abilityIds is not { Count: 2 })
            return true;
        // Walks the card's abilities, not the filter's ids. With ids 3 and 7, a card holding 3, 3
        // and 9 scores 2, so it passes for counts holding 2 and fails for counts holding only 1. A
        // missing card scores 0 and passes only if 0 is accepted.
        var held = UserCard?.AbilityIds.Count(abilityIds.Contains) ?? 0;
        return counts.Contains(held);
    }

    /// <summary>
    /// The picture names below need plain values, so a missing card is passed on as id 0 and not
    /// special.
    /// </summary>
    int CardId => UserCard?.CardId ?? 0;
    bool Special => UserCard?.Special ?? false;

    public string FullsizeNoFrameImageAsset => Card.GetFullsizeNoFrameImageAsset(CardId, Evolved, Special);
    public string FullsizeFrameImageAsset => Card.GetFullsizeFrameImageAsset(CardId, Evolved, Special);
    public string HalfsizeFrameImageAsset => Card.GetHalfsizeFrameImageAsset(CardId, Evolved, Special);
    public string RectImageAsset => Card.GetRectImageAsset(CardId, Evolved, Special);
    public string SquareFrameImageAsset => Card.GetSquareFrameImageAsset(CardId, Evolved, Special);
    /// <summary>
    /// The transparent picture has no special variant, so only the id and the evolved flag choose
    /// it.
    /// </summary>
    public string TransparentImageAsset => Card.GetTransparentImageAsset(CardId, Evolved);

    /// <summary>Copies the owned card, base powers, evolved flag and limit breaks of another view.</summary>
    public virtual void InitializeOfflineData(ViewCard source)
    {
        // Checked before the first assignment, so a null source leaves this view unchanged.
        ArgumentNullException.ThrowIfNull(source);
        // The reference is copied, not the card: both views then share one UserCard, and a change
        // to it shows in both.
        UserCard = source.UserCard;
        BaseOffensePower = source.BaseOffensePower;
        BaseDefensePower = source.BaseDefensePower;
        BaseTotalPower = source.BaseTotalPower;
        Evolved = source.Evolved;
        LimitBrokenCount = source.LimitBrokenCount;
    }
}

/// <summary>An owned card with the powers the current advantage bonus gives: the deck editor's element.</summary>
public class ViewCardAdvantage : ViewCard
{
    /// <summary>
    /// Hides the base class's key list but also inherits from it, so the base keys remain reachable
    /// through this name.
    /// </summary>
    public new abstract class ValueKey : ViewCard.ValueKey
    {
        public const string OffensePower = "offense_power";
        public const string DefensePower = "defense_power";
        public const string TotalPower = "total_power";
        public const string AdvantageBoostStep = "advantage_boost_step";
        public const string Effected = "effected";
    }

    public int OffensePower { get; set; }
    public int DefensePower { get; set; }
    public int TotalPower { get; set; }
    public int AdvantageBoostStep { get; set; }
    public bool Effected { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // Fills the owned card and base powers; without this call they would keep their defaults
        // and GetValue would give 0 for each key.
        base.Initialize(dictionary);
        OffensePower = dictionary.GetValue<int>(ValueKey.OffensePower);
        DefensePower = dictionary.GetValue<int>(ValueKey.DefensePower);
        TotalPower = dictionary.GetValue<int>(ValueKey.TotalPower);
        AdvantageBoostStep = dictionary.GetValue<int>(ValueKey.AdvantageBoostStep);
        Effected = dictionary.GetValue(ValueKey.Effected, false);
    }

    /// <summary>
    /// These overrides make the inherited sort use the boosted powers without repeating its table.
    /// </summary>
    public override int DisplayOffensePower => OffensePower;
    public override int DisplayDefensePower => DefensePower;
    public override int DisplayTotalPower => TotalPower;

    /// <summary>Sorts keys 2 to 4 by the advantage powers; the deck editor offers no stored order, so that key gives 0.</summary>
    public override long GetValue(CardSortType sortType) => sortType == CardSortType.保存順 ? 0 : base.GetValue(sortType);

    public override void InitializeOfflineData(ViewCard source)
    {
        base.InitializeOfflineData(source);
        // Offline there is no advantage bonus, so the boosted powers equal the base ones, with
        // step 0 and no effect. Left unset, they would show as 0.
        OffensePower = source.BaseOffensePower;
        DefensePower = source.BaseDefensePower;
        TotalPower = source.BaseTotalPower;
        AdvantageBoostStep = 0;
        Effected = false;
    }
}

/// <summary>An advantage card with its master record, quest skill and the abilities in effect.</summary>
public class ViewCardBattle : ViewCardAdvantage
{
    public new abstract class ValueKey : ViewCardAdvantage.ValueKey
    {
        public const string Card = "card";
        public const string QuestSkillId = "quest_skill_id";
        public const string QuestSkillName = "quest_skill_name";
        public const string QuestSkillDescription = "quest_skill_description";
        public const string EffectedAbilities = "effected_abilities";
        public const string EffectedYearTypeName = "effected_year_type_name";
    }

    public Card? Card { get; set; }
    public PassiveSkillType QuestSkillType { get; set; }
    public string? QuestSkillName { get; set; }
    public string? QuestSkillDescription { get; set; }
    /// <summary>
    /// Starts as an empty list, but entries may be null, so check each one before use.
    /// </summary>
    public List<CardAbility?> EffectedAbilities { get; set; } = [];
    public string? EffectedYearTypeName { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        base.Initialize(dictionary);
        Card = ConvertTo<Card>(dictionary.GetValue(ValueKey.Card));
        // The id is cast straight to the enum; a number without a named member is kept as it is,
        // so a switch over this needs a default case.
        QuestSkillType = (PassiveSkillType)dictionary.GetValue<int>(ValueKey.QuestSkillId);
        QuestSkillName = dictionary.GetValue<string>(ValueKey.QuestSkillName);
        QuestSkillDescription = dictionary.GetValue<string>(ValueKey.QuestSkillDescription);
        EffectedAbilities = ConvertToList<CardAbility>(dictionary.GetValue(ValueKey.EffectedAbilities));
        // The key is optional, and its absence gives null explicitly.
        EffectedYearTypeName = dictionary.ContainsKey(ValueKey.EffectedYearTypeName) ? dictionary.GetValue<string>(ValueKey.EffectedYearTypeName) : null;
    }

    /// <summary>
    /// A null quest skill is allowed and becomes type None with empty texts, whereas a null view
    /// throws when its values are copied.
    /// </summary>
    public static ViewCardBattle CreateOfflineData(Card card, QuestSkill? questSkill, ViewCard viewCard)
    {
        var view = new ViewCardBattle
        {
            Card = card,
            QuestSkillType = questSkill?.GetPassiveSkillType() ?? PassiveSkillType.None,
            QuestSkillName = questSkill is null ? "" : questSkill.Name,
            QuestSkillDescription = questSkill is null ? "" : questSkill.Description,
            EffectedAbilities = [],
            EffectedYearTypeName = null,
        };
        // Fills the owned card and powers, which the initialiser above does not set. The call is
        // virtual and runs the advantage layer's override, so both base and boosted powers are set
        // before the view is returned.
        view.InitializeOfflineData(viewCard);
        return view;
    }
}
