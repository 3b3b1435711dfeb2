/*
 * Asks the server to resume a quest session with a GET that sets no parameters of its own.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Quests;

public sealed class ResumeSessionRequest : ServerRequest
{
    public ResumeSessionRequest()
        : base(MethodType.GET, "quests/resume_session")
    {
    }
}
