/*
 * Loads the gacha list, by a normal or a tutorial path that the request hands to its base class.
 * The response keeps the full list, two selections from it and the player's amounts.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Gachas;

public sealed class IndexRequest : TutorialAwareRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/gachas/", "/tutorials/get_gacha_list/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    public List<ViewGacha> ViewGachas { get; private set; } = [];

    public List<ViewGacha> TicketOnlyGachas { get; private set; } = [];

    public List<ViewGacha> FilmGachas { get; private set; } = [];

    public int PaidCreditAmount { get; private set; }

    public int GachaFilmAmount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ViewGachas = Records<ViewGacha>(map, "view_gachas");
        // A gacha that cannot be paid for with credit is drawn with tickets only.
        TicketOnlyGachas = [.. ViewGachas.Where(gacha => gacha.Gacha is { MaxMultiExecutableCountByCost: 0 })];
        // Both selections filter ViewGachas, so it must be set first; they share its objects, and
        // one gacha can be in both.
        FilmGachas = [.. ViewGachas.Where(gacha => gacha.FilmOnly)];
        PaidCreditAmount = map.GetValue<int>("paid_credit_amount");
        GachaFilmAmount = map.GetValue<int>("gacha_film_amount");
    }
}
