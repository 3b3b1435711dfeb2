/*
 * Fetches a card's levels, usage rank, skills and abilities by card id. AfterInitialize builds
 * them from a server answer, and AfterInitializeOffline takes typed objects from the map under the
 * same keys. The response class is left unsealed because the limit break response derives from it
 * and inherits both paths, so a change to a key or property here also changes that response.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Cards;

public sealed class GetCardPropertiesRequest : ServerRequest
{
    public GetCardPropertiesRequest(int cardId)
        : base(MethodType.GET, "/cards/get_card_properties") =>
        Parameter.Set("card_id", cardId);
}

/// <summary>A card's levels, usage rank and abilities, as the card detail shows them.</summary>
public class GetCardPropertiesResponse : ServerResponse
{
    public ViewAlbum? ViewAlbum { get; private set; }
    public List<CardAbility> Abilities { get; private set; } = [];
    public Skill? Skill { get; private set; }
    public QuestSkill? QuestSkill { get; private set; }
    public string? AbilityTextTop { get; private set; }
    public string? AbilityTextBottom { get; private set; }
    public string? EffectedRate { get; private set; }
    public int UsageRank { get; private set; }
    public int MaxUsageRank { get; private set; }
    public int UsagePtInCurrentRank { get; private set; }
    public int RequiredUsagePtToNextRank { get; private set; }

    /// <summary>Level to the experience it requires.</summary>
    public OrderedDictionary<int, int>? LevelRequiredExpMap { get; private set; }
    /// <summary>
    /// Stays 0 when a server answer leaves the key out, so 0 alone does not mean the top level;
    /// IsMaxLevel tells the two cases apart.
    /// </summary>
    public int RequiredExpToNextLevel { get; private set; }
    /// <summary>
    /// This map and the other level maps are nullable and get no empty substitute on either path,
    /// so callers must check for null before looking up a level.
    /// </summary>
    public OrderedDictionary<int, int>? LevelAtMap { get; private set; }
    public OrderedDictionary<int, int>? LevelDfMap { get; private set; }
    public OrderedDictionary<int, int>? LevelTotalMap { get; private set; }

    /// <summary>True when the answer says no experience is needed for the next level.</summary>
    public bool IsMaxLevel { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ViewAlbum = Record<ViewAlbum>(map, "view_album");
        Abilities = Records<CardAbility>(map, "abilities");
        Skill = Record<Skill>(map, "skill");
        QuestSkill = Record<QuestSkill>(map, "quest_skill");
        AbilityTextTop = map.GetValue<string?>("ability_text_top");
        AbilityTextBottom = map.GetValue<string?>("ability_text_bottom");
        // When the key is absent the property keeps its earlier value, which is null on a new
        // response; the offline path gives an empty string instead of null.
        if (map.ContainsKey("effected_rate"))
            EffectedRate = map.GetValue<string?>("effected_rate");
        UsageRank = map.GetValue<int>("usage_rank");
        MaxUsageRank = map.GetValue<int>("max_usage_rank");
        UsagePtInCurrentRank = map.GetValue<int>("usage_pt_in_current_rank");
        RequiredUsagePtToNextRank = map.GetValue<int>("required_usage_pt_to_next_rank");
        LevelRequiredExpMap = IntMap(map, "level_required_exp_map");
        // The top level is decided only when the server sends the figure: 0 sets IsMaxLevel to
        // true, 250 sets it to false, and an absent key leaves it false. Without the key check, an
        // answer lacking the figure could not be told from one that says 0.
        if (map.ContainsKey("required_exp_to_next_level"))
        {
            RequiredExpToNextLevel = map.GetValue<int>("required_exp_to_next_level");
            IsMaxLevel = RequiredExpToNextLevel == 0;
        }
        LevelAtMap = IntMap(map, "level_at_map");
        LevelDfMap = IntMap(map, "level_df_map");
        LevelTotalMap = IntMap(map, "level_total_map");
    }

    /// <summary>
    /// Reads finished objects, so no record or map is built here; the keys must stay in step with
    /// those of AfterInitialize. Abilities falls back to an empty list, while the single records
    /// and level maps may stay null.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        ViewAlbum = map.GetValue<ViewAlbum?>("view_album");
        Abilities = map.GetValue<List<CardAbility>?>("abilities") ?? [];
        Skill = map.GetValue<Skill?>("skill");
        QuestSkill = map.GetValue<QuestSkill?>("quest_skill");
        AbilityTextTop = map.GetValue<string?>("ability_text_top");
        AbilityTextBottom = map.GetValue<string?>("ability_text_bottom");
        EffectedRate = map.GetValue<string?>("effected_rate") ?? "";
        UsageRank = map.GetValue<int>("usage_rank");
        MaxUsageRank = map.GetValue<int>("max_usage_rank");
        UsagePtInCurrentRank = map.GetValue<int>("usage_pt_in_current_rank");
        RequiredUsagePtToNextRank = map.GetValue<int>("required_usage_pt_to_next_rank");
        LevelRequiredExpMap = map.GetValue<OrderedDictionary<int, int>?>("level_required_exp_map");
        RequiredExpToNextLevel = map.GetValue<int>("required_exp_to_next_level");
        // No key is tested on this path, so the flag follows directly from the value just read and
        // must be set after it.
        IsMaxLevel = RequiredExpToNextLevel == 0;
        LevelAtMap = map.GetValue<OrderedDictionary<int, int>?>("level_at_map");
        LevelDfMap = map.GetValue<OrderedDictionary<int, int>?>("level_df_map");
        LevelTotalMap = map.GetValue<OrderedDictionary<int, int>?>("level_total_map");
    }
}
