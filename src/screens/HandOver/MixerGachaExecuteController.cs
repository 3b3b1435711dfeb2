/*
 * Runs a card hand-over as an overlay: it asks the server what the chosen cards would yield, shows
 * that for confirmation, then sends the exchange and shows the rewards. The controller drives
 * three views that start inactive, and the steps are chained through callbacks: confirmation,
 * server answer, reward cards, bonus window, close. The paths out of the confirmation and the
 * results end in Close, which uses the stored success flag and album to decide whether the
 * opener's modified callback runs. The confirm view builds one row per rarity from the server's
 * maps, and the result view keeps a single continuation for its button.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Gacha;
using Sorvell.Screens.Story;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using MixerApi = Sorvell.Protocol.MixerGachas;

namespace Sorvell.Screens.HandOver;

/// <summary>
/// Confirms one hand-over and shows what it brought. Once the server has taken the cards, the opener hears of it
/// however the overlay closes (its result's buttons, the back key), so a list never keeps cards that are gone.
/// </summary>
public sealed class MixerGachaExecuteController : AppSceneSubController
{
    readonly ConfirmExchangeView _confirmExchangeView = new();
    readonly HandOverResultView _cardResultView = new();
    readonly GachaBonusResultView _bonusResultView = new();
    Action<ViewAlbum?>? _onModifiedCallback;
    Action? _onComplete;
    /// <summary>
    /// Album from the exchange answer, held until Close passes it to the opener; it means something
    /// only while _handedOver is true.
    /// </summary>
    ViewAlbum? _album;
    /// <summary>
    /// True from a successful exchange until Close has reported it. A cancelled or failed hand-over
    /// leaves it false, so the opener is not told of a change.
    /// </summary>
    bool _handedOver;
    /// <summary>
    /// The ids the server was asked about, kept so that the OK button sends the same selection.
    /// </summary>
    List<int> _ids = [];

    public MixerGachaExecuteController() : base("MixerGachaExecute")
    {
        _cardResultView.Active = false;
        _bonusResultView.Active = false;
        _confirmExchangeView.Active = false;
        Add(new Canvas("MixerGachaExecute") { Depth = 20 }.Add(new Node("Root").Fill().Add(Ui.Curtain(), _confirmExchangeView, _cardResultView, _bonusResultView)));
        _confirmExchangeView.Ok.OnClick.Add(OnClickedConfirmExchangeOkButton);
        _confirmExchangeView.Cancel.OnClick.Add(OnClickedCancelButton);
    }

    public static new string SceneName => "MixerGachaExecute";

    public ConfirmExchangeView ConfirmExchangeView => _confirmExchangeView;

    public HandOverResultView CardResultView => _cardResultView;

    public GachaBonusResultView BonusResultView => _bonusResultView;

    public static ControllerParameter GenerateParameter(int cardId, Action<ViewAlbum?>? onModifiedCallback, Action? onComplete) =>
        GenerateParameter([cardId], onModifiedCallback, onComplete);

    /// <summary>
    /// The keys must match the strings read in onWillAppear. Callbacks are read there with "as", so
    /// a misspelt key or another delegate type gives null and the callback is silently skipped.
    /// </summary>
    public static ControllerParameter GenerateParameter(List<int> cardIds, Action<ViewAlbum?>? onModifiedCallback, Action? onComplete) => new()
    {
        ["select_card_ids"] = cardIds,
        ["on_modified_callback"] = onModifiedCallback,
        ["on_complete"] = onComplete,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _onModifiedCallback = parameter.GetValueOrDefault("on_modified_callback") as Action<ViewAlbum?>;
        _onComplete = parameter.GetValueOrDefault("on_complete") as Action;
        // A missing value, another type or an empty list cancels the transition before a request
        // is sent. Neither callback runs on this path, since Close is not involved.
        if (parameter.GetValueOrDefault("select_card_ids") is not List<int> { Count: > 0 } ids)
        {
            completion(ControllerTransitionStatus.Canceled);
            return;
        }
        // Takes the list by reference, so its contents must stay unchanged until OK is pressed;
        // otherwise the exchange would send other cards than the ones confirmed.
        _ids = ids;
        CommunicateServerOnWillAppear<MixerApi.BeforeExchangeConfirmResponse>(new MixerApi.BeforeExchangeConfirmRequest(ids), response =>
        {
            // With a card from the profile page among the chosen ones, the transition stays
            // pending until the player answers: yes goes on to the confirmation, no cancels it.
            if (!response.IncludeAppealDeck)
            {
                Confirm(response, completion);
                return;
            }
            ModalDialog.ShowYesNo("確認", "プロフィールページに設定中のカードが\n含まれていますがよろしいですか？", yes =>
            {
                if (yes) Confirm(response, completion);
                else completion(ControllerTransitionStatus.Canceled);
            });
        }, completion);
    }

    void Confirm(MixerApi.BeforeExchangeConfirmResponse response, Action<IControllerTransitionStatus> completion)
    {
        // The view is filled before completion is reported, so the overlay does not finish
        // appearing with empty rows.
        _confirmExchangeView.Show(response);
        completion(ControllerTransitionStatus.Completed);
    }

    public void OnClickedConfirmExchangeOkButton()
    {
        CommonAudioPlayer.PlaySE("ok");
        CommunicateServer<MixerApi.ExchangeResponse>(new MixerApi.ExchangeRequest(_ids), response =>
        {
            // Set before the dialog opens, because the cards are already gone: closing by any
            // route from here on must tell the opener.
            _handedOver = true;
            _album = response.ViewAlbum;
            ModalDialog.ShowOK("受け渡し完了", "新聞部に受け渡しました", () =>
            {
                _confirmExchangeView.Active = false;
                ShowResult(response.GachaResult, response.UserModification, Close);
            });
        }, () => ModalDialog.ShowOK("確認", "カードを受け渡せませんでした", () =>
        {
            // The failure path leaves _handedOver false, so Close runs only the completion
            // callback.
            _confirmExchangeView.Active = false;
            Close();
        }));
    }

    public void OnClickedCancelButton()
    {
        CommonAudioPlayer.PlaySE("back");
        _confirmExchangeView.Active = false;
        Close();
    }

    /// <summary>
    /// Chains the windows by continuation: cards, then bonus, then complete. An empty step is left
    /// out, so with neither cards nor bonus complete runs at once.
    /// </summary>
    void ShowResult(Data.Records.Gachas.Result? result, UserModification? report, Action complete)
    {
        var bonus = result?.AdditionalContents.Where(c => c != null).Select(c => c!).ToList() ?? [];
        Action next = bonus.Count > 0 ? () => _bonusResultView.Show(bonus, complete) : complete;
        var cards = result?.Cards.Where(c => c != null).Select(c => c!).ToList() ?? [];
        if (cards.Count > 0)
        {
            int[] ids = [.. cards.Select(c => c.Id)];
            // Looks up each card's count by id in the report; a missing report or diff gives 0.
            // Two cards with the same id both take the first matching diff.
            int[] counts = [.. ids.Select(id => report?.CardDiffs.FirstOrDefault(d => d?.Card?.Id == id)?.NewLimitBrokenCount ?? 0)];
            // Pads the flags to the number of cards: with 3 cards and 2 flags, the third is false
            // rather than an index out of range.
            bool[] specials = [.. Enumerable.Range(0, ids.Length).Select(i => i < result!.Specials.Count && result.Specials[i])];
            _cardResultView.Show(ids, [.. result!.NewCardIds], [.. result.AlbumCardIds], specials, counts, bonus.Count > 0, next);
        }
        else next();
        // Runs on both branches, even when complete has already closed the overlay. It is static
        // and works from the report alone, so it needs nothing from this controller.
        ShowCardModificationAnimation(report);
    }

    static void ShowCardModificationAnimation(UserModification? report)
    {
        if (report == null) return;
        if (report.CardDiffs.Count == 0)
        {
            ClearAchievementsAnimationController.TryAddController(report, null);
            return;
        }
        // Unlocked stories wait for the animation's callback, so they open after the card changes
        // and only when there are some.
        AppApplication.AddSubController(typeof(CardModificationAnimationSubController), CardModificationAnimationSubController.GenerateParameter(report, false, () =>
        {
            var stories = report.UnlockedStories.Where(s => s != null).Select(s => s!).ToList();
            if (stories.Count > 0)
                AppApplication.AddSubController<UnlockedStoryController>(UnlockedStoryController.GenerateParameter(stories, null, null), null);
        }), null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }

    /// <summary>Closes the overlay; after a hand-over the opener first hears of it, once, whatever closed it.</summary>
    public void Close()
    {
        if (_handedOver)
        {
            // Cleared before the callback, so a second or nested Close does not report the album
            // again. The completion callback below is detached before its call for the same
            // reason.
            _handedOver = false;
            _onModifiedCallback?.Invoke(_album);
        }
        var complete = _onComplete;
        _onComplete = null;
        complete?.Invoke();
        AppApplication.RemoveController(this);
    }

    public override void OnClickedBackButton()
    {
        CommonAudioPlayer.PlaySE("back");
        // Goes straight to Close, so pressing back on the reward cards skips a bonus window still
        // to come.
        Close();
    }
}

/// <summary>What the hand-over adds to each rarity's balance against its cost, and the reward cards that follow.</summary>
public sealed class ConfirmExchangeView : Node
{
    readonly Window _window = Ui.Window("受け渡し確認", WindowSize.L);
    readonly ColumnLayout _exchangeCountView = new(Space.S) { Name = "Counts" };
    readonly Label _expect = Ui.Text(TextStyle.Strong, "", TextTone.Coral, TextAlign.Center, "Expect").Wrapping();
    /// <summary>
    /// Given no sound of its own, as is the cancel button, because the controller's click handlers
    /// play "ok" and "back".
    /// </summary>
    readonly KitButton _ok = Ui.Button("受け渡す", ButtonKind.Primary, 180, Sizes.Button).Sounding(null);
    readonly KitButton _cancel = Ui.Button("キャンセル", ButtonKind.Secondary, 180, Sizes.Button).Sounding(null);

    public ConfirmExchangeView() : base("ConfirmExchangeView")
    {
        Fill();
        _window.Body.Add(Ui.Text(TextStyle.Body, "選んだカードを新聞部に受け渡します。", TextTone.Ink, TextAlign.Center).Place(0, 0, 700, 26),
            _exchangeCountView.Place(100, 36, 500, 250), _expect.Place(0, 296, 700, 52), _cancel.Place(150, 370, 180, Sizes.Button), _ok.Place(370, 370, 180, Sizes.Button));
        _ok.Name = "ConfirmOk";
        Add(_window.At(0.5f, 0.5f));
    }

    public KitButton Ok => _ok;

    public KitButton Cancel => _cancel;

    public string ExpectText => _expect.Text;

    public IEnumerable<ExchangeCountViewItem> Rows => _exchangeCountView.Children.OfType<ExchangeCountViewItem>();

    public void Show(MixerApi.BeforeExchangeConfirmResponse response)
    {
        // Rows is a lazy query over the live children, so it is copied to a list before the rows
        // are destroyed. Clearing them first lets Show be called again without doubling rows.
        foreach (var row in Rows.ToList()) row.Destroy();
        var phrases = new List<string>();
        foreach (var (rarity, cost) in response.RareTypeCostMap)
        {
            // The cost map decides which rarities get a row; a rarity without a balance or a gain
            // counts as 0 there.
            var current = response.MixerGachas.FirstOrDefault(g => g.RareType == rarity)?.CurrentAmount ?? 0;
            var will = response.RareTypeWillExchangeCountMap.GetValueOrDefault(rarity);
            _exchangeCountView.AddChild(new ExchangeCountViewItem()).Set(rarity, cost, current, will);
            // Whole division gives the number of reward cards: cost 10, balance 7 and gain 15 make
            // 22 / 10 = 2. A balance of 3 and a gain of 4 give 0 and no phrase, though the row is
            // still shown. Testing the cost first prevents a division by zero.
            if (cost > 0 && (current + will) / cost is var k and > 0)
                phrases.Add(rarity.ToLabel() + "以上カード" + k.ToString(CultureInfo.InvariantCulture) + "枚");
        }
        _expect.Text = ExpectPhrase(phrases);
        Active = true;
        _window.Open();
    }

    /// <summary>"R以上カード1枚・SR以上カード2枚を報酬として受け取れます。", or nothing without a reward.</summary>
    public static string ExpectPhrase(IReadOnlyList<string> phrases) => phrases.Count == 0 ? "" : string.Join("・", phrases) + "を報酬として受け取れます。";
}

/// <summary>
/// One rarity's row in the confirmation, blank until Set fills it.
/// </summary>
public sealed class ExchangeCountViewItem : Node
{
    readonly Label _rarity = Ui.Text(TextStyle.Strong, "", TextTone.Accent, name: "Rarity").Middle().OneLine();
    readonly Label _value = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, "Value").Middle().OneLine();
    readonly Label _increaseValue = Ui.Text(TextStyle.Strong, "", TextTone.Coral, name: "Increase").Middle().OneLine();

    public ExchangeCountViewItem() : base("ExchangeCountViewItem")
    {
        this.Sized(500, 42);
        Add(Ui.ItemFrame(shadow: false).Fill(), _rarity.Place(20, 0, 80, 42), _value.Place(110, 0, 160, 42), _increaseValue.Place(290, 0, 190, 42));
    }

    public string ValueText => _value.Text;

    public string IncreaseText => _increaseValue.Text;

    public void Set(RareType rarity, int cost, int current, int will)
    {
        _rarity.Text = rarity.ToLabel();
        // Shows the balance as it will be after the hand-over, not the present one: 7 held, 15
        // gained and cost 10 read "22/10" with "(+15)" beside it. A gain of 0 leaves the increase
        // empty.
        _value.Text = (current + will).ToString(CultureInfo.InvariantCulture) + "/" + cost.ToString(CultureInfo.InvariantCulture);
        _increaseValue.Text = will >= 1 ? "(+" + will.ToString(CultureInfo.InvariantCulture) + ")" : "";
    }
}

/// <summary>The reward cards of a hand-over in two rows, with "次へ" when a bonus window follows, else "閉じる".</summary>
public sealed class HandOverResultView : Node
{
    readonly Window _window = Ui.Window("受け取ったカード", WindowSize.XL);
    readonly CardResultPanel _cards = new(790);
    readonly KitButton _button = Ui.Button("閉じる", ButtonKind.Primary, 180, Sizes.Button).Sounding(null);
    /// <summary>
    /// What follows the button press, replaced by each Show and used once.
    /// </summary>
    Action? _next;

    public HandOverResultView() : base("HandOverResultView")
    {
        Fill();
        _window.Body.Add(_cards.Place(0, 10, 790, 330), _button.Place(311, 380, 180, Sizes.Button));
        Add(_window.At(0.5f, 0.5f));
        _button.OnClick.Add(() =>
        {
            CommonAudioPlayer.PlaySE("back");
            Active = false;
            var next = _next;
            // Taken out before it is invoked, so a repeated click cannot run it twice and a Show
            // made inside it keeps its own continuation.
            _next = null;
            next?.Invoke();
        });
    }

    public CardResultPanel Cards => _cards;

    public string ButtonText => _button.Text;

    /// <summary>
    /// cardIds, specials and limitBrokenCounts run in parallel, one entry per card in the same
    /// order; the new and album ids are separate lists of their own length.
    /// </summary>
    public void Show(int[] cardIds, int[] newCardIds, int[] albumCardIds, bool[] specials, int[] limitBrokenCounts, bool hasNext, Action next)
    {
        _next = next;
        // hasNext changes only the label, while next decides what happens, so the caller must keep
        // the two in step; ShowResult derives both from the bonus count.
        _button.Text = hasNext ? "次へ" : "閉じる";
        _cards.Show(cardIds, newCardIds, albumCardIds, specials, limitBrokenCounts, _ => { });
        Active = true;
        _window.Open();
    }
}
