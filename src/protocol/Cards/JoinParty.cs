/*
 * Puts the given cards into the party with one POST that carries all the ids together; the
 * response holds the album view sent back.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Cards;

public sealed class JoinPartyRequest : ServerRequest
{
    public JoinPartyRequest(int[] cardIds)
        : base(MethodType.POST, "/cards/join_party") =>
        Parameter.Set("card_ids", cardIds);
}

public sealed class JoinPartyResponse : ServerResponse
{
    public ViewAlbum? ViewAlbum { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewAlbum = Record<ViewAlbum>(map, "view_album");
}
