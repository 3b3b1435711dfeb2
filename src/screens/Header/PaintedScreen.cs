using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Header;

/// <summary>
/// The root of a screen set in the school: the night ground, the painting of the screen's function over it, a night
/// veil as deep as the screen wants, then the screen's own parts under the common header.
/// <code>
/// _screen = new PaintedScreen(0.25f);
/// _screen.With(_sheet);                  // or With(parts, overTheHeader)
/// Add(new Canvas("Item").Add(_screen));
/// ...
/// _screen.Paint("item_index");            // as the screen appears
/// </code>
/// </summary>
public sealed class PaintedScreen : Node
{
    public PaintedScreen(float dusk) : base("Root")
    {
        Fill();
        Add(Ui.Night(), Background.Fill(), Ui.Dusk(dusk));
    }

    public AsyncTextureLoader Background { get; } = new(TextureFit.Cover, "Background");

    public CommonHeader Header { get; } = new();

    /// <summary>Adds the screen's parts, then the header over them, then <paramref name="overHeader"/> (its own windows).</summary>
    public PaintedScreen With(Node part, params Node[] overHeader) => With([part], overHeader);

    /// <inheritdoc cref="With(Node, Node[])"/>
    public PaintedScreen With(Node[] parts, params Node[] overHeader)
    {
        Add(parts);
        Add(Header);
        Add(overHeader);
        return this;
    }

    /// <summary>Shows the painting of the screen's function ("card_index", "present_index").</summary>
    public void Paint(string function) => Background.Load(AssetDictionary.GetFunctionBackgroundImage(function));

    /// <summary>
    /// The paper sheet of a list screen, centred under the header: a band with the list's icon and title over its rows.
    /// </summary>
    public static SheetPanel Sheet(string title, string icon, float bottomInset)
    {
        var look = new SheetLook
        {
            Size = new(860, 556),
            BandHeight = 56,
            Icon = icon,
            TitleStyle = TextStyle.Row,
            BodyInset = new Padding(20, 10, 20, bottomInset),
        };
        var sheet = new SheetPanel("Sheet", look) { Title = title };
        sheet.Place((1136 - look.Size.X) / 2, 76, look.Size.X, look.Size.Y);
        return sheet;
    }
}
