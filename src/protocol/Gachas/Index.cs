namespace Sorvell.Protocol.Gachas;

public sealed class IndexRequest : TutorialAwareRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/gachas/", "/tutorials/get_gacha_list/")
    {
    }
}
