using System.Numerics;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Vantor.Utilities;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// A layer of character models: a canvas of half-height 5.4 whose models stand between a left and a right pivot.
/// Each model is drawn at <see cref="ModelScale"/>, so its 10-unit plane is the screen's height.
/// </summary>
public class PuppetLayer : Canvas
{
    public const float ModelScale = 1.08f;

    public PuppetLayer(string? name = null) : base(name ?? "PuppetLayer")
    {
        HalfHeight = 5.4f;
        BlocksInput = false;
        LeftPivot = new Node("LeftPivot") { AnchoredPosition = new Vector2(-3.2f, 0) };
        RightPivot = new Node("RightPivot") { AnchoredPosition = new Vector2(3.2f, 0) };
        foreach (var pivot in new[] { LeftPivot, RightPivot })
        {
            pivot.AnchorMin = pivot.AnchorMax = pivot.Pivot = new Vector2(0.5f, 0.5f);
            Add(pivot);
        }
    }

    public Node LeftPivot { get; }

    public Node RightPivot { get; }

    /// <summary>A new model under this layer, loading <paramref name="asset"/>; returned at once.</summary>
    public PuppetController CreateAsync(PuppetAsset asset, Action? completion)
    {
        PuppetFiles.Install();
        // The model itself, not what hangs under it, goes on the highest layer this layer's camera draws.
        var highest = BitUtil.MSB32bit((uint)CullingMask);
        var controller = new PuppetController { Layer = highest < 0 ? Layer : highest, Scale = new Vector2(ModelScale, ModelScale) };
        controller.AnchorMin = controller.AnchorMax = controller.Pivot = new Vector2(0.5f, 0.5f);
        Add(controller);
        controller.LoadAsync(asset, completion);
        return controller;
    }

    /// <summary>
    /// The layer point between the pivots (0 left, 1 right, clamped) at a height measured down from the top of the
    /// screen in 1/640ths of it.
    /// </summary>
    public Vector2 GetPosition(float normalizedHorizontalPosition, float verticalPosition)
    {
        var t = Math.Clamp(normalizedHorizontalPosition, 0f, 1f);
        var x = float.Lerp(LeftPivot.AnchoredPosition.X, RightPivot.AnchoredPosition.X, t);
        var y = float.Lerp(LeftPivot.AnchoredPosition.Y, RightPivot.AnchoredPosition.Y, t);
        return new Vector2(x, y + GetPositionY(verticalPosition));
    }

    /// <summary>The model's centre height for a top offset: the screen's top lowered by the offset, less 0.4375 of a plane.</summary>
    public float GetPositionY(float verticalPosition) =>
        HalfHeight - verticalPosition / LayoutHeight * HalfHeight * 2 + ModelScale * Sorvell.Engine.Puppets.PuppetNode.PlaneSize * (0.0625f - 0.5f);
}
