using Sorvell.Engine.Input;

namespace Sorvell.Engine.Controls;

/// <summary>
/// An on/off control (switch, check box, radio, tab). A click flips it; in a group it turns the group's other
/// toggles off, and a group that may not be empty keeps its one toggle on. Setting <see cref="IsOn"/> from code
/// raises <see cref="OnValueChanged"/> when the value differs.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    public Toggle(string? name = null) : base(name ?? "Toggle") { }

    public Signal<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shows the value without raising <see cref="OnValueChanged"/> (restoring a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (value) _group?.TurnedOn(this, notify);
        NotifyLook();
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        e.Use();
        Click();
    }

    /// <summary>What a click does: flips the value unless the group must keep this one on.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    protected override void OnDestroy() => Group = null;
}

/// <summary>Toggles of which at most one is on (tabs, radio buttons).</summary>
public sealed class ToggleGroup
{
    readonly List<Toggle> _toggles = [];

    /// <summary>When false (the default) clicking the toggle that is on keeps it on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyOn => _toggles.Exists(t => t.IsOn);

    public Toggle? ActiveToggle => _toggles.Find(t => t.IsOn);

    /// <summary>The index of the toggle that is on, or −1.</summary>
    public int ActiveIndex => _toggles.FindIndex(t => t.IsOn);

    public void SetAllOff()
    {
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
    }

    internal void Register(Toggle toggle)
    {
        if (_toggles.Contains(toggle)) return;
        _toggles.Add(toggle);
        if (toggle.IsOn) TurnedOn(toggle, notify: true);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnedOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
