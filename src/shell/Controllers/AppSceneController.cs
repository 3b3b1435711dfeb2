using Sorvell.Data.Assets;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Core;
using Sorvell.Shell.Audio;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Controllers;

/// <summary>
/// The base of every full screen: entering copies the screen's time-out and hides it, appearing starts its music and
/// shows it. Its parts that open over it are <see cref="Panel"/>s on <see cref="Panels"/>, which the back key and their
/// close buttons close. <see cref="CommunicateServer{T}(ServerRequest, Action{T}, Action)"/> sends a request under the
/// loading overlay and handles what any answer may interrupt with: outdated assets, a client update, maintenance, or a
/// screen the server names. A gallery entry or a test answers those requests by path with <see cref="LocalAnswers"/>.
/// </summary>
public abstract class AppSceneController : SceneController
{
    protected AppSceneController(string? name = null) : base(name) { }

    /// <summary>The node that <see cref="Show"/> and <see cref="Hide"/> switch; the controller's own canvas by default.</summary>
    public Node? LocalRoot { get; set; }

    /// <summary>The screen's music; None keeps what plays.</summary>
    public abstract BgmType BGM { get; }

    public virtual TimeSpan ControllerTimeoutInterval => ServerConsts.ApplicationTimeoutIntervalDefault;

    public sealed override void OnWillAppear(ControllerParameter controllerParameter, Action<IControllerTransitionStatus> completion)
    {
        ServerConsts.ApplicationTimeoutInterval = ControllerTimeoutInterval;
        Hide();
        ShellHooks.Of(World).ExpireAssetCaches?.Invoke();
        onWillAppear(controllerParameter, completion);
    }

    /// <summary>The screen's own entry; it reports its status through <paramref name="completion"/>.</summary>
    protected virtual void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) =>
        completion(ControllerTransitionStatus.Completed);

    public sealed override void OnAppear()
    {
        PlayBGM();
        Show();
        onAppear();
    }

    protected virtual void onAppear() { }

    /// <summary>The back key's action when nothing on the screen takes it (no panel is open, or none took it).</summary>
    public abstract void OnClickedBackButton();

    PanelStack? _panels;

    /// <summary>The screen's open panels; the back key goes to the top one before <see cref="OnClickedBackButton"/>.</summary>
    public PanelStack Panels => _panels ??= new PanelStack();

    public void PlayBGM()
    {
        if (BGM != BgmType.None) CommonAudioPlayer.PlayBGMAsync(BGM, 1f);
    }

    Node Root => LocalRoot ?? (Node?)FindNode<Canvas>() ?? this;

    public void Show() => Root.Active = true;

    public void Hide() => Root.Active = false;

    public static string GetHierarchyPath(Node node)
    {
        var parts = new List<string>();
        for (var n = node; n != null && n.Scene?.Roots.Contains(n) != true; n = n.Parent) parts.Add(n.Name);
        if (node.Scene != null)
            for (var n = node; n != null; n = n.Parent)
                if (node.Scene.Roots.Contains(n)) { parts.Add(n.Name); break; }
        parts.Reverse();
        return string.Join("/", parts);
    }

    public void CommunicateServer<T>(ServerRequest request, Action<T> onSuccess) where T : ServerResponse, new() =>
        CommunicateServer(request, LoadingView.LoadingViewType.Default, onSuccess, null);

    /// <summary>
    /// Sends <paramref name="request"/> under the default loading overlay. Exactly one of the two actions runs, once, on
    /// the main thread and in a later frame as a rule: <paramref name="onSuccess"/> with the answer, or
    /// <paramref name="onFailure"/>, which rolls back whatever the screen changed in hope of the answer, so the player can
    /// ask again. A failed answer has shown the server's dialog by then (a request that reached no server shows none);
    /// an interrupting one (maintenance, an update, another screen) goes on to its interrupt after it. An answer that
    /// arrives once the screen is gone is dropped.
    /// </summary>
    public void CommunicateServer<T>(ServerRequest request, Action<T> onSuccess, Action onFailure) where T : ServerResponse, new() =>
        CommunicateServer<T>(request, LoadingView.LoadingViewType.Default, response =>
        {
            if (IsAlive) onSuccess(response);
        }, _ =>
        {
            if (IsAlive) onFailure();
        });

    /// <summary>For a screen's entry: a failed or interrupted answer reports the entry as failed.</summary>
    public void CommunicateServerOnWillAppear<T>(ServerRequest request, Action<T> onSuccess, Action<IControllerTransitionStatus> switchCompletion)
        where T : ServerResponse, new() =>
        CommunicateServer<T>(request, LoadingView.LoadingViewType.Default, onSuccess, _ => switchCompletion(ControllerTransitionStatus.Failed));

    public void CommunicateServer<T>(ServerRequest request, LoadingView.LoadingViewType viewType, Action<T> onSuccess, Action<T>? onFailure)
        where T : ServerResponse, new() => ServerRequests.Communicate(request, viewType, onSuccess, onFailure);
}

/// <summary>The base of every screen stacked over another: no music of its own, and back removes it.</summary>
public abstract class AppSceneSubController : AppSceneController
{
    protected AppSceneSubController(string? name = null) : base(name) { }

    public override BgmType BGM => BgmType.None;

    public override void OnClickedBackButton() => AppApplication.RemoveController(this);
}

/// <summary>Hooks the layers below fill in: dropping cached loaded assets at every screen entry.</summary>
public sealed class ShellHooks
{
    public static ShellHooks Of(World world) => world.Service(() => new ShellHooks());

    public Action? ExpireAssetCaches { get; set; }

    /// <summary>Whether the download cache is enabled and ready; the title waits for it. Unset: ready.</summary>
    public Func<bool>? DownloadCacheReady { get; set; }

    /// <summary>Empties the download caches (bundles and raw files) for the title's cache clearing.</summary>
    public Action? ClearDownloadCaches { get; set; }
}
