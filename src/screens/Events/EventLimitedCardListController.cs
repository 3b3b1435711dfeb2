/*
 * Shows the cards tied to one event in a window over the current screen. On entry the controller
 * takes the event id from its parameter, asks the server for the index and, once the answer comes,
 * fills the list with one row per card and reports the transition as completed. The answer is kept
 * because a row hands back only its card, while the detail view also needs the character name,
 * skill description and quest skill, which are looked up by card id in the answer's maps.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Utilities;
using LimitedCardsApi = Sorvell.Protocol.Event.LimitedCards;

namespace Sorvell.Screens.Events;

/// <summary>
/// The cards only an event gives, over the screen: each with its icon, name and greatest powers, and its detail (the
/// card's picture, its student, its skill and quest skill). The back key closes the detail first, then the list.
/// </summary>
public sealed class EventLimitedCardListController : AppSceneSubController
{
    readonly Window _window = new("イベント限定カード", WindowSize.L);
    readonly ColumnLayout _rows;
    readonly RoundIconButton _close = new("close", 44) { Sound = ButtonSounds.Back, Name = "Close" };
    readonly CardDetailView _cardDetailView = new();
    /// <summary>
    /// Set by Show together with the rows, so the maps read on a click belong to the same answer as
    /// the row that was clicked. Null until the first answer has come.
    /// </summary>
    LimitedCardsApi.IndexResponse? _indexResponse;
    int _eventId;

    public EventLimitedCardListController() : base("EventLimitedCardListController")
    {
        _window.At(0.5f, 0.5f);
        // The list is 8 wider than a row, 648 against 640. The out argument hands back the column
        // that Show fills and Rows reads.
        var list = Ui.List(LimitedCardListItem.RowWidth + 8, 400, out _rows, Space.S);
        _window.Body.Add(list.Fill());
        _close.At(1, 1, -14, -10);
        _close.OnClick.Add(OnClickedCloseButton);
        _window.Add(_close);
        Add(new Canvas("EventLimitedCardList") { Depth = 20 }.Add(Ui.Curtain(), _window, _cardDetailView));
    }

    public static new string SceneName => "EventLimitedCardList";

    /// <summary>
    /// Builds a new list on each read, so a caller holds a snapshot that a later Show does not
    /// update.
    /// </summary>
    public IReadOnlyList<LimitedCardListItem> Rows => [.. _rows.Children.OfType<LimitedCardListItem>()];

    public CardDetailView Detail => _cardDetailView;

    public int EventId => _eventId;

    public static ControllerParameter GenerateParameter(int eventId) => new() { ["event_id"] = eventId };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // An empty parameter falls back to event 1; one that has entries is read as it stands.
        if (parameter.Count == 0)
            parameter = GenerateParameter(1);
        _eventId = parameter.GetValue<int>("event_id");
        // Success reports Completed only after the rows are built. The same delegate goes in as
        // the last argument, so that the call can report a status of its own.
        CommunicateServerOnWillAppear<LimitedCardsApi.IndexResponse>(new LimitedCardsApi.IndexRequest(_eventId), response =>
        {
            Show(response);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    void Show(LimitedCardsApi.IndexResponse response)
    {
        _indexResponse = response;
        // The old rows go first, so a second answer replaces the list instead of adding to it.
        _rows.DestroyChildren();
        foreach (var card in response.Cards)
            _rows.AddChild(new LimitedCardListItem()).Show(card, OnClickedDetailButton);
    }

    public void OnClickedDetailButton(ViewCardMaster card)
    {
        // A view without its card record is looked up under id 0.
        var id = card.Card?.Id ?? 0;
        var response = _indexResponse;
        // A card missing from one of the maps shows that part empty.
        _cardDetailView.Show(card, response?.CardIdCharacterNameMap.GetValueOrDefault(id), response?.CardIdSkillDescriptionMap.GetValueOrDefault(id),
            response?.CardIdQuestSkillMap.GetValueOrDefault(id));
    }

    public void OnClickedCloseButton() => AppApplication.RemoveController(this);

    public override void OnClickedBackButton()
    {
        // Returning here keeps the base handler from running, so one press closes one layer.
        if (_cardDetailView.Active)
        {
            _cardDetailView.OnClickedCloseButton();
            return;
        }
        base.OnClickedBackButton();
    }
}

/// <summary>One limited card: its icon, name and its greatest physical, intellect and imagination, and the detail button.</summary>
public sealed class LimitedCardListItem : Node
{
    /// <summary>
    /// The controller sizes its list from this too. The detail button starts at 640 - 112 = 528 and
    /// is 96 wide, which leaves 16 free at the right edge.
    /// </summary>
    public const float RowWidth = 640;

    readonly AsyncTextureLoader _cardIcon = new(TextureFit.Contain, "CardIcon");
    readonly Label _cardName = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "CardName").OneLine(ellipsis: true);
    readonly Label _physical = Ui.Text(TextStyle.Strong, "", TextTone.Coral, name: "Physical").OneLine();
    readonly Label _intellect = Ui.Text(TextStyle.Strong, "", TextTone.Accent, name: "Intellect").OneLine();
    readonly Label _imagination = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Imagination").OneLine();
    readonly KitButton _detailButton = Ui.Button("詳細", ButtonKind.Secondary, 96, 40);

    public LimitedCardListItem() : base("LimitedCardListItem")
    {
        this.Sized(RowWidth, 100);
        Add(Ui.ItemFrame().Fill(), _cardIcon.Place(10, 8, 84, 84), _cardName.Place(108, 10, 400, 28),
            Ui.Text(TextStyle.Caption, "体力", TextTone.Secondary).Place(108, 48, 40, 18), _physical.Place(108, 64, 110, 26),
            Ui.Text(TextStyle.Caption, "知力", TextTone.Secondary).Place(226, 48, 40, 18), _intellect.Place(226, 64, 110, 26),
            Ui.Text(TextStyle.Caption, "総合", TextTone.Secondary).Place(344, 48, 40, 18), _imagination.Place(344, 64, 120, 26),
            _detailButton.Place(RowWidth - 112, 30, 96, 40));
    }

    public string CardName => _cardName.Text;

    /// <summary>
    /// Joins the formatted label texts, so it gives what is on show and not the raw numbers.
    /// </summary>
    public string Powers => _physical.Text + " " + _intellect.Text + " " + _imagination.Text;

    public KitButton DetailButton => _detailButton;

    public void Show(ViewCardMaster card, Action<ViewCardMaster> onClick)
    {
        // A null card record becomes id 0 for the icon, the same fallback as in the controller's
        // click handler.
        var id = card.Card?.Id ?? 0;
        _cardIcon.Load(Card.GetSquareFrameImageAsset(id, false, false));
        _cardName.Text = card.Card?.Name ?? "";
        _physical.Text = EventUtil.Number(card.MaxAtWithoutAdvantageAndUsagePt);
        _intellect.Text = EventUtil.Number(card.MaxDfWithoutAdvantageAndUsagePt);
        // This label takes the card's total, in keeping with the 総合 caption above it.
        _imagination.Text = EventUtil.Number(card.MaxTotalWithoutAdvantageAndUsagePt);
        // The closure holds this row's card, so the controller's handler receives it without
        // searching the list.
        _detailButton.OnClick.Set(() => onClick(card));
    }
}
