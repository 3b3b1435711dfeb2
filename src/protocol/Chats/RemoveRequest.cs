using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Chats;

/// <summary>Removes one message of a chat room.</summary>
public sealed class RemoveRequestRequest : ServerRequest
{
    public RemoveRequestRequest(ChatResponse message)
        : base(MethodType.POST, "chats/remove_response")
    {
        Parameter.Set("room_id", message.RoomId);
        Parameter.Set("response_id", message.Id);
    }
}

public sealed class RemoveResponseResponse : ServerResponse
{
    public ViewChatResponse? Response { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        Response = Record<ViewChatResponse>(map, "response");
}
