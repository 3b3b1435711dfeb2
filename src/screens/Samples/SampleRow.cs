using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Samples;

/// <summary>
/// A row of a sample's list: a white cell as wide as its list with the label at its left. Hovered it turns mist; the
/// chosen row of a list is indigo with a white label.
/// </summary>
public sealed class SampleRow : Button
{
    public const float RowHeight = 40;

    readonly Box _face;
    readonly Label _caption;
    bool _selected;

    public SampleRow(string label, float width) : base(label)
    {
        Size = new Vector2(width, RowHeight);
        _face = AddChild(Ui.ItemFrame("Face"));
        _face.Fill();
        _caption = AddChild(Ui.Text(TextStyle.Label, label, name: "Caption").OneLine().Middle());
        _caption.Fill(Space.L, 0, Space.M, 0);
        LookChanged += _ => Paint();
        Paint();
    }

    public string Text => _caption.Text;

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            Paint();
        }
    }

    void Paint()
    {
        var lit = State is SelectionState.Hovered or SelectionState.Pressed;
        _face.Gradient = _selected ? Palette.SelectedIndigo : null;
        _face.Color = _selected ? Palette.IndigoLight : lit ? Palette.Mist : Palette.Cell;
        _face.BorderColor = _selected ? Palette.IndigoDeep : Palette.CellEdge;
        _caption.Colored(_selected ? Palette.OnDark : Palette.Ink);
    }
}

/// <summary>A paper panel of a sample screen: a heading, an optional button beside it, and a list of rows under them.</summary>
public sealed class SamplePanel : Node
{
    readonly Label _title;
    readonly ColumnLayout _rows;

    public SamplePanel(string name, string title, float width, float height, Node? action = null) : base(name)
    {
        Size = new Vector2(width, height);
        _title = Ui.Text(TextStyle.Heading, title, TextTone.Secondary).OneLine().Middle();
        Add(
            Ui.Panel().Fill(),
            new RowLayout(Space.S) { CrossAlign = Align.Center }.Add(new Sparkle(Palette.Badge, 10), _title).Place(Space.L, Space.M, width - 2 * Space.L, Sizes.ButtonSmall),
            Ui.List(width - 2 * Space.M, height - 64 - Space.M, out _rows, Space.S).Place(Space.M, 64, width - 2 * Space.M, height - 64 - Space.M));
        if (action != null) Add(action.At(1, 1, -Space.M, -Space.M));
    }

    public float RowWidth => Width - 2 * Space.M - 18;

    public string Title
    {
        get => _title.Text;
        set => _title.Text = value;
    }

    public IEnumerable<SampleRow> Rows => _rows.Children.OfType<SampleRow>().Where(r => r.IsAlive);

    public SampleRow Add(string label, Action click)
    {
        var row = _rows.AddChild(new SampleRow(label, RowWidth));
        row.OnClick.Add(click);
        return row;
    }

    public void Clear()
    {
        foreach (var row in _rows.Children.ToList()) row.Destroy();
    }

    /// <summary>Marks one row as the chosen one (none for null).</summary>
    public void Select(SampleRow? chosen)
    {
        foreach (var row in Rows) row.Selected = row == chosen;
    }
}
