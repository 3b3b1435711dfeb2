/*
 * Sends a GET without parameters; the path alone selects the skip.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class SkipRequest : ServerRequest
{
    public SkipRequest()
        : base(MethodType.GET, "debug/lists/skip")
    {
    }
}
