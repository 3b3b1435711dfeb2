using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class TopRequest : ServerRequest
{
    public TopRequest()
        : base(MethodType.GET, "stories/top")
    {
    }
}

public sealed class TopResponse : ServerResponse
{
    public static new class ValueKey
    {
        public const string StatusCountMap = "status_count_map";
        public const string LastReadStoryId = "last_read_story_id";
        public const string Stories = "stories";
        public const string StatusMap = "status_map";
        public const string RecommendedChapter = "recommended_chapter";
        public const string RecommendEndedAt = "recommend_ended_at";
    }

    /// <summary>How the end of a recommendation reads: the 24-hour clock, so 15:00 is not shown as 03:00.</summary>
    public const string RecommendEndedAtFormat = "yyyy年MM月dd日 HH:mmまで";

    public OrderedDictionary<TopCategory, StatusCountMap>? StoryTypesStatusCountMap { get; private set; }

    public int LastReadStoryId { get; private set; }

    /// <summary>Null when the answer lists no stories.</summary>
    public OrderedDictionary<Story, StoryIndices.Status>? StoryStatusMap { get; private set; }

    public ViewChapter? RecommendedChapter { get; private set; }

    public string? RecommendEndedAtText { get; private set; }

    public Item? UnlockSubStoryItem { get; private set; }

    public UserItem? UnlockSubStoryUserItem { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        StoryTypesStatusCountMap = StoryMaps.StatusCounts(RequiredMap(map, ValueKey.StatusCountMap), id => (TopCategory)id);
        LastReadStoryId = map.GetValue<int>(ValueKey.LastReadStoryId);
        if (map.ContainsKey(ValueKey.Stories))
            StoryStatusMap = StoryMaps.StoryStatuses(map);
        if (map.HasValue(ValueKey.RecommendedChapter))
        {
            RecommendedChapter = Record<ViewChapter>(map, ValueKey.RecommendedChapter);
            if (map.HasValue(ValueKey.RecommendEndedAt))
                RecommendEndedAtText = FormatEndedAt(map.GetValue<DateTimeOffset>(ValueKey.RecommendEndedAt));
        }
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.UnlockItems(map);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        StoryTypesStatusCountMap = map.GetValue<OrderedDictionary<TopCategory, StatusCountMap>?>("story_types_status_count_map");
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.OfflineUnlockItems(map);
    }

    /// <summary>The end of a recommendation in the clock of the answer's own offset.</summary>
    public static string FormatEndedAt(DateTimeOffset endedAt) =>
        endedAt.ToString(RecommendEndedAtFormat, System.Globalization.CultureInfo.InvariantCulture);
}
