/*
 * Takes the given cards out of the party with one POST. Unlike the joining answer, this one
 * carries player data changes as well as the album view.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Cards;

public sealed class UnjoinPartyRequest : ServerRequest
{
    public UnjoinPartyRequest(int[] cardIds)
        : base(MethodType.POST, "/cards/unjoin_party") =>
        Parameter.Set("card_ids", cardIds);
}

public sealed class UnjoinPartyResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    public ViewAlbum? ViewAlbum { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        UserModification = Modification(map);
        ViewAlbum = Record<ViewAlbum>(map, "view_album");
    }
}
