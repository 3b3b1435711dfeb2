using System.Globalization;
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>The common header's band: night to violet with the wave pattern and a gold hairline under it.</summary>
public sealed class HeaderBand : Node
{
    public HeaderBand() : base("HeaderBand")
    {
        Size = new Vector2(Canvas.LayoutWidth, Space.HeaderHeight);
        AddChild(new Decoration("Band") { Gradient = Palette.Bar, Decorate = Waves.Pattern(14, 0.07f), Shadows = [new(0, 4, 6, Palette.Gold.WithAlpha(0.18f))] }).Fill();
        var line = AddChild(new Decoration("Gold") { Gradient = Gradient.Horizontal(Palette.GoldDeep, Palette.Gold) });
        line.AnchorMin = Vector2.Zero;
        line.AnchorMax = new Vector2(1, 0);
        line.Pivot = new Vector2(0.5f, 0);
        line.SizeDelta = new Vector2(0, 2);
    }
}

/// <summary>Dark glass pills and buttons of the header.</summary>
public static class Glass
{
    public static Box Pill(string name = "Glass") => new Decoration(name)
    {
        Radius = Box.Pill,
        Color = Palette.Glass,
        BorderWidth = 1,
        BorderColor = Palette.GlassEdge,
        Shadows = [new(0, 1, 2, Palette.Night.WithAlpha(0.3f))],
    };
}

/// <summary>The round back button on glass.</summary>
public sealed class BackButton : SoundingButton
{
    readonly Box _face;

    public BackButton() : base("Back")
    {
        Sound = ButtonSounds.Back;
        Size = new Vector2(44);
        _face = AddChild(Glass.Pill("Face"));
        _face.Fill();
        _face.BorderColor = Color.White.WithAlpha(0.35f);
        _face.BorderWidth = 1.5f;
        AddChild(new IconView("back", Color.White, 24)).At(0.5f, 0.5f);
        LookChanged += _ => _face.Color = State switch
        {
            SelectionState.Hovered => Palette.Lighter(Palette.Glass, 0.12f),
            SelectionState.Pressed => Palette.Darker(Palette.Glass, 0.2f),
            _ => Palette.Glass,
        };
    }
}

/// <summary>The gold round plus at the end of a counter (buy more).</summary>
public sealed class PlusButton : SoundingButton
{
    public PlusButton(float size = 26) : base("Plus")
    {
        Size = new Vector2(size);
        var face = AddChild(new Decoration("Face") { Radius = Box.Pill, Gradient = Palette.GoldCoin, BorderWidth = 1, BorderColor = Color.Hex("#FFF0C2"), Shadows = [new(0, 1, 2, Palette.Night.WithAlpha(0.35f))] });
        face.Fill();
        AddChild(new IconView("plus", Palette.GoldInk, size * 0.72f)).At(0.5f, 0.5f);
        LookChanged += _ => face.Gradient = State == SelectionState.Pressed
            ? Gradient.Vertical(Palette.GoldDeep, Palette.Darker(Palette.GoldDeep, 0.15f))
            : State == SelectionState.Hovered ? Gradient.Vertical(Color.Hex("#FFE9A8"), Palette.Gold) : Palette.GoldCoin;
    }
}

/// <summary>
/// The action points counter: the bolt, "AP", the value over its maximum, the time to the next point, the bar and a plus.
/// </summary>
public sealed class ApGauge : Node
{
    readonly Label _value;
    readonly Label _timer;
    readonly Gauge _bar;

    public ApGauge(float width = 276) : base("ApGauge")
    {
        Size = new Vector2(width, 44);
        AddChild(Glass.Pill()).Fill();
        AddChild(new IconView("ap", Palette.Sea, 26)).Place(12, 9, 26, 26);
        AddChild(new Label("AP", TextStyles.Format(TextStyle.Caption).With(color: Palette.Sea, weight: 800, wrap: false))).Place(44, 7, 24, 16);
        _value = AddChild(new Label("", TextStyles.Format(TextStyle.Number, TextTone.OnDark).With(size: 18, wrap: false)));
        _value.Place(68, 2, 100, 24);
        _timer = AddChild(new Label("", TextStyles.Format(TextStyle.Caption, TextTone.OnDark, TextAlign.Right).With(weight: 500, wrap: false)));
        _timer.Place(width - 170, 6, 124, 16);
        _bar = AddChild(new Gauge(Palette.SeaGauge, width - 92, 7, Palette.IndigoLight.WithAlpha(0.55f)));
        _bar.Place(44, 28, width - 92, 7);
        Plus = AddChild(new PlusButton());
        Plus.At(1, 0.5f, -9, 0);
    }

    public PlusButton Plus { get; }

    /// <summary>Shows the points and the time until the next one (null: full, no timer).</summary>
    public void Show(int value, int max, TimeSpan? next) => Show(value, max, next is { } t ? "あと " + Clock(t) : "");

    /// <summary>Shows the points with a timer text of the caller's own ("MAX", "あと 02:00").</summary>
    public void Show(int value, int max, string timer)
    {
        _value.Text = value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        ShowTimer(_timer, timer);
        _bar.Value = max <= 0 ? 0 : Math.Min(1, (float)value / max);
    }

    /// <summary>A timer, or a full gauge's "MAX" in gold: a state, not a time, at the same place.</summary>
    internal static void ShowTimer(Label label, string text)
    {
        label.Text = text;
        var full = text == "MAX";
        label.Color = full ? Palette.Gold : Palette.OnDark;
        label.Format = label.Format.With(weight: full ? 800 : 500);
    }

    internal static string Clock(TimeSpan t) =>
        ((int)t.TotalMinutes).ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
}

/// <summary>The battle points counter: the flame, "BP", a row of stars (lit ones coral), the time to the next one and a plus.</summary>
public sealed class BpStars : Node
{
    readonly List<Sparkle> _stars = [];
    readonly Label _timer;

    public BpStars(int max = 5, float width = 252) : base("BpStars")
    {
        Size = new Vector2(width, 44);
        AddChild(Glass.Pill()).Fill();
        AddChild(new IconView("bp", Palette.Coral, 26)).Place(12, 9, 26, 26);
        AddChild(new Label("BP", TextStyles.Format(TextStyle.Caption).With(color: Palette.CoralLight, weight: 800, wrap: false))).Place(44, 14, 24, 16);
        _timer = AddChild(new Label("", TextStyles.Format(TextStyle.Caption, TextTone.OnDark, TextAlign.Right).With(weight: 500, wrap: false)));
        // The timer's line stands where the gauge's does, above the stars.
        _timer.Place(width - 170, 4, 124, 14);
        for (var i = 0; i < max; i++)
        {
            var star = AddChild(new Sparkle(Palette.CoralLight, 21));
            star.Place(68 + i * 26, 19, 20, 20);
            _stars.Add(star);
        }
        Plus = AddChild(new PlusButton());
        Plus.At(1, 0.5f, -9, 0);
    }

    public PlusButton Plus { get; }

    /// <summary>How many stars are lit.</summary>
    public int Lit { get; private set; }

    public void Show(int value, TimeSpan? next) => Show(value, next is { } t ? "あと " + ApGauge.Clock(t) : "");

    /// <summary>Lights <paramref name="value"/> stars, with a timer text of the caller's own.</summary>
    public void Show(int value, string timer)
    {
        for (var i = 0; i < _stars.Count; i++)
        {
            _stars[i].Color = i < value ? Color.Hex("#FF8F86") : Palette.IndigoLight.WithAlpha(0.7f);
            _stars[i].Glow = i < value ? 1.5f : 0;
        }
        ApGauge.ShowTimer(_timer, timer);
        Lit = Math.Clamp(value, 0, _stars.Count);
    }
}

/// <summary>A currency counter on glass: its icon, the amount, and a plus when it can be bought.</summary>
public sealed class Counter : Node
{
    readonly Label _amount;

    public Counter(string icon, bool buyable, float width = 158) : base("Counter:" + icon)
    {
        Size = new Vector2(width, 44);
        AddChild(Glass.Pill()).Fill();
        AddChild(new IconView(icon, Palette.Gold, 28)).Place(10, 8, 28, 28);
        _amount = AddChild(new Label("", TextStyles.Format(TextStyle.Number, TextTone.OnDark, TextAlign.Right).With(valign: TextVAlign.Middle)));
        _amount.Place(44, 0, width - 44 - (buyable ? 48 : 18), 44);
        if (!buyable) return;
        Plus = AddChild(new PlusButton());
        Plus.At(1, 0.5f, -9, 0);
    }

    public PlusButton? Plus { get; }

    public void Show(long amount) => _amount.Text = amount.ToString("#,0", CultureInfo.InvariantCulture);
}

/// <summary>The white menu pill at the header's right end.</summary>
public sealed class MenuButton : Button
{
    public MenuButton() : base("Menu")
    {
        Size = new Vector2(116, 44);
        var face = AddChild(new Decoration("Face") { Radius = Box.Pill, Gradient = Gradient.Vertical(Color.White, Color.Hex("#EEEAF7")), BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Button });
        face.Fill();
        var row = AddChild(new RowLayout(Space.S) { Justify = Align.Center, CrossAlign = Align.Center });
        row.Fill();
        row.Add(new IconView("menu", Palette.Indigo, 22), new Label("メニュー", TextStyles.Format(TextStyle.Label).With(wrap: false, weight: 800)));
        LookChanged += _ => face.Gradient = State switch
        {
            SelectionState.Pressed => Gradient.Vertical(Color.Hex("#E4DFF2"), Color.Hex("#D9D3EC")),
            SelectionState.Hovered => Gradient.Vertical(Color.White, Color.Hex("#F6F3FB")),
            _ => Gradient.Vertical(Color.White, Color.Hex("#EEEAF7")),
        };
    }
}
