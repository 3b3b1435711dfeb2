using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Tree;

public partial class Node
{
    float _groupAlpha = 1f;
    ClipMode _clip;
    float _clipRadius;

    /// <summary>Multiplies the opacity of the node's whole subtree.</summary>
    public float GroupAlpha
    {
        get => _groupAlpha;
        set { value = Math.Clamp(value, 0f, 1f); if (_groupAlpha != value) { _groupAlpha = value; InvalidateSubtree(); } }
    }

    /// <summary>When false, the subtree neither takes nor blocks pointer input.</summary>
    public bool BlocksInput { get; set; } = true;

    bool _interactable = true;

    /// <summary>When false, controls in the subtree do not react (they still block).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value || _destroyed) return;
            _interactable = value;
            NotifyInteractable(this);
        }
    }

    static void NotifyInteractable(Node node)
    {
        try { node.OnInteractableChanged(); }
        catch (Exception e) { node.LogHookError(nameof(OnInteractableChanged), e); }
        foreach (var child in node._children) NotifyInteractable(child);
    }

    /// <summary>Called on the node and its subtree when <see cref="Interactable"/> of it or an ancestor changes; controls redraw their state.</summary>
    protected virtual void OnInteractableChanged() { }

    public bool InteractableInTree
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n.Interactable) return false;
            return true;
        }
    }

    public ClipMode Clip { get => _clip; set { if (_clip != value) { _clip = value; ForgetReach(); Invalidate(structure: true); } } }

    public float ClipRadius { get => _clipRadius; set { if (_clipRadius != value) { _clipRadius = value; Invalidate(structure: true); } } }

    /// <summary>Draws the node's own look, in the node's rectangle with Y down from its top-left (see <see cref="DrawContext"/>).</summary>
    protected internal virtual void Draw(DrawContext context) { }

    /// <summary>
    /// Told in a drawing that left the node out though it still shows (outside the area redrawn, or behind an opaque
    /// layer) to keep what it draws from (its scaled copies), so that they are not made afresh when it is drawn again.
    /// </summary>
    protected internal virtual void KeepDrawing(ScaledCopies copies) { }

    /// <summary>
    /// Whether a pointer at <paramref name="local"/> (node space) hits this node. Graphics with RaycastTarget answer.
    /// Only points inside the node's rectangle are asked about: a node is never hit outside it.
    /// </summary>
    protected internal virtual bool HitTest(System.Numerics.Vector2 local) => false;
}
