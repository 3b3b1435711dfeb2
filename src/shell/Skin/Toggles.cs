using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>An on/off switch: a sea-coloured track when on, a white knob that slides across.</summary>
public sealed class Switch : Toggle
{
    readonly Box _track;
    readonly Box _knob;
    readonly Blend _on;

    public Switch() : base("Switch")
    {
        Size = new Vector2(52, 28);
        _on = new Blend(this, Apply);
        _track = AddChild(new Decoration("Track") { Radius = Box.Pill });
        _track.Fill();
        _knob = AddChild(new Decoration("Knob") { Radius = Box.Pill, Color = Color.White, Shadows = [new(0, 1, 2, Palette.Night.WithAlpha(0.25f))] });
        _knob.Size = new Vector2(22, 22);
        LookChanged += instant => _on.To(IsOn ? 1 : 0, Motion.Toggle, Ease.OutCubic, instant);
        Apply();
    }

    void Apply()
    {
        var t = _on.Value;
        _track.Color = Color.Lerp(Palette.MistDeep, Palette.Sea, t);
        _knob.At(0, 0.5f, 3 + t * (Width - 28), 0);
        GroupAlpha = InteractableInTree ? 1 : 0.5f;
    }
}

/// <summary>A check box: white with a lilac edge, sea-coloured with a white tick when on.</summary>
public sealed class Checkbox : Toggle
{
    readonly Box _box;
    readonly IconView _tick;

    public Checkbox() : base("Checkbox")
    {
        Size = new Vector2(24, 24);
        _box = AddChild(new Decoration("Box") { Radius = 5 });
        _box.Fill();
        _tick = AddChild(new IconView("check", Color.White, 18));
        _tick.At(0.5f, 0.5f);
        LookChanged += _ => Apply();
        Apply();
    }

    void Apply()
    {
        _box.Color = IsOn ? Palette.Sea : Color.White;
        _box.BorderWidth = IsOn ? 0 : 1.5f;
        _box.BorderColor = Palette.MistDeep;
        _tick.Active = IsOn;
        GroupAlpha = InteractableInTree ? 1 : 0.5f;
    }
}

/// <summary>A radio button with its caption: a ring that fills with a sea dot when chosen.</summary>
public sealed class Radio : Toggle
{
    readonly Box _ring;
    readonly Box _dot;

    public Radio(string text, ToggleGroup group) : base("Radio:" + text)
    {
        Group = group;
        var label = new Label(text, TextStyles.Format(TextStyle.Label));
        var width = 24 + 6 + label.PreferredSize.X;
        Size = new Vector2(width, 26);
        _ring = AddChild(new Decoration("Ring") { Radius = Box.Pill, Color = Color.White });
        _ring.Place(0, 1, 24, 24);
        _dot = _ring.AddChild(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.Sea });
        _dot.At(0.5f, 0.5f).Sized(12, 12);
        label.Format = label.Format.With(valign: TextVAlign.Middle, wrap: false);
        AddChild(label).Place(30, 0, label.PreferredSize.X + 2, 26);
        LookChanged += _ => Apply();
        Apply();
    }

    void Apply()
    {
        _ring.BorderWidth = IsOn ? 2 : 1.5f;
        _ring.BorderColor = IsOn ? Palette.Sea : Palette.MistDeep;
        _dot.Active = IsOn;
    }
}

/// <summary>
/// Tabs on a mist track; the chosen one is an indigo pill with white text. On a dark screen (<see cref="OnGlass"/>)
/// the track is glass and the chosen tab a paper pill with ink. <see cref="OnChanged"/> tells the chosen index; setting
/// <see cref="Selected"/> from code raises it when it differs.
/// </summary>
public sealed class TabBar : Node
{
    readonly ToggleGroup _group = new();
    readonly List<Tab> _tabs = [];
    readonly Box _track;

    public TabBar(float width, params string[] titles) : base("Tabs")
    {
        Size = new Vector2(width, 40);
        _track = AddChild(new Decoration("Track") { Radius = Box.Pill, Color = Palette.Mist });
        _track.Fill();
        var row = AddChild(new RowLayout(0) { Padding = new Padding(4), CrossAlign = Align.Stretch });
        row.Fill();
        for (var i = 0; i < titles.Length; i++)
        {
            var index = i;
            var tab = row.AddChild(new Tab(titles[i]) { Flexible = 1, Group = _group });
            tab.Size = new Vector2(0, 32);
            tab.OnValueChanged.Add(on => { if (on) OnChanged.Invoke(index); });
            _tabs.Add(tab);
        }
        if (_tabs.Count > 0) _tabs[0].SetIsOnWithoutNotify(true);
    }

    public Signal<int> OnChanged { get; } = new();

    public int Selected
    {
        get => _group.ActiveIndex;
        set { if (value >= 0 && value < _tabs.Count) _tabs[value].IsOn = true; }
    }

    /// <summary>Moves the choice to <paramref name="index"/> without raising <see cref="OnChanged"/>: a screen's own reset, not the player's tap.</summary>
    public void SelectWithoutNotify(int index)
    {
        if (index >= 0 && index < _tabs.Count) _tabs[index].SetIsOnWithoutNotify(true);
    }

    public IReadOnlyList<Toggle> Tabs => _tabs;

    /// <summary>The look for a dark screen: a glass track, the chosen tab a paper pill with ink, the others white.</summary>
    public TabBar OnGlass()
    {
        _track.Color = Palette.Glass;
        _track.BorderWidth = 1;
        _track.BorderColor = Palette.GlassEdge;
        foreach (var tab in _tabs) tab.OnGlass();
        return this;
    }

    sealed class Tab : Toggle
    {
        readonly Box _pill;
        readonly Label _label;
        readonly Blend _on;
        bool _onGlass;

        public Tab(string title) : base("Tab:" + title)
        {
            _on = new Blend(this, Apply);
            _pill = AddChild(new Decoration("Pill") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, Shadows = [new(0, 2, 3, Palette.Night.WithAlpha(0.25f))] });
            _pill.Fill();
            _label = AddChild(new Label(title, TextStyles.Format(TextStyle.Label, TextTone.OnDark, TextAlign.Center).With(valign: TextVAlign.Middle, wrap: false, size: 16)));
            _label.Fill();
            LookChanged += instant => _on.To(IsOn ? 1 : 0, Motion.Hover, Ease.OutCubic, instant);
            Apply();
        }

        public override Vector2 PreferredSize => new(_label.PreferredSize.X + 24, 32);

        public void OnGlass()
        {
            _onGlass = true;
            _pill.Gradient = Palette.PaperPanel;
            Apply();
        }

        void Apply()
        {
            var t = _on.Value;
            _pill.GroupAlpha = t;
            var hovered = State == SelectionState.Hovered;
            _label.Color = _onGlass
                ? Color.Lerp(hovered ? Color.White : Palette.OnDark.WithAlpha(0.78f), Palette.Ink, t)
                : Color.Lerp(hovered ? Palette.Ink : Palette.InkSecondary, Color.White, t);
        }
    }
}

/// <summary>
/// A pill that is on or off, for choices and filters laid out in a grid: paper with a lilac edge when off, the chosen
/// indigo with white text when on.
/// </summary>
public sealed class ChipToggle : Toggle
{
    readonly Box _face;
    readonly Label _label;

    public ChipToggle(string text, float width = 132, float height = 40, bool small = false) : base("Chip:" + text)
    {
        Size = new Vector2(width, height);
        _face = AddChild(new Decoration("Face") { Radius = Box.Pill });
        _face.Fill();
        _label = AddChild(new Label(text, TextStyles.Format(small ? TextStyle.Caption : TextStyle.Label, TextTone.Ink, TextAlign.Center).With(valign: TextVAlign.Middle, wrap: false)));
        _label.Fill(6, 0, 6, 0);
        LookChanged += _ => Apply();
        Apply();
    }

    public string Text { get => _label.Text; set => _label.Text = value; }

    void Apply()
    {
        var hovered = State == SelectionState.Hovered;
        _face.Gradient = IsOn ? Palette.SelectedIndigo : null;
        _face.Color = IsOn ? Palette.Indigo : hovered ? Palette.Lighter(Palette.Mist, 0.5f) : Color.White;
        _face.BorderWidth = IsOn ? 0 : 1;
        _face.BorderColor = Palette.CellEdge;
        _face.Shadows = IsOn ? [new(0, 2, 3, Palette.Night.WithAlpha(0.25f))] : Shadows.Cell;
        // The text's own colour, not a tint: a white tint over ink stays ink.
        var ink = IsOn ? Color.White : Palette.Ink;
        if (_label.Format.Color != ink) _label.Format = _label.Format.With(color: ink);
        GroupAlpha = InteractableInTree ? 1 : 0.5f;
    }
}
