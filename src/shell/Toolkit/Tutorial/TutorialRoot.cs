using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>
/// The tutorial's guidance over a screen, drawn on a canvas of its own above the screen's UI canvas: the guide's
/// message window, a bobbing finger or an arrow over a control, a spotlight, and hooks that swallow every tap except
/// those on one control, which they pass on to it. The service keeps no flow of its own: a screen writes its tutorial
/// as a chain of message callbacks (see docs/architecture.md, "A tutorial step").
/// <para>
/// Every operation does nothing while the player is not in the tutorial (game status below play), except a message
/// asked for with <c>absolute</c>; the pointers and the spotlight also need the UI canvas.
/// </para>
/// <code>
/// _tutorial.DisplayTutorialMessage(null, "まずは" + TutorialRoot.Key("ガチャ") + "を引いてみよう☆",
///     TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.VERY_JOY, () =>
///     {
///         _tutorial.DisplayTutorialFinger(_gachaButton, TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
///         _tutorial.CreateTutorialButton(_gachaButton);
///     });
/// </code>
/// </summary>
public sealed class TutorialRoot : Node
{
    /// <summary>
    /// Layout units to one unit of a finger's bob distance. Callers give the bob in the units of the screen's camera
    /// (1 is a small bob), the finger moves in layout units.
    /// </summary>
    public const float LayoutUnitsPerWorldUnit = 64;

    readonly Canvas? _uiCanvas;
    readonly Canvas _tutorilCanvas;
    readonly List<Node> _tutorialObjects = [];
    readonly List<Action> _initializeTasks = [];

    /// <param name="uiCanvas">The screen's canvas, whose controls the pointers and hooks find.</param>
    /// <param name="tutorialCanvas">
    /// The canvas the guidance is drawn on; unset, the service makes one of its own, drawn just above
    /// <paramref name="uiCanvas"/> and taking the pointer before it.
    /// </param>
    public TutorialRoot(Canvas? uiCanvas, Canvas? tutorialCanvas = null) : base("TutorialRoot")
    {
        _uiCanvas = uiCanvas;
        if (tutorialCanvas == null)
        {
            tutorialCanvas = new Canvas("TutorialCanvas")
            {
                HalfHeight = uiCanvas?.HalfHeight ?? 320,
                Depth = uiCanvas?.Depth ?? 0,
                SortingOrder = (uiCanvas?.SortingOrder ?? 0) + 50,
            };
            Add(tutorialCanvas);
        }
        _tutorilCanvas = tutorialCanvas;
    }

    /// <summary>A key word of a guide text in the guide's key colour.</summary>
    public static string Key(string word) => "<color=#fe4e46>" + word + "</color>";

    /// <summary>Guide lines joined into one text, one line each.</summary>
    public static string Lines(params string[] lines) => string.Join("\n", lines);

    /// <summary>Whether the current player is still in the tutorial (game status init or tutorial).</summary>
    public static bool IsTutorial => UserService.SharedInstance.User is { } user && user.GameStatus.IsTutorial();

    /// <summary>The canvas every tutorial object is created on.</summary>
    public Canvas TutorialCanvas => _tutorilCanvas;

    public Canvas? UiCanvas => _uiCanvas;

    /// <summary>The tutorial canvas's layout rectangle.</summary>
    public Node RectTransform => _tutorilCanvas;

    /// <summary>What <see cref="DestroyAll"/> removes: pointer holders, spotlights and toggle hooks.</summary>
    public IReadOnlyList<Node> TutorialObjects => _tutorialObjects;

    /// <summary>
    /// Shows everything whatever the player's status: for the developer's sample screen and the gallery, which rehearse
    /// a tutorial for a player who is past it. No screen of the game sets it.
    /// </summary>
    public bool Rehearsal { get; init; }

    bool InTutorial => Rehearsal || IsTutorial;

    bool Gate => _uiCanvas != null && InTutorial;

    /// <summary>
    /// Shows the guide's message; a tap on it plays "tap", then runs <paramref name="callback"/> and removes the window
    /// (without a callback the window is only hidden). Each new window is drawn beneath those already shown. Outside the
    /// tutorial nothing shows unless <paramref name="absolute"/> is set.
    /// </summary>
    /// <param name="dummyParent">Not used.</param>
    /// <returns>The window, or null when nothing was shown.</returns>
    public TutorialMessageWindow? DisplayTutorialMessage(Node? dummyParent, string description, TutorialMessagePositionType positionType,
        TutorialMessageCharacterExpressionType expressionType, Action? callback, bool absolute = false)
    {
        if (_uiCanvas == null || !(InTutorial || absolute)) return null;
        var panel = TutorialTemplates.TutorialMessagePanel();
        panel.SetParent(_tutorilCanvas, 0);
        var window = panel.Get<TutorialMessageWindow>()!;
        window.Set(null, description, positionType, expressionType, callback);
        return window;
    }

    /// <summary>
    /// Dims the screen but for a window of <paramref name="stenciledSize"/> centred on <paramref name="stenciledPosition"/>
    /// (tutorial-canvas units, from its centre). Taps inside the window reach the screen, unless a hook stands over it.
    /// </summary>
    /// <param name="callback">Not used.</param>
    public TutorialStencilWindow? DisplayTutorialStencil(Vector3 stenciledPosition, Vector3 stenciledSize, Action? callback = null)
    {
        if (!Gate) return null;
        var panel = TutorialTemplates.TutorialStencilPanel();
        panel.SetParent(_tutorilCanvas, 0);
        _tutorialObjects.Add(panel);
        var stencil = panel.Get<TutorialStencilWindow>()!;
        stencil.Set(stenciledPosition, stenciledSize);
        return stencil;
    }

    /// <summary>The spotlight over a control: its rectangle, wherever it stands in the screen's tree.</summary>
    /// <param name="callback">Not used.</param>
    public TutorialStencilWindow? DisplayTutorialStencil(Node? dummyParent, Action? callback = null)
    {
        if (!Gate || dummyParent is not { IsAlive: true } target) return null;
        var (centre, size) = TargetRect(target);
        return DisplayTutorialStencil(new Vector3(centre, 0), new Vector3(size, 0), callback);
    }

    /// <summary>
    /// A finger over <paramref name="dummyParent"/>, offset by <paramref name="pos"/> (layout units) and bobbing by
    /// <paramref name="y"/> (see <see cref="LayoutUnitsPerWorldUnit"/>). It is placed at the service's next frame and
    /// then stays where it was placed.
    /// </summary>
    public TutorialFinger? DisplayTutorialFinger(Node? dummyParent, TutorialFingerType fingerType, Vector3 pos, float y) =>
        Finger(dummyParent, fingerType, pos, y, TutorialTemplates.TutorialFinger);

    /// <summary>The finger that asks for a long press, as <see cref="DisplayTutorialFinger"/>.</summary>
    public TutorialFinger? DisplayTutorialFingerLongPush(Node? dummyParent, TutorialFingerType fingerType, Vector3 pos, float y) =>
        Finger(dummyParent, fingerType, pos, y, TutorialTemplates.TutorialFingerLongPush);

    /// <summary>An arrow over <paramref name="dummyParent"/>; <paramref name="callback"/> is kept on the arrow, never run.</summary>
    public TutorialArrow? DisplayTutorialArrow(Node? dummyParent, TutorialArrowType arrowType, Vector3 pos, Action? callback = null)
    {
        if (!Gate || dummyParent is not { IsAlive: true } target) return null;
        var holder = Holder(target);
        var arrow = holder.AddChild(TutorialTemplates.TutorialArrow());
        _initializeTasks.Add(() =>
        {
            if (!holder.IsAlive) return;
            arrow.Initialize(arrowType, pos, callback);
            Place(holder, target);
        });
        return arrow;
    }

    TutorialFinger? Finger(Node? dummyParent, TutorialFingerType fingerType, Vector3 pos, float y, Func<TutorialFinger> template)
    {
        if (!Gate || dummyParent is not { IsAlive: true } target) return null;
        var holder = Holder(target);
        var finger = holder.AddChild(template());
        _initializeTasks.Add(() =>
        {
            if (!holder.IsAlive) return;
            finger.Initialize(fingerType, pos, y * (_tutorilCanvas.HalfHeight / _uiCanvas!.HalfHeight));
            Place(holder, target);
        });
        return finger;
    }

    /// <summary>A hidden holder stretched over the tutorial canvas, tracked for <see cref="DestroyAll"/>.</summary>
    Node Holder(Node target)
    {
        var holder = new Node(target.Name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.5f), SizeDelta = Vector2.Zero, BlocksInput = false };
        holder.SetParent(_tutorilCanvas);
        holder.Active = false;
        _tutorialObjects.Add(holder);
        return holder;
    }

    // The holder's centre goes to the centre of the target's rectangle as the screen shows it, so a control placed by
    // its top-left corner is pointed at as well as one placed by its middle.
    void Place(Node holder, Node target)
    {
        if (target.IsAlive)
        {
            var (centre, _) = TargetRect(target);
            holder.AnchoredPosition = centre;
        }
        holder.Active = true;
    }

    /// <summary>
    /// A control's rectangle on the tutorial canvas as the screen shows it: its centre (from the canvas's centre) and
    /// its size, wherever the control stands in the screen's tree.
    /// </summary>
    public (Vector2 Centre, Vector2 Size) TargetRect(Node target)
    {
        var r = target.Rect;
        ReadOnlySpan<Vector2> corners = [new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = _tutorilCanvas.FromScreen(InputSystem.LocalToScreen(target, corner));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return ((min + max) / 2, max - min);
    }

    /// <summary>
    /// A hook that lets through only clicks on <paramref name="button"/> (wherever its rectangle stands), over every
    /// tutorial object made before it; with <paramref name="once"/> it goes after the first click it passes on.
    /// </summary>
    public TutorialHookButton? CreateTutorialButton(Button? button, bool once = true)
    {
        if (!InTutorial || button == null) return null;
        var hook = TutorialTemplates.TutorialHookButton();
        hook.SetParent(_tutorilCanvas);
        hook.AddClick(button, once);
        return hook;
    }

    /// <summary>The same for a toggle; this hook also goes with <see cref="DestroyAll"/>.</summary>
    public TutorialHookButton? CreateTutorialButton(Toggle? toggle, bool once = true)
    {
        if (!InTutorial || toggle == null) return null;
        var hook = TutorialTemplates.TutorialHookButton();
        hook.SetParent(_tutorilCanvas);
        _tutorialObjects.Add(hook);
        hook.AddClick(toggle, once);
        return hook;
    }

    /// <summary>
    /// A hook that passes presses begun on the long-press control's node on to it (down, and the up that ends it), so it
    /// can count its long press; other presses are swallowed. It stays for the screen's life.
    /// </summary>
    public TutorialHookButton? CreateTutorialButtonLongPress(LongPress? button) => LongPressHook(button);

    /// <summary>The same for a repeating long-press control (a stepper held down).</summary>
    public TutorialHookButton? CreateTutorialButtonLongPress(LongPressContinuation? button) => LongPressHook(button);

    TutorialHookButton? LongPressHook(Behaviour? control)
    {
        if (!InTutorial || control is not { IsAttached: true }) return null;
        var hook = TutorialTemplates.TutorialHookButton();
        hook.SetParent(_tutorilCanvas);
        hook.AddLongPress(control.Node);
        return hook;
    }

    /// <summary>Removes the pointers, spotlights and toggle hooks; messages and button hooks stay.</summary>
    public void DestroyAll()
    {
        foreach (var node in _tutorialObjects)
            if (node.IsAlive) node.Destroy();
        _tutorialObjects.Clear();
    }

    // Placements run at the service's next frame, in the order they were asked for, against the layout as it will be
    // drawn: a target shown in the same frame (a menu brought back by the guide's tap) has no place of its own before.
    protected override void Update()
    {
        if (_initializeTasks.Count == 0) return;
        Sorvell.Engine.Host.FrameLoop.Of(World)?.SettleLayout();
        var tasks = _initializeTasks.ToArray();
        _initializeTasks.Clear();
        foreach (var task in tasks)
        {
            try { task(); }
            catch (Exception e) { World.Log.Error("tutorial", e); }
        }
    }

    protected override bool UpdatesAtRest => _initializeTasks.Count == 0;
}
