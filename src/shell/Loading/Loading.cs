using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Animation;

namespace Sorvell.Shell.Loading;

/// <summary>
/// The one loading overlay: counted, so that any number of operations can show and hide it without knowing of each
/// other. While users remain it keeps the strongest look shown since the count last left 0; the last hide removes it.
/// It stands in the persistent scene, so screen switches do not take it away.
/// </summary>
public sealed class Loading
{
    public enum LoadingViewType
    {
        /// <summary>Blocks the pointer and draws nothing.</summary>
        Invisible = 0,
        /// <summary>A small turning star in the corner.</summary>
        Default = 1,
        /// <summary>The whole screen: painted night, the logo and the star.</summary>
        FullScreen = 2,
    }

    int _loadingNestCount;
    int _blockingNestCount;
    Node? _viewInstance;
    LoadingViewType? _currentLoadingViewType;

    public static Loading SharedInstance => World.Current.Service(() => new Loading());

    public static void Show(LoadingViewType viewType) => SharedInstance.ShowView(viewType);

    public static void Hide() => SharedInstance.HideView();

    /// <summary>Forgets every user and removes the overlay (a scene reset).</summary>
    public static void Initialize() => SharedInstance.Reset();

    public static bool LoadingViewExists() => SharedInstance._loadingNestCount > 0;

    /// <summary>
    /// Blocks the pointer under the invisible look for a moment that loads nothing (an animation that must not be
    /// tapped through): the overlay stands as for any user, but <see cref="Loads"/> leaves it out. Returns the block,
    /// to be given back to <see cref="UnblockInput"/>.
    /// </summary>
    public static int BlockInput()
    {
        var loading = SharedInstance;
        loading.ShowView(LoadingViewType.Invisible);
        loading._blockingNestCount++;
        return loading.Generation;
    }

    /// <summary>
    /// Gives back a block from <see cref="BlockInput"/>. One made before a scene reset, which forgot it, does nothing:
    /// it must not take down a block or a loading that came after the reset.
    /// </summary>
    public static void UnblockInput(int block)
    {
        var loading = SharedInstance;
        if (block != loading.Generation || loading._blockingNestCount < 1) return;
        loading._blockingNestCount--;
        loading.HideView();
    }

    /// <summary>
    /// Shows the overlay for one user and returns that user's hold. Giving the hold back hides the overlay once; a hold
    /// from before a scene reset, which forgot it, does nothing. A hold with an <paramref name="owner"/> is given back
    /// at the latest when the owner is destroyed (at once when it is already gone): a screen that waits under the
    /// overlay for its own animation or routine may be switched away in the middle (the back key reaches it through the
    /// overlay), and the overlay must not outlive it. A routine gives its hold back in a <c>finally</c>, which runs when
    /// the routine is cut short.
    /// </summary>
    public static LoadingHold Hold(LoadingViewType viewType, Node? owner = null)
    {
        var loading = SharedInstance;
        loading.ShowView(viewType);
        return new LoadingHold(loading, loading.Generation, owner);
    }

    /// <summary>One user's share of the overlay, given back by <see cref="Dispose"/> (once; later calls do nothing).</summary>
    public sealed class LoadingHold : IDisposable
    {
        readonly Loading _loading;
        readonly int _generation;
        Node? _owner;
        bool _released;

        internal LoadingHold(Loading loading, int generation, Node? owner)
        {
            (_loading, _generation, _owner) = (loading, generation, owner);
            if (owner is { IsAlive: false }) Dispose();
            else if (owner != null) owner.Destroyed += OwnerGone;
        }

        void OwnerGone(Node _) => Dispose();

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            if (_owner != null) _owner.Destroyed -= OwnerGone;
            _owner = null;
            if (_loading.Generation == _generation) _loading.HideView();
        }
    }

    /// <summary>Whether the overlay stands for something that loads: a user other than those that only block the pointer.</summary>
    public static bool Loads() => SharedInstance._loadingNestCount > SharedInstance._blockingNestCount;

    public int NestCount => _loadingNestCount;

    /// <summary>Counts the resets; a user that showed the overlay before the last reset must not hide it.</summary>
    public int Generation { get; private set; }

    public LoadingViewType? CurrentViewType => _currentLoadingViewType;

    /// <summary>The overlay's canvas while one stands.</summary>
    public Node? View => _viewInstance is { IsAlive: true } ? _viewInstance : null;

    bool _fullScreenPrepared;
    Node? _preparing;

    void ShowView(LoadingViewType viewType)
    {
        // The first overlay of a run, a small one as a rule, has the full-screen look's backdrop painted for later; the
        // first one shown after the renderer took it (which waits for a frame drawn), in a frame that changes anyway,
        // lets go of the canvas it was painted from.
        if (!_fullScreenPrepared)
        {
            _fullScreenPrepared = true;
            if (viewType != LoadingViewType.FullScreen) _preparing = LoadingViews.PrepareFullScreen(FrameLoop.Current.Scenes.Persistent);
        }
        else if (_preparing != null && LoadingViews.Prepared(World.Current))
        {
            _preparing.Destroy();
            _preparing = null;
        }
        if (_viewInstance is not { IsAlive: true } || _currentLoadingViewType < viewType)
        {
            _viewInstance?.Destroy();
            _currentLoadingViewType = viewType;
            _viewInstance = LoadingViews.Create(viewType);
            FrameLoop.Current.Scenes.Persistent.Add(_viewInstance);
            _viewInstance.Get<AnimationStarter>()?.Play(null, null);
        }
        _loadingNestCount++;
    }

    void HideView()
    {
        if (_loadingNestCount < 1) return;
        _loadingNestCount--;
        if (_loadingNestCount == 0 && _viewInstance != null)
            Reset();
    }

    void Reset()
    {
        if (_loadingNestCount > 0)
            Generation++;
        _loadingNestCount = 0;
        _blockingNestCount = 0;
        _viewInstance?.Destroy();
        _viewInstance = null;
        _currentLoadingViewType = null;
    }

    internal static float Depth => Consts.LoadingViewCameraDepth;
}
