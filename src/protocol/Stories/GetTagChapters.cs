using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetTagChaptersRequest : ServerRequest
{
    public GetTagChaptersRequest(int tagId)
        : base(MethodType.GET, "stories/get_tag_chapters") =>
        Parameter.Set("tag_id", tagId);
}

public sealed class GetTagChaptersResponse : ServerResponse
{
    public ChapterTag? Tag { get; private set; }

    public List<Chapter> Chapters { get; private set; } = [];

    /// <summary>Chapter id to its story counts by status.</summary>
    public OrderedDictionary<int, StatusCountMap> ChaptersStatusCountMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Tag = Record<ChapterTag>(map, "tag");
        Chapters = Records<Chapter>(map, "chapters");
        ChaptersStatusCountMap = StoryMaps.StatusCounts(RequiredMap(map, "status_count_map"), id => id);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Tag = map.GetValue<ChapterTag?>("tag");
        Chapters = map.GetValue<List<Chapter>?>("chapters") ?? [];
        ChaptersStatusCountMap = map.GetValue<OrderedDictionary<int, StatusCountMap>?>("chapters_status_count_map") ?? [];
    }
}
