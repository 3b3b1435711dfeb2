/*
 * Lets the player pick an item or credit, settle an amount and confirm it before the caller hears
 * of it. Show builds the rows, and a row's button calls back into the view, which either asks for
 * confirmation at once or opens the count page first. Both routes end in a yes/no dialog whose yes
 * runs the callback given to Show. Show also keeps the limits and the credit description in fields
 * for those later clicks, so it has to run before the rows or the callbacks mean anything.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>The item-use window: the list of offered items (and the credit row last), and the page that asks how many.</summary>
public sealed class ItemUseListView : Node
{
    readonly Window _window;
    readonly Node _listPage;
    readonly ColumnLayout _rows;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "使用できるアイテムがありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly ItemUseCountSelectView _itemUseCountSelectView;
    readonly List<ItemUseListItem> _itemListItems = [];
    /// <summary>
    /// The limit per item, kept from Show for the click handler; an item missing here counts as 0.
    /// </summary>
    OrderedDictionary<Item, int> _itemMaxUsableAmountMap = [];
    string _creditDescription = "";
    /// <summary>
    /// Null until Show stores it; the confirm methods call it with ?. so a yes before that does
    /// nothing.
    /// </summary>
    Action<Item, int>? _onSubmittedItemAmount;
    Action<int>? _onSubmittedCreditAmount;

    public ItemUseListView(Button close) : base("ItemUseListView")
    {
        this.Sized(Window.SizeOf(WindowSize.L).X, Window.SizeOf(WindowSize.L).Y);
        _window = AddChild(new Window("アイテム使用", WindowSize.L));
        _window.Fill();
        _listPage = _window.Body.AddChild(new Node("ListPage")).Fill();
        _listPage.Add(Ui.List(690, 400, out _rows, Space.S).At(0.5f, 1, 0, 0), _emptyText.Fill());
        _itemUseCountSelectView = _window.Body.AddChild(new ItemUseCountSelectView(this));
        _itemUseCountSelectView.Fill();
        // Both pages fill the same window body, so the count page starts hidden and ShowList hides
        // it again.
        _itemUseCountSelectView.Active = false;
        _window.Add(close.At(1, 1, -14, -10));
    }

    public IReadOnlyList<ItemUseListItem> Rows => _itemListItems;

    public ItemUseCountSelectView CountPage => _itemUseCountSelectView;

    public bool ListShown => _listPage.Active;

    /// <summary>
    /// The player's credit as read when Show ran; the credit row and the count page both use this
    /// one value.
    /// </summary>
    public int CreditAmount { get; private set; }

    public void Show(string caption, OrderedDictionary<Item, UserItem?> itemMap, OrderedDictionary<Item, int> itemMaxUsableAmountMap, List<int>? usableCreditAmounts,
        string creditDescription, Action<Item, int> onSubmittedItemAmount, Action<int> onSubmittedCreditAmount)
    {
        _onSubmittedItemAmount = onSubmittedItemAmount;
        _onSubmittedCreditAmount = onSubmittedCreditAmount;
        _creditDescription = creditDescription;
        _itemMaxUsableAmountMap = itemMaxUsableAmountMap;
        _window.Title = caption;
        foreach (var (item, owned) in itemMap)
        {
            var row = _rows.AddChild(new ItemUseListItem());
            // An item without an entry in the limit map gets 0, which leaves its row listed but
            // its button unusable.
            row.SetItem(item, owned, itemMaxUsableAmountMap.GetValueOrDefault(item), OnClickedUseItemButton);
            _itemListItems.Add(row);
        }
        CreditAmount = UserService.SharedInstance.Credit;
        // The credit row needs both an offered amount and some credit in hand: with 0 credit it is
        // left out entirely, even if amounts are offered. It is added after the items, so it
        // stands last.
        if (usableCreditAmounts is { Count: > 0 } && CreditAmount > 0)
        {
            var row = _rows.AddChild(new ItemUseListItem());
            row.SetCredit(CreditAmount, usableCreditAmounts, creditDescription, OnClickedUseCreditButton);
            _itemListItems.Add(row);
        }
        // Decided after the credit row, so a list holding credit alone does not count as empty.
        _emptyText.Active = _itemListItems.Count == 0;
        ShowList();
        Active = true;
    }

    public void ShowList()
    {
        _listPage.Active = true;
        _itemUseCountSelectView.Active = false;
    }

    public void HideList() => _listPage.Active = false;

    /// <summary>
    /// Skips the count page when only one amount is possible. Owning 1 with a limit of 5, or 5 with
    /// a limit of 1, goes straight to confirming 1; owning 5 with a limit of 3 opens the count page
    /// with both numbers, and the amount chosen there goes to the same confirmation.
    /// </summary>
    public void OnClickedUseItemButton(Item item, UserItem? userItem)
    {
        var owned = userItem?.Amount ?? 0;
        var max = _itemMaxUsableAmountMap.GetValueOrDefault(item);
        if (owned == 1 || max == 1) ConfirmUseItem(item, 1);
        else _itemUseCountSelectView.ShowItem(item, owned, max, amount => ConfirmUseItem(item, amount));
    }

    /// <summary>
    /// One offered amount leaves nothing to choose and is confirmed directly; otherwise the count
    /// page gets the whole list together with the credit in hand.
    /// </summary>
    public void OnClickedUseCreditButton(List<int> usableCreditAmounts)
    {
        if (usableCreditAmounts.Count == 1) ConfirmUseCredit(usableCreditAmounts[0]);
        else _itemUseCountSelectView.ShowCredit(CreditAmount, usableCreditAmounts, _creditDescription, ConfirmUseCredit);
    }

    public void ConfirmUseItem(Item item, int amount) =>
        ModalDialog.ShowYesNo("確認", (item.Name ?? "") + "を\n" + ItemTexts.Count(amount) + "使用しますか？", yes =>
        {
            // A no ends here without touching the pages or the rows.
            if (yes) _onSubmittedItemAmount?.Invoke(item, amount);
        });

    public void ConfirmUseCredit(int amount) =>
        ModalDialog.ShowYesNo("確認", ItemTexts.CreditName + "を\n" + ItemTexts.Count(amount) + "使用しますか？", yes =>
        {
            if (yes) _onSubmittedCreditAmount?.Invoke(amount);
        });
}

/// <summary>One offered item (or the premium credit): picture, name, owned amount, description, expiry and its button.</summary>
public sealed class ItemUseListItem : Node
{
    public delegate void OnClickedItem(Item item, UserItem? userItem);

    public delegate void OnClickedCredit(List<int> usableCreditAmounts);

    readonly AsyncTextureLoader _itemImage = new(TextureFit.Cover, "ItemImage");
    readonly Label _name = Ui.Text(TextStyle.Row, name: "Name").OneLine(ellipsis: true);
    readonly Label _amount = Ui.Text(TextStyle.Label, "", TextTone.Secondary, TextAlign.Right, "Amount").OneLine();
    readonly Label _description = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Description").Wrapping();
    readonly Label _expireAt = Ui.Text(TextStyle.Caption, "", TextTone.Coral, name: "ExpireAt").OneLine();
    readonly KitButton _useButton = Ui.Button("使用する", ButtonKind.Primary, 148, Sizes.ButtonSmall);
    readonly KitButton _purchaseButton = Ui.Button("購入する", ButtonKind.Secondary, 148, Sizes.ButtonSmall);

    public ItemUseListItem() : base("ItemUseListItem")
    {
        this.Sized(668, 100);
        Add(Ui.ItemFrame().Fill());
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(12, 10, 80, 80);
        photo.Add(_itemImage.Fill());
        Add(photo);
        Add(_name.Place(106, 10, 330, 28), _amount.Place(370, 12, 116, 24), _description.Place(106, 40, 380, 38), _expireAt.Place(106, 76, 300, 18));
        // Both buttons stand on the same spot, so at most one of them may be active; SetCredit
        // picks which.
        Add(_useButton.At(1, 0.5f, -18, 0), _purchaseButton.At(1, 0.5f, -18, 0));
        // Item rows never change this, so the shop button can appear only in a credit row.
        _purchaseButton.Active = false;
        _purchaseButton.OnClick.Add(() =>
        {
            // Looked up again at the click; without a purchase screen in the table the click does
            // nothing.
            if (Shell.Controllers.ScreenTable.SharedInstance.Find(ScreenName.Purchase) is { } shop)
                Shell.Controllers.AppApplication.SwitchController(shop.Type, null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        });
    }

    public string ItemName => _name.Text;
    public string AmountText => _amount.Text;
    public string ExpireText => _expireAt.Text;
    public KitButton UseButton => _useButton;
    public KitButton PurchaseButton => _purchaseButton;

    /// <summary>An item row. The player may hold none of it (no owned record): amount 0 and no use.</summary>
    public void SetItem(Item item, UserItem? userItem, int maxUsableAmount, OnClickedItem onClickedItem)
    {
        _itemImage.Load(item.FrameImageAsset);
        _name.Text = item.Name ?? "";
        _amount.Text = "所持 " + ItemTexts.Count(userItem?.Amount ?? 0);
        _description.Text = item.Description ?? "";
        _expireAt.Text = userItem == null ? "" : ItemTexts.ExpireAt(userItem.ExpiredAt);
        _useButton.OnClick.Set(() => onClickedItem(item, userItem));
        // The pattern is false for a missing record as well as for an amount of 0, so the button
        // needs a held item and a limit above 0.
        _useButton.Interactable = userItem is { Amount: > 0 } && maxUsableAmount > 0;
    }

    /// <summary>
    /// Fills the row for credit and chooses between using and buying. With amounts 100 and 300, a
    /// credit of 150 covers the smallest, so the use button works; a credit of 50 does not, so the
    /// shop button takes its place if a shop exists. An empty amount list counts as unpayable, and
    /// is checked first because Min throws on an empty list of ints.
    /// </summary>
    public void SetCredit(int amount, List<int> usableAmounts, string description, OnClickedCredit onClicked)
    {
        _itemImage.Load(AssetDictionary.CreditFrameImage);
        _name.Text = ItemTexts.CreditName;
        _amount.Text = "所持 " + ItemTexts.Count(amount);
        _description.Text = description;
        _expireAt.Text = "";
        // Too little credit offers the shop instead, where there is one; without it the use button stays, unusable.
        var canPay = usableAmounts.Count > 0 && amount >= usableAmounts.Min();
        var shop = Shell.Controllers.ScreenTable.SharedInstance.Find(ScreenName.Purchase) != null;
        _useButton.Active = canPay || !shop;
        _useButton.Interactable = canPay;
        _purchaseButton.Active = !canPay && shop;
        _useButton.OnClick.Set(() => onClicked(usableAmounts));
    }
}
