/*
 * Lays out the sheet on which the player picks a favourite student: four year filters above a
 * scrolling grid of pooled items. The public constructor first has Parts create the controls,
 * because the base constructor needs them, and the private one then places them on the sheet.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.CharacterList;

namespace Sorvell.Screens.Tutorials;

/// <summary>The offered students in a grid, five to a row, narrowed by school year; a tap opens her profile.</summary>
public sealed class CharacterListView : AbstractCharacterListView<CharacterListItem>
{
    static readonly SheetLook s_look = new()
    {
        Size = new(860, 556),
        BandHeight = 56,
        Icon = "student",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 20, 14),
    };

    /// <summary>
    /// The base class takes the filters one by one, so the array must keep its order: everyone,
    /// then first, second and third year.
    /// </summary>
    CharacterListView(ScrollView view, ScrollRectPooling pooling, YearFilterButton[] years)
        : base(view, pooling, years[0], years[1], years[2], years[3], "FavoriteCharacterListView")
    {
        var sheet = new SheetPanel("Sheet", s_look) { Title = "お気に入り生徒を選ぼう" };
        sheet.Place((1136 - s_look.Size.X) / 2, 40, s_look.Size.X, s_look.Size.Y);
        sheet.Body.Add(Ui.Row(Space.S, years).Place(0, 2, 820, 40), view.Parent!.Place(0, 52, 820, 420));
        Fill();
        Add(sheet);
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so Parts must come first: its out variables
    /// supply the two arguments after it.
    /// </summary>
    public CharacterListView() : this(Parts(out var view, out var pooling, out var years), pooling, years)
    {
    }

    static ScrollView Parts(out ScrollView view, out ScrollRectPooling pooling, out YearFilterButton[] years)
    {
        Ui.ScrollArea(820, 420, out view);
        // Five columns with four gaps of 16 and 12 at both sides leave (820 - 64 - 24) / 5 = 146.4
        // units for an item.
        pooling = view.Attach(new ScrollRectPooling(view, () => new CharacterListItem())
        {
            ConstraintCount = 5,
            Spacing = new System.Numerics.Vector2(16, 14),
            Padding = new Padding(12, 8, 12, 12),
        });
        years = [new YearFilterButton("すべて", 112), new YearFilterButton("1年生", 112), new YearFilterButton("2年生", 112), new YearFilterButton("3年生", 112)];
        return view;
    }
}
