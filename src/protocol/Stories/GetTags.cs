using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetTagsRequest : ServerRequest
{
    public GetTagsRequest()
        : base(MethodType.GET, "stories/get_tags")
    {
    }
}

public sealed class GetTagsResponse : ServerResponse
{
    /// <summary>Every tag of the answer with its chapter count.</summary>
    public OrderedDictionary<ChapterTag, int> TagChapterCountMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        var tags = Records<ChapterTag>(map, "tags");
        var counts = IdMap(RequiredMap(map, "tag_id_chapter_count_map"), IntFromText);
        TagChapterCountMap = ByRecord(tags, tag => tag.Id,
            tag => counts.TryGetValue(tag.Id, out var count) ? count : throw new InvalidDataException("tag " + tag.Id + " has no count"));
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map) =>
        TagChapterCountMap = map.GetValue<OrderedDictionary<ChapterTag, int>?>("tag_chapter_count_map") ?? [];
}
