using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tutorials;

public sealed class CreateSessionRequest : ServerRequest
{
    public CreateSessionRequest()
        : base(MethodType.POST, "tutorials/create_session")
    {
    }
}
