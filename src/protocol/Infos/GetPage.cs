using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Infos;

public sealed class GetPageRequest : ServerRequest
{
    public GetPageRequest(int page)
        : base(MethodType.GET, "infos/get_page") =>
        Parameter.Set("page", page);
}

public sealed class GetPageResponse : ServerResponse
{
    /// <summary>Each notice with its page address; the two lists correspond by position.</summary>
    public OrderedDictionary<Info, string> InfoUrlMap { get; private set; } = [];

    public List<int> UserReadIds { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        InfoUrlMap = InfoList.Read(map);
        UserReadIds = map.GetList<int>("user_read_ids");
    }
}

/// <summary>The notices of an answer with their addresses.</summary>
static class InfoList
{
    /// <summary>Every notice needs an address at its position; a notice listed twice (by id) cannot be read.</summary>
    public static OrderedDictionary<Info, string> Read(IDictionary<string, object?> map)
    {
        var infos = Entity.ConvertToListSkippingNulls<Info>(map.GetValue("infos"));
        var urls = map.GetList<string>("urls");
        if (urls.Count < infos.Count)
            throw new InvalidDataException("fewer addresses than notices");
        var result = new OrderedDictionary<Info, string>();
        var seen = new HashSet<int>();
        for (var i = 0; i < infos.Count; i++)
        {
            if (!seen.Add(infos[i].Id))
                throw new InvalidDataException("notice " + infos[i].Id + " is listed twice");
            result.Add(infos[i], urls[i]);
        }
        return result;
    }
}
