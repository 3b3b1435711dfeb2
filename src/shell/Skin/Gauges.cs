/*
 * Builds the skin's bars from pill-shaped decorations placed by anchors, so lengths follow the
 * parent's size as fractions. Gauge moves its fill itself when Value is set. The slider and
 * scrollbar instead hand their parts to the engine's controls and use LookChanged only to restyle
 * them: the slider recolours its ring, the scrollbar hides its parts when there is nothing to
 * scroll.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>A bar that shows a fraction: a mist (or glass) track and a gradient fill.</summary>
public sealed class Gauge : Node
{
    readonly Box _fill;
    float _value;

    public Gauge(Gradient fill, float width = 224, float height = 8, Color? track = null) : base("Gauge")
    {
        Size = new Vector2(width, height);
        AddChild(new Decoration("Track") { Radius = Box.Pill, Color = track ?? Palette.Mist }).Fill();
        _fill = AddChild(new Decoration("Fill") { Radius = Box.Pill, Gradient = fill });
        _fill.AnchorMin = Vector2.Zero;
        // Starts with no width at the left edge. With SizeDelta zero the anchors alone set the
        // size, so Value only has to move AnchorMax.X: 0.25 on a 224 wide gauge gives a fill of
        // 56.
        _fill.AnchorMax = new Vector2(0, 1);
        _fill.Pivot = new Vector2(0, 0.5f);
        _fill.SizeDelta = Vector2.Zero;
    }

    /// <summary>0..1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0, 1);
            _fill.AnchorMax = new Vector2(_value, 1);
            // An empty gauge switches its fill off, so no sliver or rounded end is left on the
            // track.
            _fill.Active = _value > 0;
        }
    }
}

/// <summary>The kit's slider: a mist track, a sea fill, and a white handle ringed in sea with a star inside.</summary>
public sealed class KitSlider : Slider
{
    readonly Box _ring;

    public KitSlider(float width = 224) : base("Slider")
    {
        Size = new Vector2(width, 28);
        var track = AddChild(new Decoration("Track") { Radius = Box.Pill, Color = Palette.Mist });
        track.AnchorMin = new Vector2(0, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(0, 8);
        var fill = AddChild(new Decoration("Fill") { Radius = Box.Pill, Gradient = Palette.SeaGauge });
        fill.AnchorMin = new Vector2(0, 0.5f);
        fill.AnchorMax = new Vector2(0, 0.5f);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = new Vector2(0, 8);
        FillArea = fill;
        // An invisible node over the whole slider, against which the handle's anchors are
        // measured.
        var handleArea = AddChild(new Node("HandleArea"));
        handleArea.Fill();
        var handle = handleArea.AddChild(new Node("Handle"));
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        handle.SizeDelta = new Vector2(26, 26);
        _ring = handle.AddChild(new Decoration("Ring") { Radius = Box.Pill, Color = Color.White, BorderWidth = 2, BorderColor = Palette.Sea, Shadows = Shadows.Button });
        _ring.Fill();
        handle.AddChild(new Sparkle(Palette.Sea, 12)).At(0.5f, 0.5f);
        Handle = handle;
        // The track given to the control is the whole 28 high slider, not the 8 high bar, which is
        // a decoration and takes no pointer.
        Track = this;
        LookChanged += _ => Apply();
    }

    /// <summary>
    /// Only the ring's edge shows the disabled state; the fill and the star keep their sea colour.
    /// </summary>
    void Apply()
    {
        _ring.BorderColor = State == SelectionState.Disabled ? Palette.DisabledInk : Palette.Sea;
    }
}

/// <summary>A thin scrollbar: mist track, violet handle.</summary>
public static class KitScrollbar
{
    public static Scrollbar Create(float length, bool vertical = true)
    {
        var bar = new Scrollbar(vertical ? SlideDirection.BottomToTop : SlideDirection.LeftToRight, "Scrollbar");
        bar.Size = vertical ? new Vector2(6, length) : new Vector2(length, 6);
        var track = bar.AddChild(new Decoration("Track") { Radius = Box.Pill, Color = Palette.Mist });
        track.Fill();
        var handle = bar.AddChild(new Decoration("Handle") { Radius = Box.Pill, Color = Palette.Violet });
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        handle.SizeDelta = Vector2.Zero;
        bar.Handle = handle;
        // A list that shows all it holds (an empty search, a chapter of one story) has nothing to scroll: no bar.
        void Show() => track.Active = handle.Active = bar.HandleSize < 0.999f;
        // The handle size can change after creation, so visibility is worked out again on each
        // look change, and once now for the starting state. A size of 0.5 shows the bar; 0.9995
        // counts as full and hides it.
        bar.LookChanged += _ => Show();
        Show();
        return bar;
    }
}
