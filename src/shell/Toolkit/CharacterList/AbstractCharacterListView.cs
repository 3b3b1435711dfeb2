using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;

namespace Sorvell.Shell.Toolkit.CharacterList;

/// <summary>
/// A grid of character cells that the player narrows to one school year with four tabs (all, first, second, third). The
/// list never sorts: it shows the characters in the order the screen hands them over, and a tap reports the character.
/// Screens derive from it to decorate their cells in <see cref="ShowItem"/>.
/// </summary>
public abstract class AbstractCharacterListView<T> : Node where T : AbstractCharacterListItem
{
    readonly ScrollRectPooling _pooling;
    readonly ScrollView _scrollRect;
    readonly YearFilterButton _allButton;
    readonly YearFilterButton _firstButton;
    readonly YearFilterButton _secondButton;
    readonly YearFilterButton _thirdButton;
    OrderedDictionary<YearType, YearFilterButton> _characterListFilterButtons = [];
    List<Character> _characters = [];
    List<Character> _filteredCharacters = [];
    Action<Character>? _onClickedCharacter;

    protected AbstractCharacterListView(ScrollView scrollRect, ScrollRectPooling pooling, YearFilterButton all, YearFilterButton first,
        YearFilterButton second, YearFilterButton third, string? name = null) : base(name)
    {
        _scrollRect = scrollRect;
        _pooling = pooling;
        _allButton = all;
        _firstButton = first;
        _secondButton = second;
        _thirdButton = third;
    }

    public IReadOnlyList<Character> FilteredCharacters => _filteredCharacters;

    public IReadOnlyDictionary<YearType, YearFilterButton> FilterButtons => _characterListFilterButtons;

    public ScrollRectPooling Pooling => _pooling;

    /// <summary>Shows <paramref name="characters"/> (kept as given, not copied) under the filter <paramref name="yearType"/>.</summary>
    public void Show(List<Character> characters, Action<Character>? onClickedCharacter, YearType yearType)
    {
        _characters = characters;
        _onClickedCharacter = onClickedCharacter;
        _characterListFilterButtons = new OrderedDictionary<YearType, YearFilterButton>
        {
            [YearType.All] = _allButton,
            [YearType.First] = _firstButton,
            [YearType.Second] = _secondButton,
            [YearType.Third] = _thirdButton,
        };
        foreach (var (year, button) in _characterListFilterButtons)
            button.Show(() => OnClickedFilterButton(year));
        ChangeFilter(yearType);
    }

    /// <summary>Switches the filter without a sound.</summary>
    public void ChangeFilter(YearType filterType)
    {
        ApplyFilter(filterType);
        SetSelectButton(filterType);
    }

    public void OnClickedFilterButton(YearType filterType)
    {
        CommonAudioPlayer.PlaySE("tap");
        ChangeFilter(filterType);
    }

    public void SetSelectButton(YearType filterType)
    {
        foreach (var (year, button) in _characterListFilterButtons)
            button.SelectButton(year == filterType);
    }

    /// <summary>All (and any year outside 1..3) gives the kept list itself; a year gives a new list in the kept order.</summary>
    public List<Character> GetFilteredCharacters(YearType filterType) =>
        filterType is YearType.First or YearType.Second or YearType.Third
            ? [.. _characters.Where(c => c.YearType == filterType)]
            : _characters;

    public void ApplyFilter(YearType filterType)
    {
        _filteredCharacters = GetFilteredCharacters(filterType);
        _pooling.Initialize<T>(_filteredCharacters.Count, ShowItem);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public Character GetCharacterByIndex(int index) => _filteredCharacters[index];

    protected virtual void ShowItem(int viewIndex, T item)
    {
        var character = GetCharacterByIndex(viewIndex);
        item.Show(character, () => _onClickedCharacter?.Invoke(character));
    }

    /// <summary>Brings the row of a remembered character to the top of the view.</summary>
    public void ScrollUpToSelectedCharacter(int? characterId)
    {
        var content = _scrollRect.Content;
        if (characterId is not { } id || content == null || content.ChildCount == 0) return;
        var index = -1;
        for (var i = 0; i < _filteredCharacters.Count; i++)
            if (_filteredCharacters[i].Id == id) index = i;
        if (index <= 0) return;
        var cellHeight = content.Children[^1].Height;
        var row = index / Math.Max(1, _pooling.ConstraintCount);
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, (cellHeight + _pooling.Spacing.Y) * row);
    }
}
