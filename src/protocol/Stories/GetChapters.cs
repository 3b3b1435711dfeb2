/*
 * Fetches one page of chapters of a given type, with the sort choice and page number passed on as
 * given.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetChaptersRequest : ServerRequest
{
    public GetChaptersRequest(int typeId, bool sortedByPeriodOrder, bool asc, int page)
        : base(MethodType.GET, "stories/get_chapters")
    {
        Parameter.Set("type_id", typeId);
        Parameter.Set("sorted_by_period_order", sortedByPeriodOrder);
        Parameter.Set("asc", asc);
        Parameter.Set("page", page);
    }
}

public sealed class GetChaptersResponse : ServerResponse
{
    public List<ViewChapter> Chapters { get; private set; } = [];

    /// <summary>
    /// Counts pages, not chapters; it comes from the answer and is not computed from the list.
    /// </summary>
    public int TotalPageCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Chapters = Records<ViewChapter>(map, "chapters");
        TotalPageCount = map.GetValue<int>("total_page_count");
    }

    /// <summary>
    /// Takes finished ViewChapter objects instead of building them from records; a null list
    /// becomes empty, so Chapters is never null after reading.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Chapters = map.GetValue<List<ViewChapter>?>("chapters") ?? [];
        TotalPageCount = map.GetValue<int>("total_page_count");
    }
}
