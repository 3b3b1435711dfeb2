/*
 * Fetches the characters grouped by relation type, as two maps that share the relation type id as
 * key: one gives the group's name, the other its characters. AfterInitialize parses a server
 * answer, and AfterInitializeOffline takes finished maps.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.CharacterRoomIndices;

public sealed class GetCharactersRequest : ServerRequest
{
    public GetCharactersRequest()
        : base(MethodType.GET, "/character_room_indices/get_characters")
    {
    }
}

public sealed class GetCharactersResponse : ServerResponse
{
    /// <summary>Relation type id to its display name.</summary>
    public OrderedDictionary<int, string> RelationTypeIdNameMap { get; private set; } = [];

    /// <summary>Relation type id to its characters, in the server's order.</summary>
    public OrderedDictionary<int, List<ViewCharacter>> RelationTypeIdCharactersMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        RelationTypeIdNameMap = RequiredTextMap(map, "relation_type_id_name_map");
        // RecordListMap yields null for a missing map; turning that into an exception stops a
        // broken answer from looking like a player with no characters.
        RelationTypeIdCharactersMap = RecordListMap<ViewCharacter>(map, "relation_type_id_characters_map")
            ?? throw new InvalidDataException("\"relation_type_id_characters_map\" is missing");
    }

    /// <summary>
    /// More lenient than the server path: a null map becomes an empty one here instead of an
    /// exception.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        RelationTypeIdNameMap = map.GetValue<OrderedDictionary<int, string>?>("relation_type_id_name_map") ?? [];
        RelationTypeIdCharactersMap = map.GetValue<OrderedDictionary<int, List<ViewCharacter>>?>("relation_type_id_characters_map") ?? [];
    }
}
