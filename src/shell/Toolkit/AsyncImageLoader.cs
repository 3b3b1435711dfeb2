using System.Collections;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Shows an asset's picture on the node it is attached to. A screen only sets <see cref="RequestedAsset"/>: the loader
/// starts the load, stops one that a newer request made obsolete, shows the picture when it arrives, releases it when
/// disabled and loads it again when enabled. At most one load runs per loader, and assets are told apart by identity.
/// </summary>
public abstract class AsyncImageLoader : Behaviour
{
    Asset? _requestedAsset;
    AsyncTask? _loadingTask;
    bool _initialized;
    int _load;

    /// <summary>When true (the default), a different request removes the shown picture at once; else it stays until the new one arrives.</summary>
    public bool ChangedBeforeUnload { get; set; } = true;

    /// <summary>The asset whose picture is shown (also when it could not be loaded), or null.</summary>
    public Asset? ImageAsset { get; private set; }

    /// <summary>The asset wanted and not yet shown; writing it asks for a picture (null hides it).</summary>
    public Asset? RequestedAsset
    {
        get => _requestedAsset;
        set
        {
            TryInitialize();
            if (value == null)
            {
                _requestedAsset = null;
                ImageAsset = null;
                StopAndDrop();
                Unload();
                return;
            }
            if (ReferenceEquals(value, ImageAsset))
            {
                _requestedAsset = null;
                StopAndDrop();
                return;
            }
            if (ReferenceEquals(value, _requestedAsset)) return;
            if (ChangedBeforeUnload) Unload();
            ImageAsset = null;
            _requestedAsset = value;
            StopAndDrop();
            StartLoad();
        }
    }

    /// <summary>A load is under way.</summary>
    public bool IsLoading => _loadingTask is { Disposed: false };

    /// <summary>The canvas the picture is drawn on.</summary>
    public abstract Canvas? Canvas { get; }

    /// <summary>Loads <paramref name="asset"/>'s picture and shows it, then calls <paramref name="completion"/>; null when it was shown at once.</summary>
    protected abstract AsyncTask? LoadAsync(Asset asset, Action completion);

    /// <summary>Takes the picture off and lets it go.</summary>
    protected abstract void Unload();

    /// <summary>Activates the loader's node once the load under way has ended, so that the node shows only with its picture.</summary>
    public void SetActiveWaitLoading() =>
        AsyncTaskRunner.RunMainThreadCoroutine(WaitLoading(), () =>
        {
            if (IsAlive) Node.Active = true;
        });

    IEnumerator WaitLoading()
    {
        while (IsAlive && IsLoading) yield return null;
    }

    protected override void OnEnable()
    {
        TryInitialize();
        if (_requestedAsset != null && _loadingTask == null) StartLoad();
    }

    protected override void OnDisable()
    {
        Unload();
        _requestedAsset ??= ImageAsset;
        ImageAsset = null;
        StopAndDrop();
    }

    // The first use clears the placeholder picture a template may carry.
    void TryInitialize()
    {
        if (_initialized) return;
        _initialized = true;
        Unload();
    }

    void StartLoad()
    {
        var load = ++_load;
        var asset = _requestedAsset!;
        var task = LoadAsync(asset, () =>
        {
            if (load != _load) return;
            _loadingTask = null;
            ImageAsset = _requestedAsset;
            _requestedAsset = null;
        });
        // A picture shown at once has already completed: there is nothing left to stop.
        if (load == _load && ReferenceEquals(_requestedAsset, asset)) _loadingTask = task;
    }

    void StopAndDrop()
    {
        _load++;
        _loadingTask?.Stop();
        _loadingTask = null;
    }
}

/// <summary>
/// Shows an asset's main picture in the <see cref="Picture"/> it is attached to. A picture already in the asset cache
/// shows in the same frame; one that cannot be loaded leaves the picture enabled and empty.
/// </summary>
public sealed class AsyncSpriteLoader : AsyncImageLoader
{
    Picture? _image;

    Picture Image => _image ??= Node as Picture ?? throw new InvalidOperationException("An image loader belongs on a picture.");

    public override Canvas? Canvas => Node.FindAncestor<Canvas>(includeSelf: true);

    protected override AsyncTask? LoadAsync(Asset asset, Action completion)
    {
        if (asset.TryGetMainAssetCache<Texture>() is { } cached)
        {
            Show(cached);
            completion();
            return null;
        }
        return asset.GetMainAssetAsync<Texture>(texture =>
        {
            if (!IsAlive) return;
            Show(texture);
            completion();
        });
    }

    void Show(Texture? texture)
    {
        Image.Sprite = texture == null ? null : new Sprite(texture);
        Image.Enabled = true;
    }

    protected override void Unload()
    {
        Image.Sprite = null;
        Image.Enabled = false;
    }
}
