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
