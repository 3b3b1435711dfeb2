namespace Sorvell.Protocol.Stories;

public sealed class GetCharacterStoryTypesRequest : ServerRequest
{
    public GetCharacterStoryTypesRequest(int characterId)
        : base(MethodType.GET, "stories/get_character_story_types") =>
        Parameter.Set("character_id", characterId);
}
