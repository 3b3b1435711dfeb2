using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Items;
using Sorvell.Protocol.Users;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>What the item-use popup spends for.</summary>
public enum ItemUseType
{
    HealSt = 1,
    HealBp = 2,
    CardLimitBreak = 3,
    RetryMission = 4,
}

/// <summary>
/// Spends items, or premium credit, for one purpose: an AP or BP heal (spent here), a card's limit break or a mission
/// retry (handed back to the opener through its delegates, which close the popup themselves). It lists what the server
/// offers with the owned amounts, asks for the amount when more than one may be used, and confirms first.
/// </summary>
public sealed class ItemUseController : AppSceneSubController
{
    public delegate void OnSelectItemDelegate(ItemUseController controller, Item item, int amount);

    public delegate void OnSelectCreditDelegate(ItemUseController controller, int amount);

    readonly ItemUseListView _itemUseListView;
    ItemUseType _itemUseType;
    int? _targetCardId;

    public ItemUseController() : base("ItemUse")
    {
        var close = new RoundIconButton("close", 44) { Sound = ButtonSounds.Back };
        close.OnClick.Add(OnClickedBackButton);
        _itemUseListView = new ItemUseListView(close);
        Add(new Canvas("ItemUse") { Depth = 20 }.Add(new Node("Root").Fill().Add(Ui.Curtain(), _itemUseListView.At(0.5f, 0.5f))));
    }

    public static new string SceneName => "ItemUse";

    public ItemUseType ItemUseType => _itemUseType;

    public int? TargetCardId => _targetCardId;

    public ItemUseListView ListView => _itemUseListView;

    public static ControllerParameter GenerateParameter(ItemUseType itemUseType, OnSelectItemDelegate? selectItemCallback = null, OnSelectCreditDelegate? selectCreditCallback = null) =>
        new() { ["item_use_type_id"] = (int)itemUseType, ["select_item_callback"] = selectItemCallback, ["select_credit_callback"] = selectCreditCallback };

    /// <summary>The popup for breaking the limit of <paramref name="targetCardId"/>; credit is never offered for it.</summary>
    public static ControllerParameter GenerateParameter(int targetCardId, OnSelectItemDelegate? selectItemCallback, OnSelectCreditDelegate? selectCreditCallback)
    {
        var parameter = GenerateParameter(ItemUseType.CardLimitBreak, selectItemCallback, selectCreditCallback);
        parameter["target_card_id"] = targetCardId;
        return parameter;
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        parameter ??= GenerateParameter(ItemUseType.HealBp);
        _itemUseType = (ItemUseType)(parameter.GetValueOrDefault("item_use_type_id") as int? ?? 0);
        var selectItem = parameter.GetValueOrDefault("select_item_callback") as OnSelectItemDelegate;
        var selectCredit = parameter.GetValueOrDefault("select_credit_callback") as OnSelectCreditDelegate;
        Action<Item, int> onItem = selectItem != null ? (item, amount) => selectItem(this, item, amount) : UseItem;
        Action<int> onCredit = selectCredit != null ? amount => selectCredit(this, amount) : UseCredit;
        void Show(string caption, OrderedDictionary<Item, UserItem?> items, OrderedDictionary<Item, int> usable, List<int>? credit, string? description)
        {
            _itemUseListView.Show(caption, items, usable, credit, description ?? "", onItem, onCredit);
            completion(ControllerTransitionStatus.Completed);
        }
        switch (_itemUseType)
        {
            case ItemUseType.HealSt:
                CommunicateServerOnWillAppear<GetStHealItemsResponse>(new GetStHealItemsRequest(),
                    r => Show("AP回復", r.ItemMap, r.ItemMaxUsableAmountMap, r.UsableCreditAmounts, r.CreditDescription), completion);
                break;
            case ItemUseType.HealBp:
                CommunicateServerOnWillAppear<GetBpHealItemsResponse>(new GetBpHealItemsRequest(),
                    r => Show("BP回復", r.ItemMap, r.ItemMaxUsableAmountMap, r.UsableCreditAmounts, r.CreditDescription), completion);
                break;
            case ItemUseType.CardLimitBreak:
                _targetCardId = parameter.GetValueOrDefault("target_card_id") as int? ?? 0;
                CommunicateServerOnWillAppear<GetCardLimitBreakItemsResponse>(new GetCardLimitBreakItemsRequest(_targetCardId.Value),
                    r => Show("アイテム使用", r.ItemMap, r.ItemMaxUsableAmountMap, null, ""), completion);
                break;
            case ItemUseType.RetryMission:
                CommunicateServerOnWillAppear<GetRetryMissionItemsResponse>(new GetRetryMissionItemsRequest(),
                    r => Show("アイテム使用", r.ItemMap, r.ItemMaxUsableAmountMap, r.UsableCreditAmounts, r.CreditDescription), completion);
                break;
            default:
                completion(ControllerTransitionStatus.Canceled);
                break;
        }
    }

    /// <summary>Spends an item for an AP or BP heal; other purposes spend through their opener.</summary>
    public void UseItem(Item item, int amount)
    {
        if (_itemUseType is not (ItemUseType.HealSt or ItemUseType.HealBp)) return;
        CommunicateServer<HealByItemResponse>(new HealByItemRequest(item.Id, amount),
            _ => ModalDialog.ShowOK("完了", "アイテムを使用しました", () => AppApplication.RemoveController(this)), () => { });
    }

    public void UseCredit(int amount)
    {
        switch (_itemUseType)
        {
            case ItemUseType.HealBp:
                CommunicateServer<HealBpByCreditResponse>(new HealBpByCreditRequest(amount),
                    _ => ModalDialog.ShowOK("完了", "ソルヴェルダイヤを使用してBPを回復しました", () => AppApplication.RemoveController(this)), () => { });
                break;
            case ItemUseType.HealSt:
                CommunicateServer<HealStByCreditResponse>(new HealStByCreditRequest(amount),
                    _ => ModalDialog.ShowOK("完了", "ソルヴェルダイヤを使用してAPを回復しました", () => AppApplication.RemoveController(this)), () => { });
                break;
        }
    }
}

/// <summary>The texts of item amounts and expiry, from the localisation table.</summary>
public static class ItemTexts
{
    public const string CreditName = "ソルヴェルダイヤ";

    static AppLanguageDictionary Texts => AppLanguageDictionary.Japanese;

    static string N0(int amount) => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An amount in the item-use popup: "3個".</summary>
    public static string Count(int amount) => N0(amount) + Texts.ItemCountSuffix;

    /// <summary>An owned amount in the item list.</summary>
    public static string OwnedCount(int amount) => N0(amount) + Texts.ItemCount;

    /// <summary>"期限 あと3日" for a record that expires; empty for one that does not.</summary>
    public static string ExpireAt(DateTimeOffset expiredAt)
    {
        if (expiredAt == default) return "";
        return Texts.ItemExpireAt + AppLocalization.LocalizedApproximateTimeSpan(expiredAt - TimeService.SharedInstance.ServerDateTime);
    }
}
