using System.Numerics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// A drawing root: an orthographic camera over its own subtree. All canvases of all loaded scenes are drawn in
/// one order: by <see cref="Depth"/>, then <see cref="SortingOrder"/>, then the later scene on top. The canvas's
/// rectangle is the 1136×640 layout screen expressed in its own units: <see cref="HalfHeight"/> is 320 for
/// controls and sprite animations and 5.4 for puppets.
/// </summary>
public class Canvas : Node
{
    public const float LayoutWidth = 1136f;
    public const float LayoutHeight = 640f;

    float _halfHeight = 320f;
    float _depth;
    int _sortingOrder;
    bool _visible = true;

    public Canvas(string? name = null) : base(name)
    {
        ApplySize();
    }

    /// <summary>Half the screen's height in this canvas's units.</summary>
    public float HalfHeight
    {
        get => _halfHeight;
        set
        {
            if (_halfHeight == value || value <= 0) return;
            _halfHeight = value;
            ApplySize();
        }
    }

    public float Depth { get => _depth; set { if (_depth != value) { _depth = value; Invalidate(structure: true); } } }

    public int SortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) { _sortingOrder = value; Invalidate(structure: true); } } }

    /// <summary>Minus the sorting order, so that the front canvas comes first when sorted ascending.</summary>
    public int SortOrderPriority => -_sortingOrder;

    /// <summary>Hides the canvas's drawing without deactivating its nodes.</summary>
    public bool Visible { get => _visible; set { if (_visible != value) { _visible = value; Invalidate(structure: true); } } }

    /// <summary>When false, pointer input passes through this canvas as if it were not there.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>Takes input even while input is shut for a screen switch (dialogs do).</summary>
    public bool TakesInputWhileShut { get; set; }

    /// <summary>Culling mask kept as a number for callers that read it.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Layout units per canvas unit.</summary>
    public float UnitScale => 320f / _halfHeight;

    void ApplySize()
    {
        var h = _halfHeight * 2;
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(h * LayoutWidth / LayoutHeight, h);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Maps a point of this canvas's space to layout-screen coordinates (Y up, origin at the bottom-left).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) =>
        new(LayoutWidth / 2 + canvasPoint.X * UnitScale, LayoutHeight / 2 + canvasPoint.Y * UnitScale);

    public Vector2 FromScreen(Vector2 screenPoint) =>
        new((screenPoint.X - LayoutWidth / 2) / UnitScale, (screenPoint.Y - LayoutHeight / 2) / UnitScale);
}
