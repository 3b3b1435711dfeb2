using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetCharactersRequest : ServerRequest
{
    public GetCharactersRequest(int yearTypeId)
        : base(MethodType.GET, "stories/get_characters") =>
        Parameter.Set("year_type_id", yearTypeId);
}

public sealed class GetCharactersResponse : ServerResponse
{
    public List<Character> Characters { get; private set; } = [];

    /// <summary>Character id to the number of its unread stories.</summary>
    public OrderedDictionary<int, int> CharacterIdUnreadStoryCountMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Characters = Records<Character>(map, "characters");
        CharacterIdUnreadStoryCountMap = IdMap(RequiredMap(map, "character_id_unread_story_count_map"), IntFromText);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Characters = map.GetValue<List<Character>?>("characters") ?? [];
        CharacterIdUnreadStoryCountMap = map.GetValue<OrderedDictionary<int, int>?>("character_id_unread_story_count_map") ?? [];
    }
}
