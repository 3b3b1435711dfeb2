namespace Sorvell.Protocol.MixerGachas;

public sealed class ExchangeRequest : ServerRequest
{
    public ExchangeRequest(IReadOnlyList<int> cardIds)
        : base(MethodType.POST, "mixer_gachas/exchange/") =>
        Parameter.Set("card_ids", cardIds);
}
