using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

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

public class GetMessagesResponse : ServerResponse
{
    public List<ViewChatResponse> Responses { get; private set; } = [];

    /// <summary>The id of the last message; null for none.</summary>
    public string? LastResponseId { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Responses = Records<ViewChatResponse>(map, "responses");
        LastResponseId = Responses.Count > 0 ? Responses[^1].Response?.Id : null;
    }
}
