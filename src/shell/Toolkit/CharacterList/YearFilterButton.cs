/*
 * Stacks two complete faces, each with its own label, inside one button and switches between them
 * by activating one and deactivating the other. The selected state is kept nowhere else: it is
 * read back from the selected face. A click only runs the action given to Show and does not change
 * the face, so the owner must call SelectButton on each tab.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Toolkit.CharacterList;

/// <summary>A tab of the year filter: the selected face (indigo) or the unselected one (mist), one at a time.</summary>
public sealed class YearFilterButton : Node
{
    readonly Node _selectedTab;
    readonly Node _unselectedTab;
    readonly Button _button = new("TabButton");

    public YearFilterButton(string text, float width = 96, float height = 36) : base("YearFilter:" + text)
    {
        Size = new Vector2(width, height);
        _selectedTab = new Node("Selected").Add(
            new Decoration("Face") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, Shadows = Shadows.Button }.Fill(),
            new Label(text, TextStyles.Format(TextStyle.Label, TextTone.OnDark, TextAlign.Center).With(valign: TextVAlign.Middle, wrap: false)).Fill());
        _unselectedTab = new Node("Unselected").Add(
            new Decoration("Face") { Radius = Box.Pill, Color = Palette.Mist }.Fill(),
            new Label(text, TextStyles.Format(TextStyle.Label, TextTone.Secondary, TextAlign.Center).With(valign: TextVAlign.Middle, wrap: false)).Fill());
        // The clear box fills the button beside both faces, so its area does not depend on which
        // face is active.
        _button.Add(new Box("Hit") { Color = Color.Clear }.Fill(), _selectedTab.Fill(), _unselectedTab.Fill());
        AddChild(_button).Fill();
        // Puts the two faces into opposite states from the start.
        SelectButton(false);
    }

    public Button Button => _button;

    public bool Selected => _selectedTab.Active;

    public void Show(Action onClick) => _button.OnClick.Set(onClick);

    public void SelectButton(bool select)
    {
        _selectedTab.Active = select;
        _unselectedTab.Active = !select;
    }
}
