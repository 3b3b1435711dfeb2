namespace Sorvell.Protocol.Stories;

public sealed class GetCharacterStoriesRequest : ServerRequest
{
    public GetCharacterStoriesRequest(int characterId, int storyTypeId)
        : base(MethodType.GET, "stories/get_character_stories")
    {
        Parameter.Set("character_id", characterId);
        Parameter.Set("story_type_id", storyTypeId);
    }
}
