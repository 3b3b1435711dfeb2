/*
 * Shows one story's details and offers to read it or go to its chapter. Show asks for the story's
 * detail record and fills the panel in the callback, so nothing on it changes until that record
 * has arrived. Texts, buttons, cast and press actions are replaced together there, and then the
 * panel opens. The actions come from the caller; the buttons just run whichever pair was stored
 * last.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// A story's detail: title, writer, chapter, and the students cast in it, with a read button and, when a chapter action
/// is given and the chapter exists, a button to its chapter. It opens once the story's detail record has loaded.
/// </summary>
public sealed class StoryDetailView : ArchivePanel
{
    readonly Label _storyName = Ui.Text(TextStyle.Title, "", name: "StoryName").Wrapping();
    readonly Label _writerName = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "WriterName").OneLine();
    readonly Label _chapterName = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "ChapterName").OneLine(ellipsis: true);
    readonly Node _chapterRow = new("ChapterRow");
    readonly KitButton _chapterButton = Ui.SecondaryButton("チャプターへ", Sizes.Button);
    readonly KitButton _readButton = Ui.PrimaryButton("読む", Sizes.ButtonLarge);
    readonly RowLayout _actressCharacterParent = new(Space.M) { Justify = Align.Start, CrossAlign = Align.Center, Name = "Cast" };
    readonly Label _noCast = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "NoCast");
    Action? _onClickedChapterButton;
    Action? _onClickedReadButton;
    /// <summary>
    /// The number of the latest Show call. A callback compares its own number with it to see
    /// whether a newer story has been asked for since.
    /// </summary>
    int _request;

    public StoryDetailView(StoryListController controller) : base(controller, "StoryDetailView", "story")
    {
        Title = "ストーリー詳細";
        _chapterButton.OnClick.Add(OnClickedChapterButton);
        _readButton.OnClick.Add(OnClickedReadButton);
        _readButton.Name = "ReadStory";
        _readButton.MinWidth = 220;
        // The name sits at 120 inside a row that starts at 36, so it begins at 156, level with the
        // writer's name above it. The row is one node so that label and name can be hidden
        // together.
        _chapterRow.Add(
            Field("チャプター").Place(0, 0, 104, 30),
            _chapterName.Place(120, 0, 300, 30));
        Body.Add(
            Ui.Heading("STORY").Place(36, 28, 200, 18),
            _storyName.Place(36, 52, 560, 80),
            new Decoration("Rule") { Color = Palette.CellEdge }.Place(36, 146, 576, 1.5f),
            Field("シナリオ").Place(36, 166, 104, 30),
            _writerName.Place(156, 166, 300, 30),
            _chapterRow.Place(36, 210, 576, 30),
            Ui.Heading("CAST").Place(36, 262, 200, 18),
            _actressCharacterParent.Place(36, 290, 576, 84),
            _noCast.Place(36, 312, 400, 24),
            _chapterButton.Place(36, 454, 200, 48),
            _readButton.Place(392, 450, 220, 56));
        Hero.Add(new TagHero("story", "登場する生徒と、物語のはじまり。").Fill());
    }

    static Node Field(string text)
    {
        var chip = new Node("Field:" + text);
        chip.Add(new Decoration("Chip") { Radius = Box.Pill, Color = Palette.Mist }.Fill(),
            Ui.Text(TextStyle.Caption, text, TextTone.Ink, TextAlign.Center).OneLine().Middle().Fill());
        return chip;
    }

    public string StoryName => _storyName.Text;

    public string WriterName => _writerName.Text;

    public bool ChapterShown => _chapterRow.Active;

    public bool ChapterButtonShown => _chapterButton.Active;

    /// <summary>
    /// Counts the portraits now in the row, which is why a refill has to remove the old ones first.
    /// </summary>
    public int CastCount => _actressCharacterParent.ChildCount;

    public void Show(Chapter? chapter, Story story, Action? onClickedChapterButton, Action onClickedReadButton)
    {
        var request = ++_request;
        StoryDetail.Load(story.Id, detail =>
        {
            // Suppose story A is asked for as request 1 and B as request 2: if A's record arrives
            // last, 1 no longer equals 2 and it is dropped, so B stays on show. A missing record
            // or a view that is already gone also ends here, before any field is touched.
            if (request != _request || detail == null || !IsAlive) return;
            // Stored here and not when Show is called, so that while a load is under way the
            // buttons still act on the story that is visible.
            _onClickedChapterButton = onClickedChapterButton;
            _onClickedReadButton = onClickedReadButton;
            _storyName.Text = story.DisplayTitle;
            _writerName.Text = WriterData.GetName(story.WriterId);
            _chapterRow.Active = chapter != null;
            _chapterName.Text = chapter?.Name ?? "";
            // Needs both a chapter and an action. With a chapter but no action, the chapter's name
            // is still shown and the button is not.
            _chapterButton.Active = chapter != null && onClickedChapterButton != null;
            // The panel is reused for every story, so the portraits of the previous cast would
            // otherwise stay in front of the new ones.
            _actressCharacterParent.DestroyChildren();
            foreach (var id in detail.characterIds) CreateActressObject(id);
            // The note is placed over the cast row's area, so it may show only when that row is
            // empty.
            _noCast.Active = detail.characterIds.Count == 0;
            _noCast.Text = "登場する生徒はいません";
            Open();
        });
    }

    /// <summary>
    /// Adds one round portrait to the cast row. An id that the character list does not know still
    /// gets a frame: the rim takes the colour for year 2, and the picture is asked for by id alone.
    /// </summary>
    public void CreateActressObject(int characterId)
    {
        var character = DataCacheService.SharedInstance.CharacterList?.GetCharacter(characterId);
        var frame = new Node("Actress:" + characterId).Sized(76, 76);
        var picture = new AsyncTextureLoader(TextureFit.Cover, "Picture") { LetGoWhileHidden = true };
        // The picture is inset by 4 on each side of the 76 frame, which leaves 68; a corner radius
        // of 34 is half of that and so cuts it to a circle, with the rim showing around it.
        frame.Add(
            new Decoration("Rim") { Radius = Box.Pill, Color = Palette.Year(character?.YearTypeId ?? 2), Shadows = Shadows.Cell }.Fill(),
            new Node("Clip") { Clip = ClipMode.Rounded, ClipRadius = 34 }.Add(new Box("Mist") { Color = Palette.Mist }.Fill(), picture.Fill()).Fill(4, 4, 4, 4));
        picture.Load(Character.GetThumbnailImageAsset(characterId));
        _actressCharacterParent.Add(frame);
    }

    public void OnClickedReadButton()
    {
        // Null until a first record has loaded, and then a press does nothing.
        _onClickedReadButton?.Invoke();
    }

    public void OnClickedChapterButton()
    {
        _onClickedChapterButton?.Invoke();
    }
}
