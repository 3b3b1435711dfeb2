/*
 * Shows a list of students filtered by tabs, with a popup for the one clicked. The constructor
 * builds the tree once; after that a tab change makes ShowYear rebuild the rows, and a row's click
 * calls Open. One popup serves all students and is shown or hidden through Active.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.BackKey;

namespace Sorvell.Shell.Skin;

/// <summary>
/// A list screen with tabs and a popup, composed from the kit as a screen would be: the measure of how much a
/// screen has to write. The gallery draws it with its popup open.
/// </summary>
public sealed class KitListSample : Node
{
    readonly TabBar _tabs = Ui.Tabs(360, "全員", "1年", "2年", "3年");
    readonly Node _list;
    readonly ColumnLayout _rows;
    readonly Node _popup;
    readonly Window _window;
    readonly Label _popupName = Ui.Label(TextStyle.Title);
    readonly KitButton _close = Ui.SecondaryButton("とじる").OnBackKey();
    readonly KitButton _talk = Ui.PrimaryButton("話す");

    static readonly (string Kana, string Name, int Year)[] s_students =
    [
        ("しおじ みのは", "汐路 みのは", 2), ("みすのう すみれ", "御簾納 澄玲", 3), ("なるさ ひまち", "鳴砂 ひまち", 1),
        ("かいはら いさな", "櫂原 いさな", 2), ("しんじゅい いとは", "真珠井 いとは", 1), ("なだうら ていご", "灘浦 汀吾", 3),
    ];

    public KitListSample() : base("KitListSample")
    {
        Fill();
        _list = Ui.List(640, 420, out _rows);
        _window = Ui.Window("生徒", WindowSize.S, Ui.Column(Space.L, _popupName, Ui.Row(Space.XL, _close, _talk)));
        _popup = new Node("Popup").Fill().Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        Add(
            new Box("Paper") { Gradient = Palette.PaperPanel }.Fill(),
            new HeaderBand().Place(0, 0, Canvas.LayoutWidth, Space.HeaderHeight),
            new BackButton().Place(16, 10, 44, 44),
            _tabs.Place(248, 88, 360, 40),
            _list.Place(248, 148, 640, 420),
            _popup);
        _tabs.OnChanged.Add(ShowYear);
        _close.OnClick.Add(() => _popup.Active = false);
        _popup.Active = false;
        // Subscribing does not raise the event, so the first tab's rows are filled in here.
        ShowYear(0);
    }

    /// <summary>
    /// The tab's index is itself the year, with 0 for everyone, so the tabs' order matters; index 1
    /// keeps two of the six students.
    /// </summary>
    void ShowYear(int year)
    {
        // Without this, each tab change would append to the old rows.
        _rows.DestroyChildren();
        foreach (var s in s_students)
            if (year == 0 || s.Year == year)
            {
                var cell = _rows.AddChild(Ui.StudentCell(620).Show(s.Kana, s.Name, s.Year));
                cell.OnClick.Add(() => Open(s.Name));
            }
    }

    public void Open(string name)
    {
        _popupName.Text = name;
        // The label was created without text, so it is fitted to each new name.
        Ui.FitLabel(_popupName);
        _popup.Active = true;
        _window.Open();
    }
}
