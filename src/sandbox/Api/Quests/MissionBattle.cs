using Sorvell.Sandbox.Api.Cards;

namespace Sorvell.Sandbox.Api.Quests;

/// <summary>
/// One battle against a mission, as every mission battle plays it (the quests' missions and the events' raids):
/// each card of the deck attacks once with its power of the mission's kind times the caller's multiplier, and the
/// powers sent add up to the HP the mission lost. The record is the one the battle overlay plays.
/// </summary>
public static class MissionBattle
{
    /// <summary>The deck's power against a mission's kind (4 attack, 5 defence, else both), before any multiplier.</summary>
    public static List<int> CardPowers(ApiContext c, Deck deck, int deckTypeId)
    {
        var advantage = CardRules.Advantage(c.Master, c.Now);
        return deck.CardIds.Select(id => OwnedCards.Find(c, id)).OfType<OwnedCard>().Select(o =>
        {
            var p = CardWire.Powers(c, o, advantage);
            return deckTypeId switch { 4 => p.At, 5 => p.Df, _ => p.Total };
        }).ToList();
    }

    /// <summary>
    /// The battle record and the damage dealt, at most <paramref name="beforeHp"/>. A zeroed battle deals no damage
    /// (the quests' forced failure).
    /// </summary>
    public static (OrderedDictionary<string, object?> Result, int Damage) Build(ApiContext c, Deck deck, QuestMissionDef mission, int beforeHp, double multiplier, bool zeroed = false)
    {
        var advantage = CardRules.Advantage(c.Master, c.Now);
        var owned = deck.CardIds.Select(id => OwnedCards.Get(c, id)).ToList();
        var raw = CardPowers(c, deck, mission.DeckTypeId).Select(p => zeroed ? 0 : (int)Math.Round(p * multiplier / 10)).ToList();
        var total = raw.Sum();
        var damage = Math.Min(total, beforeHp);
        // Scaled down to the HP left, so that the attacks shown end where the gauge does.
        var powers = raw.Select(p => total == 0 ? 0 : (int)((long)p * damage / total)).ToList();
        if (powers.Count > 0)
            powers[^1] += damage - powers.Sum();
        var characters = owned.Select(o => CardWire.Master(c, o.CardId).Int("character_id")).ToList();
        var dresses = new OrderedDictionary<string, object?>();
        foreach (var id in characters.Append(mission.CharacterId).Distinct())
            dresses[QuestCatalog.Id(id)] = "mini";
        var abilities = new OrderedDictionary<string, object?>();
        foreach (var o in owned)
            abilities[QuestCatalog.Id(o.CardId)] = CardWire.AbilityIds(CardWire.Master(c, o.CardId)).Select(i => (object?)i).ToList();
        // Key frames name motions of the battle's lowest layer and the small models' own motions.
        var skills = owned.Select(o => CardWire.QuestSkill(c, CardWire.Master(c, o.CardId)) is not null).ToList();
        var start = mission.TypeId switch { 1 => "scene1-start_last", 5 => "scene1-start_everyone", _ => "scene1-start_random" };
        var keyFrames = new List<object?> { KeyFrame("target", start, "mini_character/admission_01", 10) };
        for (var i = 0; i < owned.Count; i++)
        {
            var attack = (skills[i] ? "scene4-attack+skill_card0" : "scene4-attack_card0") + (i + 1);
            keyFrames.Add(KeyFrame(QuestCatalog.Id(i + 1), attack, i % 2 == 0 ? "mini_character/skill_03" : "mini_character/skill_04", 6));
            keyFrames.Add(KeyFrame("target", attack, "mini_character/failure_02", skills[i] ? 137 : 118));
        }
        var won = damage >= beforeHp;
        var kind = mission.TypeId switch { 1 => "last", 5 => "event", _ => "random" };
        var result = "scene5-result_" + kind + (won ? "_success" : "_failed");
        keyFrames.Add(KeyFrame("target", result, won ? "mini_character/failure_03" : "mini_character/success_02", 4));
        keyFrames.Add(KeyFrame("1", result, won ? "mini_character/success_03" : "mini_character/failure_03", 8));
        return (new()
        {
            ["before_hp"] = beforeHp,
            ["after_hp"] = beforeHp - damage,
            ["cards"] = owned.Select(o => (object?)CardWire.ViewCardBattle(c, o)).ToList(),
            ["card_id_ability_ids_map"] = abilities,
            ["card_powers"] = powers.Select(p => (object?)p).ToList(),
            ["skill_descriptions"] = owned.Select(o => (object?)(CardWire.QuestSkill(c, CardWire.Master(c, o.CardId))?.Text("description") ?? "")).ToList(),
            ["skills_executed"] = skills.Select(x => (object?)x).ToList(),
            ["character_dress_map"] = dresses,
            ["advantage_year_id"] = advantage.YearTypeId,
            ["advantage_year"] = CardRules.YearLabel(advantage.YearTypeId),
            ["advantage_ability_ids"] = advantage.AbilityIds.Select(i => (object?)i).ToList(),
            ["advantage_abilities"] = advantage.AbilityIds.Select(i => (object?)(c.Master.Abilities.GetValueOrDefault(i)?.Text("name") ?? "")).ToList(),
            ["key_frames"] = keyFrames,
        }, damage);
    }

    static OrderedDictionary<string, object?> KeyFrame(string puppet, string scene, string motion, int frame) =>
        new() { ["puppet"] = puppet, ["scene"] = scene, ["motion"] = motion, ["frame"] = frame };
}
