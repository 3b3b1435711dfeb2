/*
 * Carries no parameters; the debug path alone tells the server what to do.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class DeleteClientId : ServerRequest
{
    public DeleteClientId()
        : base(MethodType.GET, "debug/login/delete_client_id")
    {
    }
}
