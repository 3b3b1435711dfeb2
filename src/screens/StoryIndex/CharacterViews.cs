/*
 * Builds two sheets of the story index: a two-column grid of characters and the list of story
 * types for one character. CharacterListView.Show stores the response and hands over to
 * ChangeFilter, which narrows the characters to _filtered and restarts the pool; ShowItem then
 * fills each pooled cell by its index in that list. StoryTypeListView builds its buttons once and
 * only refreshes them in Show. Its click handlers are added by Show and removed by
 * OnclickedBackButton, so the two calls belong together as a pair.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// The characters of the index as a pooled grid with a school-year filter; a cell carries the unread mark of its
/// character, decided each time the cell is shown for the character at its filtered place.
/// </summary>
public sealed class CharacterListView : IndexSheet
{
    readonly ScrollView _scrollRect;
    readonly ScrollRectPooling _pooling;
    /// <summary>
    /// A tab's position is cast straight to YearType and back, so the order of these captions has
    /// to follow the enum's numeric values.
    /// </summary>
    readonly TabBar _years = Ui.Tabs(330, "全て", "1年", "2年", "3年");
    readonly OrderedDictionary<int, int> _characterIdUnreadStoryCountMap = [];
    List<Character> _characters = [];
    /// <summary>
    /// The part of _characters that passes the filter, in the same order. Pool indexes and scroll
    /// positions refer to this list, not to the full one.
    /// </summary>
    List<Character> _filtered = [];
    Action<Character>? _onClicked;

    public CharacterListView() : base("CharacterListView")
    {
        _title.Text = "キャラクター";
        _subTitleText.Text = "CHARACTER STORY";
        SheetTitle = "キャラクターを選んでください";
        _scrollRect = Body.AddChild(new ScrollView());
        _scrollRect.Place(0, 0, BodyWidth, Body.Height);
        // The two columns here are also assumed by the cell width in CharacterListViewItem and by
        // the row arithmetic in ScrollUpToSelectedCharacter; change all three together.
        _pooling = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new CharacterListViewItem())
        {
            ConstraintCount = 2,
            Spacing = new Vector2(Space.M, Space.S),
            Padding = new Padding(4, 4, 4, Space.L),
            PoolingItemCount = 16,
        });
        Side.Add(_years, _unlockSubStoryItemFrame);
        _years.OnChanged.Add(i => ChangeFilter((YearType)i));
    }

    public bool Loaded { get; private set; }

    public YearType YearType { get; private set; }

    public IReadOnlyList<Character> Filtered => _filtered;

    /// <summary>
    /// The unread counts are copied into the view's own map while the character list is kept as
    /// given. ChangeFilter comes last because the cells it brings up read the map, the list and the
    /// callback.
    /// </summary>
    public void Show(GetCharactersResponse response, UserItem? unlockSubStoryUserItem, Action<Character> onClickedCallback, YearType yearType)
    {
        ShowTickets(true, unlockSubStoryUserItem);
        _characterIdUnreadStoryCountMap.Clear();
        foreach (var (id, count) in response.CharacterIdUnreadStoryCountMap) _characterIdUnreadStoryCountMap[id] = count;
        Loaded = true;
        _characters = response.Characters;
        _onClicked = onClickedCallback;
        ChangeFilter(yearType);
    }

    public void ChangeFilter(YearType yearType)
    {
        YearType = yearType;
        // Brings the tabs along when the year comes from Show, and leaves them alone when they
        // already stand on it.
        if (_years.Selected != (int)yearType) _years.Selected = (int)yearType;
        _filtered = [.. _characters.Where(c => yearType == YearType.All || c.YearType == yearType)];
        // Has to follow the new _filtered: the count is taken from it and ShowItem looks
        // characters up in it.
        _pooling.Initialize<CharacterListViewItem>(_filtered.Count, ShowItem);
        _emptyMessage.Text = "キャラクターがいません";
        _emptyMessage.Active = _filtered.Count == 0;
    }

    /// <summary>Scrolls so that the character's row is in view (nothing for no character or one not listed).</summary>
    public void ScrollUpToSelectedCharacter(int? characterId)
    {
        // A null id and a character hidden by the year filter both end as -1, which leaves the
        // scroll position untouched.
        var index = characterId is { } id ? _filtered.FindIndex(c => c.Id == id) : -1;
        if (index < 0) return;
        // The scroll limit below is computed from laid-out heights, so pending layout is settled
        // first.
        FrameLoop.Of(World)?.SettleLayout();
        var max = MathF.Max(0, _scrollRect.Content.Height - _scrollRect.Viewport.Height);
        // Integer division turns the index into a row of two: index 5 is row 2, so y is two row
        // steps. The limit above then keeps the last rows from scrolling past the end, and is 0
        // when everything fits.
        var y = index / 2 * (CharacterListViewItem.CellHeight + Space.S);
        _scrollRect.Content.AnchoredPosition = new Vector2(_scrollRect.Content.AnchoredPosition.X, MathF.Min(max, y));
    }

    void ShowItem(int index, CharacterListViewItem item)
    {
        if (index >= _filtered.Count) return;
        var character = _filtered[index];
        // Set both ways, because a reused cell still carries the mark of its previous character. A
        // missing id and a count of 0 both mean no mark.
        item.SetUnread(_characterIdUnreadStoryCountMap.TryGetValue(character.Id, out var n) && n > 0);
        item.Show(character, () => _onClicked?.Invoke(character));
    }
}

/// <summary>A character of the index grid: the student cell with an unread mark.</summary>
public sealed class CharacterListViewItem : Node
{
    /// <summary>
    /// One gap less than the row step, so that adding Space.S back gives Sizes.StudentRow.
    /// </summary>
    public const float CellHeight = Sizes.StudentRow - Space.S;

    /// <summary>
    /// Takes 8 of padding and one column gap off the body width and halves the rest, so that two
    /// cells fill a row.
    /// </summary>
    readonly StudentCell _cell = Ui.StudentCell((IndexSheet.BodyWidth - 8 - Space.M) / 2);
    readonly Node _unreadIcon;
    readonly IndexPicture _photo = new(32, placeholder: false);

    public CharacterListViewItem() : base("CharacterListViewItem")
    {
        Size = _cell.Size;
        AddChild(_cell);
        _cell.Photo.AddChild(_photo).Fill();
        _unreadIcon = AddChild(Ui.Badge("NEW"));
        // Over the portrait's top corner: the top right of the cell holds the year's ribbon.
        _unreadIcon.At(0, 1, 4, -4);
    }

    public bool UnreadShown => _unreadIcon.Active;

    public void SetUnread(bool unreadStoryExists) => _unreadIcon.Active = unreadStoryExists;

    public void Show(Character character, Action onClick)
    {
        // The year is held within 1 to 3, so an id of 0 is shown as 1 and an id of 5 as 3.
        _cell.Show(character.HiraganaName ?? "", character.Name ?? "", Math.Clamp(character.YearTypeId, 1, 3));
        _photo.Requested = character.SmallImageAsset;
        _cell.OnClick.Set(onClick);
    }
}

/// <summary>The four story types of one character, each with its counts and an unread mark, over the character's figure.</summary>
public sealed class StoryTypeListView : IndexSheet
{
    /// <summary>
    /// The position in this array is also the position in _buttons, which is how CountsText,
    /// UnreadShown and Show find a type's button.
    /// </summary>
    static readonly StoryType[] s_types = [StoryType.Main, StoryType.Sub, StoryType.Love, StoryType.Other];

    readonly IndexPicture _characterImage;
    readonly List<(Button Button, Label Counts, UnreadBadge Unread)> _buttons = [];
    Action? _backCallback;

    public StoryTypeListView() : base("StoryTypeListView")
    {
        _characterImage = CharacterFigure.Add(this);
        _subTitleText.Text = "CHARACTER STORY";
        SheetTitle = "ストーリーの種類";
        var column = Body.AddChild(new ColumnLayout(Space.M) { CrossAlign = Align.Start, Justify = Align.Start });
        column.Place(4, 8, BodyWidth - 8, Body.Height - 8);
        foreach (var type in s_types)
        {
            var button = new SoundingButton("Type:" + type.ToName()) { Size = new Vector2(BodyWidth - 8, 104) };
            var counts = Ui.Label(TextStyle.Label, "", TextTone.Secondary);
            var unread = new UnreadBadge();
            button.Add(
                Ui.ItemFrame().Fill(),
                new Decoration("Accent") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo }.Place(12, 12, 80, 80),
                Ui.Icon(type == StoryType.Love ? "heart" : type == StoryType.Other ? "gift" : type == StoryType.Sub ? "log" : "story", 36, Palette.Gold).Place(34, 34, 36, 36),
                Ui.Label(TextStyle.Row, type.ToName()).Place(112, 22, 400, 30),
                counts.Place(112, 58, 420, 22),
                Ui.Icon("next", 24, Palette.InkSecondary).At(1, 0.5f, -20, 0),
                unread.Place(80, 6, 22, 22));
            column.Add(button);
            _buttons.Add((button, counts, unread));
        }
    }

    public bool Loaded { get; private set; }

    public string CountsText(StoryType type) => _buttons[Array.IndexOf(s_types, type)].Counts.Text;

    public bool UnreadShown(StoryType type) => _buttons[Array.IndexOf(s_types, type)].Unread.Active;

    public void Show(GetCharacterStoryTypesResponse response, int characterId, string? characterName, Action? backCallback, Action<StoryType> onClickedCallback)
    {
        _backCallback = backCallback;
        Loaded = true;
        Active = true;
        _title.Text = characterName ?? "";
        for (var i = 0; i < s_types.Length; i++)
        {
            // Declared inside the loop so that each handler keeps its own type; capturing i would
            // leave them all with its final value.
            var type = s_types[i];
            var (button, counts, unread) = _buttons[i];
            button.OnClick.Add(() => onClickedCallback(type));
            // A type the server leaves out shows no counts and no mark.
            var entry = response.StoryTypesStatusCountMap.GetValueOrDefault(type);
            counts.Text = entry?.Text ?? "";
            unread.Show(entry?.UnlockedAndUnreadCount ?? 0);
        }
        CharacterFigure.Show(this, _characterImage, characterId);
    }

    public void OnclickedBackButton()
    {
        // Removes what Show added; otherwise the next character's Show would stack a second
        // handler and one tap would also report to the old callback.
        foreach (var (button, _, _) in _buttons) button.OnClick.Clear();
        _backCallback?.Invoke();
        Loaded = false;
    }
}
