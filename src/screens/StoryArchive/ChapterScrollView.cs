using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Loading;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;

namespace Sorvell.Screens.StoryArchive;

/// <summary>Chapter order of the carousel and the per-student story list.</summary>
public enum StorySortType
{
    MONTH = 0,
    PUBLISH = 1,
}

/// <summary>
/// The carousel of the chapters of one story type: the middle chapter's photo, month and story count, a read button,
/// the sort and order switches and a row of months to jump to. It does not wrap; it turns by drag, wheel, its arrows and a
/// tap on a side card. The scroll sound plays as the nearest chapter changes, never for the jump of a re-sort.
/// The photo, story count and read button stand over the middle card only while the cards rest: a turn asked for by a
/// tap fills them with its target at once (and the month, pager and background show it), and they appear as the target
/// lands.
/// </summary>
public sealed partial class ChapterScrollView : Node, IScrollHandler
{
    public const float ScrollDuration = 0.3f;
    public const float Pitch = 400;

    readonly Carousel _carousel;
    readonly AsyncTextureLoader _chapterTexture = new(TextureFit.Cover, "ChapterPhoto") { KeepWhileLoading = true, LetGoWhileHidden = true };
    readonly AsyncTextureLoader _bgTexture = new(TextureFit.Cover, "ChapterBlur") { KeepWhileLoading = true, GrowToScreen = true };
    readonly KitButton _readButton = Ui.PrimaryButton("読む", Sizes.Button + 4);
    readonly Node _month = new("Month");
    readonly MonthNumeral _monthText = new(NumeralSize.Large, Palette.OnDark);
    readonly Node _monthRoot = new("MonthRoot");
    readonly Label _storyNum = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, name: "StoryNum").OneLine().Middle();
    readonly Node[] _sortButtons = new Node[2];
    readonly Node[] _orderButtons = new Node[2];
    readonly Node _restGroup = new("AtRest");
    readonly CarouselPager _pager = new();
    readonly RoundIconButton _previous = new RoundIconButton("back", 44) { Name = "Previous" }.OnGlass();
    readonly RoundIconButton _next = new RoundIconButton("next", 44) { Name = "Next" }.OnGlass();
    readonly Node _empty;
    readonly OrderedDictionary<int, MonthButton> _monthButtons = [];
    readonly List<ChapterScrollCell> _cells = [];
    readonly List<ChapterScrollCell> _order = [];
    StoryListController? _controller;
    List<Chapter> _items = [];
    int _currentIndex;
    int _nearIndex = -1;
    StorySortType _currentSort = StorySortType.MONTH;
    OrderType _currentOrder = OrderType.Asc;
    IAudioAsset? _scrollSE;
    bool _requestedScroll;
    bool _jumping;

    public ChapterScrollView() : base("ChapterScrollView")
    {
        Fill();
        _carousel = new Carousel(MakeCell, Bind, Pitch) { Reach = 2, SnapDuration = ScrollDuration, Clip = ClipMode.None };
        _carousel.OnIndexChanged.Add(OnChangeNearIndex);
        _empty = new ColumnLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Center, Name = "Empty" };
        Compose();
    }

    public int CurrentIndex => _currentIndex;

    public int NearIndex => _nearIndex;

    public StorySortType CurrentSort => _currentSort;

    public OrderType CurrentOrder => _currentOrder;

    public IReadOnlyList<Chapter> Items => _items;

    public Chapter? CurrentChapter => _currentIndex >= 0 && _currentIndex < _items.Count ? _items[_currentIndex] : null;

    public bool ReadButtonShown => _readButton.ActiveInTree;

    /// <summary>The resting chapter's photo, count and read button are over the middle card.</summary>
    public bool RestShown => _restGroup.Active;

    /// <summary>The photo asked for (the resting or target chapter's).</summary>
    public string? PhotoCode => _chapterTexture.AssetCode;

    public string? BackgroundPath => _bgTexture.AssetCode;

    /// <summary>The blurred painting behind the cards, which the panels show behind their left side.</summary>
    public Sprite? Painting => _bgTexture.Picture.Sprite;

    public bool MonthIconShown => _month.Active;

    public string MonthIconText => _monthText.Text;

    public string StoryNumText => _storyNum.Text;

    public Carousel Carousel => _carousel;

    public void Initialize(StoryListController controller)
    {
        _controller = controller;
        foreach (var cell in _cells) cell.SetContext(this);
        _scrollSE = AudioAssets.GetSoundEffect("switch");
    }

    public void Show(List<Chapter> chapters)
    {
        _items = chapters;
        SortAndShow();
    }

    /// <summary>Sorts by month or publication (ties by chapter id, in the same direction) and jumps to the first chapter.</summary>
    public void SortAndShow()
    {
        _nearIndex = -1;
        Active = true;
        _monthRoot.Active = _currentSort == StorySortType.MONTH;
        _items = Sorted(_items, _currentSort, _currentOrder);
        _sortButtons[0].Active = _currentSort == StorySortType.MONTH;
        _sortButtons[1].Active = _currentSort == StorySortType.PUBLISH;
        _orderButtons[0].Active = _currentOrder == OrderType.Asc;
        _orderButtons[1].Active = _currentOrder == OrderType.Desc;
        _empty.Active = _items.Count == 0;
        foreach (var (id, button) in _monthButtons)
        {
            var order = ChapterPeriodType.FindById(id).OrderNum;
            button.HasChapters = _items.Any(c => c.PeriodTypeOrderNum == order);
        }
        // The jump to the first chapter is the silent first report; a carousel that stood there already makes none, so
        // it is taken here.
        _jumping = true;
        try
        {
            _carousel.Count = _items.Count;
            _carousel.ScrollTo(0, animate: false);
            if (_nearIndex == -1 && _items.Count > 0) OnChangeNearIndex(0);
        }
        finally { _jumping = false; }
        OnChangeCurrentIndex(0);
    }

    public static List<Chapter> Sorted(IEnumerable<Chapter> chapters, StorySortType sort, OrderType order)
    {
        Func<Chapter, int> key = sort == StorySortType.MONTH ? c => c.PeriodTypeOrderNum : c => c.PublishedOrderNum;
        return order == OrderType.Desc
            ? [.. chapters.OrderByDescending(c => c.Id).OrderByDescending(key)]
            : [.. chapters.OrderBy(c => c.Id).OrderBy(key)];
    }

    public void OnChangeNearIndex(int index)
    {
        if (!_jumping && _controller is { IsTypeChangeAnimation: false } && _nearIndex != -1 && _scrollSE != null)
            CommonAudioPlayer.PlaySEAsync(_scrollSE, 2f, false);
        _nearIndex = index;
        if (_requestedScroll && !_carousel.IsDragging) return;
        // A drag: the month follows the card under the middle; the rest stands aside until the cards settle.
        _restGroup.Active = false;
        if (index >= 0 && index < _items.Count) SetMonthIcon(_items[index]);
    }

    public void OnChangeCurrentIndex(int index)
    {
        _currentIndex = index;
        _pager.Show(_items.Count, index);
        // An arrow shows only where there is a chapter to turn to.
        _previous.Active = index > 0 && index < _items.Count;
        _next.Active = index >= 0 && index < _items.Count - 1;
        if (index < 0 || index >= _items.Count)
        {
            _restGroup.Active = false;
            _month.Active = false;
            return;
        }
        var chapter = _items[index];
        SetMonthIcon(chapter);
        ShowChapter(chapter);
        // A moment after the cards rest: decoded during a turn, or while the resting chapter's photo is first drawn, the
        // paintings would take the pool from that drawing.
        StopRoutine(_preparing);
        _preparing = _carousel.IsMoving ? null : StartRoutine(PrepareSoon());
        _storyNum.Text = "全" + Count(chapter).ToString(CultureInfo.InvariantCulture) + "話";
        Ui.FitLabel(_storyNum);
        _restGroup.Active = !_carousel.IsMoving;
    }

    static int Count(Chapter chapter) => DataCacheService.SharedInstance.StoryList?.CountByChapterId(chapter.Id) ?? 0;

    public void SetMonthIcon(Chapter chapter)
    {
        var period = ChapterPeriodType.FindByOrderNum(chapter.PeriodTypeOrderNum);
        var shown = _currentSort == StorySortType.MONTH && period.Id >= 1 && period.Id <= _monthButtons.Count;
        _month.Active = shown;
        if (shown) _monthText.Text = period.Name ?? "";
        foreach (var (id, button) in _monthButtons) button.Selected = shown && id == period.Id;
    }

    public void ShowChapter(Chapter chapter)
    {
        var id = chapter.Id.ToString(CultureInfo.InvariantCulture);
        var painting = PaintingPath(chapter);
        if (_paintings.TryGetValue(painting, out var ready) && ready.Screen == ScreenDensity) _bgTexture.Show(painting, ready.Texture);
        else _bgTexture.LoadBuiltin(painting);
        _chapterTexture.Load(AssetCodes.WebResource("images/story/chapter-photo/" + id + ".jpg"));
    }

    static string PaintingPath(Chapter chapter) => "images/chapter-blur/" + chapter.Id.ToString(CultureInfo.InvariantCulture) + ".jpg";

    static float ScreenDensity => AssetDecoders.Of(World.Current).ScreenPixelsPerUnit;

    // The paintings of the chapters beside the resting one, decoded and grown to the screen ahead on the pool, so that an
    // arrow or the wheel shows the next painting at the tap, not when a decoding started by it ends in the middle of the turn.
    readonly Dictionary<string, (Texture Texture, float Screen)> _paintings = [];
    readonly HashSet<string> _paintingsUnderWay = [];
    readonly List<string> _paintingsLeft = [];

    Routine? _preparing;

    /// <summary>How long the cards rest before the neighbouring paintings are decoded.</summary>
    const double PrepareAfter = 0.25;

    System.Collections.IEnumerator PrepareSoon()
    {
        yield return Wait.Seconds(PrepareAfter);
        _preparing = null;
        if (!_carousel.IsMoving) PreparePaintings(_currentIndex);
    }

    void PreparePaintings(int index)
    {
        _paintingsLeft.Clear();
        foreach (var (path, _) in _paintings)
            if (!IsNeighbour(path, index)) _paintingsLeft.Add(path);
        foreach (var path in _paintingsLeft) _paintings.Remove(path);
        foreach (var near in (ReadOnlySpan<int>)[index + 1, index - 1])
        {
            if (near < 0 || near >= _items.Count) continue;
            var path = PaintingPath(_items[near]);
            if (_paintings.TryGetValue(path, out var had) && had.Screen == ScreenDensity || !_paintingsUnderWay.Add(path)) continue;
            var screen = ScreenDensity;
            LocalResourceAsyncLoader.Load<Texture>(this, path, 1f, atScreenDensity: true, texture =>
            {
                _paintingsUnderWay.Remove(path);
                if (texture == null || !IsNeighbour(path, _currentIndex)) return;
                _paintings[path] = (texture, screen);
                PaintGroundsAhead();
            });
        }
        PaintGroundsAhead();
    }

    Node? _ground;
    readonly List<Texture> _groundsAhead = [];

    /// <summary>The neighbouring paintings whose grounds are kept painted ahead (see <see cref="PaintGroundsAhead"/>).</summary>
    public int GroundsPaintedAhead => _groundsAhead.Count;

    /// <summary>
    /// The ground as it will stand under each neighbouring painting, painted ahead on a worker while the cards rest: a turn
    /// to a neighbour then copies its ground in at the tap, under the cards and controls that frame repaints, rather than
    /// draw the painting and blend the dusk and waves over it. One copy of the screen's size each side, let go as the
    /// neighbours change and when the view is put away.
    /// </summary>
    void PaintGroundsAhead(bool shown = true)
    {
        if (_ground == null || World.Current.Find<Renderer>() is not { } renderer) return;
        _groundsAhead.Clear();
        if (shown && !_carousel.IsMoving)
            foreach (var (_, ready) in _paintings)
                if (ready.Screen == ScreenDensity) _groundsAhead.Add(ready.Texture);
        renderer.PaintAheadWith(_ground, _bgTexture.Picture, _groundsAhead);
    }

    // The loads end with the view's routines when it is put away, without a word: asked again when it shows. Put away
    // under a story, the archive holds only what it shows when it comes back: the neighbouring paintings and the copies
    // of the ground and its veil (three or four pictures of the screen's size) go.
    protected override void OnDisable()
    {
        _paintingsUnderWay.Clear();
        PaintGroundsAhead(shown: false);
        _paintings.Clear();
        _ground?.LetKeptDrawingGo();
        _veil?.LetKeptDrawingGo();
    }

    /// <summary>The neighbouring chapters' paintings decoded ahead and held.</summary>
    public int PaintingsHeldAhead => _paintings.Count;

    /// <summary>Whether the copies of the ground and its veil are held (or being painted).</summary>
    public bool GroundCopiesHeld => _ground is { HoldsKeptDrawing: true } && _veil is { HoldsKeptDrawing: true };

    Node? _veil;

    // Back from a story, the copies of the veil and the ground are painted ahead at once, off the main thread, and the
    // neighbouring paintings and their grounds once the view has rested a moment.
    protected override void OnEnable()
    {
        _veil?.PaintAhead();
        _ground?.PaintAhead();
        if (_items.Count == 0 || _carousel.IsMoving) return;
        StopRoutine(_preparing);
        _preparing = StartRoutine(PrepareSoon());
    }

    bool IsNeighbour(string path, int index) =>
        index - 1 >= 0 && index - 1 < _items.Count && PaintingPath(_items[index - 1]) == path
        || index + 1 >= 0 && index + 1 < _items.Count && PaintingPath(_items[index + 1]) == path;

    /// <summary>Scrolls to the first chapter of the month (a period id) or, when it has none, of the next month that has one.</summary>
    public void ShowMonthChapter(int month)
    {
        var period = ChapterPeriodType.FindById(month);
        var index = _items.FindIndex(c => c.PeriodTypeOrderNum >= period.OrderNum);
        if (index < 0) return;
        ScrollTo(index);
    }

    public void OnClickedCellButton(int index)
    {
        if (index == _currentIndex)
        {
            OnCLickedReadButton();
        }
        else ScrollTo(index);
    }

    public void OnCLickedReadButton()
    {
        if (CurrentChapter is { } chapter) _controller?.ShowStoryList(chapter);
    }

    public void OnClickedSortButton()
    {
        _currentSort = _currentSort == StorySortType.MONTH ? StorySortType.PUBLISH : StorySortType.MONTH;
        SortAndShow();
    }

    public void OnCLickedOrderButton()
    {
        _currentOrder = _currentOrder == OrderType.Asc ? OrderType.Desc : OrderType.Asc;
        SortAndShow();
    }

    /// <summary>A scroll asked for by code: the target is the resting chapter at once, before the cards move.</summary>
    public void ScrollTo(int index)
    {
        if (_items.Count == 0) return;
        index = Math.Clamp(index, 0, _items.Count - 1);
        _requestedScroll = true;
        _carousel.ScrollTo(index);
        OnChangeCurrentIndex(index);
    }

    public void OnScroll(PointerEvent e)
    {
        if (!InteractableInTree || e.Scroll.Y == 0) return;
        e.Use();
        ScrollTo(_currentIndex + (e.Scroll.Y < 0 ? 1 : -1));
    }

    // The cells stand where the strip put them (it moves only in frames that turn it) and the resting chapter is shown.
    protected override bool UpdatesAtRest =>
        !_carousel.IsMoving && (int)MathF.Round(_carousel.Position) == _currentIndex && (_restGroup.Active || _items.Count == 0);

    protected override void LateUpdate()
    {
        foreach (var cell in _cells)
            if (cell.Active) cell.UpdatePosition(0.5f + cell.AnchoredPosition.X / (Pitch * 2.5f * 2));
        // The nearer a card is to the middle, the later it is drawn: the middle card over its neighbours, they over the ends.
        // Sorted in a list kept for it (a stable insertion sort of a handful): this runs every frame, also at rest.
        _order.Clear();
        _order.AddRange(_cells);
        for (var i = 1; i < _order.Count; i++)
        {
            var cell = _order[i];
            var j = i - 1;
            for (; j >= 0 && DrawnFrom(_order[j]) < DrawnFrom(cell); j--) _order[j + 1] = _order[j];
            _order[j + 1] = cell;
        }
        for (var i = 0; i < _order.Count; i++) _order[i].SiblingIndex = i;
        if (_carousel.IsMoving)
        {
            // A drag taken up in the middle of a requested turn is the player's from then on.
            if (_carousel.IsDragging) _requestedScroll = false;
            _restGroup.Active = false;
            if (_requestedScroll) CopyLandingAhead();
            return;
        }
        _requestedScroll = false;
        // A drag let go settles on a chapter: that is the resting chapter now.
        var rest = (int)MathF.Round(_carousel.Position);
        if (rest != _currentIndex || !_restGroup.Active && _items.Count > 0) OnChangeCurrentIndex(Math.Clamp(rest, 0, Math.Max(0, _items.Count - 1)));
    }

    Node? _restPhoto;

    /// <summary>
    /// While a requested turn runs, the pictures its target shows on landing (the card's and the resting photo over it) are
    /// scaled to their place at rest on a worker as soon as each has arrived, so that the landing frame only copies them.
    /// </summary>
    void CopyLandingAhead()
    {
        if (World.Current.Find<Renderer>() is not { } renderer || _restPhoto == null) return;
        if (_chapterTexture.IsLoaded) renderer.MakeCopyAhead(_chapterTexture.Picture);
        foreach (var cell in _cells)
            if (cell.Active && cell.ItemIndex == _currentIndex && cell.Photo is { } photo) renderer.MakeCopyAhead(photo, cell.PhotoFrame, _restPhoto);
    }

    static float DrawnFrom(ChapterScrollCell cell) => cell.Active ? cell.Distance : float.MaxValue;

    Node MakeCell()
    {
        var cell = new ChapterScrollCell();
        if (_controller != null) cell.SetContext(this);
        _cells.Add(cell);
        return cell;
    }

    void Bind(Node node, int index)
    {
        var cell = (ChapterScrollCell)node;
        cell.SetContext(this);
        cell.ItemIndex = index;
        if (index >= 0 && index < _items.Count) cell.UpdateContent(_items[index]);
    }
}
