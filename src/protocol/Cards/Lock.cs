/*
 * Locks or unlocks a card through one endpoint, the flag giving the wanted state rather than a
 * toggle, and returns the album view sent back.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Cards;

public sealed class LockRequest : ServerRequest
{
    public LockRequest(int cardId, bool locked)
        : base(MethodType.POST, "/cards/lock")
    {
        Parameter.Set("card_id", cardId);
        Parameter.Set("locked", locked);
    }
}

public sealed class LockResponse : ServerResponse
{
    public ViewAlbum? ViewAlbum { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewAlbum = Record<ViewAlbum>(map, "view_album");
}
