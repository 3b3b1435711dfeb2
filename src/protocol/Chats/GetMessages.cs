namespace Sorvell.Protocol.Chats;

public sealed class GetMessagesRequest : ServerRequest
{
    public GetMessagesRequest(string? targetUserId, string? lastResponseId)
        : base(MethodType.GET, "chats/get_messages")
    {
        Parameter.Set("target_user_id", targetUserId);
        if (!string.IsNullOrEmpty(lastResponseId))
            Parameter.Set("last_response_id", lastResponseId);
    }
}
