
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Tutorials;

public sealed class GetLoveStoryRequest : ServerRequest
{
    public GetLoveStoryRequest()
        : base(MethodType.GET, "tutorials/get_love_story")
    {
    }
}

public sealed class GetLoveStoryResponse : ServerResponse
{
    public string? ScriptJson { get; private set; }

    public string? StoryTitle { get; private set; }

    public string? StorySubTitle { get; private set; }

    public string? WriterName { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ScriptJson = map.GetValue<string?>("story_json");
        StoryTitle = map.GetValue<string?>("story_title");
        StorySubTitle = map.GetValue<string?>("story_sub_title");
        WriterName = map.GetValue<string?>("writer_name");
    }
}
