/*
 * Posts the player's message text, null included, as the one parameter "message"; the response
 * takes nothing from the answer map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Users;

public sealed class UpdateMessageRequest : ServerRequest
{
    public UpdateMessageRequest(string? message)
        : base(MethodType.POST, "users/update_message") =>
        Parameter.Set("message", message);
}

public sealed class UpdateMessageResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
