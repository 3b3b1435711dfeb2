using System.Collections;
using System.Numerics;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Vantor.Tasks;

namespace Sorvell.Shell.Dialogs;

/// <summary>
/// The one way to ask or tell the player something that must be acknowledged: an OK dialog or a Yes/No dialog in one
/// of four window sizes. Each new dialog is drawn above every open one, blocks what is under it, and answers the back
/// key (OK, or No). The callback runs at most once, before the dialog goes away.
/// </summary>
public class ModalDialog : Canvas
{
    public enum SizeType
    {
        S = 0,
        M = 1,
        L = 2,
        LL = 3,
    }

    public const string OKTemplate = "Prefabs/Common/ModalDialog/OK";
    public const string YesNoTemplate = "Prefabs/Common/ModalDialog/YesNo";

    static readonly IReadOnlyDictionary<SizeType, Vector2> s_sizes = new Dictionary<SizeType, Vector2>
    {
        [SizeType.S] = new(504, 341),
        [SizeType.M] = new(666, 448),
        [SizeType.L] = new(766, 524),
        [SizeType.LL] = new(858, 586),
    };

    public static IReadOnlyDictionary<SizeType, Vector2> Sizes => s_sizes;

    Action<bool>? _callback;
    Action? _lost;
    bool _registered;

    protected ModalDialog(string name, DialogLayout layout) : base(name)
    {
        Layout = layout;
        Depth = Consts.DialogCameraDepth;
        TakesInputWhileShut = true;
        Add(layout);
        layout.Submit.OnClick.Add(OnClickedSubmitButton);
        layout.Cancel?.OnClick.Add(OnClickedCancelButton);
        (layout.Cancel ?? layout.Submit).OnBackKey();
    }

    public DialogLayout Layout { get; }

    public string Caption => Layout.Window.Title;

    public string Message => Layout.MessageLabel.Text;

    public SizeType DialogSize { get; private set; }

    /// <summary>The open dialogs, oldest first.</summary>
    public static IReadOnlyList<ModalDialog> Instances => Registry.Of(World.Current).Open;

    public static bool AnyOpen => Instances.Count > 0;

    public static ModalDialog? TopDialog => Instances.Count == 0 ? null : Instances.MaxBy(d => d.SortingOrder);

    /// <summary>The screen a new dialog belongs to: the top-most stacked screen, else the root screen.</summary>
    public static Controllers.AppSceneController? CurrentSceneController => BackKeyService.CurrentSceneController;

    public static void ShowOK(string caption, string message, Action? callback = null, SizeType sizeType = SizeType.S) =>
        Open(OKTemplate, () => new ModalDialog("ModalDialog.OK", DialogLayout.Create(withCancel: false)), caption, message,
            _ => callback?.Invoke(), sizeType);

    /// <summary>
    /// An OK dialog whose <paramref name="lost"/> runs instead of <paramref name="callback"/> when the dialog goes away
    /// unanswered, with the screen it belongs to: work that waits on the answer must not wait for ever.
    /// </summary>
    public static void ShowOK(string caption, string message, Action? callback, Action lost, SizeType sizeType = SizeType.S) =>
        Open(OKTemplate, () => new ModalDialog("ModalDialog.OK", DialogLayout.Create(withCancel: false)), caption, message,
            _ => callback?.Invoke(), sizeType, d => d._lost = lost);

    /// <param name="literal">The message holds a player's own text: drawn as it stands, tags and all.</param>
    public static void ShowYesNo(string caption, string message, Action<bool>? callback, SizeType sizeType = SizeType.S, bool literal = false) =>
        Open(YesNoTemplate, () => new ModalDialog("ModalDialog.YesNo", DialogLayout.Create(withCancel: true)), caption, message,
            callback, sizeType, literal ? d => d.Layout.MessageLabel.RichText = false : null);

    /// <summary>
    /// Shows a dialog made by <paramref name="create"/>: the pointer is blocked while its template is prepared, then it
    /// joins the current screen's scene (it goes away with that screen) and stacks above the open dialogs. Not into the
    /// screen's scene, it joins the active one; kept for ever, it outlives every screen until it is answered.
    /// </summary>
    protected static void Open<T>(string template, Func<T> create, string caption, string message, Action<bool>? callback, SizeType sizeType,
        Action<T>? fill = null, bool intoScreenScene = true, bool keepForever = false) where T : ModalDialog
    {
        var block = Loading.Loading.BlockInput();
        DialogHost.SharedInstance.StartRoutine(PrepareTemplate(() =>
        {
            Loading.Loading.UnblockInput(block);
            var dialog = create();
            var screen = intoScreenScene ? CurrentSceneController : null;
            var scenes = FrameLoop.Current.Scenes;
            var scene = keepForever ? scenes.Persistent : screen?.Scene ?? scenes.Active;
            scene.Add(dialog);
            dialog.EnableStep();
            fill?.Invoke(dialog);
            dialog.Initialize(caption, message, callback, sizeType);
        }));
    }

    static IEnumerator PrepareTemplate(Action ready)
    {
        // Templates are composed in code; the one-frame wait keeps a dialog's arrival asynchronous, as callers expect.
        yield return null;
        ready();
    }

    public void Initialize(string caption, string message, Action<bool>? callback, SizeType sizeType)
    {
        Layout.SetCaption(caption);
        Layout.MessageLabel.Text = message;
        _callback = callback;
        DialogSize = sizeType;
        Layout.Appear(s_sizes[sizeType]);
    }

    void EnableStep()
    {
        CommonAudioPlayer.PlaySE("alert");
        var open = Registry.Of(World.Current).Open;
        if (open.Count > 0) SortingOrder = open.Max(d => d.SortingOrder) + 1;
        open.Add(this);
        _registered = true;
    }

    void DisableStep()
    {
        if (!_registered) return;
        _registered = false;
        Registry.Of(World.Current).Open.Remove(this);
    }

    protected override void OnDisable() => DisableStep();

    protected override void OnDestroy()
    {
        var lost = _lost;
        _lost = null;
        lost?.Invoke();
    }

    public void OnClickedSubmitButton() => Answer(true);

    public void OnClickedCancelButton() => Answer(false);

    void Answer(bool yes)
    {
        if (!IsAlive) return;
        var callback = _callback;
        _callback = null;
        _lost = null;
        callback?.Invoke(yes);
        DisableStep();
        Destroy();
    }

    /// <summary>Runs the dialogs' preparation, apart from the task runner, so that stopping every task never strands a dialog.</summary>
    sealed class DialogHost : Service<DialogHost>;

    sealed class Registry
    {
        public readonly List<ModalDialog> Open = [];

        public static Registry Of(World world) => world.Service(() => new Registry());
    }
}
