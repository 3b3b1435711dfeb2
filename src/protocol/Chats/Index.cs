namespace Sorvell.Protocol.Chats;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(string? targetUserId)
        : base(MethodType.GET, "chats/") =>
        Parameter.Set("target_user_id", targetUserId);
}
