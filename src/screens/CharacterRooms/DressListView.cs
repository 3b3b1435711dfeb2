/*
 * Holds two values for each of the dress, the mini dress and the background: the last saved one
 * and the one being tried on. Show sets both from the user's record; a tap on an unlocked entry
 * applies a choice and changes only the tried one. The confirm button sends the open tab's tried
 * value and makes it the saved one when the reply's callback runs, while closing goes back to the
 * saved values. Each tab change rebuilds the entries, which a pooled list draws through reused
 * cells. Show has to run first, since it hands over the maps, the room's model and the callbacks.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.CharacterRooms;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// The room's dress and background changer: three tabs (dresses, mini dresses, backgrounds) on one list. A tap on an
/// entry she has unlocked previews it at once; "決定" saves the tab's choice on the server; closing undoes every
/// preview that was not saved. A locked entry only tells how to unlock it.
/// </summary>
public sealed class DressListView : Node
{
    /// <summary>
    /// The values follow the order of the tab labels, and Default and Mini equal the GroupTypeId
    /// that Build filters by. The tab handler and the filters use literal numbers, so a change here
    /// has to be made there too.
    /// </summary>
    public enum DressChangeType
    {
        Default = 0,
        Mini = 1,
        Background = 2,
    }

    /// <summary>The mini model's scale inside the panel.</summary>
    public const float MiniPuppetScale = 0.8f;

    /// <summary>
    /// Three cells of 150, two gaps of 14 and a padding of 4 on either side make 486, which fits
    /// the 520 wide scroll area.
    /// </summary>
    public const float CellWidth = 150;
    /// <summary>
    /// Also the fixed row height given to the pooled list. The picture ends at 6 + 138 = 144 and
    /// the name runs from 148 to 172, so a taller name line needs a larger value here.
    /// </summary>
    public const float CellHeight = 176;

    readonly PuppetLayer _miniLayer;
    readonly CharacterController _miniPuppetController;
    readonly TabBar _tabs = Ui.Tabs(420, "ドレス", "ミニドレス", "背景");
    readonly PooledList _scrollRectPooling;
    readonly KitButton _doneButton = Ui.PrimaryButton("決定");
    readonly KitButton _cancelButton = Ui.SecondaryButton("とじる").Sounding(ButtonSounds.Back);
    readonly KitButton _miniMotionButton = Ui.Button("モーション", ButtonKind.Dark, 150, Sizes.ButtonSmall);
    /// <summary>
    /// The tab on show. It decides which of the three tried values the confirm button saves, and
    /// SwitchTab compares against it to skip a tap on the open tab.
    /// </summary>
    DressChangeType _currentDressChangeType;
    /// <summary>
    /// True means unlocked. Full and mini dresses share this map and are told apart by GroupTypeId;
    /// the map's order is the order of the list.
    /// </summary>
    OrderedDictionary<CharacterRoomDress, bool> _dressUnlockedMap = [];
    OrderedDictionary<CharacterRoomBackground, bool> _backgroundUnlockedMap = [];
    List<string> _miniMotionNames = [];
    /// <summary>
    /// The original values change only in Show and after a save; the current ones follow each
    /// preview. One is null when the map holds neither the user's dress nor any dress of that
    /// group.
    /// </summary>
    CharacterRoomDress? _originalDefaultDress, _originalMiniDress, _currentDefaultDress, _currentMiniDress;
    CharacterRoomBackground? _originalBackground, _currentBackground;
    UserCharacter? _userCharacter;
    CharacterController? _defaultPuppetController;
    Action<CharacterRoomBackground>? _changeBackgroundAction;
    Action? _completion;
    /// <summary>
    /// Cells look entries up here by index, so this list and the count given to the pooled list
    /// must change together, as they do in Build.
    /// </summary>
    List<Entry> _entries = [];

    /// <summary>
    /// What a cell needs, whichever tab it is for. Selected is a function, not a stored flag, so
    /// reloading the cells after a tap gives the new answer without building the entries again.
    /// </summary>
    sealed class Entry(string name, string picture, bool unlocked, Func<bool> selected, Action onUnlocked, string condition)
    {
        public string Name => name;
        public string Picture => picture;
        public bool Unlocked => unlocked;
        public Func<bool> Selected => selected;
        public Action OnUnlocked => onUnlocked;
        public string Condition => condition;
    }

    public DressListView(PuppetLayer miniLayer) : base("DressListView")
    {
        _miniLayer = miniLayer;
        _miniPuppetController = new CharacterController(miniLayer, new TalkView());
        // The inherited Fill without arguments, unrelated to the private overload that fills a
        // list cell.
        Fill();
        var window = Ui.Window("きせかえ", WindowSize.L);
        AddChild(window).Place(Space.L, Space.HeaderHeight + Space.S, 600, 548);
        window.Size = new Vector2(600, 548);
        var list = Ui.ScrollArea(520, 340, out var view);
        window.Add(
            _tabs.At(0.5f, 1, 0, -(Window.HeaderHeight + 32)),
            list.Place(40, 130, 520, 340),
            _cancelButton.At(0.5f, 0, -110, 22),
            _doneButton.At(0.5f, 0, 110, 22));
        // A child of the view, not of the window, so it stands 40 to the right of the 600 wide
        // panel.
        AddChild(_miniMotionButton).Place(Space.L + 600 + 40, Canvas.LayoutHeight - 80, 150, Sizes.ButtonSmall);
        AddChild(_miniPuppetController);
        // Cells are made by the factory and then reused for other entries, so Fill has to set all
        // of a cell's visible state each time.
        _scrollRectPooling = view.Attach(new PooledList(view, () => new DressListItem(), HeightSource.Fixed(CellHeight))
        {
            ConstraintCount = 3,
            Spacing = new Vector2(14, 14),
            Padding = new Padding(4, 4, 4, 4),
        });
        // The handlers take a toggle state; a change reported here means the tab was switched on,
        // hence true. Any index other than 0 and 1 leads to the backgrounds.
        _tabs.OnChanged.Add(index =>
        {
            switch (index)
            {
                case 0: OnClickedNormalButton(true); break;
                case 1: OnClickedTinyButton(true); break;
                default: OnClickedBackgroundButton(true); break;
            }
        });
        _miniMotionButton.OnClick.Add(OnClickedMiniMotionButton);
        Active = false;
    }

    public KitButton CloseButton => _cancelButton;
    public KitButton DoneButton => _doneButton;
    public TabBar Tabs => _tabs;
    public DressChangeType CurrentTab => _currentDressChangeType;
    public CharacterController MiniPuppetController => _miniPuppetController;
    public bool MiniMotionButtonShown => _miniMotionButton.Active;
    public CharacterRoomDress? SavedDress => _originalDefaultDress;
    public CharacterRoomDress? SavedMiniDress => _originalMiniDress;
    public CharacterRoomBackground? SavedBackground => _originalBackground;
    public CharacterRoomDress? PreviewedDress => _currentDefaultDress;
    public CharacterRoomDress? PreviewedMiniDress => _currentMiniDress;
    public CharacterRoomBackground? PreviewedBackground => _currentBackground;

    /// <summary>The entries of the tab shown, by name.</summary>
    public IReadOnlyList<string> EntryNames => [.. _entries.Select(e => e.Name)];

    /// <summary>
    /// Starts a fresh session: previews and callbacks from an earlier opening are overwritten. The
    /// maps are kept by reference, and their values decide which entries count as unlocked.
    /// </summary>
    public void Show(CharacterController defaultPuppetController, CharacterRoomBackground currentBackground, Character character, UserCharacter userCharacter,
        OrderedDictionary<CharacterRoomDress, bool> dressUnlockedMap, OrderedDictionary<CharacterRoomBackground, bool> backgroundUnlockedMap,
        List<string> miniMotionNames, Action<CharacterRoomBackground> changeBackgroundAction, Action completion)
    {
        _defaultPuppetController = defaultPuppetController;
        _userCharacter = userCharacter;
        _dressUnlockedMap = dressUnlockedMap;
        _backgroundUnlockedMap = backgroundUnlockedMap;
        _miniMotionNames = miniMotionNames;
        _changeBackgroundAction = changeBackgroundAction;
        _completion = completion;
        var dresses = dressUnlockedMap.Keys.ToList();
        // If the user's dress id is not among the keys, the first dress of group type 0 in map
        // order stands in; the mini dress does the same with type 1. Without such a dress the
        // value stays null, and closing then leaves the model's dress as it is.
        _originalDefaultDress = dresses.FirstOrDefault(d => d.Id == userCharacter.DressId) ?? dresses.FirstOrDefault(d => d.GroupTypeId == 0);
        _originalMiniDress = dresses.FirstOrDefault(d => d.Id == userCharacter.MiniDressId) ?? dresses.FirstOrDefault(d => d.GroupTypeId == 1);
        _originalBackground = currentBackground;
        // Tried and saved start out equal, so closing without a tap changes no dress.
        _currentDefaultDress = _originalDefaultDress;
        _currentMiniDress = _originalMiniDress;
        _currentBackground = _originalBackground;
        _miniPuppetController.Set(character, _originalMiniDress, 0, -80);
        _miniPuppetController.MoveCharacter(1, 0.2f);
        // Set directly instead of through SwitchTab, which would play the tap sound and return
        // early if the field already held Default.
        _currentDressChangeType = DressChangeType.Default;
        _miniMotionButton.Active = false;
        Build(DressChangeType.Default);
        _doneButton.OnClick.Set(OnClickedDetemineButton);
        Active = true;
        // Only the tab's look needs to catch up, as the list is already built. A notified change
        // would reach SwitchTab and play a tap sound that no tap caused.
        if (_tabs.Selected != 0) _tabs.Tabs[0].SetIsOnWithoutNotify(true);
    }

    public void OnClickedNormalButton(bool onToggle) => SwitchTab(DressChangeType.Default, onToggle);

    public void OnClickedTinyButton(bool onToggle) => SwitchTab(DressChangeType.Mini, onToggle);

    public void OnClickedBackgroundButton(bool onToggle) => SwitchTab(DressChangeType.Background, onToggle);

    /// <summary>
    /// Shows the model that belongs to the tab, then rebuilds the list. A toggle going off is
    /// ignored, so one switch is handled once.
    /// </summary>
    void SwitchTab(DressChangeType type, bool onToggle)
    {
        if (!onToggle) return;
        CommonAudioPlayer.PlaySE("tap");
        // Comes after the sound, so a tap on the open tab is still heard, but the list is not
        // rebuilt and keeps its scroll position.
        if (type == _currentDressChangeType) return;
        // Background has no case: the models stay as the tab before left them.
        switch (type)
        {
            case DressChangeType.Mini:
                _defaultPuppetController?.Hide();
                _miniPuppetController.Show();
                _miniPuppetController.SetScale(MiniPuppetScale);
                break;
            case DressChangeType.Default:
                _defaultPuppetController?.Show();
                _miniPuppetController.Hide();
                break;
        }
        _miniMotionButton.Active = type == DressChangeType.Mini;
        _currentDressChangeType = type;
        Build(type);
    }

    /// <summary>
    /// Turns the tab's map into entries. With dresses of group types 0, 1, 0 the Default tab gets
    /// two entries and the Mini tab one. The selection lambdas read the current fields when called,
    /// so they follow later previews.
    /// </summary>
    void Build(DressChangeType type)
    {
        // Invariant digits keep the picture names independent of the device's language.
        string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
        _entries = type switch
        {
            DressChangeType.Default => [.. _dressUnlockedMap.Where(p => p.Key.GroupTypeId == 0).Select(p => new Entry(p.Key.DisplayName ?? "",
                CharacterRoomDress.GetDefaultImageAsset(Id(p.Key.Id)), p.Value, () => _currentDefaultDress?.Id == p.Key.Id, () => PreviewDress(p.Key), p.Key.UnlockConditionText))],
            DressChangeType.Mini => [.. _dressUnlockedMap.Where(p => p.Key.GroupTypeId == 1).Select(p => new Entry(p.Key.DisplayName ?? "",
                CharacterRoomDress.GetMiniImageAsset(Id(p.Key.Id)), p.Value, () => _currentMiniDress?.Id == p.Key.Id, () => PreviewMiniDress(p.Key), p.Key.UnlockConditionText))],
            _ => [.. _backgroundUnlockedMap.Select(p => new Entry(p.Key.DisplayName ?? "", p.Key.Asset, p.Value,
                () => _currentBackground?.Id == p.Key.Id, () => PreviewBackground(p.Key), p.Key.UnlockConditionText))],
        };
        // Must follow the assignment of _entries, because the fill callback indexes that list.
        _scrollRectPooling.Show<DressListItem>(_entries.Count, Fill);
        _scrollRectPooling.ScrollRect.VerticalNormalizedPosition = 1;
    }

    void Fill(int index, DressListItem cell)
    {
        var entry = _entries[index];
        cell.Set(index, entry.Name, entry.Picture, entry.Unlocked, () => OnClickedEntry(entry));
        // Needed for unselected entries too: Set leaves the frame alone, and a reused cell may
        // still carry the one of its former entry.
        cell.Select(entry.Selected());
    }

    /// <summary>Taps the entry of the tab shown, as the player does.</summary>
    public void OnClickedEntry(int index)
    {
        // An index outside the open tab's entries does nothing.
        if (index >= 0 && index < _entries.Count) OnClickedEntry(_entries[index]);
    }

    void OnClickedEntry(Entry entry)
    {
        if (!entry.Unlocked)
        {
            ModalDialog.ShowOK("解放条件", entry.Condition);
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        // The preview has to come before the reload. The reload asks each entry whether it is
        // selected, and in the other order the frame would stay on the former choice.
        entry.OnUnlocked();
        _scrollRectPooling.ReloadUsedItems();
    }

    /// <summary>
    /// Leaves the saved dress untouched, which is what closing compares with and returns to.
    /// </summary>
    void PreviewDress(CharacterRoomDress dress)
    {
        _defaultPuppetController?.TryChangeDress(dress);
        _currentDefaultDress = dress;
    }

    void PreviewMiniDress(CharacterRoomDress dress)
    {
        _miniPuppetController.TryChangeDress(dress);
        // The same scale SwitchTab sets, applied again so that the model keeps its panel size with
        // the new dress.
        _miniPuppetController.SetScale(MiniPuppetScale);
        _currentMiniDress = dress;
    }

    void PreviewBackground(CharacterRoomBackground background)
    {
        _changeBackgroundAction?.Invoke(background);
        _currentBackground = background;
    }

    /// <summary>
    /// Picks one of the names at random. An empty list returns before the sound, as there would be
    /// no name to index.
    /// </summary>
    public void OnClickedMiniMotionButton()
    {
        if (_miniMotionNames.Count == 0) return;
        CommonAudioPlayer.PlaySE("quest_friendship_tap");
        _miniPuppetController.PlayMotion(_miniMotionNames[World.Current.Random.Next(_miniMotionNames.Count)], null);
    }

    /// <summary>Saves the tab's choice; the panel stays open. A failed save keeps the saved value, so closing undoes the preview.</summary>
    public void OnClickedDetemineButton()
    {
        if (_userCharacter == null) return;
        CommonAudioPlayer.PlaySE("ok");
        var characterId = _userCharacter.CharacterId;
        switch (_currentDressChangeType)
        {
            // The pattern copies the value into a local that both the request and the callback
            // use. If dress 3 is sent and 5 is previewed before the reply, 3 becomes the saved
            // one. A null value matches no case and nothing is sent.
            case DressChangeType.Default when _currentDefaultDress is { } dress:
                Save<UpdateDressResponse>(new UpdateDressRequest(characterId, dress), () => _originalDefaultDress = dress);
                break;
            case DressChangeType.Mini when _currentMiniDress is { } mini:
                Save<UpdateDressResponse>(new UpdateDressRequest(characterId, mini), () => _originalMiniDress = mini);
                break;
            // Unlike the dress requests, this one carries no character id.
            case DressChangeType.Background when _currentBackground is { } background:
                Save<UpdateBackgroundResponse>(new UpdateBackgroundRequest(background), () => _originalBackground = background);
                break;
        }
    }

    void Save<T>(Protocol.Core.ServerRequest request, Action saved) where T : Protocol.Core.ServerResponse, new() =>
        ServerRequests.Communicate<T>(request, LoadingView.LoadingViewType.Default, _ =>
        {
            // The reply may come after the view was destroyed; its fields are then left alone.
            if (IsAlive) saved();
        }, null);

    /// <summary>Closes the panel: the mini model goes, the room takes back the saved dress and background, and the completion runs once.</summary>
    public void OnClickedCloseButton()
    {
        _miniPuppetController.DestroyPuppet();
        // The dress is changed back only if the ids differ: saved 3 and previewed 5 puts 3 on
        // again, saved 3 and previewed 3 does nothing.
        if (_originalDefaultDress != null && _currentDefaultDress?.Id != _originalDefaultDress.Id) _defaultPuppetController?.TryChangeDress(_originalDefaultDress);
        _currentDefaultDress = _originalDefaultDress;
        // The Mini tab hides the room's model, so it has to be shown again whichever tab was open.
        _defaultPuppetController?.Show();
        if (_originalBackground != null) _changeBackgroundAction?.Invoke(_originalBackground);
        _currentBackground = _originalBackground;
        _currentMiniDress = _originalMiniDress;
        _miniMotionButton.Active = false;
        Active = false;
        // Cleared before the call, so a second close calls nothing, and a completion that opens
        // the panel again keeps the new callback it passes to Show.
        var completion = _completion;
        _completion = null;
        completion?.Invoke();
    }
}

/// <summary>One dress or background: its picture (hidden and not loaded while locked, with the lock), its name, and the chosen frame.</summary>
public sealed class DressListItem : Button
{
    /// <summary>
    /// Two labels hold the same text in different tones, and Select shows one of them at a time.
    /// </summary>
    readonly Label _dressName = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, "DressName").OneLine(ellipsis: true);
    readonly Label _dressNameSelected = Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Center, "DressNameSelected").OneLine(ellipsis: true);
    readonly Node _lockImage = new("Lock");
    readonly AsyncTextureLoader _picture = new(TextureFit.Cover, "Picture");
    readonly Decoration _selectedBackground = new("SelectedBackground") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo, Shadows = Shadows.Button };
    /// <summary>
    /// Stands 3 outside the cell on each side, hence the radius enlarged by 3 to keep the corners
    /// parallel.
    /// </summary>
    readonly Decoration _selectedView = new("SelectedView") { Radius = Sizes.CellRadius + 3, Color = Color.Clear, BorderWidth = 3, BorderColor = Palette.Gold };
    readonly Decoration _background = Ui.ItemFrame("Background");
    readonly Decoration _buttonFrontFrame = new("FrontFrame") { Radius = Sizes.CellRadius, Color = Color.Clear, BorderWidth = 1, BorderColor = Palette.CellEdge };

    public DressListItem() : base("DressListItem")
    {
        this.Sized(DressListView.CellWidth, DressListView.CellHeight);
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CellRadius - 2 };
        photo.Add(new Decoration("PhotoGround") { Gradient = Gradient.Vertical(Palette.PaperCool, Palette.Mist) }.Fill(), _picture.Fill());
        _lockImage.Add(new Decoration("Veil") { Radius = Sizes.CellRadius - 2, Color = Palette.Night.WithAlpha(0.55f) }.Fill(),
            Ui.Icon("lock", 36, Palette.OnDark).At(0.5f, 0.5f));
        Add(_background.Fill(), _selectedBackground.Fill(), photo.Place(6, 6, DressListView.CellWidth - 12, DressListView.CellWidth - 12),
            _lockImage.Place(6, 6, DressListView.CellWidth - 12, DressListView.CellWidth - 12),
            _dressName.Place(4, DressListView.CellWidth - 2, DressListView.CellWidth - 8, 24),
            _dressNameSelected.Place(4, DressListView.CellWidth - 2, DressListView.CellWidth - 8, 24),
            _buttonFrontFrame.Fill(), _selectedView.Fill(-3, -3, -3, -3));
    }

    public int Index { get; private set; }
    public string DressName => _dressName.Text;
    public bool Locked => _lockImage.Active;
    public bool Chosen => _selectedView.Active;

    /// <summary>
    /// Prepares a possibly reused cell. A locked entry switches the picture off, so the image of
    /// the cell's former entry cannot show under the lock.
    /// </summary>
    public void Set(int index, string name, string imageAsset, bool unlocked, Action? onClick)
    {
        Index = index;
        _dressName.Text = _dressNameSelected.Text = name;
        _picture.Active = unlocked;
        if (unlocked) _picture.Load(imageAsset);
        _lockImage.Active = !unlocked;
        OnClick.Set(onClick);
    }

    /// <summary>
    /// Swaps two opposite sets of nodes, so exactly one background, one name label and one frame
    /// show.
    /// </summary>
    public void Select(bool enable)
    {
        _selectedView.Active = _selectedBackground.Active = _dressNameSelected.Active = enable;
        _buttonFrontFrame.Active = _background.Active = _dressName.Active = !enable;
    }
}
