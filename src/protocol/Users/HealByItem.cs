using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Users;

public sealed class HealByItemRequest : ServerRequest
{
    public HealByItemRequest(int itemId, int useCount)
        : base(MethodType.POST, "/users/heal_by_item")
    {
        Parameter.Set("item_id", itemId);
        Parameter.Set("use_count", useCount);
    }
}

public sealed class HealByItemResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
