using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>One pointer event. Handlers may mark it used, which stops it bubbling further up.</summary>
public sealed class PointerEvent
{
    /// <summary>Layout-screen position (1136×640, Y up, origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last drag event, in layout units.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Wheel notches: positive y is away from the user (scroll up).</summary>
    public Vector2 Scroll { get; internal set; }

    /// <summary>The node the pointer was over when the event was raised.</summary>
    public Node? Target { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal PointerEvent Reset(Vector2 position)
    {
        Position = position;
        Delta = Vector2.Zero;
        Scroll = Vector2.Zero;
        Used = false;
        return this;
    }

    /// <summary>The position in <paramref name="node"/>'s own space.</summary>
    public Vector2 LocalPosition(Node node) => InputSystem.ScreenToLocal(node, Position);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>
/// A node that takes keyboard text while focused (input fields). Text input is switched on only while one has focus.
/// </summary>
public interface ITextInputTarget
{
    void OnTextInput(string text);

    /// <summary>The IME's composition in progress (empty when it ends); cursor is in characters.</summary>
    void OnComposition(string text, int cursor);

    /// <summary>A key while focused; return true when handled (Enter, Escape, arrows, backspace...).</summary>
    bool OnKey(Key key, KeyModifiers modifiers);

    /// <summary>Focus moved away; end-of-edit fires here, before the click that took the focus.</summary>
    void OnFocusLost();

    /// <summary>The caret's rectangle in layout-screen units, where the IME's candidate box goes.</summary>
    Rect CaretScreenRect { get; }
}

public enum Key
{
    None,
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    A,
    C,
    V,
    X,
    Z,
    Space,
    F1,
    F12,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
