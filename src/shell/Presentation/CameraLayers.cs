using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Vantor.Utilities;

namespace Sorvell.Shell.Presentation;

/// <summary>Something drawn by a camera of its own: it says which camera (canvas) that is.</summary>
public abstract class Layer : Behaviour
{
    public abstract Canvas? Camera { get; }
}

/// <summary>
/// A presentation layer with a camera of its own. Every enabled camera layer draws a render layer no other enabled
/// one draws: a layer whose camera shares its layers with others is given the lowest free camera layer, and its nodes
/// move onto it. A disabled layer's camera keeps its mask, whose layers are free again for layers enabled later.
/// </summary>
public abstract class CameraLayer : Layer
{
    sealed class ActiveInstances
    {
        public readonly List<CameraLayer> Layers = [];
    }

    static List<CameraLayer> Active => World.Current.Service(() => new ActiveInstances()).Layers;

    /// <summary>The camera layers enabled now, in the order they were enabled.</summary>
    public static IReadOnlyList<CameraLayer> ActiveLayers => Active;

    protected override void OnEnable()
    {
        var available = (uint)Consts.CameraLayerMask;
        foreach (var other in Active)
            if (other.Camera is { } taken) available &= ~(uint)taken.CullingMask;
        if (Camera is { } camera && ((uint)camera.CullingMask & available) == 0)
        {
            var bit = BitUtil.LSB32bit(available);
            if (bit >= 0)
            {
                camera.CullingMask = 1 << bit;
                NodeUtil.SetLayerRecursively(Node, bit);
            }
        }
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);
}

/// <summary>A camera layer drawn by the nearest canvas at or above its node (a sprite-animation or puppet layer).</summary>
public sealed class PresentationCameraLayer : CameraLayer
{
    public override Canvas? Camera => Node.FindAncestor<Canvas>(includeSelf: true);
}

/// <summary>A canvas as a layer: its camera is the canvas itself.</summary>
public sealed class CameraCanvasLayer(Canvas canvas) : Layer
{
    public Canvas Canvas => canvas;

    public override Canvas? Camera => canvas;
}
