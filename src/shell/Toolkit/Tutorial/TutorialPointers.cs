using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Loading;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>
/// A finger that points at a control and bobs back and forth along its own length for as long as it exists. Its
/// picture points down with its tip some way below the node's origin (<see cref="Reach"/> for the pointing finger, so
/// that one placed half its length above a control, the usual offset of 50, touches the control's middle); the type
/// turns it.
/// </summary>
public sealed class TutorialFinger : Node
{
    /// <summary>How far the pointing finger's tip stands from its origin, along the way it points.</summary>
    public const float Reach = 50;

    readonly Node _finger;
    readonly Node _art;
    Tween? _bob;

    /// <param name="reach">How far the tip stands from the origin: the long press's finger holds its press at its origin.</param>
    public TutorialFinger(string name, string picture, float reach) : base(name)
    {
        At(0.5f, 0.5f).Sized(0, 0);
        BlocksInput = false;
        _finger = new Node("Finger").At(0.5f, 0.5f).Sized(0, 0);
        var art = new BuiltinPicture(picture, 2f, "Picture") { PreserveAspect = true };
        // The tip of the finger is at the bottom middle of its picture.
        art.At(0.5f, 0.5f, 0, -reach).Sized(84, 112);
        art.Pivot = new Vector2(0.5f, 0.06f);
        _finger.Add(art);
        _art = art;
        Add(_finger);
    }

    public TutorialFingerType Type { get; private set; }

    /// <summary>The bob distance, in the units the service was given (see <see cref="TutorialRoot.LayoutUnitsPerWorldUnit"/>).</summary>
    public float Y { get; private set; }

    /// <summary>The turned and bobbing part.</summary>
    public Node Pointer => _finger;

    /// <summary>The finger's picture, whose pivot is its tip.</summary>
    public Node Tip => _art;

    /// <summary>Puts the finger at <paramref name="pos"/> inside its holder, turns it and starts its bob.</summary>
    public void Initialize(TutorialFingerType type, Vector3 pos, float y)
    {
        AnchoredPosition = new Vector2(pos.X, pos.Y);
        Y = y;
        Type = type;
        _finger.Rotation = Angle(type);
        _bob?.Stop();
        var from = _finger.AnchoredPosition;
        // The bob runs along the finger's own length: away from what it points at and back.
        var along = Vector2.Transform(new Vector2(0, Y * TutorialRoot.LayoutUnitsPerWorldUnit), Matrix3x2.CreateRotation(_finger.Rotation * MathF.PI / 180));
        _bob = Tween.Value(0, 1, 0.5f, k => _finger.AnchoredPosition = from + along * k, Ease.Linear, _finger).SetLoops(-1, yoyo: true);
    }

    /// <summary>The finger's turn for a direction, in degrees counter-clockwise from pointing down.</summary>
    public static float Angle(TutorialFingerType type) => type switch
    {
        TutorialFingerType.UP => 180,
        TutorialFingerType.DOWN => 0,
        TutorialFingerType.RIGHT => 90,
        TutorialFingerType.LEFT => -90,
        TutorialFingerType.UP_RIGHT_OBLIQUE => 135,
        TutorialFingerType.UP_LEFT_OBLIQUE => -135,
        TutorialFingerType.DOWN_RIGHT_OBLIQUE => 45,
        TutorialFingerType.DOWN_LEFT_OBLIQUE => -45,
        _ => 0,
    };
}

/// <summary>An arrow that points at a control. It does not move; its callback is kept for the screen, never run.</summary>
public sealed class TutorialArrow : Node
{
    public TutorialArrow() : base("TutorialArrow")
    {
        At(0.5f, 0.5f).Sized(0, 0);
        BlocksInput = false;
        var art = new BuiltinPicture(TutorialArt.Arrow, 2f, "Picture") { PreserveAspect = true };
        // The head of the arrow is at the bottom right of its picture.
        art.At(0.5f, 0.5f).Sized(88, 88);
        art.Pivot = new Vector2(0.94f, 0.06f);
        Add(art);
    }

    public TutorialArrowType Type { get; private set; }

    public Action? Callback { get; private set; }

    public void Initialize(TutorialArrowType type, Vector3 pos, Action? callback)
    {
        AnchoredPosition = new Vector2(pos.X, pos.Y);
        Type = type;
        Callback = callback;
        Rotation = Angle(type);
    }

    /// <summary>The arrow's turn for a direction, in degrees counter-clockwise from pointing down and to the right.</summary>
    public static float Angle(TutorialArrowType type) => type switch
    {
        TutorialArrowType.UP => 135,
        TutorialArrowType.DOWN => -45,
        TutorialArrowType.RIGHT => 45,
        TutorialArrowType.LEFT => -135,
        TutorialArrowType.UP_RIGHT_OBLIQUE => 90,
        TutorialArrowType.UP_LEFT_OBLIQUE => 180,
        TutorialArrowType.DOWN_RIGHT_OBLIQUE => 0,
        TutorialArrowType.DOWN_LEFT_OBLIQUE => -90,
        _ => 0,
    };
}
