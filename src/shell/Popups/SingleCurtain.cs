using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.BackKey;

namespace Sorvell.Shell.Popups;

/// <summary>
/// The dimming curtain of popups. However many popups are open, one curtain shows: the front-most popup's. Only the
/// first curtain of a stack fades in; a curtain uncovered when the popup above it goes away shows again at once.
/// </summary>
public sealed class SingleCurtain : Behaviour
{
    /// <summary>Black at 204 of 255.</summary>
    public static readonly Color CurtainColor = new(0, 0, 0, 204f / 255f);

    public const float FadeSeconds = 0.3f;

    Tween? _fade;

    public SingleCurtain(bool playAnimation = true) => PlayAnimation = playAnimation;

    public bool PlayAnimation { get; set; }

    /// <summary>The curtains now enabled.</summary>
    public static IReadOnlyCollection<SingleCurtain> Instances => Registry.Of(World.Current).Curtains;

    Graphic? Image => IsAttached ? Node as Graphic ?? Node.FindNode<Graphic>() : null;

    /// <summary>Whether this curtain is the one drawn.</summary>
    public bool IsShown => Image is { Enabled: true };

    /// <summary>The fade's speed: 1 forward, −1 backward.</summary>
    public float Speed { get; private set; } = 1;

    protected override void OnEnable()
    {
        Registry.Of(World.Current).Curtains.Add(this);
        Speed = 1;
        ShowTopCurtain(PlayAnimation);
    }

    protected override void OnDisable()
    {
        Registry.Of(World.Current).Curtains.Remove(this);
        var wasShown = IsShown;
        if (Image is { } image) image.Enabled = false;
        if (wasShown) ShowTopCurtain(false);
    }

    protected override void OnDestroy() => Registry.Of(World.Current).Curtains.Remove(this);

    public static void ShowTopCurtain(bool playAnimation)
    {
        var ordered = ComputeOrderedCurtains();
        if (ordered.Count == 0) return;
        ordered[0].Show(playAnimation && Instances.Count == 1);
        for (var i = 1; i < ordered.Count; i++) ordered[i].Hide();
    }

    public void Show(bool animation)
    {
        var image = Image;
        if (image == null) return;
        image.Color = CurtainColor;
        image.Enabled = true;
        _fade?.Stop();
        if (!animation)
        {
            image.GroupAlpha = 1;
            return;
        }
        image.GroupAlpha = 0;
        _fade = Tween.Alpha(image, 1, FadeSeconds, Ease.Linear).SetUnscaled();
    }

    public void Hide()
    {
        _fade?.Stop();
        if (Image is { } image) image.Enabled = false;
    }

    /// <summary>Plays the fade backwards when this is the last curtain; with others open the next one takes over later.</summary>
    public void Close()
    {
        if (Instances.Count >= 2 || Image is not { } image) return;
        Speed = -1;
        _fade?.Stop();
        _fade = Tween.Alpha(image, 0, FadeSeconds, Ease.Linear).SetUnscaled();
    }

    /// <summary>Front-most first: by camera, then sorting order, then the later branch of the tree; inactive ones left out.</summary>
    public static List<SingleCurtain> ComputeOrderedCurtains() =>
        FrontMost.Ordered([.. Instances.Where(c => c.IsAlive)], c => c.Node);

    /// <summary>
    /// Under one root, the transform in the later sibling branch sorts first (a negative result puts <paramref name="l"/>
    /// first); the same node, different roots, or one above the other compare equal.
    /// </summary>
    public static int CompareHierarchy(Node l, Node r)
    {
        if (l == r) return 0;
        var left = Chain(l);
        var right = Chain(r);
        if (left[0] != right[0]) return 0;
        for (var i = 1; i < Math.Min(left.Count, right.Count); i++)
            if (left[i] != right[i]) return right[i].SiblingIndex - left[i].SiblingIndex;
        return 0;
    }

    static List<Node> Chain(Node n)
    {
        var chain = new List<Node>();
        for (var x = n; x != null; x = x.Parent) chain.Add(x);
        chain.Reverse();
        return chain;
    }

    sealed class Registry
    {
        public readonly List<SingleCurtain> Curtains = [];

        public static Registry Of(World world) => world.Service(() => new Registry());
    }
}

/// <summary>Marks a popup layout and names its window.</summary>
public sealed class PopupSetter(Node? windowObject) : Behaviour
{
    public Node? WindowObject { get; } = windowObject;
}
