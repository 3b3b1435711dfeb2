namespace Sorvell.Engine.Tree;

public enum ClipMode
{
    None,
    /// <summary>Children draw only inside the node's rectangle.</summary>
    Rect,
    /// <summary>Inside the rectangle with rounded corners of <see cref="Node.ClipRadius"/>.</summary>
    Rounded,
    /// <summary>Children draw everywhere except inside the rounded rectangle: a spotlight's hole.</summary>
    CutOut,
}
