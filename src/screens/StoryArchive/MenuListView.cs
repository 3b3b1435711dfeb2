/*
 * Draws a card of five entries over a scrim and opens the archive's other lists from it. Show and
 * the curtain's click go through the controller's panel stack, which is given this node's Panel
 * and, with it, the sliding motion. An entry's click opens its view directly and does not close
 * the menu. The two student entries share one character list and differ in the heading, the icon
 * type and the callback handed to it.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

/// <summary>The archive's menu: students, each student's stories, tags, search and settings.</summary>
public sealed class MenuListView : Node
{
    readonly StoryListController _controller;
    readonly SettingsView _settingsView;
    readonly CharacterListView _characterListView;
    readonly CharacterStoryListView _characterStoryView;
    readonly TagListView _tagListView;
    readonly SearchListView _searchListView;

    public MenuListView(StoryListController controller, SettingsView settings, CharacterListView characters, CharacterStoryListView characterStories,
        TagListView tags, SearchListView search) : base("MenuListView")
    {
        _controller = controller;
        _settingsView = settings;
        _characterListView = characters;
        _characterStoryView = characterStories;
        _tagListView = tags;
        _searchListView = search;
        Fill();
        // The curtain fills the node and is added before the card, so it lies beneath it: a click
        // beside the card closes the menu, while one on an entry reaches the entry.
        var curtain = AddChild(new SoundingButton("Curtain").Sounding(ButtonSounds.Back));
        curtain.Fill();
        curtain.AddChild(new Box("Scrim") { Color = Palette.Scrim }).Fill();
        curtain.OnClick.Add(OnClickedCloseButtion);
        var card = AddChild(new Node("Card"));
        card.Place(824, 72, 288, 392);
        card.Add(new Box("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1.5f, BorderColor = Palette.Gold, Shadows = Shadows.Panel }.Fill());
        // The heading stands beside the close button, so the first entry starts below it.
        var column = card.AddChild(new ColumnLayout(Space.S) { CrossAlign = Align.Stretch, Justify = Align.Start, Padding = new Padding(Space.L, Space.L + 10, Space.L, Space.L) });
        column.Fill();
        column.Add(
            Ui.Heading("MENU"),
            Entry("student", "生徒一覧", OnClickedProfile),
            Entry("story", "生徒別ストーリー", OnClickedCharacterStory),
            Entry("tag", "タグ", OnClickedTags),
            Entry("search", "検索", OnClickedSearch),
            Entry("settings", "設定", OnClickedSettings));
        // No click handler is added here. The button is handed to the Panel below as its
        // CloseButton, while the curtain calls OnClickedCloseButtion itself.
        var close = card.AddChild(new RoundIconButton("close", 36) { Name = "CloseMenu" });
        close.At(1, 1, -12, -12);
        close.Sound = ButtonSounds.Back;
        // Attached before the Panel is built, because the Panel takes this same player as its
        // Motion.
        Animation = Attach(new InReverseOutAnimationPlayer());
        // The menu stays drawn under the panel it opens.
        Panel = new Panel(this, Covering.KeepsBelow) { CoveredPart = null, Motion = Animation, CloseButton = close };
        // Hidden until opened; the player's PlayIn turns the node on again and brings it to the
        // front of its siblings.
        Active = false;
    }

    public InReverseOutAnimationPlayer Animation { get; }

    /// <summary>The menu on the archive's panel stack.</summary>
    public Panel Panel { get; }

    /// <summary>
    /// Builds one row 256 wide: the icon at 18, the text from 56 to 226, then the arrow, which ends
    /// 10 short of the right edge.
    /// </summary>
    static Node Entry(string icon, string text, Action onClick)
    {
        var button = new SoundingButton("Menu:" + text) { Size = new System.Numerics.Vector2(256, 56) };
        var cell = new Box("Cell") { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell };
        // The order matters: the cast below finds the label as Children[2], after the cell and the
        // icon. Anything inserted ahead of it would make that cast fail or style the wrong node.
        button.Add(cell.Fill(),
            new IconView(icon, Palette.Indigo, 24).Place(18, 16, 24, 24),
            Ui.Label(TextStyle.Row, text).Place(56, 0, 170, 56),
            new IconView("next", Palette.InkSecondary, 20).Place(226, 18, 20, 20));
        ((Label)button.Children[2]).OneLine().Middle();
        // The cell is recoloured from the button's state at each change of look, and states other
        // than hovered and pressed fall back to the resting colour.
        button.LookChanged += _ => cell.Color = button.State switch
        {
            SelectionState.Hovered => Palette.Paper,
            SelectionState.Pressed => Palette.Mist,
            _ => Palette.Cell,
        };
        button.OnClick.Add(onClick);
        return button;
    }

    public void Show() => _controller.Panels.Open(Panel);

    public void OnClickedMenuButtion()
    {
        Show();
    }

    public void OnClickedCloseButtion()
    {
        _controller.Panels.Close(Panel);
    }

    public void OnClickedSettings()
    {
        _settingsView.Show();
    }

    public void OnClickedProfile()
    {
        _characterListView.Show("生徒一覧", CharacterListView.IconType.CharacterProfile, _controller.ShowCharacterProfile);
    }

    /// <summary>
    /// The story view's Show is passed as the callback, so it receives the Character picked in the
    /// list and fills itself for that student.
    /// </summary>
    public void OnClickedCharacterStory()
    {
        _characterListView.Show("生徒別ストーリー", CharacterListView.IconType.CharacterStory, _characterStoryView.Show);
    }

    public void OnClickedTags()
    {
        _tagListView.Show();
    }

    public void OnClickedSearch()
    {
        _searchListView.Show();
    }
}
