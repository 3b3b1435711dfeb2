/*
 * Posts the end of a friendship with the given user; the response reads nothing from the answer
 * map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Friendships;

public sealed class BreakOffRequest : ServerRequest
{
    public BreakOffRequest(string? friendUserId)
        : base(MethodType.POST, "friendships/break_off") =>
        Parameter.Set("friend_id", friendUserId);
}

public sealed class BreakOffResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
