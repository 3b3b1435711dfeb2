/*
 * Fetches the details of one card by id: its master view, character name, skill description and
 * quest skill. AfterInitialize fills all four properties, each of which is nullable, so callers
 * must cope with a part that is null.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Cards;

public sealed class GetCardDetailRequest : ServerRequest
{
    public GetCardDetailRequest(int cardId)
        : base(MethodType.GET, "/cards/get_card_detail") =>
        Parameter.Set("card_id", cardId);
}

public sealed class GetCardDetailResponse : ServerResponse
{
    public ViewCardMaster? Card { get; private set; }

    public string? CharacterName { get; private set; }

    public string? SkillDesctiption { get; private set; }

    public QuestSkill? QuestSkill { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Card = Record<ViewCardMaster>(map, "card");
        CharacterName = map.GetValue<string?>("character_name");
        // The key is spelled differently from the property, so a rename of either must leave the
        // key as the server sends it.
        SkillDesctiption = map.GetValue<string?>("skill_description");
        QuestSkill = Record<QuestSkill>(map, "quest_skill");
    }
}
