using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tutorials;

public sealed class SetParamForEndMovieRequest : ServerRequest
{
    public SetParamForEndMovieRequest()
        : base(MethodType.GET, "/tutorials/set_param_for_end_movie")
    {
    }
}
