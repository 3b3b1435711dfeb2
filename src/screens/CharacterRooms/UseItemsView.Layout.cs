/*
 * Builds the gift panel's window once and defines the cell that shows one gift. Build takes the
 * controls that the panel's field initialisers have already made, places them in the window and
 * wires the cells, plus and minus to the panel's handlers. A press on plus or minus first restarts
 * the repeat count; a click or a long-press repeat then takes the step. The cells hold no rules of
 * their own: they display what Set and SetSelected give them, and the panel decides which one is
 * chosen.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.CharacterRooms;

public sealed partial class UseItemsView
{
    const float CellSize = 104;

    void Build()
    {
        var window = Ui.Window("ギフトをおくる", WindowSize.M);
        AddChild(window).Place(Space.L, (Canvas.LayoutHeight - Window.SizeOf(WindowSize.M).Y) / 2 + 24, window.Size.X, window.Size.Y);
        for (var i = 0; i < _itemImageObjects.Length; i++)
        {
            // The lambda needs its own copy: a for loop has one variable for all its turns, so
            // capturing i would hand every cell the final value, 4.
            var index = i;
            _itemImageObjects[i].OnClick.Add(() => OnClickedItemButton(index));
            // The pitch is 104 + 14 = 118, so the four cells start at x = 40, 158, 276 and 394.
            window.AddChild(_itemImageObjects[i]).Place(40 + i * (CellSize + 14), 80, CellSize, CellSize);
        }
        _levelMaxText.Add(Ui.Badge("MAX", BadgeKind.Live).At(0.5f, 0.5f));
        // The down handlers only reset the repeat count and play the tap sound. Click and long
        // press share one step handler, so a tap and a held repeat obey the same limits.
        _pulsButton.Attach(new DownButton()).OnDown.Add(OnPointerDownIncreaseButton);
        _minusButton.Attach(new DownButton()).OnDown.Add(OnPointerDownDecreaseButton);
        _pulsButton.OnClick.Add(OnClickedIncreaseButton);
        _minusButton.OnClick.Add(OnClickedDecreaseButton);
        PlusHold = _pulsButton.Attach(new LongPressContinuation());
        MinusHold = _minusButton.Attach(new LongPressContinuation());
        PlusHold.OnLongPress.Add(OnClickedIncreaseButton);
        MinusHold.OnLongPress.Add(OnClickedDecreaseButton);
        // Order matters where controls share a place: _beforeGauge follows _afterGauge in the same
        // rectangle so that it lies over it, and the amount's plate comes before its number.
        window.Add(
            _itemName.Place(40, 196, 440, 30),
            _itemDescription.Place(40, 228, 586, 44),
            Ui.Text(TextStyle.Label, "好感度", TextTone.Secondary).Place(40, 286, 60, 22),
            _beforeLevelText.Place(100, 284, 80, 26),
            _afterLevelText.Place(170, 284, 120, 26),
            _levelMaxText.Place(330, 284, 64, 26),
            _afterGauge.Place(40, 322, 390, 12),
            _beforeGauge.Place(40, 322, 390, 12),
            new Decoration("AmountPlate") { Radius = Box.Pill, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge }.Place(504, 290, 64, 44),
            _minusButton.Place(446, 286, 52, 52),
            _useAmountText.Place(504, 290, 64, 44),
            _pulsButton.Place(574, 286, 52, 52),
            _closeButton.At(0.5f, 0, -120, 26),
            _giftButton.At(0.5f, 0, 110, 26));
    }

    /// <summary>The held plus and minus: they repeat their step while held.</summary>
    public LongPressContinuation PlusHold { get; private set; } = null!;

    public LongPressContinuation MinusHold { get; private set; } = null!;
}

/// <summary>One gift to choose: its framed picture and how many the player has; tinted while chosen.</summary>
public sealed class UseItemsListItem : Button
{
    /// <summary>
    /// The ring is laid 4 outside the cell on all sides, so its radius is 4 larger too and the two
    /// curves stay parallel.
    /// </summary>
    readonly Decoration _selected = new("Selected") { Radius = Sizes.CellRadius + 4, Color = Color.Clear, BorderWidth = 4, BorderColor = Palette.Coral, Shadows = Shadows.Button };
    readonly Label _amount = Ui.Text(TextStyle.Mark, "", TextTone.OnDark, TextAlign.Right, "Amount").Middle();
    readonly AsyncTextureLoader _rawImage = new(TextureFit.Cover, "Picture");

    public UseItemsListItem(int index) : base("GiftCell" + index.ToString(CultureInfo.InvariantCulture))
    {
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CellRadius };
        photo.Add(_rawImage.Fill());
        Add(
            Ui.ItemFrame().Fill(),
            photo.Fill(3, 3, 3, 3),
            new Decoration("AmountPlate") { Radius = Box.Pill, Color = Palette.Night.WithAlpha(0.72f) }.At(1, 0, -6, 8).Sized(56, 24),
            _amount.At(1, 0, -12, 8).Sized(50, 24),
            _selected.Fill(-4, -4, -4, -4));
        _selected.Active = false;
    }

    public Item? Item { get; private set; }

    public string AmountText => _amount.Text;

    /// <summary>
    /// Read from the ring itself, so there is no second flag to keep in step.
    /// </summary>
    public bool Selected => _selected.Active;

    public void Set(Item item, UserItem? userItem)
    {
        Item = item;
        _rawImage.Load(item.FrameImageAsset);
        // A null userItem means the player has none, and the cell shows ×0.
        _amount.Text = "×" + (userItem?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void SetSelected(bool selected)
    {
        _selected.Active = selected;
        _rawImage.Tint = selected ? Palette.Lighter(Palette.Gold, 0.7f) : Color.White;
    }
}
