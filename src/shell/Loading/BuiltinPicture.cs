using Sorvell.Engine.Graphics;

namespace Sorvell.Shell.Loading;

/// <summary>A picture of the pack's built-in resources: read in the background the first time it is shown.</summary>
public sealed class BuiltinPicture : Picture
{
    readonly string _path;
    readonly float _density;
    bool _requested;

    public BuiltinPicture(string path, float density = 1f, string? name = null) : base(null, name ?? System.IO.Path.GetFileNameWithoutExtension(path))
    {
        _path = path;
        _density = density;
        RaycastTarget = false;
    }

    public bool IsLoaded => Sprite != null;

    protected override void OnEnable()
    {
        if (_requested) return;
        _requested = true;
        LocalResourceAsyncLoader.Load<Texture>(this, _path, _density, texture =>
        {
            if (texture != null) Sprite = texture;
        });
    }

    // Leaving the live tree ends the load; the next showing asks again.
    protected override void OnDisable()
    {
        if (Sprite == null) _requested = false;
    }
}
