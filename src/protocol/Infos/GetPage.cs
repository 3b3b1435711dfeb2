namespace Sorvell.Protocol.Infos;

public sealed class GetPageRequest : ServerRequest
{
    public GetPageRequest(int page)
        : base(MethodType.GET, "infos/get_page") =>
        Parameter.Set("page", page);
}
