/*
 * Fetches an event's limited cards together with lookup maps keyed by card id for skill name,
 * skill description, character name and quest skill. AfterInitialize reads the cards and the three
 * text maps first, because the quest skill map may be built from one of them.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.LimitedCards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(int eventId)
        : base(MethodType.GET, "event/limited_cards/") =>
        Parameter.Set("event_id", eventId);
}

public sealed class IndexResponse : ServerResponse
{
    public List<ViewCardMaster> Cards { get; private set; } = [];
    public OrderedDictionary<int, string> CardIdSkillNameMap { get; private set; } = [];
    public OrderedDictionary<int, string> CardIdSkillDescriptionMap { get; private set; } = [];
    public OrderedDictionary<int, string> CardIdCharacterNameMap { get; private set; } = [];

    /// <summary>Card id to its quest skill; without the map every card of the name map has a null skill.</summary>
    public OrderedDictionary<int, QuestSkill?> CardIdQuestSkillMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Cards = Records<ViewCardMaster>(map, "cards");
        CardIdSkillNameMap = RequiredTextMap(map, "card_id_skill_name_map");
        CardIdSkillDescriptionMap = RequiredTextMap(map, "card_id_skill_description_map");
        CardIdCharacterNameMap = RequiredTextMap(map, "card_id_character_name_map");
        // Must follow the character name map, whose keys supply the fallback. With names for cards
        // 7 and 9 and no skill map, the result is 7 to null and 9 to null, so a lookup by either
        // id still succeeds.
        CardIdQuestSkillMap = Map(map, "card_id_quest_skill_map") is { } skills
            ? IdMap(skills, Entity.ConvertTo<QuestSkill>)
            : CardIdCharacterNameMap.ConvertValues(_ => (QuestSkill?)null);
    }
}
