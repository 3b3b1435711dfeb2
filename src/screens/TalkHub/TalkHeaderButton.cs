using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// One tab of the hub's upper menu: the tab's toggle with the tab's icon, in ink on the chosen paper pill and white on
/// the glass otherwise. The hub hands each one its handler, which hears every change of the toggle.
/// </summary>
public sealed class TalkHeaderButton : Node
{
    readonly Node _selected;
    readonly Node _unselected;
    readonly Toggle _toggle;

    public TalkHeaderButton(Toggle toggle, string icon) : base("TalkHeaderButton")
    {
        _toggle = toggle;
        _selected = Ui.Icon(icon, 20, Palette.Ink);
        _unselected = Ui.Icon(icon, 20, Color.White);
        Add(_selected.At(0, 0.5f, 14, 0), _unselected.At(0, 0.5f, 14, 0));
        toggle.Add(Fill());
        SelectButton(toggle.IsOn);
    }

    public Toggle Toggle => _toggle;

    public bool Selected => _selected.Active;

    /// <summary>Every change of the toggle goes to <paramref name="onValueChanged"/> and nowhere else.</summary>
    public void Show(Action<bool> onValueChanged) => _toggle.OnValueChanged.Set(value => onValueChanged(value));

    public void SelectButton(bool select)
    {
        _selected.Active = select;
        _unselected.Active = !select;
    }
}
