using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The cards in hand, sorted and filtered by the remembered state of the list: a tap selects a card for the album
/// (not one in a deck), a long press opens its detail, and the save button stores the selection.
/// </summary>
public sealed class CardListView : SortedCardListView
{
    int _maxPartyCardCount;
    int[] _deckCardIds = [];

    public CardListView(AppSceneController controller) : base("CardListView", controller, "カード一覧", "アルバムへ保存") { }

    public string CountText { get; private set; } = "";

    public bool InDeck(int cardId) => _deckCardIds.Contains(cardId);

    protected override bool UseStoredAt => false;

    protected override bool Selectable(int cardId) => !InDeck(cardId);

    protected override bool HandOver(int cardId) => !InDeck(cardId);

    public void Show(List<ViewCard> cards, int[] deckCardIds, List<int> adbantageAbilityIds, int maxSaveCardCount, int maxPartyCardCount)
    {
        _deckCardIds = deckCardIds;
        _maxPartyCardCount = maxPartyCardCount;
        Open(cards, DefaultSortStatus.SharedInstance.CardListSortStatus, adbantageAbilityIds, maxSaveCardCount);
    }

    /// <summary>The card the tutorial trains, the one its gacha draws last.</summary>
    public const int TutorialCardId = 1362;

    /// <summary>During the tutorial the card it trains stands first, whatever the sort.</summary>
    protected override List<ISortableCard> Arrange(List<ISortableCard> sorted)
    {
        if (!Shell.Toolkit.Tutorial.TutorialRoot.IsTutorial) return sorted;
        var index = sorted.FindIndex(c => c is ViewCard { UserCard.CardId: TutorialCardId });
        if (index <= 0) return sorted;
        var card = sorted[index];
        sorted.RemoveAt(index);
        sorted.Insert(0, card);
        return sorted;
    }

    protected override void Refreshing()
    {
        DefaultSortStatus.SharedInstance.CardListSortStatus = _viewCardsCollection.SortStatus;
        _selectedCardIds.IntersectWith(_sortedCards.Select(c => c.UserCard?.CardId ?? 0));
    }

    protected override void UpdateTexts()
    {
        base.UpdateTexts();
        var count = Dec(_sortedCards.Count);
        CountText = count + "/" + Dec(_maxPartyCardCount);
        _sheet.Count = (_sortedCards.Count == _maxPartyCardCount ? "<color=#fe4359>" + count + "</color>" : count) + "/" + Dec(_maxPartyCardCount);
    }

    /// <summary>
    /// A card changed in the detail: a stored card leaves the list; any other change replaces the card in the
    /// collection and in the shown list, so that scrolling back does not bring the old one, and redraws its cell.
    /// </summary>
    protected override void OnModified(int cardId, ViewAlbum album)
    {
        if (album.Stored || album.ViewCard is not { } changed) RemoveCards([cardId]);
        else ReplaceShown(cardId, changed);
    }

    protected override void OnClickedActionButton()
    {
        var ids = _selectedCardIds.ToArray();
        _controller.CommunicateServer<UnjoinPartyResponse>(new UnjoinPartyRequest(ids), response =>
            ModalDialog.ShowOK("アルバム保存完了", "選択した" + Dec(ids.Length) + "枚のカードを\nアルバムに保存しました", () =>
            {
                _selectedCardIds.Clear();
                RemoveCards(ids);
                ClearAchievementsAnimationController.TryAddController(response.UserModification, null);
            }), () => { });
    }
}
