using Sorvell.Protocol.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Pilot;

/// <summary>
/// An account that has played a while, made from a new one at the title by the developers' requests: the events open
/// (the guide stage counted as cleared), crystals, training points and gacha films to spend, more cards for the decks,
/// items of each use and the sub stories' ticket. The friends and their first messages come with every new account.
/// Random runs start from it to meet what a new player cannot reach yet.
/// </summary>
public static class PlayedAccount
{
    /// <summary>Cards of several students and rarities, one of each.</summary>
    public static readonly int[] Cards = [1002, 1005, 1008, 1011, 1014, 1017, 1020, 1023, 1026, 1029];

    /// <summary>Healing, limit breaks, a retry ticket, the sub stories' ticket, an event material and a gift.</summary>
    public static readonly int[] Items = [101, 111, 201, 202, 203, 301, 901, 401, 501, 502];

    /// <summary>Waits for the title's set-up, then makes the account; the game stays on the title.</summary>
    public static Pilot Make(Pilot game)
    {
        game.Until("はじめる").Wait(20);
        Ask<UpdateEventJoinableResponse>(game, new UpdateEventJoinableRequest());
        Ask<EmptyResponse>(game, Grant(credit: "30000", cardExp: "200000", films: "30"));
        foreach (var card in Cards)
            Ask<EmptyResponse>(game, Grant(card: card.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var item in Items)
            for (var i = 0; i < 3; i++)
                Ask<EmptyResponse>(game, Grant(item: item.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return game;
    }

    static DataAddRequest Grant(string? credit = null, string? cardExp = null, string? films = null, string? item = null, string? card = null) =>
        new(storyId: null, daiaAmount: credit, cardExpPt: cardExp, gachaFilm: films, gachaId: null, itemId: item, cardId: card);

    static void Ask<T>(Pilot game, ServerRequest request) where T : ServerResponse, new()
    {
        var answered = false;
        var failed = false;
        ServerRequests.Communicate<T>(request, LoadingView.LoadingViewType.Default, _ => answered = true, _ => failed = true);
        game.UntilTrue(() => answered || failed, "the answer of " + request.RequestPath);
        if (failed)
            throw new PilotException("the played account was not made: " + request.RequestPath + " failed", game);
    }
}
