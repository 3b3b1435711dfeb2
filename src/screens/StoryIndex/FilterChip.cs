/*
 * Draws a button as a glass pill with a check box and a caption; it adds no click handling of its
 * own, so its user has to call SetShown to change the state.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryIndex;

/// <summary>A read-state filter: a check and its name on glass; checked means the stories of that state are shown.</summary>
public sealed class FilterChip : Button
{
    readonly Box _box;
    readonly IconView _check;

    public FilterChip(string text) : base("Filter:" + text)
    {
        Size = new Vector2(100, Sizes.ButtonSmall);
        AddChild(Glass.Pill()).Fill();
        _box = AddChild(new Decoration("Check") { Radius = 6, BorderWidth = 2, BorderColor = Palette.Sea });
        _box.Place(12, 10, 20, 20);
        _check = _box.AddChild(new IconView("check", Palette.OnDark, 18));
        _check.At(0.5f, 0.5f);
        var label = AddChild(Ui.Label(TextStyle.Label, text, TextTone.OnDark));
        // The box ends at 12 + 20 = 32, so the caption starts 8 after it and ends at 96 of the
        // chip's 100.
        label.Place(40, 0, 56, Sizes.ButtonSmall);
        label.OneLine().Middle();
    }

    public bool Shown { get; private set; }

    /// <summary>
    /// Keeps the flag, the box colour and the check in step.
    /// </summary>
    public void SetShown(bool shown)
    {
        Shown = shown;
        _box.Color = shown ? Palette.Sea : Palette.Glass;
        _check.Active = shown;
    }
}
