/*
 * Fetches a chapter's tags, each with its chapters. The answer holds tags and chapter lists apart,
 * and AfterInitialize joins them by tag id.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetChapterTagsRequest : ServerRequest
{
    public GetChapterTagsRequest(int chapterId)
        : base(MethodType.GET, "stories/get_chapter_tags") =>
        Parameter.Set("chapter_id", chapterId);
}

public sealed class GetChapterTagsResponse : ServerResponse
{
    public OrderedDictionary<ChapterTag, List<Chapter>> TagAndChaptersMap { get; private set; } = [];

    /// <summary>Every key of "tag_id_and_chapters_map" names a tag of "tags" (its first with that id).</summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        var tags = Records<ChapterTag>(map, "tags");
        // Keeps the order of the id map, not of "tags"; a tag without an entry in the id map does
        // not appear.
        var result = new OrderedDictionary<ChapterTag, List<Chapter>>();
        foreach (var (key, chapters) in RequiredMap(map, "tag_id_and_chapters_map"))
        {
            var id = ParseId(key);
            var tag = tags.FirstOrDefault(t => t.Id == id) ?? throw new InvalidDataException("tag " + id + " is not listed");
            // TryAdd refuses a second key that leads to the same tag, instead of silently
            // replacing its chapters.
            if (!result.TryAdd(tag, Entity.ConvertToListSkippingNulls<Chapter>(chapters)))
                throw new InvalidDataException("tag " + id + " is listed twice");
        }
        // Assigned last, so an exception above leaves the previous map whole.
        TagAndChaptersMap = result;
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map) =>
        TagAndChaptersMap = map.GetValue<OrderedDictionary<ChapterTag, List<Chapter>>?>("tag_and_chapters_map") ?? [];
}
