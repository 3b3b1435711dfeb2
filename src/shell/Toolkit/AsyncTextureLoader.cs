using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Loading;
using Sorvell.Shell.Skin;
using Vantor.Assets;

namespace Sorvell.Shell.Toolkit;

/// <summary>How a loaded picture takes its loader's rectangle.</summary>
public enum TextureFit
{
    /// <summary>Covers the rectangle, cut at the long side (photos).</summary>
    Cover,
    /// <summary>Shows the whole picture inside the rectangle, centred (figures, name plates).</summary>
    Contain,
    /// <summary>Fills the rectangle's width and stands on its bottom edge (whole-body figures).</summary>
    Bottom,
}

/// <summary>
/// A picture that loads an asset code (a bundle, a web resource) or a built-in path, and shows it once it has arrived.
/// A newer request always wins over an older one still under way, so a reused cell never shows the picture of the item it
/// showed before. A backdrop that changes with its subject (<see cref="KeepWhileLoading"/>) goes on showing the old
/// picture until the new one is there, instead of a blank between the two.
/// </summary>
public sealed class AsyncTextureLoader : Node
{
    readonly Picture _picture = new DecorationPicture(null, "Texture");
    int _request;
    int _arrived;
    bool _activateWhenLoaded;

    public AsyncTextureLoader(TextureFit fit = TextureFit.Cover, string? name = null) : base(name ?? "AsyncTextureLoader")
    {
        Fit = fit;
        if (fit == TextureFit.Cover) Clip = ClipMode.Rect;
        AddChild(_picture);
    }

    public TextureFit Fit { get; }

    public Picture Picture => _picture;

    /// <summary>The code last asked for.</summary>
    public string? AssetCode { get; private set; }

    /// <summary>A picture is on show; for a loader that keeps its old one, the picture last asked for.</summary>
    public bool IsLoaded => _picture.Sprite != null && (!KeepWhileLoading || _arrived == _request);

    /// <summary>The picture on show stays until the next has arrived (or failed to).</summary>
    public bool KeepWhileLoading { get; init; }

    public Color Tint { get => _picture.Color; set => _picture.Color = value; }

    /// <summary>
    /// A built-in picture shown larger than its pixels (a backdrop of one pixel a unit in a large window) is grown to the
    /// screen's density where it is decoded, off the main thread, and then copied in when drawn.
    /// </summary>
    public bool GrowToScreen { get; init; }

    /// <summary>
    /// The picture is let go while the loader is out of the live tree (its screen put away under another: the archive
    /// under a story), so that its pixels are not held while nothing shows them, and asked for again when it comes
    /// back. For pictures that come again quickly from the caches (a list's photos and faces); not for a backdrop that
    /// must stand at once.
    /// </summary>
    public bool LetGoWhileHidden { get; init; }

    /// <summary>How the picture on show was asked for, to ask again when it comes back (see <see cref="LetGoWhileHidden"/>).</summary>
    Action? _again;

    bool _letGo;

    /// <summary>Whether the picture was let go while hidden and waits to be asked for again.</summary>
    public bool PictureLetGo => _letGo;

    /// <summary>Loads an asset through the asset manager.</summary>
    public void Load(string? assetCode)
    {
        if (assetCode == AssetCode && IsLoaded) return;
        var request = Begin(assetCode);
        _again = () => Load(assetCode);
        if (string.IsNullOrEmpty(assetCode)) return;
        AssetManager.SharedInstance.GetAsset(assetCode).GetMainAssetAsync<Texture>(texture => Arrived(request, texture));
    }

    /// <summary>Loads a built-in picture of the pack ("images/chapter-blur/3.jpg").</summary>
    public void LoadBuiltin(string path, float density = 1f)
    {
        if (path == AssetCode && IsLoaded) return;
        var request = Begin(path);
        _again = () => LoadBuiltin(path, density);
        LocalResourceAsyncLoader.Load<Texture>(this, path, density, GrowToScreen, texture => Arrived(request, texture));
    }

    protected override void OnDisable()
    {
        if (!LetGoWhileHidden || _picture.Sprite == null || _again == null) return;
        // A load under way ends with the loader's routines, or lands on a newer request and is dropped.
        ++_request;
        _picture.Sprite = null;
        _letGo = true;
    }

    protected override void OnEnable()
    {
        if (!_letGo) return;
        _letGo = false;
        _again?.Invoke();
    }

    /// <summary>Shows a picture had already (one loaded ahead) under its code, as if it had just arrived for it.</summary>
    public void Show(string code, Texture texture)
    {
        if (code == AssetCode && IsLoaded) return;
        Arrived(Begin(code), texture);
        // Had from elsewhere, it cannot be asked for again: it is kept while hidden.
        _again = null;
    }

    /// <summary>Hides the loader until the picture under way has arrived; then it shows itself.</summary>
    public void SetActiveWaitLoading()
    {
        if (IsLoaded)
        {
            Active = true;
            return;
        }
        _activateWhenLoaded = true;
        Active = false;
    }

    int Begin(string? code)
    {
        AssetCode = code;
        _letGo = false;
        if (!KeepWhileLoading || string.IsNullOrEmpty(code)) _picture.Sprite = null;
        return ++_request;
    }

    void Arrived(int request, Texture? texture)
    {
        if (request != _request || !IsAlive) return;
        _arrived = request;
        // A picture that could not be had leaves nothing behind, not the one it was to replace.
        if (texture == null)
        {
            if (KeepWhileLoading) _picture.Sprite = null;
            return;
        }
        _picture.Sprite = texture;
        Arrange();
        if (_activateWhenLoaded)
        {
            _activateWhenLoaded = false;
            Active = true;
        }
    }

    Vector2 _arranged;

    // Arranged for its size, or nothing to arrange yet (the picture's arrival is a frame's work).
    protected override bool UpdatesAtRest => Size == _arranged || _picture.Sprite == null || Width <= 0 || Height <= 0;

    // Layouts may size the loader after the picture arrived.
    protected override void LateUpdate()
    {
        if (Size != _arranged) Arrange();
    }

    void Arrange()
    {
        if (_picture.Sprite is not { } sprite || Width <= 0 || Height <= 0) return;
        _arranged = Size;
        var size = sprite.Size;
        var s = Fit switch
        {
            TextureFit.Cover => MathF.Max(Width / size.X, Height / size.Y),
            TextureFit.Bottom => Width / size.X,
            _ => MathF.Min(Width / size.X, Height / size.Y),
        };
        if (Fit == TextureFit.Bottom) _picture.At(0.5f, 0).Sized(size.X * s, size.Y * s);
        else _picture.At(0.5f, 0.5f).Sized(size.X * s, size.Y * s);
    }
}
