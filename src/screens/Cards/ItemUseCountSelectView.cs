/*
 * Lets the player choose an amount from a row of buttons and shows what would be left after using
 * it. ShowItem and ShowCredit both clear the old buttons, preselect an amount, add the new buttons
 * and end in Open, which shows the page and hides the list of the owning ItemUseListView. A click
 * on an ItemUseCountSelectItem changes the chosen amount and Refresh redraws from it. The use
 * button passes that amount to the caller's callback; cancel returns to the list.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>The page that asks how many of an item (or which credit amount) to use, with the amount left after.</summary>
public sealed class ItemUseCountSelectView : Node
{
    readonly ItemUseListView _itemUseListView;
    readonly AsyncTextureLoader _itemImage = new(TextureFit.Cover, "ItemImage");
    readonly Label _name = Ui.Text(TextStyle.Subtitle, name: "Name").OneLine(ellipsis: true);
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "Description").Wrapping();
    readonly Label _beforeAmount = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "BeforeAmount").OneLine();
    readonly Label _afterUseAmount = Ui.Text(TextStyle.Strong, "", TextTone.Coral, TextAlign.Left, "AfterUseAmount").OneLine();
    readonly RowLayout _counts = new(Space.S) { Name = "Counts", CrossAlign = Align.Center, Justify = Align.Center };
    /// <summary>
    /// Buttons keyed by the amount they stand for. Refresh uses the key to find the chosen one, and
    /// AddCount uses it to keep amounts unique.
    /// </summary>
    readonly OrderedDictionary<int, ItemUseCountSelectItem> _useAmountItemMap = [];
    /// <summary>
    /// The one source for the current choice: the remaining amount, the highlighted button and the
    /// submitted value are all taken from it.
    /// </summary>
    int _expectingUseAmount;
    int _ownAmount;
    Action? _onSubmitted;

    public ItemUseCountSelectView(ItemUseListView itemUseListView) : base("ItemUseCountSelectView")
    {
        _itemUseListView = itemUseListView;
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(20, 10, 120, 120);
        photo.Add(_itemImage.Fill());
        Add(Ui.ItemFrame("Note").Place(0, 0, 690, 140), photo);
        Add(_name.Place(160, 16, 500, 30), _description.Place(160, 52, 510, 80));
        Add(Ui.Text(TextStyle.Label, "所持数", TextTone.Secondary, TextAlign.Right).Place(150, 162, 90, 24), _beforeAmount.Place(240, 158, 110, 28),
            Ui.Text(TextStyle.Strong, "→", TextTone.Accent, TextAlign.Center).Place(350, 158, 40, 28),
            Ui.Text(TextStyle.Label, "使用後", TextTone.Secondary).Place(392, 162, 60, 24), _afterUseAmount.Place(450, 158, 120, 28));
        Add(_counts.Place(0, 204, 690, 48));
        var cancel = Ui.SecondaryButton("キャンセル");
        cancel.Sound = ButtonSounds.Back;
        cancel.OnClick.Add(OnClickedCancelButton);
        var use = Ui.PrimaryButton("使用する");
        use.OnClick.Add(OnClickedUseItemButton);
        Add(cancel.At(0.5f, 0, -96, 30), use.At(0.5f, 0, 96, 30));
    }

    public int ExpectingUseAmount => _expectingUseAmount;

    public IReadOnlyDictionary<int, ItemUseCountSelectItem> CountButtons => _useAmountItemMap;

    public string AfterUseText => _afterUseAmount.Text;

    /// <summary>
    /// Offers each amount from 1 to usableCountMax and starts at 1. With 12 owned and a maximum of
    /// 3, the buttons are 1, 2 and 3 and the amount left reads 11; choosing 3 makes it 9.
    /// </summary>
    public void ShowItem(Item item, int ownAmount, int usableCountMax, Action<int> onSubmittedCallback)
    {
        Clear();
        _expectingUseAmount = 1;
        _ownAmount = ownAmount;
        _itemImage.Load(item.FrameImageAsset);
        _name.Text = item.Name ?? "";
        _description.Text = item.Description ?? "";
        for (var n = 1; n <= usableCountMax; n++) AddCount(n);
        Open(onSubmittedCallback);
    }

    /// <summary>
    /// Offers just the listed amounts, in list order, and preselects the smallest: 10, 5, 20 keeps
    /// that order and starts at 5. The list must not be empty, because Min throws on an empty list
    /// of int.
    /// </summary>
    public void ShowCredit(int ownAmount, List<int> usableAmounts, string creditDescription, Action<int> onSubmittedCallback)
    {
        Clear();
        _expectingUseAmount = usableAmounts.Min();
        _ownAmount = ownAmount;
        _itemImage.Load(AssetDictionary.CreditFrameImage);
        _name.Text = ItemTexts.CreditName;
        _description.Text = creditDescription;
        foreach (var amount in usableAmounts) AddCount(amount);
        Open(onSubmittedCallback);
    }

    /// <summary>
    /// The buttons are destroyed as well as forgotten; emptying the map alone would leave the old
    /// ones in the row.
    /// </summary>
    void Clear()
    {
        foreach (var button in _useAmountItemMap.Values) button.Destroy();
        _useAmountItemMap.Clear();
    }

    void AddCount(int amount)
    {
        // A repeated amount is skipped, since a second button under the same key would replace the
        // first in the map and leave it out of Refresh and Clear.
        if (_useAmountItemMap.ContainsKey(amount)) return;
        var button = _counts.AddChild(new ItemUseCountSelectItem());
        button.Show(amount, OnClickedListItemButton);
        _useAmountItemMap[amount] = button;
    }

    void Open(Action<int> onSubmitted)
    {
        // The lambda reads the field when it is invoked, so it submits the latest choice and not
        // the amount preselected on opening.
        _onSubmitted = () => onSubmitted(_expectingUseAmount);
        _beforeAmount.Text = ItemTexts.Count(_ownAmount);
        // Has to follow the AddCount calls: new buttons start unselected, and this marks the
        // preselected one.
        Refresh();
        Active = true;
        _itemUseListView.HideList();
    }

    public void Refresh()
    {
        _afterUseAmount.Text = ItemTexts.Count(_ownAmount - _expectingUseAmount);
        foreach (var (amount, button) in _useAmountItemMap) button.SetCurrent(amount == _expectingUseAmount);
    }

    public void OnClickedListItemButton(int count)
    {
        _expectingUseAmount = count;
        Refresh();
    }

    /// <summary>
    /// Only reports the choice. The page stays as it is, and what happens next is up to the
    /// callback.
    /// </summary>
    public void OnClickedUseItemButton() => _onSubmitted?.Invoke();

    public void OnClickedCancelButton() => _itemUseListView.ShowList();
}

/// <summary>One amount to choose: a paper chip, indigo while chosen.</summary>
public sealed class ItemUseCountSelectItem : SoundingButton
{
    readonly Decoration _background = new("Background") { Radius = Box.Pill, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Button };
    readonly Decoration _selectedBackground = new("SelectedBackground") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, Shadows = Shadows.Button };
    readonly Label _count = Ui.Text(TextStyle.Button, "", TextTone.Ink, TextAlign.Center, "Count").Middle();
    readonly Label _selectedCount = Ui.Text(TextStyle.Button, "", TextTone.OnDark, TextAlign.Center, "SelectedCount").Middle();
    int _amount;

    public ItemUseCountSelectItem() : base("ItemUseCountSelectItem")
    {
        this.Sized(76, 40);
        Add(_background.Fill(), _selectedBackground.Fill(), _count.Fill(), _selectedCount.Fill());
    }

    /// <summary>
    /// Read from the visible background, so there is no separate flag to keep in step.
    /// </summary>
    public bool Current => _selectedBackground.Active;

    public void Show(int amount, Action<int> onClickedCallback)
    {
        _amount = amount;
        _count.Text = _selectedCount.Text = ItemTexts.Count(amount);
        OnClick.Set(() => onClickedCallback(_amount));
        SetCurrent(false);
    }

    /// <summary>
    /// Switches two stacked pairs of background and label, so exactly one pair is active at a time.
    /// Both labels carry the same text and differ in tone.
    /// </summary>
    public void SetCurrent(bool current)
    {
        _selectedBackground.Active = _selectedCount.Active = current;
        _background.Active = _count.Active = !current;
    }
}
