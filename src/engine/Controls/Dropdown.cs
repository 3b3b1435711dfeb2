using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>
/// Picks one of several texts. A click opens a list under it on a canvas of its own above the current one; picking
/// an item or pressing beside the list closes it. Setting <see cref="Value"/> from code raises the change when it
/// differs. The skin gives the look of the list and its items through <see cref="ItemFactory"/> and <see cref="PanelFactory"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    readonly List<string> _options = [];
    int _value = -1;
    Canvas? _popup;

    public Dropdown(string? name = null) : base(name ?? "Dropdown") { }

    public Signal<int> OnValueChanged { get; } = new();

    public IReadOnlyList<string> Options => _options;

    /// <summary>Makes one item of the open list: its text and whether it is the current one. It must be or hold a button at its root.</summary>
    public Func<string, bool, Button>? ItemFactory { get; set; }

    /// <summary>The list's background, which is given the list's size.</summary>
    public Func<Node>? PanelFactory { get; set; }

    public float ItemHeight { get; set; } = 40;

    public float MaxListHeight { get; set; } = 240;

    public bool IsOpen => _popup is { IsAlive: true };

    /// <summary>The index of the current option, −1 for none.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public string? SelectedText => _value >= 0 && _value < _options.Count ? _options[_value] : null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        Set(_options.Count == 0 ? -1 : Math.Clamp(_value, 0, _options.Count - 1), notify: true);
        NotifyLook();
    }

    void Set(int value, bool notify)
    {
        value = _options.Count == 0 ? -1 : Math.Clamp(value, 0, _options.Count - 1);
        if (_value == value) return;
        _value = value;
        NotifyLook();
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable) return;
        e.Use();
        if (IsOpen) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsOpen || !IsInteractable || _options.Count == 0) return;
        var owner = FindAncestor<Canvas>();
        _popup = AddChild(new Canvas("DropdownList")
        {
            Depth = owner?.Depth ?? 0,
            SortingOrder = (owner?.SortingOrder ?? 0) + 1000,
            TakesInputWhileShut = owner?.TakesInputWhileShut ?? false,
        });
        var dismiss = _popup.AddChild(new Button("Dismiss"));
        dismiss.Fill();
        dismiss.OnClick.Add(Hide);

        var height = MathF.Min(MaxListHeight, ItemHeight * _options.Count);
        var r = Rect;
        var screen = InputSystem.LocalToScreen(this, new Vector2(r.X, r.Y));
        var at = _popup.FromScreen(screen);
        var panel = _popup.AddChild(PanelFactory?.Invoke() ?? new Box { Color = Color.White, Radius = 8 });
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.Pivot = new Vector2(0, 1);
        panel.SizeDelta = new Vector2(Width, height);
        panel.AnchoredPosition = at - new Vector2(0, 4);
        var column = new ColumnLayout { FitHeight = true, CrossAlign = Align.Stretch };
        var list = panel.AddChild(new ScrollView(content: column));
        list.Fill();
        for (var i = 0; i < _options.Count; i++)
        {
            var index = i;
            var item = ItemFactory?.Invoke(_options[i], i == _value) ?? DefaultItem(_options[i]);
            item.Size = new Vector2(Width, ItemHeight);
            item.OnClick.Add(() => { Value = index; Hide(); });
            column.Add(item);
        }
        if (_value >= 0 && ItemHeight * _options.Count > height)
            list.VerticalNormalizedPosition = 1 - (float)_value / Math.Max(1, _options.Count - 1);
    }

    Button DefaultItem(string text)
    {
        var b = new Button("Item");
        b.Add(new Label(text, new TextFormat { VAlign = TextVAlign.Middle }) { RichText = false }.Fill(12, 0, 12, 0));
        return b;
    }

    public void Hide()
    {
        _popup?.Destroy();
        _popup = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
