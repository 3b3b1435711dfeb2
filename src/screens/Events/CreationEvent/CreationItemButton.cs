/*
 * Draws the two material displays of a creation event's top: a card for one deliverable with its
 * recipe, and a strip of the held materials. Both build a fixed set of four slots in their
 * constructors and only refill them in Show. CreationEventController calls Show on them with every
 * new answer, including the one after a craft, so a call must also undo what the previous one
 * left. The card does not judge whether the materials suffice; the controller works that out and
 * sets Craftable after Show.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.CreationEvent;

/// <summary>One deliverable on the creation top: its picture, its points and its recipe; a tap opens the crafting panel.</summary>
public sealed class CreationItemButton : Node
{
    public const int Slots = 4;

    readonly Button _button = new("CreationItemButton");
    readonly AsyncTextureLoader _createItemImage = new(TextureFit.Contain, "CreateItemImage");
    readonly Label _name = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, "Name").Middle().OneLine(ellipsis: true);
    readonly Label _pt = Ui.Text(TextStyle.Strong, "", TextTone.Coral, TextAlign.Center, "Pt").Middle().OneLine();
    /// <summary>
    /// The three arrays run in parallel: index i is the frame, picture and amount of the same
    /// recipe slot.
    /// </summary>
    readonly Node[] _amountFrames = new Node[Slots];
    readonly AsyncTextureLoader[] _usedItemImages = new AsyncTextureLoader[Slots];
    readonly Label[] _amounts = new Label[Slots];
    readonly Decoration _veil = new("Veil") { Radius = Sizes.CellRadius, Color = Palette.Disabled.WithAlpha(0.55f) };

    public CreationItemButton() : base("CreationItemButton")
    {
        this.Sized(168, 214);
        // Four frames of 38 and three gaps of 2 take 158 of the 160 given to this row.
        var recipe = new RowLayout(2) { Name = "Recipe", Justify = Align.Center };
        for (var i = 0; i < Slots; i++)
        {
            _usedItemImages[i] = new AsyncTextureLoader(TextureFit.Contain, "UsedItem" + i.ToString(CultureInfo.InvariantCulture));
            _amounts[i] = Ui.Text(TextStyle.Fine, "", TextTone.Ink, TextAlign.Center, "Amount").Middle().OneLine();
            _amountFrames[i] = new Node("AmountFrame" + i.ToString(CultureInfo.InvariantCulture)).Sized(38, 50);
            _amountFrames[i].Add(new Decoration("Chip") { Radius = 8, Color = Palette.Mist }.Fill(), _usedItemImages[i].Place(3, 2, 32, 32), _amounts[i].Place(0, 34, 38, 14));
            recipe.Add(_amountFrames[i]);
        }
        _button.Fill();
        _button.Add(new Decoration("Card") { Radius = Sizes.CellRadius, Gradient = Palette.PaperPanel, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Panel }.Fill(),
            _createItemImage.Place(34, 8, 100, 100), _name.Place(6, 108, 156, 22), _pt.Place(6, 130, 156, 24), recipe.Place(4, 158, 160, 50), _veil.Fill());
        Add(_button);
    }

    public Button Button => _button;

    public EventCreationsDeliverable? Deliverable { get; private set; }

    public string PointText => _pt.Text;

    public int ShownSlots => _amountFrames.Count(f => f.Active);

    /// <summary>What one piece needs of each material, as the recipe shows it.</summary>
    public IEnumerable<string> RecipeAmounts => _amounts.Where((_, i) => _amountFrames[i].Active).Select(l => l.Text);

    /// <summary>
    /// Switches the tap and the veil together, so a card that looks disabled is one that cannot be
    /// pressed.
    /// </summary>
    public bool Craftable
    {
        get => _button.Interactable;
        set
        {
            _button.Interactable = value;
            _veil.Active = !value;
        }
    }

    public void Show(EventCreationsDeliverable deliverable, List<UserItem>? owned, Action onClick)
    {
        Deliverable = deliverable;
        _createItemImage.Load(deliverable.NoFrameImageAsset);
        _name.Text = deliverable.Name ?? "";
        _pt.Text = deliverable.Pt.ToString(CultureInfo.InvariantCulture) + "pt";
        // Slots follow the map's own enumeration order, and entries after the fourth are not
        // drawn.
        var recipe = deliverable.MaterialsMap.ToList();
        for (var i = 0; i < Slots; i++)
        {
            // A recipe of two materials shows slots 0 and 1 and hides 2 and 3. Hidden slots keep
            // their old text, which is why RecipeAmounts looks at the frames first.
            _amountFrames[i].Active = i < recipe.Count;
            if (i >= recipe.Count) continue;
            _usedItemImages[i].Load(Item.GetNoFrameImageAsset(recipe[i].Key));
            // Grouped by thousands whatever the locale: 1500 shows as 1,500.
            _amounts[i].Text = recipe[i].Value.ToString("N0", CultureInfo.InvariantCulture);
        }
        // Set rather than Add: Show runs again on the same card, and each handler holds the
        // deliverable and amounts of its own answer, so an older one must not stay beside it.
        _button.OnClick.Set(onClick);
    }
}

/// <summary>The strip of the event's materials with how many of each the player holds.</summary>
public sealed class EventMaterialsView : Node
{
    public const int Slots = 4;
    /// <summary>
    /// Also feeds StripWidth: four slots make 368, to which come three gaps and 20 for the row's
    /// padding of 10 at each end.
    /// </summary>
    const float SlotWidth = 92;

    /// <summary>The strip's width: narrow enough to stand beside the tops' right-hand buttons.</summary>
    public const float StripWidth = Slots * SlotWidth + (Slots - 1) * Space.XS + 20;

    readonly AsyncTextureLoader[] _materialImages = new AsyncTextureLoader[Slots];
    readonly Label[] _materialAmount = new Label[Slots];

    public EventMaterialsView() : base("EventMaterialsView")
    {
        this.Sized(StripWidth, 56);
        var row = new RowLayout(Space.XS) { Name = "Materials", CrossAlign = Align.Center, Padding = new Padding(10, 0, 10, 0) };
        for (var i = 0; i < Slots; i++)
        {
            _materialImages[i] = new AsyncTextureLoader(TextureFit.Contain, "Material" + i.ToString(CultureInfo.InvariantCulture));
            // A large holding shrinks rather than run into the next slot.
            _materialAmount[i] = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Left, "Amount").Middle().OneLine().ShrinksTo(TextStyle.Caption);
            row.Add(new Node("Slot").Sized(SlotWidth, 48).Add(_materialImages[i].Place(0, 4, 40, 40), _materialAmount[i].Place(44, 0, SlotWidth - 44, 48)));
        }
        Add(new Decoration("Glass") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge }.Fill(), row.Fill());
    }

    /// <summary>
    /// Gives one text per slot, with an empty string for a slot without a material.
    /// </summary>
    public IEnumerable<string> Amounts => _materialAmount.Select(l => l.Text);

    public void Show(List<EventCreationsItem>? materials, List<UserItem>? owned)
    {
        // Walks the slots, not the materials, so slots past a shorter or missing list are cleared;
        // materials after the fourth are not shown.
        for (var i = 0; i < Slots; i++)
        {
            var material = materials is not null && i < materials.Count ? materials[i] : null;
            _materialImages[i].Load(material is null ? null : Item.GetNoFrameImageAsset(material.ItemId));
            // A material the player has no entry for ends up as "0", while a slot without a
            // material stays blank.
            var amount = material is null ? null : owned?.FirstOrDefault(o => o.ItemId == material.ItemId)?.Amount;
            _materialAmount[i].Text = material is null ? "" : (amount ?? 0).ToString("N0", CultureInfo.InvariantCulture);
        }
        Active = true;
    }
}
