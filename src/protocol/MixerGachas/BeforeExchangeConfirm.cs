namespace Sorvell.Protocol.MixerGachas;

public sealed class BeforeExchangeConfirmRequest : ServerRequest
{
    public BeforeExchangeConfirmRequest(IReadOnlyList<int> cardIds)
        : base(MethodType.GET, "mixer_gachas/before_exchange_confirm/") =>
        Parameter.Set("card_ids", cardIds);
}
