/*
 * A dropdown that supplies its own closed face and, through two factories, the panel and rows of
 * its open list. The constructor sets the factories first, then the options and the starting
 * value, and finally the caption. From then on the caption follows SelectedText whenever
 * LookChanged fires.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;

namespace Sorvell.Shell.Skin;

/// <summary>A dropdown in the kit's look: a paper pill with the current choice and a chevron; the list opens on paper.</summary>
public sealed class Choice : Dropdown
{
    readonly Label _caption;

    public Choice(float width, IEnumerable<string> options, int value = 0) : base("Choice")
    {
        Size = new Vector2(width, Sizes.ButtonSmall);
        var face = AddChild(new Decoration("Face") { Radius = Box.Pill, Gradient = Gradient.Vertical(Color.White, Color.Hex("#F3F0FA")), BorderWidth = 1.5f, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell });
        face.Fill();
        _caption = AddChild(new Label("", TextStyles.Format(TextStyle.Label).With(valign: TextVAlign.Middle, wrap: false, overflow: TextOverflow.Ellipsis)));
        _caption.Fill(18, 0, 40, 0);
        var chevron = AddChild(new IconView("next", Palette.InkSecondary, 18));
        chevron.At(1, 0.5f, -14, 0);
        // The sideways "next" icon is turned a quarter to point down.
        chevron.Rotation = -90;
        ItemHeight = 40;
        PanelFactory = () => new Box("List") { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Button };
        // Called with the option's text and whether it is the chosen one; that flag is captured,
        // so a row keeps its tint for as long as it exists.
        ItemFactory = (text, selected) =>
        {
            var item = new Button("Option:" + text);
            var back = item.AddChild(new Decoration("Back") { Color = selected ? Palette.Mist : Color.Clear, Radius = 8 });
            back.Fill(4, 2, 4, 2);
            // Rich text is off, so an option containing markup characters is shown literally.
            item.AddChild(new Label(text, TextStyles.Format(TextStyle.Label, selected ? TextTone.Ink : TextTone.Secondary).With(valign: TextVAlign.Middle, wrap: false)) { RichText = false }).Fill(16, 0, 12, 0);
            item.LookChanged += _ => back.Color = item.State == SelectionState.Hovered ? Palette.Mist : selected ? Palette.Mist : Color.Clear;
            return item;
        };
        LookChanged += _ =>
        {
            _caption.Text = SelectedText ?? "";
            face.Color = State == SelectionState.Disabled ? Palette.Disabled : Color.White;
            GroupAlpha = State == SelectionState.Disabled ? 0.6f : 1;
        };
        SetOptions(options);
        // Sets the starting choice without telling listeners; the caption is therefore filled by
        // hand below, not left to an event.
        SetValueWithoutNotify(value);
        _caption.Text = SelectedText ?? "";
    }
}
