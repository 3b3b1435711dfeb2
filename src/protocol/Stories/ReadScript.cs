namespace Sorvell.Protocol.Stories;

public sealed class ReadScriptRequest : ServerRequest
{
    public ReadScriptRequest(int storyId)
        : base(MethodType.POST, "stories/read_script") =>
        Parameter.Set("story_id", storyId);
}
