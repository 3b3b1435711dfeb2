/*
 * Builds the archive's panels and lays them out on the canvas with the type tabs, the menu button
 * and the brand. The constructor calls Compose once, after scrollView is set and before the
 * type-change clip is attached to _typeChange. Panels are handed to one another through their
 * constructors, so the order in which they are made matters.
 */
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

public sealed partial class StoryListController
{
    /// <summary>
    /// Holds the carousel alone. The type-change clip moves and fades this node, so the tabs, menu
    /// button and panels stay still.
    /// </summary>
    readonly Node _typeChange = new("TypeChange");
    readonly TabBar _typeToggle = Ui.Tabs(272, "メイン", "サブ").OnGlass();
    readonly KitButton _menuButton = Ui.SecondaryButton("メニュー", Sizes.ButtonSmall + 2);
    /// <summary>
    /// Added to the canvas after the tabs and the menu button, so an open panel lies over them.
    /// Inside it, the detail view comes after the lists that open it.
    /// </summary>
    readonly Node _panels = new("Panels");

    /// <summary>
    /// The panels are null only until Compose has run inside the constructor.
    /// </summary>
    public StoryListView storyListView { get; private set; } = null!;
    public ChapterListView chapterListView { get; private set; } = null!;
    public StoryDetailView storyDetailView { get; private set; } = null!;
    public CharacterListView characterListView { get; private set; } = null!;
    public CharacterStoryListView characterStoryListView { get; private set; } = null!;
    public TagListView tagListView { get; private set; } = null!;
    public SearchListView searchListView { get; private set; } = null!;
    public SettingsView settingsView { get; private set; } = null!;
    public MenuListView menuListView { get; private set; } = null!;

    void Compose()
    {
        // Each panel must exist before the ones that take it: detail, then story list, then
        // chapter list and search. The menu takes five of them and is made last; moved up, it
        // would receive nulls.
        storyDetailView = new StoryDetailView(this);
        storyListView = new StoryListView(this, storyDetailView);
        chapterListView = new ChapterListView(this, storyListView);
        characterStoryListView = new CharacterStoryListView(this, storyDetailView, storyListView);
        characterListView = new CharacterListView(this);
        tagListView = new TagListView(this, chapterListView);
        searchListView = new SearchListView(this, storyListView, storyDetailView);
        settingsView = new SettingsView(this);
        menuListView = new MenuListView(this, settingsView, characterListView, characterStoryListView, tagListView, searchListView);

        _typeToggle.Name = "TypeToggle";
        // A press of a tab starts the fade between types. Entering the screen sets the tabs
        // without notifying, so it does not come through here.
        _typeToggle.Tabs[0].OnValueChanged.Add(OnClickedMainTypeButton);
        _typeToggle.Tabs[1].OnValueChanged.Add(OnClickedSubTypeButton);
        _menuButton.Name = "MenuButton";
        _menuButton.OnClick.Add(menuListView.OnClickedMenuButtion);

        var brand = new Node("Brand").Add(
            new IconView("story", Palette.Gold, 30).Place(0, 6, 30, 30),
            Ui.Label(TextStyle.Title, "ストーリー", TextTone.OnDark).Place(42, 0, 160, 34),
            Ui.Text(TextStyle.Heading, "STORY ARCHIVE", TextTone.Gold).Place(43, 34, 180, 16));

        _typeChange.Fill().Add(scrollView);
        // The brand stands over the panels too: their left side is the archive's own ground, under its name.
        _canvas.Add(
            _typeChange,
            _typeToggle.Place(432, 20, 272, 40),
            _menuButton.Place(1008, 20, 104, 42),
            _panels.Fill().Add(storyListView, chapterListView, characterListView, characterStoryListView, tagListView, searchListView,
                storyDetailView, settingsView, menuListView),
            brand.Place(28, 18, 240, 56));
    }
}
