using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

/// <summary>The chapter tags with the number of chapters of each; a tag opens its chapters. The tags load on first opening.</summary>
public sealed class TagListView : ArchivePanel
{
    readonly ScrollRectPooling _pooling;
    readonly ChapterListView _chapterListView;
    List<ChapterTag>? _tagList;
    OrderedDictionary<int, List<int>> _tagChaptersIdsMap = [];

    public TagListView(StoryListController controller, ChapterListView chapterListView) : base(controller, "TagListView", "tag")
    {
        Title = "タグ";
        _chapterListView = chapterListView;
        var list = BodyList();
        _pooling = list.Attach(new ScrollRectPooling(list, () => new TagListItem())
        {
            Padding = new Padding(28, 18, 12, 18),
            Spacing = new Vector2(Space.M, Space.M),
            ConstraintCount = 2,
            PoolingItemCount = 16,
        });
        Hero.Add(new TagHero().Fill());
    }

    public IReadOnlyList<ChapterTag>? Tags => _tagList;

    public void Show()
    {
        if (_tagList != null)
        {
            ShowPooling();
            return;
        }
        ChapterTagList.Load(list =>
        {
            if (list == null || !IsAlive) return;
            _tagChaptersIdsMap = [];
            foreach (var key in list.tagChaptersIdsMap.Keys) _tagChaptersIdsMap[key] = [.. list.tagChaptersIdsMap[key]];
            _tagList = [.. list.tags.Values];
            ShowPooling();
        });
    }

    public void ShowPooling()
    {
        Count = (_tagList?.Count ?? 0).ToString(CultureInfo.InvariantCulture) + "件";
        _pooling.Initialize<TagListItem>(_tagList?.Count ?? 0, ShowItem);
        Open();
    }

    void ShowItem(int index, TagListItem item)
    {
        if (_tagList == null || index < 0 || index >= _tagList.Count) return;
        var tag = _tagList[index];
        var ids = _tagChaptersIdsMap.GetValueOrDefault(tag.Id) ?? [];
        item.Show(tag.Name ?? "", ids.Count, () => _chapterListView.Show(ids, tag.Name ?? ""));
    }
}

/// <summary>A tag's tile: its name and the number of its chapters.</summary>
public sealed class TagListItem : SoundingButton
{
    readonly Label _tagName = Ui.Text(TextStyle.Row, "", name: "TagName").OneLine(ellipsis: true);
    readonly Label _chapterAmount = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "ChapterAmount").OneLine();
    Action? _onClickedButton;

    public TagListItem() : base("TagListItem")
    {
        Size = new Vector2(284, 84);
        var cell = new Box("Cell") { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell };
        Add(cell.Fill(),
            new Decoration("Chip") { Radius = Box.Pill, Color = Palette.Mist }.Place(16, 22, 40, 40),
            new IconView("tag", Palette.Violet, 22).Place(25, 31, 22, 22),
            _tagName.Place(70, 14, 190, 30),
            _chapterAmount.Place(70, 46, 190, 20));
        LookChanged += _ => cell.Color = State == SelectionState.Hovered ? Palette.Paper : State == SelectionState.Pressed ? Palette.Mist : Palette.Cell;
        OnClick.Add(OnClickedButton);
    }

    public string TagName => _tagName.Text;

    public string ChapterAmount => _chapterAmount.Text;

    public void Show(string tagName, int chapterAmount, Action onClickedButton)
    {
        _tagName.Text = tagName;
        _chapterAmount.Text = "全" + chapterAmount.ToString(CultureInfo.InvariantCulture) + "チャプター";
        _onClickedButton = onClickedButton;
        Active = true;
    }

    public void OnClickedButton() => _onClickedButton?.Invoke();
}
