/*
 * Draws the index's first page from a TopResponse the caller already has. The TopView constructor
 * lays out three category cards, the recommended chapter and a row of buttons, and leaves the page
 * inactive; Show then fills in texts, counts and click actions. Show does not open the page, which
 * is done through Panel. The recommendation and the last-read button are hidden when the response
 * has nothing for them. CategoryCard is one such card, and recolours its own face as its button
 * state changes.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Utilities;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// The index's first page: the main, sub and character categories with their unread marks and counts, the
/// recommended chapter, the last read story, search and tags. Filled once per visit from "stories/top".
/// </summary>
public sealed class TopView : Node
{
    readonly CategoryCard _mainStoryButton = new("メインストーリー", "MAIN STORY", "story");
    readonly CategoryCard _subStoryButton = new("サブストーリー", "SUB STORY", "log");
    readonly CategoryCard _characterStoryButton = new("キャラクター", "CHARACTER", "student");
    readonly Node _recommendWindow = new("RecommendWindow");
    readonly Label _recommendTitleText = Ui.Label(TextStyle.Row);
    readonly Label _recommendEndedAtText = Ui.Label(TextStyle.Caption, "", TextTone.Secondary);
    readonly IndexPicture _chapterImage = new();
    readonly KitButton _chapterButton = Ui.PrimaryButton("読む", Sizes.ButtonSmall);
    readonly KitButton _showSearchButton = Ui.SecondaryButton("検索");
    readonly KitButton _lastReadButton = Ui.PrimaryButton("続きから読む");
    readonly KitButton _tagListButton = Ui.SecondaryButton("タグ");

    public TopView() : base("TopView")
    {
        // The height is what remains of 640 below IndexSheet.Top, so the bottom edge stays at 640
        // if Top changes.
        Place(0, IndexSheet.Top, 1136, 640 - IndexSheet.Top);
        var title = new RowLayout(Space.M) { CrossAlign = Align.Center };
        var heading = Ui.Label(TextStyle.Title, "ストーリー", TextTone.OnDark);
        heading.OneLine();
        Ui.FitLabel(heading);
        title.Add(Ui.Icon("story", 34, Palette.Gold), Ui.Column(0, heading, Ui.Label(TextStyle.Heading, "STORY INDEX", TextTone.Gold)));
        AddChild(title).Place(Space.Margin + 4, 20, 360, 60);
        var cards = AddChild(new RowLayout(Space.L) { CrossAlign = Align.Start });
        // Three cards of 200 take 600 of the 640, leaving 40 for the two gaps; wider cards need a
        // wider row.
        cards.Place(Space.Margin, 100, 640, 300);
        cards.Add(_mainStoryButton, _subStoryButton, _characterStoryButton);

        // The right edge falls at 1112, 24 short of the page's 1136, and the lower edge at 400,
        // level with the cards' 100 + 300. The picture, 380 wide inside 412, leaves 16 on both
        // sides.
        _recommendWindow.Place(700, 24, 412, 376);
        _recommendWindow.Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }.Fill(),
            _chapterImage.Place(16, 16, 380, 214),
            Ui.Badge("おすすめ", BadgeKind.Live).Place(28, 28, 80, 22),
            Ui.Label(TextStyle.Heading, "RECOMMENDED", TextTone.Secondary).Place(20, 244, 200, 16),
            _recommendTitleText.Place(20, 264, 372, 32),
            _recommendEndedAtText.Place(20, 300, 372, 18),
            _chapterButton.At(1, 0, -18, 20));
        // Matches the anchor (1, 0) above, so the offset of -18 and 20 is measured to the button's
        // own corner, whatever its size.
        _chapterButton.Pivot = new Vector2(1, 0);
        AddChild(_recommendWindow);

        var bottom = AddChild(new RowLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Start });
        bottom.Place(Space.Margin, 470, 1000, 56);
        _lastReadButton.MinWidth = 220;
        _showSearchButton.MinWidth = _tagListButton.MinWidth = 150;
        bottom.Add(_lastReadButton, _showSearchButton, _tagListButton);
        foreach (var (button, icon) in new (KitButton, string)[] { (_showSearchButton, "search"), (_tagListButton, "tag") })
            button.AddChild(Ui.Icon(icon, 20)).At(0, 0.5f, 22, 0);
        Panel = new Panel(this) { OpensUnderneath = true };
        Active = false;
    }

    /// <summary>The index's first page: it comes back under whatever the player opened while its answer was on its way.</summary>
    public Panel Panel { get; }

    /// <summary>
    /// Turns true in Show and is not set back in this class, so it says that a response was shown,
    /// not that the page is visible.
    /// </summary>
    public bool Loaded { get; private set; }

    public bool LastReadShown => _lastReadButton.Active;

    /// <summary>
    /// Checks the window first, because Show leaves the last title in the hidden label when a
    /// response recommends nothing.
    /// </summary>
    public string RecommendTitle => _recommendWindow.Active ? _recommendTitleText.Text : "";

    /// <summary>True when the recommended chapter shows its picture.</summary>
    public bool RecommendPictureShown => _recommendWindow.Active && _chapterImage.HasPicture;

    public CategoryCard MainCard => _mainStoryButton;

    public CategoryCard SubCard => _subStoryButton;

    public CategoryCard CharacterCard => _characterStoryButton;

    public void Show(TopResponse response, Action onClickedTagButton, Action<TopCategory> onClickedCallback,
        StoryChoice onClickedLastStoryButton, Action<Chapter> onClickedRecommendButton, Action onClickedSearchButton)
    {
        Loaded = true;
        // A missing map is read as an empty one, so the lookups below find no counts instead of
        // failing.
        var counts = response.StoryTypesStatusCountMap ?? [];
        _mainStoryButton.Show(counts.GetValueOrDefault(TopCategory.Main), withCounts: true, () => onClickedCallback(TopCategory.Main));
        _subStoryButton.Show(counts.GetValueOrDefault(TopCategory.Sub), withCounts: true, () => onClickedCallback(TopCategory.Sub));
        _showSearchButton.OnClick.Set(onClickedSearchButton);
        // Looks the id up among the map's stories. An id that matches none, or no map at all,
        // gives null and hides the button; a match proves that the map exists, which the click
        // action below relies on.
        var last = response.StoryStatusMap?.Keys.FirstOrDefault(s => s.Id == response.LastReadStoryId);
        _lastReadButton.Active = last != null;
        if (last != null) _lastReadButton.OnClick.Set(() => onClickedLastStoryButton(last, response.StoryStatusMap!, ViewType.TopView));
        // Needs both the recommendation and its chapter; if either is null the whole window is
        // hidden.
        if (response.RecommendedChapter?.Chapter is { } chapter)
        {
            _recommendWindow.Active = true;
            _recommendTitleText.Text = StringUtil.CutLongText(chapter.Name, 15);
            _recommendEndedAtText.Text = response.RecommendEndedAtText ?? "";
            _chapterImage.Requested = chapter.DefaultImageAsset;
            _chapterButton.OnClick.Set(() => onClickedRecommendButton(chapter));
        }
        else
        {
            _recommendWindow.Active = false;
        }
        _tagListButton.OnClick.Set(onClickedTagButton);
        // The character category shows its mark only; its counts are the characters'.
        _characterStoryButton.Show(counts.GetValueOrDefault(TopCategory.Character), withCounts: false, () => onClickedCallback(TopCategory.Character));
    }
}

/// <summary>A category of the top view: a tall night card with its icon, name, counts and an unread dot.</summary>
public sealed class CategoryCard : SoundingButton
{
    readonly Box _face;
    readonly Label _counts = Ui.Label(TextStyle.Caption, "", TextTone.OnDark, TextAlign.Center);
    readonly UnreadBadge _unread = new();

    public CategoryCard(string title, string caption, string icon) : base("Category:" + title)
    {
        Size = new Vector2(200, 300);
        _face = AddChild(new Decoration("Face") { Radius = Sizes.PanelRadius, Gradient = Palette.SelectedIndigo, Decorate = Waves.Pattern(14, 0.08f), BorderWidth = 1.5f, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel });
        _face.Fill();
        // Halo and icon share a centre at 100, 92: the halo is 88 wide from 56, the icon 48 wide
        // from 76. Moving one means moving the other.
        Add(
            new Decoration("Halo") { Radius = Box.Pill, Color = Palette.Night.WithAlpha(0.45f), BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.7f) }.Place(56, 48, 88, 88),
            Ui.Icon(icon, 48, Palette.Gold).Place(76, 68, 48, 48),
            Ui.Label(TextStyle.Heading, caption, TextTone.Gold, TextAlign.Center).Place(0, 160, 200, 16),
            Ui.Label(TextStyle.Row, title, TextTone.OnDark, TextAlign.Center).Place(0, 182, 200, 30),
            Ui.Divider(150).Place(25, 220, 150, 10),
            _counts.Place(10, 240, 180, 40),
            _unread.Place(150, 48, 22, 22));
        // Reads State rather than the event's argument. States other than hovered and pressed fall
        // back to the gradient the face was built with, so leaving the card restores it.
        LookChanged += _ => _face.Gradient = State switch
        {
            SelectionState.Hovered => Gradient.Vertical(Palette.Lighter(Palette.IndigoLight, 0.12f), Palette.IndigoDeep),
            SelectionState.Pressed => Gradient.Vertical(Palette.IndigoDeep, Palette.Night),
            _ => Palette.SelectedIndigo,
        };
    }

    public string CountsText => _counts.Text;

    public bool Unread => _unread.Active;

    /// <summary>
    /// Without withCounts the text is blank, but the badge still gets the unread count, which is
    /// how the character card has a mark and no numbers. Null counts stand for 0 unread and empty
    /// text.
    /// </summary>
    public void Show(StatusCountMap? counts, bool withCounts, Action onClick)
    {
        _unread.Show(counts?.UnlockedAndUnreadCount ?? 0);
        _counts.Text = withCounts ? counts?.Text ?? "" : "";
        OnClick.Set(onClick);
    }
}
