using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Chats;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(string? targetUserId)
        : base(MethodType.GET, "chats/") =>
        Parameter.Set("target_user_id", targetUserId);
}

public sealed class IndexResponse : ServerResponse
{
    public List<ViewChatResponse> Responses { get; private set; } = [];

    public int MaxMessageLength { get; private set; }

    public ViewChatResponse? LastResponse { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Responses = Records<ViewChatResponse>(map, "responses");
        MaxMessageLength = map.GetValue<int>("max_message_length");
        LastResponse = Responses.Count > 0 ? Responses[^1] : null;
    }
}
