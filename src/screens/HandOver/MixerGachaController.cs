using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Transport;
using MixerApi = Sorvell.Protocol.MixerGachas;

namespace Sorvell.Screens.HandOver;

/// <summary>
/// The card hand-over: the cards below MR in the shared sorted list, a selection up to the server's limit (a card in
/// a deck or locked cannot be chosen), the point balances per rarity, and the confirmation with the selection. Back
/// leads to the card menu. The first visit after the tutorial shows the hand-over's rule pages once.
/// </summary>
public sealed class MixerGachaController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly Node _top = new("Root");
    readonly MixerGachaCardListView _cardListView;
    readonly MixerGachaListView _mixerGachaListView = new();
    readonly Canvas _canvas = new("MixerGacha");
    RuleView? _ruleView;

    /// <summary>Set once the rule pages have been closed.</summary>
    public const string ReadRulePreference = "ReadMixerGachaControllerRule";

    public MixerGachaController() : base("MixerGacha")
    {
        _cardListView = new MixerGachaCardListView(this, _mixerGachaListView);
        _top.Fill();
        _top.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.3f), _cardListView.Fill(), _header, _mixerGachaListView);
        _mixerGachaListView.Active = false;
        _cardListView.DetailShown = shown => _top.Active = !shown;
        Add(_canvas.Add(_top));
    }

    public static new string SceneName => "MixerGacha";

    public override BgmType BGM => BgmType.MyPage2;

    public MixerGachaCardListView CardListView => _cardListView;

    public MixerGachaListView MixerGachaListView => _mixerGachaListView;

    public RuleView? RuleView => _ruleView;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("mixer_gacha_index"));
        _cardListView.Show();
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        if (TutorialRoot.IsTutorial || PrefUtil.GetBool(ReadRulePreference, false)) return;
        _ruleView = new RuleView();
        _canvas.Add(_ruleView.Fill());
        // Read only once closed: a visit left with the pages open shows them again.
        _ruleView.Show(Tutorial.Type.MixerGacha, 3, () =>
        {
            PrefUtil.SetBool(ReadRulePreference, true);
            _ruleView?.Destroy();
            _ruleView = null;
        });
    }

    public override void OnClickedBackButton()
    {
        if (_ruleView is { } rules)
        {
            rules.Close.Click();
            return;
        }
        if (_mixerGachaListView.Active)
        {
            _mixerGachaListView.OnClickedCancelButton();
            return;
        }
        AppApplication.SwitchController(typeof(CardMenuController), new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }
}

/// <summary>
/// The cards that may be handed over. After a completed hand-over the list comes again from the server and the
/// selection is emptied; a card changed in its detail is replaced in the collection and in the shown list, and one
/// that left the hand (stored, or its last copy handed over) leaves the list.
/// </summary>
public sealed class MixerGachaCardListView : SortedCardListView
{
    readonly MixerGachaListView _balances;
    readonly KitButton _balanceButton = Ui.Button("pt確認", ButtonKind.Dark, 120, 36);
    HashSet<int> _deckCardIds = [];
    int _maxPartyCardCount;
    bool _loaded;

    public MixerGachaCardListView(AppSceneController controller, MixerGachaListView balances) : base("MixerGachaCardListView", controller, "カード受け渡し", "受け渡す")
    {
        _balances = balances;
        Bottom.Add(_balanceButton.Place(24, 16, 120, 36));
        _balanceButton.OnClick.Add(OnClickedMixerGachaListViewButton);
    }

    public string CountText { get; private set; } = "";

    protected override bool UseStoredAt => false;

    bool Locked(int cardId) => _viewCardsCollection.Cards.OfType<ViewCard>().FirstOrDefault(c => c.UserCard?.CardId == cardId)?.UserCard?.Locked == true;

    protected override bool Selectable(int cardId) => !_deckCardIds.Contains(cardId) && !Locked(cardId);

    /// <summary>Whether a tap can choose the card (not in a deck, not locked).</summary>
    public bool CanSelect(int cardId) => Selectable(cardId);

    protected override bool HandOver(int cardId) => !_deckCardIds.Contains(cardId);

    public void Show() =>
        _controller.CommunicateServer<MixerApi.GetCardsResponse>(new MixerApi.GetCardsRequest(), response =>
        {
            // A reload keeps the player's sort; the first load takes the remembered one.
            var status = _loaded ? _viewCardsCollection.SortStatus : DefaultSortStatus.SharedInstance.MixerGachaCardListSortStatus;
            _loaded = true;
            _deckCardIds = [.. response.DeckCardIds];
            _maxPartyCardCount = response.MaxPartyCardCount;
            Open(response.ViewCardsLessThanMR, status, [], response.MaxExchangeCardCount);
        }, () => { });

    protected override void Refreshing()
    {
        DefaultSortStatus.SharedInstance.MixerGachaCardListSortStatus = _viewCardsCollection.SortStatus;
        _selectedCardIds.IntersectWith(_sortedCards.Select(c => c.UserCard?.CardId ?? 0));
    }

    protected override void UpdateTexts()
    {
        base.UpdateTexts();
        var count = Dec(_sortedCards.Count);
        CountText = count + "/" + Dec(_maxPartyCardCount);
        _sheet.Count = (_sortedCards.Count == _maxPartyCardCount ? "<color=#fe4359>" + count + "</color>" : count) + "/" + Dec(_maxPartyCardCount);
    }

    protected override void OnModified(int cardId, ViewAlbum album)
    {
        if (album.Stored || album.ViewCard is not { } changed)
            RemoveCards([cardId]);
        else
        {
            _selectedCardIds.Remove(cardId);
            ReplaceShown(cardId, changed);
            UpdateTexts();
        }
    }

    protected override void OnClickedActionButton()
    {
        if (_selectedCardIds.Count == 0) return;
        AppApplication.AddSubController<MixerGachaExecuteController>(MixerGachaExecuteController.GenerateParameter([.. _selectedCardIds], _ =>
        {
            _selectedCardIds.Clear();
            Show();
        }, null), null);
    }

    public void OnClickedMixerGachaListViewButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        _controller.CommunicateServer<MixerApi.GetMixerGachasResponse>(new MixerApi.GetMixerGachasRequest(), _balances.Show, () => { });
    }
}

/// <summary>The point balance of each rarity against its cost, and how many more cards reach the next reward.</summary>
public sealed class MixerGachaListView : Node
{
    readonly Window _window = Ui.Window("受け渡しpt", WindowSize.M);
    readonly ColumnLayout _mixerGachasArea = new(Space.S) { Name = "Balances" };
    readonly KitButton _closeButton = Ui.SecondaryButton("閉じる").Sounding(null);

    public MixerGachaListView() : base("MixerGachaListView")
    {
        Fill();
        _window.Body.Add(_mixerGachasArea.Place(0, 0, 600, 260), _closeButton.Place(222, 280, 156, 48));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _closeButton.OnClick.Add(OnClickedCancelButton);
    }

    public IEnumerable<MixerGachaListItem> Rows => _mixerGachasArea.Children.OfType<MixerGachaListItem>();

    public void Show(MixerApi.GetMixerGachasResponse response)
    {
        foreach (var (rarity, cost) in response.RareTypeCostMap)
        {
            var amount = response.MixerGachas.FirstOrDefault(g => g.RareType == rarity)?.CurrentAmount ?? 0;
            _mixerGachasArea.AddChild(new MixerGachaListItem()).Set(rarity, amount, cost);
        }
        Active = true;
        _window.Open();
    }

    public void OnClickedCancelButton()
    {
        CommonAudioPlayer.PlaySE("back");
        Active = false;
        foreach (var row in Rows.ToList()) row.Destroy();
    }
}

public sealed class MixerGachaListItem : Node
{
    readonly Label _rarity = Ui.Text(TextStyle.Strong, "", TextTone.Accent, name: "Rarity").Middle().OneLine();
    readonly Label _condition = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, "Condition").Middle().OneLine();
    readonly Label _description = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "Description").Middle().OneLine();

    public MixerGachaListItem() : base("MixerGachaListItem")
    {
        this.Sized(600, 44);
        Add(Ui.ItemFrame(shadow: false).Fill(), _rarity.Place(16, 0, 60, 44), _condition.Place(70, 0, 100, 44), _description.Place(190, 0, 400, 44));
    }

    public string ConditionText => _condition.Text;

    public string DescriptionText => _description.Text;

    public void Set(RareType rarity, int amount, int cost)
    {
        var label = rarity.ToLabel();
        _rarity.Text = label;
        _condition.Text = amount.ToString(CultureInfo.InvariantCulture) + "/" + cost.ToString(CultureInfo.InvariantCulture);
        _description.Text = amount < cost ? "： あと" + (cost - amount).ToString(CultureInfo.InvariantCulture) + "枚渡すと" + label + "以上カード取得！" : "";
    }
}
