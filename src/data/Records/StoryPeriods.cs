using System.Globalization;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>
/// The story periods: the school months (from April), the past, the future and "other". Id 0 is the empty
/// period that stands for any id or order the table does not know.
/// </summary>
public sealed class ChapterPeriodType
{
    ChapterPeriodType(int id, string? name, int orderNum)
    {
        Id = id;
        Name = name;
        OrderNum = orderNum;
    }

    public int Id { get; }
    public string? Name { get; }
    public int OrderNum { get; }

    static readonly ChapterPeriodType s_empty = new(0, null, 0);

    public static readonly IReadOnlyDictionary<int, ChapterPeriodType> PeriodTypes = Build();

    static readonly Dictionary<int, int> s_orderNumToId = PeriodTypes.Values.ToDictionary(p => p.OrderNum, p => p.Id);

    static OrderedDictionary<int, ChapterPeriodType> Build()
    {
        var table = new OrderedDictionary<int, ChapterPeriodType> { [0] = s_empty };
        int[] months = [4, 5, 6, 7, 8, 9, 10, 11, 12, 1, 2, 3];
        for (var i = 0; i < months.Length; i++)
            table[months[i]] = new ChapterPeriodType(months[i], months[i].ToString(CultureInfo.InvariantCulture) + "月", i + 1);
        table[13] = new ChapterPeriodType(13, "過去", 13);
        table[14] = new ChapterPeriodType(14, "未来", 14);
        table[15] = new ChapterPeriodType(15, "その他", 15);
        return table;
    }

    public static ChapterPeriodType FindById(int id) => PeriodTypes.TryGetValue(id, out var p) ? p : s_empty;

    public static ChapterPeriodType FindByOrderNum(int orderNum) =>
        s_orderNumToId.TryGetValue(orderNum, out var id) ? FindById(id) : s_empty;
}

/// <summary>The scenario-writer credits; writer 1 is the game's own team and the player's default writer name.</summary>
public static class WriterData
{
    static readonly string[] s_names = ["運営", "浜木綿 ゆう", "水無月 透子", "灯守 ミオ", "小夜 ふみか"];

    public static string GetName(int id) => id is >= 1 and <= 5 ? s_names[id - 1] : "";
}

/// <summary>A list's story counts by read state, as the story index sends them.</summary>
public sealed class StatusCountMap
{
    readonly OrderedDictionary<StoryIndices.Status, int> _statusCountMap;

    public StatusCountMap(OrderedDictionary<StoryIndices.Status, int> counts) => _statusCountMap = counts;

    /// <summary>From the wire form: status numbers as decimal keys, counts as values; null gives no counts.</summary>
    public StatusCountMap(IDictionary<string, object?>? map) =>
        _statusCountMap = map?.ConvertToDictionary<StoryIndices.Status, int>() ?? [];

    public static StatusCountMap CreateOfflineData(int locked, int read, int unlockedAndUnread) => new(new OrderedDictionary<StoryIndices.Status, int>
    {
        [StoryIndices.Status.Locked] = locked,
        [StoryIndices.Status.Read] = read,
        [StoryIndices.Status.UnlockedAndUnread] = unlockedAndUnread,
    });

    int Count(StoryIndices.Status status) => _statusCountMap.TryGetValue(status, out var c) ? c : 0;

    public int UnlockedAndUnreadCount => Count(StoryIndices.Status.UnlockedAndUnread);

    public int TotalCount => _statusCountMap.Values.Sum();

    public bool IsEmpty => TotalCount == 0;

    /// <summary>"全8話 未読1話 未解放2話".</summary>
    public string Text => string.Format(CultureInfo.InvariantCulture, "全{0}話", TotalCount)
        + string.Format(CultureInfo.InvariantCulture, " 未読{0}話", UnlockedAndUnreadCount)
        + string.Format(CultureInfo.InvariantCulture, " 未解放{0}話", Count(StoryIndices.Status.Locked));

    /// <summary>The unread badge's text: null (hidden) at 0 or below, "99+" above 99.</summary>
    public static string? BadgeText(int unlockedUnreadValue) =>
        unlockedUnreadValue <= 0 ? null : unlockedUnreadValue > 99 ? "99+" : unlockedUnreadValue.ToString(CultureInfo.InvariantCulture);
}
