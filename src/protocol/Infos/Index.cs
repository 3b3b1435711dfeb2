/*
 * Loads the notices with their addresses through InfoList.Read, which throws on a missing address
 * or a repeated notice id.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Infos;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "infos/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    /// <summary>Each notice with its page address; the two lists correspond by position.</summary>
    public OrderedDictionary<Info, string> InfoUrlMap { get; private set; } = [];

    public int AllInfosCount { get; private set; }

    public List<int> UserReadIds { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        InfoUrlMap = InfoList.Read(map);
        // Comes from its own key and is not checked against InfoUrlMap, so the two counts may
        // differ.
        AllInfosCount = map.GetValue<int>("all_infos_count");
        UserReadIds = map.GetList<int>("user_read_ids");
    }
}
