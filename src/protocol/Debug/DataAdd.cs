/*
 * Fills a GET to the debug add_data path with seven optional texts. A null argument is still
 * handed to Set under its key, so what becomes of it is decided there.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class DataAddRequest : ServerRequest
{
    public DataAddRequest(string? storyId, string? daiaAmount, string? cardExpPt, string? gachaFilm, string? gachaId, string? itemId, string? cardId)
        : base(MethodType.GET, "debug/lists/add_data")
    {
        Parameter.Set("story_id", storyId);
        Parameter.Set("daia_amount", daiaAmount);
        Parameter.Set("card_exp_pt", cardExpPt);
        Parameter.Set("gacha_film", gachaFilm);
        Parameter.Set("gacha_id", gachaId);
        Parameter.Set("item_id", itemId);
        Parameter.Set("card_id", cardId);
    }
}
