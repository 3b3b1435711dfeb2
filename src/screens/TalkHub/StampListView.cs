/*
 * Lets the player pick a stamp in three steps, each passing its choice to the next by callback.
 * Show stores the caller's post action, builds the tabs when no groups are kept yet, and opens the
 * panel. A tab switched on reports its group, the stamps are filtered to it, and the pooled cells
 * are bound to the result by index. A tapped cell sets the selected stamp and raises the
 * confirmation, whose post button passes that stamp to the stored action. Show must therefore run
 * before a post can reach anyone.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// The stamp picker: it slides up from the bottom over the thread or the chat, one tab a stamp group and a grid of
/// the chosen group's stamps; a stamp tapped is shown larger for the player to confirm before it is handed to the
/// post action. The stamps and groups come once and are kept for the life of the hub; the tabs are those of the first opening.
/// </summary>
public sealed class StampListView : Node
{
    /// <summary>
    /// The cell size is written again as 104 in StampListItem's constructor, so the two must change
    /// together. Eight columns of 104 take 832 units.
    /// </summary>
    const float AreaHeight = 330, Columns = 8, Cell = 104;

    readonly ScrollView _stampTabScrollRect = new(vertical: false, horizontal: true);
    readonly ToggleGroup _stampGroupToggle = new();
    readonly ScrollView _scrollRect = new();
    readonly ScrollRectPooling _stampPooling;
    readonly Node _stampArea = new("StampArea");
    readonly AsyncTextureLoader _stampImage = new(TextureFit.Contain, "StampImage");
    readonly Node _checkPopup = new("CheckPopup");
    readonly KitButton _popupPost = Ui.PrimaryButton("送信する");
    readonly KitButton _popupClose = Ui.SecondaryButton("やめる").Sounding(ButtonSounds.Back);
    readonly Scrollbar _bar;
    Stamp? _selectedStamp;
    Action<Stamp>? _onClickedStampPost;
    /// <summary>
    /// Null until the first Show; a null list is treated as an empty one when filtering.
    /// </summary>
    List<Stamp>? _stampCaches;
    List<StampGroup>? _stampGroupCaches;
    /// <summary>
    /// The chosen group's stamps in cell order, so a cell's view index is an index into this list.
    /// </summary>
    List<Stamp>? _filteredStamps;

    readonly AppSceneController _screen;

    public StampListView(AppSceneController screen) : base("StampListView")
    {
        _screen = screen;
        Panel = new Panel(this, Covering.KeepsBelow) { Back = OnClickedBackButton };
        Fill();
        var closeArea = new Button("CloseArea");
        closeArea.Add(Ui.Scrim(0.35f));
        closeArea.OnClick.Add(OnClickedCloseArea);
        // Anchored at the bottom middle, so that its anchored position (0, 0) is its place at rest.
        _stampArea.Sized(1136, AreaHeight).At(0.5f, 0);
        _stampArea.Pivot = new Vector2(0.5f, 0);
        var tabs = new Node("Tabs").Place(24, 12, 1136 - 48, 60);
        tabs.Add(_stampTabScrollRect.Fill());
        _stampTabScrollRect.Content.Add(new RowLayout(Space.S) { Padding = new Padding(4, 2) }.Fill());
        // The grid is 8 × 104 + 24 = 856 wide and starts at (1136 − 856) / 2 = 140, which centres
        // it. Its height is 330 − 92 = 238, so from 80 it ends at 318, 12 short of the area's
        // bottom.
        var grid = new Node("Grid").Place((1136 - Columns * Cell - 24) / 2, 80, Columns * Cell + 24, AreaHeight - 92);
        _bar = KitScrollbar.Create(grid.Height - 8);
        // The 18 kept free at the right is the scrollbar's room; 856 − 18 = 838 still holds the
        // 832 of the eight columns.
        grid.Add(_scrollRect.Fill(0, 0, 18, 0), _bar.At(1, 0.5f, -2, 0));
        _scrollRect.VerticalScrollbar = _bar;
        // The pool keeps 32 cells, four rows of eight, while the 238 high window shows a little
        // over two rows.
        _stampPooling = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new StampListItem()) { ConstraintCount = (int)Columns, Spacing = Vector2.Zero, PoolingItemCount = 32 });
        // The negative bottom inset carries the sheet one corner radius past the area, so its
        // rounded lower corners fall below the bottom edge.
        _stampArea.Add(new Decoration("Sheet") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(0, 0, 0, -Sizes.PanelRadius),
            tabs, grid);
        var window = Ui.Window("このスタンプを送りますか？", WindowSize.M, Ui.Column(Space.M, _stampImage.Sized(180, 180), Ui.Row(Space.L, _popupClose, _popupPost)));
        _checkPopup.Fill();
        _checkPopup.Add(Ui.Curtain(), window.At(0.5f, 0.5f));
        _popupPost.Name = "StampPost";
        _popupPost.OnClick.Add(OnClickedCheckPopupPost);
        _popupClose.OnClick.Add(OnClickedCheckPopupClose);
        // The order is the stacking: the sheet lies over the closing area, and the confirmation
        // with its curtain over both.
        Add(closeArea.Fill(), _stampArea, _checkPopup);
        _checkPopup.Active = false;
        Active = false;
    }

    /// <summary>The picker on the hub's panel stack, over the thread or the chat.</summary>
    public Panel Panel { get; }

    /// <summary>
    /// False for an empty list as well as for one not yet given.
    /// </summary>
    public bool IsCachesAlive => _stampCaches is { Count: > 0 };
    public Stamp? SelectedStamp => _selectedStamp;
    public bool PopupShown => _checkPopup.Active;
    public IReadOnlyList<Stamp> FilteredStamps => _filteredStamps ?? [];
    /// <summary>
    /// Child 0 is the row layout added in the constructor, and the tabs sit in it, not directly in
    /// the scroll content. Each read builds a new list.
    /// </summary>
    public IReadOnlyList<StampTabButton> Tabs => [.. _stampTabScrollRect.Content.Children[0].Children.OfType<StampTabButton>()];
    public IReadOnlyList<StampListItem> ShownCells => [.. _stampPooling.ShownCells.OrderBy(c => c.Key).Select(c => c.Value).OfType<StampListItem>()];
    public ScrollView Grid => _scrollRect;

    public void Show(Action<Stamp> onClickedStampPost) => Show(_stampCaches ?? [], _stampGroupCaches ?? [], onClickedStampPost);

    public void Show(List<Stamp> stamps, List<StampGroup> stampGroups, Action<Stamp> onClickedStampPost)
    {
        _onClickedStampPost = onClickedStampPost;
        _stampCaches = stamps;
        // Only the groups are held to the first call; the stamp list above is replaced each time.
        if (_stampGroupCaches == null)
        {
            _stampGroupCaches = stampGroups;
            var row = _stampTabScrollRect.Content.Children[0];
            foreach (var group in stampGroups)
                row.AddChild(new StampTabButton()).Show(group, _stampGroupToggle, OnClickStampTab);
            // Each tab is counted with one gap, plus 8 for the row's padding, so three groups give
            // 3 × (150 + Space.S) + 8.
            _stampTabScrollRect.Content.Size = new Vector2(stampGroups.Count * (StampTabButton.TabWidth + Space.S) + 8, 60);
        }
        var tabs = Tabs;
        // This runs after all tabs have their handlers, so switching the first one on can fill the
        // grid through OnClickStampTab.
        for (var i = 0; i < tabs.Count; i++) tabs[i].Toggle.IsOn = i == 0;
        HidePopupClose();
        _screen.Panels.Open(Panel);
        _bar.Value = 1;
        // Back to the resting place before it is read below; otherwise reopening during a slide
        // would take a shifted position as rest and leave the sheet displaced.
        _stampArea.AnchoredPosition = new Vector2(0, 0);
        var rest = _stampArea.LocalPosition;
        // The slide starts 540 below rest, more than the sheet's height of 330, and ends exactly
        // at rest after 0.4 seconds.
        Tween.Value(-540, 0, 0.4f, y => _stampArea.LocalPosition = rest + new Vector2(0, y), Ease.OutQuint, this);
    }

    public void OnClickStampTab(StampGroup stampGroup)
    {
        // A group whose stamps are already in the grid is left alone, so the scroll position
        // survives. A group without stamps never matches and is laid out again each time.
        if (_filteredStamps != null && _filteredStamps.Any(s => s.GroupId == stampGroup.Id)) return;
        ShowStampList(stampGroup);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void ShowStampList(StampGroup stampGroup)
    {
        // Changing group drops the pending choice, so a stamp of the former group can't be
        // confirmed.
        HidePopupClose();
        _filteredStamps = [.. (_stampCaches ?? []).Where(s => s.GroupId == stampGroup.Id)];
        _stampPooling.Initialize<StampListItem>(_filteredStamps.Count, ShowStamp);
        _stampPooling.Reload(_filteredStamps.Count);
    }

    public void ShowStamp(int viewIndex, StampListItem item)
    {
        // With 10 stamps only indices 0 to 9 bind a cell; a larger one leaves the cell as it was.
        if (_filteredStamps != null && viewIndex < _filteredStamps.Count) item.Show(_filteredStamps[viewIndex], OnClickedStamp);
    }

    public void OnClickedStamp(Stamp stamp)
    {
        _selectedStamp = stamp;
        _stampImage.Load(stamp.ImageAsset);
        _checkPopup.Active = true;
    }

    public void OnClickedCheckPopupPost()
    {
        // Neither the confirmation nor the picker closes here; that is left to the action that
        // receives the stamp.
        if (_onClickedStampPost != null && _selectedStamp != null) _onClickedStampPost(_selectedStamp);
        else CommonAudioPlayer.PlaySE("empty");
    }

    public void OnClickedCheckPopupClose() => HidePopupClose();

    public void HidePopupClose()
    {
        // Selection and popup are cleared together, so a post with the popup hidden finds no
        // stamp.
        _selectedStamp = null;
        _checkPopup.Active = false;
    }

    public void OnClickedCloseArea()
    {
        // The sound belongs to the tap alone, because the back key also reaches HideCloseArea and
        // stays silent.
        CommonAudioPlayer.PlaySE("back");
        HideCloseArea();
    }

    public void HideCloseArea()
    {
        // An open panel must be closed through the screen's stack, which otherwise would still
        // count it as open; hiding the node is only for a picker outside the stack.
        if (Panel.IsOpen) _screen.Panels.Close(Panel);
        else Active = false;
    }

    /// <summary>The hub's back key: the confirmation first, then the picker; no sound.</summary>
    public void OnClickedBackButton()
    {
        if (_checkPopup.ActiveInTree) HidePopupClose();
        else HideCloseArea();
    }
}

/// <summary>One stamp of the picker's grid.</summary>
public sealed class StampListItem : Button
{
    readonly AsyncTextureLoader _asyncTextureLoader = new(TextureFit.Contain, "Stamp");
    Stamp? _stamp;

    public StampListItem() : base("StampCell")
    {
        Size = new Vector2(104, 104);
        Add(new Decoration("Hover") { Radius = Sizes.CellRadius, Color = Palette.Mist.WithAlpha(0) }.Fill(4, 4, 4, 4), _asyncTextureLoader.Fill(8, 8, 8, 8));
    }

    public AsyncTextureLoader AsyncTextureLoader => _asyncTextureLoader;
    public Stamp? Stamp => _stamp;

    public void Show(Stamp stamp, Action<Stamp> onClickedStampPost)
    {
        _stamp = stamp;
        _asyncTextureLoader.Load(stamp.ImageAsset);
        // The handler captures this call's stamp, so a reused cell reports the stamp it now shows.
        OnClick.Set(() => onClickedStampPost(stamp));
        Active = true;
    }
}

/// <summary>One stamp group's tab: its picture, on a lit pill while chosen.</summary>
public sealed class StampTabButton : Toggle
{
    /// <summary>
    /// Public because the picker works out the width of the scrolling row from it.
    /// </summary>
    public const float TabWidth = 150;

    readonly AsyncTextureLoader _image = new(TextureFit.Contain, "TabImage");
    readonly Decoration _selected = new("Selected") { Radius = Box.Pill, Color = Palette.Paper, BorderWidth = 2, BorderColor = Palette.Sea, Shadows = Shadows.Cell };
    readonly Decoration _unselected = new("Unselected") { Radius = Box.Pill, Color = Palette.Mist };

    public StampTabButton() : base("StampTab")
    {
        Size = new Vector2(TabWidth, 56);
        Add(_unselected.Fill(), _selected.Fill(), _image.Fill(11, 0, 11, 0));
        OnValueChanged.Add(SelectButton);
        SelectButton(false);
    }

    public Toggle Toggle => this;
    public StampGroup? StampGroup { get; private set; }

    public void Show(StampGroup stampgroup, ToggleGroup toggleGroup, Action<StampGroup> onClickedStampTab)
    {
        StampGroup = stampgroup;
        _image.Load(stampgroup.Asset);
        Group = toggleGroup;
        OnValueChanged.Set(on =>
        {
            // The handler sets the look itself on both changes, but only switching on reports the
            // group; the tab being left must not refill the grid.
            SelectButton(on);
            if (on) onClickedStampTab(stampgroup);
        });
    }

    public void SelectButton(bool select)
    {
        _selected.Active = select;
        _unselected.Active = !select;
    }
}
