/*
 * Opens the present box: the answer lists the ids of all presents but carries view records for the
 * first page only, with the page size alongside.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Presents;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/presents/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    /// <summary>Every present in the box, in display order.</summary>
    public List<string> AllPresentIds { get; private set; } = [];

    /// <summary>
    /// Divides AllPresentIds into pages. With 25 ids and a page size of 10, the pages hold 10, 10
    /// and 5 ids, the first of them already in ViewPresents.
    /// </summary>
    public int CountPerPage { get; private set; }

    /// <summary>The presents of the first page.</summary>
    public List<ViewPresent> ViewPresents { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        AllPresentIds = map.GetList<string>("all_present_ids");
        CountPerPage = map.GetValue<int>("count_per_page");
        ViewPresents = Records<ViewPresent>(map, "view_presents");
    }
}
