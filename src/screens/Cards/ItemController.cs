/*
 * Fetches the player's items from the server as the screen appears and builds one row for each.
 * The controller lays out an empty sheet in its constructor; onWillAppear then requests the items,
 * fills the sheet and reports the transition as completed. Each ItemListItem creates its picture
 * and labels once and gets their content through Set, which takes its amount and expiry texts from
 * ItemTexts. The back button switches to the home screen.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using ItemIndex = Sorvell.Protocol.Items;

namespace Sorvell.Screens.Cards;

/// <summary>The player's items in the corridor: picture, name, amount, description and the time left of those that expire.</summary>
public sealed class ItemController : AppSceneController
{
    readonly PaintedScreen _screen = new(0.25f);
    readonly SheetPanel _sheet = PaintedScreen.Sheet("アイテム", "gift", 20);
    readonly ColumnLayout _rows;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "所持しているアイテムはありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    /// <summary>
    /// Holds the same rows that are added to _rows, in response order, so Rows can expose them
    /// typed.
    /// </summary>
    readonly List<ItemListItem> _itemListItems = [];

    public ItemController() : base("Item")
    {
        _sheet.BodyList(out _rows);
        _sheet.Body.Add(_emptyText.Fill());
        Add(new Canvas("Item").Add(_screen.With(_sheet)));
    }

    public static new string SceneName => "Item";

    public override BgmType BGM => BgmType.MyPage2;

    public IReadOnlyList<ItemListItem> Rows => _itemListItems;

    /// <summary>
    /// The transition waits for the server: completion is called with Completed only after the rows
    /// exist. It is also passed to the request as its last argument, for the case where the
    /// response handler does not run.
    /// </summary>
    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _screen.Paint("item_index");
        CommunicateServerOnWillAppear<ItemIndex.IndexResponse>(new ItemIndex.IndexRequest(), response =>
        {
            // The text for an empty list shows only when the response holds no items.
            _emptyText.Active = response.ItemMap.Count == 0;
            foreach (var (item, owned) in response.ItemMap)
            {
                var row = _rows.AddChild(new ItemListItem());
                row.Set(item, owned);
                _itemListItems.Add(row);
            }
            // Counts kinds, not units: two items owned 5 and 30 times give 2種類.
            _sheet.Count = response.ItemMap.Count + "種類";
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
}

/// <summary>One owned item of the list.</summary>
public sealed class ItemListItem : Node
{
    readonly AsyncTextureLoader _itemImage = new(TextureFit.Cover, "ItemImage");
    readonly Label _name = Ui.Text(TextStyle.Row, name: "Name").OneLine(ellipsis: true);
    readonly Label _amount = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Amount").OneLine();
    readonly Label _discription = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Description").Wrapping();
    readonly Label _expireAt = Ui.Text(TextStyle.Caption, "", TextTone.Coral, name: "ExpireAt").OneLine();

    public ItemListItem() : base("ItemListItem")
    {
        this.Sized(800, 96);
        Add(Ui.ItemFrame().Fill());
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(12, 8, 80, 80);
        photo.Add(_itemImage.Fill());
        Add(photo, _name.Place(108, 12, 520, 28), _amount.Place(620, 12, 160, 28), _discription.Place(108, 42, 670, 36), _expireAt.Place(108, 72, 400, 18));
    }

    public string ItemName => _name.Text;
    public string AmountText => _amount.Text;
    public string ExpireText => _expireAt.Text;

    /// <summary>
    /// Fills the row from the item's master data and the player's record of it. A null record shows
    /// an amount of 0 and no expiry; missing names and descriptions become empty text.
    /// </summary>
    public void Set(Item item, UserItem? userItem)
    {
        _itemImage.Load(item.FrameImageAsset);
        _name.Text = item.Name ?? "";
        _amount.Text = ItemTexts.OwnedCount(userItem?.Amount ?? 0);
        _discription.Text = item.Description ?? "";
        // Empty in two cases: there is no record, or its ExpiredAt is the default value, for which
        // ItemTexts.ExpireAt returns an empty string. The placement below depends on this text, so
        // it must be set first.
        _expireAt.Text = userItem == null ? "" : ItemTexts.ExpireAt(userItem.ExpiredAt);
        // A row without an expiry centres its description in the space the expiry would take.
        _discription.Place(108, _expireAt.Text.Length > 0 ? 42 : 48, 670, 36);
    }
}
