using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetStoryDetailRequest : ServerRequest
{
    public GetStoryDetailRequest(int storyId)
        : base(MethodType.GET, "stories/get_story_detail") =>
        Parameter.Set("story_id", storyId);
}

public sealed class GetStoryDetailResponse : ServerResponse
{
    public Story? Story { get; private set; }

    public Chapter? Chapter { get; private set; }

    /// <summary>The cast.</summary>
    public List<StoryActress> Actresses { get; private set; } = [];

    public string? WriterName { get; private set; }

    public List<Character> Characters { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Story = Record<Story>(map, "story");
        Chapter = Record<Chapter>(map, "chapter");
        Actresses = Records<StoryActress>(map, "actresses");
        WriterName = map.GetValue<string?>("writer_name");
        Characters = Records<Character>(map, "characters");
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Story = map.GetValue<Story?>("story");
        Chapter = map.GetValue<Chapter?>("chapter");
        Actresses = map.GetValue<List<StoryActress>?>("actresses") ?? [];
        WriterName = map.GetValue<string?>("writer_name");
        Characters = map.GetValue<List<Character>?>("characters") ?? [];
    }
}
