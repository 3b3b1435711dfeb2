/*
 * Fetches the trophy list: the request is a GET that sets no parameters, and the response fills
 * its list from "view_trophies" when AfterInitialize receives the answer's map.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Achievements;

public sealed class GetTrophiesRequest : ServerRequest
{
    public GetTrophiesRequest()
        : base(MethodType.GET, "/achievements/get_trophies")
    {
    }
}

public sealed class GetTrophiesResponse : ServerResponse
{
    public List<ViewTrophy> ViewTrophies { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewTrophies = Records<ViewTrophy>(map, "view_trophies");
}
