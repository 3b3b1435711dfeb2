using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>
/// A white text field with a lilac edge that turns sea while it has focus, an optional leading icon and an
/// optional action button at its end (the search field).
/// </summary>
public sealed class TextBox : Node
{
    readonly Box _frame;

    public TextBox(float width, string placeholder = "", string? icon = null, string? action = null) : base("TextBox")
    {
        Size = new Vector2(width, 46);
        _frame = AddChild(new Decoration("Frame") { Radius = Sizes.CellRadius, Color = Color.White, BorderWidth = 2, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell });
        _frame.Fill();
        var left = 16f;
        if (icon != null)
        {
            AddChild(new IconView(icon, Palette.Indigo, 22)).At(0, 0.5f, 13, 0);
            left = 46;
        }
        var right = 14f;
        if (action != null)
        {
            Action = AddChild(new KitButton(action, ButtonKind.Dark, 34, 72));
            Action.Caption.Format = TextStyles.Format(TextStyle.Label, TextTone.OnDark, TextAlign.Center).With(valign: TextVAlign.Middle, wrap: false);
            Action.At(1, 0.5f, -6, 0);
            right = Action.Width + 12;
        }
        Field = AddChild(new InputField(TextStyles.Format(TextStyle.Body).With(weight: 700), placeholder, TextStyles.Format(TextStyle.Body, TextTone.Secondary)));
        Field.Fill(left, 4, right, 4);
        Field.CaretColor = Palette.Ink;
        Field.SelectionColor = Palette.Sea.WithAlpha(0.3f);
        Field.CharacterLimit = 40;
        Field.LookChanged += _ => ShowFocus();
    }

    public InputField Field { get; }

    /// <summary>The button at the end (検索), or null.</summary>
    public KitButton? Action { get; }

    void ShowFocus() => _frame.BorderColor = Field.IsFocused ? Palette.Sea : Palette.CellEdge;
}
