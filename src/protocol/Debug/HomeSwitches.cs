using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

/// <summary>The next home entry plays forced messages and then opens the screen the server names.</summary>
public sealed class ForciblyMessagesRequest : ServerRequest
{
    public ForciblyMessagesRequest()
        : base(MethodType.POST, "debug/my_pages/forcibly_messages")
    {
    }
}

/// <summary>The account goes back into the home tutorial.</summary>
public sealed class StartMyPageTutorialRequest : ServerRequest
{
    public StartMyPageTutorialRequest()
        : base(MethodType.POST, "debug/tutorials/start_my_page")
    {
    }
}
