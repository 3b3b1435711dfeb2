/*
 * Draws a gacha's tab as two stacked backgrounds, glass and indigo, with the title and the NEW
 * badge over them. The nodes themselves hold the state: Title, IsCurrent and IsNew read the label,
 * the indigo background and the badge. Show fills in the content, while SetCurrent alone chooses
 * between the backgrounds, so a new tab needs both calls.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Gacha;

/// <summary>A gacha's tab: its name on two lines, a NEW badge, and the selected look (indigo) or the glass one.</summary>
public sealed class GachaPanelTab : Button
{
    readonly Decoration _selectedTabImage = new("Selected") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Button };
    readonly Decoration _unselectedTabImage = new("Unselected") { Radius = Sizes.CellRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge };
    readonly Label _tabTitle = Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Center, "TabTitle").Middle();
    readonly Badge _newIcon = Ui.Badge("NEW");

    public GachaPanelTab(float width, float height) : base("GachaPanelTab")
    {
        this.Sized(width, height);
        Add(new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill(), _unselectedTabImage.Fill(), _selectedTabImage.Fill(),
            _tabTitle.Place(8, 4, width - 16, height - 8), _newIcon.At(1, 1, -8, 10));
    }

    public string Title => _tabTitle.Text;

    public bool IsCurrent => _selectedTabImage.Active;

    public bool IsNew => _newIcon.Active;

    /// <summary>
    /// Call it once per tab: the handler is added to those already on OnClick, it does not take
    /// their place. A null name gives an empty title.
    /// </summary>
    public void Show(string? tabName, bool isNew, Action onClick)
    {
        _tabTitle.Text = tabName ?? "";
        _newIcon.Active = isNew;
        OnClick.Add(onClick);
    }

    public void SetCurrent(bool current)
    {
        _selectedTabImage.Active = current;
        _unselectedTabImage.Active = !current;
    }
}
