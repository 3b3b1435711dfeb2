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
    static readonly SheetLook s_look = new()
    {
        Size = new(860, 556),
        BandHeight = 56,
        Icon = "gift",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 20, 20),
    };

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly SheetPanel _sheet;
    readonly ColumnLayout _rows;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "所持しているアイテムはありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly List<ItemListItem> _itemListItems = [];

    public ItemController() : base("Item")
    {
        _sheet = new SheetPanel("Sheet", s_look) { Title = "アイテム" };
        _sheet.Place((1136 - s_look.Size.X) / 2, 76, s_look.Size.X, s_look.Size.Y);
        _sheet.BodyList(out _rows);
        _sheet.Body.Add(_emptyText.Fill());
        var root = new Node("Root").Fill();
        root.Add(new Decoration("Night") { Color = Palette.Night }.Fill(), _background.Fill(),
            new Decoration("Dusk") { Color = Palette.Night.WithAlpha(0.25f) }.Fill(), _sheet, _header);
        Add(new Canvas("Item").Add(root));
    }

    public static new string SceneName => "Item";

    public override BgmType BGM => BgmType.MyPage2;

    public IReadOnlyList<ItemListItem> Rows => _itemListItems;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("item_index"));
        CommunicateServerOnWillAppear<ItemIndex.IndexResponse>(new ItemIndex.IndexRequest(), response =>
        {
            _emptyText.Active = response.ItemMap.Count == 0;
            foreach (var (item, owned) in response.ItemMap)
            {
                var row = _rows.AddChild(new ItemListItem());
                row.Set(item, owned);
                _itemListItems.Add(row);
            }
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

    public void Set(Item item, UserItem? userItem)
    {
        _itemImage.Load(item.FrameImageAsset);
        _name.Text = item.Name ?? "";
        _amount.Text = ItemTexts.Count(userItem?.Amount ?? 0);
        _discription.Text = item.Description ?? "";
        _expireAt.Text = userItem == null ? "" : ItemTexts.ExpireAt(userItem.ExpiredAt);
        // A row without an expiry centres its description in the space the expiry would take.
        _discription.Place(108, _expireAt.Text.Length > 0 ? 42 : 48, 670, 36);
    }
}
