namespace Sorvell.Protocol.MixerGachas;

public sealed class GetCardsRequest : ServerRequest
{
    public GetCardsRequest()
        : base(MethodType.GET, "mixer_gachas/get_cards/")
    {
    }
}
