namespace Sorvell.Engine;

/// <summary>
/// Raises <see cref="OnClick"/> when pressed and released over it while interactable. A drag taken over by a
/// scroll view ends the press without a click (the input system sends the up and withholds the click).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public Button(string? name = null) : base(name ?? "Button") { }

    public Signal OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        e.Use();
        Click();
    }

    /// <summary>Clicks from code: the listeners run when the button may react now.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
