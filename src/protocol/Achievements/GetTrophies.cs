namespace Sorvell.Protocol.Achievements;

public sealed class GetTrophiesRequest : ServerRequest
{
    public GetTrophiesRequest()
        : base(MethodType.GET, "/achievements/get_trophies")
    {
    }
}
