using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tutorials;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/tutorials/")
    {
    }
}
