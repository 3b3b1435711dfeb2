using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Chats;

public sealed class PostAllFriendsRequest : ServerRequest
{
    public PostAllFriendsRequest(string? message)
        : base(MethodType.POST, "chats/post_all_friends") =>
        Parameter.Set("message", message);
}

public sealed class PostAllFriendsResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
