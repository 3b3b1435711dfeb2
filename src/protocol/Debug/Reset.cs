/*
 * Sends a GET without parameters; the path alone selects the reset.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class ResetRequest : ServerRequest
{
    public ResetRequest()
        : base(MethodType.GET, "debug/lists/reset")
    {
    }
}
