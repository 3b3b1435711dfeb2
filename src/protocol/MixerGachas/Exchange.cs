/*
 * Hands over the chosen cards by POST and reads the gacha result, the changes to the player's data
 * and the album view from the answer.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.MixerGachas;

public sealed class ExchangeRequest : ServerRequest
{
    public ExchangeRequest(IReadOnlyList<int> cardIds)
        : base(MethodType.POST, "mixer_gachas/exchange/") =>
        Parameter.Set("card_ids", cardIds);
}

public sealed class ExchangeResponse : ServerResponse
{
    /// <summary>
    /// Null until AfterInitialize has run, like the two properties below, so callers must check
    /// before use.
    /// </summary>
    public Data.Records.Gachas.Result? GachaResult { get; private set; }

    public UserModification? UserModification { get; private set; }

    public ViewAlbum? ViewAlbum { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        GachaResult = Record<Data.Records.Gachas.Result>(map, "gacha_result");
        UserModification = Modification(map);
        ViewAlbum = Record<ViewAlbum>(map, "view_album");
    }
}
