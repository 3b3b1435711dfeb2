using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;
using GachaApi = Sorvell.Protocol.Gachas;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// The road of a draw, the same from the gacha screen and from the result: the server's confirmation, the draw, and
/// the parameters of the animation and of the result built from its answer.
/// </summary>
public static class GachaDraw
{
    /// <summary>
    /// Asks with the button's confirmation text and draws on yes. A second press while the question stands is
    /// ignored; the answer clears the flag before anything is sent, so a failed draw leaves the button pressable.
    /// </summary>
    public static void Confirm(AppSceneController screen, ViewGacha gacha, ViewGachaButton button, Func<bool> isOpen, Action<bool> setOpen)
    {
        if (isOpen()) return;
        setOpen(true);
        ModalDialog.ShowYesNo("確認", button.ConformText ?? "", yes =>
        {
            setOpen(false);
            if (!yes) return;
            screen.CommunicateServer<GachaApi.ExecuteResponse>(new GachaApi.ExecuteRequest(gacha.Gacha?.Id ?? 0, button.ExecuteCount, gacha.ByTicket), response =>
                AppApplication.SwitchController(typeof(GachaAnimationController),
                    AnimationParameter(response.Result!, response.Gacha ?? gacha, response.UserModification, response.PaidCreditAmount, response.FilmAmount),
                    null, null, LoadingView.LoadingViewType.Default));
        });
    }

    /// <summary>
    /// The draw animation's parameter, whose next screen is the result. A card's limit-break count is that of its
    /// first card difference (every copy shows the count after the whole draw); a card without one counts 0.
    /// </summary>
    public static ControllerParameter AnimationParameter(Data.Records.Gachas.Result result, ViewGacha? gacha, UserModification? report, int paidCreditAmount, int filmAmount)
    {
        var cards = result.Cards.Where(c => c != null).Select(c => c!).ToList();
        int[] cardIds = [.. cards.Select(c => c.Id)];
        int[] limitBroken = [.. cardIds.Select(id => report?.CardDiffs.FirstOrDefault(d => d?.Card?.Id == id)?.NewLimitBrokenCount ?? 0)];
        var next = GachaResultController.GenerateParameter(cardIds, [.. result.NewCardIds], [.. result.AlbumCardIds], [.. Fill(result.Specials, cardIds.Length)],
            limitBroken, gacha, result.AdditionalContents.Where(c => c != null).Select(c => c!).ToList(), report, paidCreditAmount, filmAmount);
        return GachaAnimationController.GenerateParameter(cardIds, [.. cards.Select(c => c.CharacterId)], [.. Fill(result.Specials, cardIds.Length)],
            [.. cards.Select(c => c.RareType)], [.. Fill(result.VoiceAssetCodes, cardIds.Length)], result.TimeRange, typeof(GachaResultController), next);
    }

    /// <summary>A per-card list cut or padded to one entry a card, so that a short list from the server cannot cut the draw.</summary>
    static IEnumerable<T?> Fill<T>(IReadOnlyList<T> list, int count) => Enumerable.Range(0, count).Select(i => i < list.Count ? list[i] : default);
}
