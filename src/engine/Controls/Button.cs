using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;

namespace Sorvell.Engine.Controls;

/// <summary>
/// Raises <see cref="OnClick"/> when pressed and released over it while interactable. A drag taken over by a
/// scroll view ends the press without a click (the input system sends the up and withholds the click).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    Picture? _target;
    Sprite? _normal;
    Sprite? _shown;

    public Button(string? name = null) : base(name ?? "Button")
    {
        StateSprites = new ButtonSprites(ShowSprite);
        LookChanged += _ => ShowSprite();
    }

    public Signal OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        e.Use();
        Click();
    }

    /// <summary>
    /// The picture that shows the button's state: with <see cref="StateSprites"/> it shows the sprite of each state, and
    /// its own sprite is the normal one (setting it from code, in any state, sets the normal sprite).
    /// </summary>
    public Picture? TargetPicture
    {
        get => _target;
        set
        {
            if (_target == value) return;
            if (_target != null && _shown != null && _target.Sprite == _shown) _target.Sprite = _normal;
            _target = value;
            _normal = value?.Sprite;
            _shown = _normal;
            ShowSprite();
        }
    }

    /// <summary>The sprites the target picture swaps to in each state; a state without one shows the normal sprite.</summary>
    public ButtonSprites StateSprites { get; }

    /// <summary>The sprite the target shows now: disabled, pressed, selected, highlighted (hovered), else normal.</summary>
    void ShowSprite()
    {
        if (_target is not { IsAlive: true } target) return;
        if (target.Sprite != _shown) _normal = target.Sprite; // set from code since the last swap
        var sprites = StateSprites;
        var wanted = State switch
        {
            SelectionState.Disabled => sprites.Disabled,
            SelectionState.Pressed => sprites.Pressed,
            _ when IsSelected => sprites.Selected,
            SelectionState.Hovered => sprites.Highlighted,
            _ => null,
        } ?? _normal;
        _shown = wanted;
        target.Sprite = wanted;
    }

    /// <summary>Clicks from code: the listeners run when the button may react now.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClicking();
        OnClick.Invoke();
    }

    /// <summary>Runs on every click, from the pointer or from code, just before the listeners (a kit button sounds here).</summary>
    protected virtual void OnClicking() { }
}

/// <summary>A button's sprites for its states other than normal; setting one shows it at once where it applies.</summary>
public sealed class ButtonSprites(Action changed)
{
    Sprite? _highlighted, _pressed, _selected, _disabled;

    public Sprite? Highlighted { get => _highlighted; set { _highlighted = value; changed(); } }

    public Sprite? Pressed { get => _pressed; set { _pressed = value; changed(); } }

    public Sprite? Selected { get => _selected; set { _selected = value; changed(); } }

    public Sprite? Disabled { get => _disabled; set { _disabled = value; changed(); } }
}
