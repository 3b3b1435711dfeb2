using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tutorials;

public sealed class ResumeSessionRequest : ServerRequest
{
    public ResumeSessionRequest()
        : base(MethodType.GET, "tutorials/resume_session")
    {
    }
}
