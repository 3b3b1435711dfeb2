using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tutorials;

public sealed class TutorialResetRequest : ServerRequest
{
    public TutorialResetRequest()
        : base(MethodType.GET, "/tutorials/reset")
    {
    }
}
