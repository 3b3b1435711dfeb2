using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Vantor.Assets;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// A picture that loads its asset when asked and keeps a painted placeholder until it arrives; an answer for a code
/// asked earlier is dropped, so a reused row never shows its previous picture. It covers its rectangle, or with
/// <see cref="Fit"/> stands whole in it, bottom-aligned (a student's figure).
/// </summary>
public sealed class IndexPicture : Node
{
    readonly Node _clip;
    readonly Node _placeholder;
    readonly Picture _picture = new DecorationPicture(null, "Image");
    string? _requested;

    public IndexPicture(float radius = Sizes.PhotoRadius, bool placeholder = true) : base("IndexPicture")
    {
        _clip = AddChild(new Node("Clip") { Clip = ClipMode.Rounded, ClipRadius = radius });
        _clip.Fill();
        _placeholder = _clip.AddChild(new Decoration("Placeholder") { Gradient = Palette.Bar, Decorate = Waves.Pattern(10, 0.1f) });
        _placeholder.Fill();
        _placeholder.Active = placeholder;
        _clip.AddChild(_picture);
    }

    public bool Fit { get; set; }

    public string? Requested
    {
        get => _requested;
        set
        {
            if (_requested == value) return;
            _requested = value;
            _picture.Sprite = null;
            if (string.IsNullOrEmpty(value)) return;
            var asked = value;
            AssetManager.SharedInstance.GetAsset(asked).GetMainAssetAsync<Texture>(texture =>
            {
                if (!IsAlive || _requested != asked || texture == null) return;
                Show(new Sprite(texture));
            });
        }
    }

    /// <summary>Sizes the shown picture again after its rectangle changed.</summary>
    public void Refit()
    {
        if (_picture.Sprite is { } sprite) Show(sprite);
    }

    void Show(Sprite sprite)
    {
        _picture.Sprite = sprite;
        var s = Fit ? MathF.Min(Width / sprite.Size.X, Height / sprite.Size.Y) : MathF.Max(Width / sprite.Size.X, Height / sprite.Size.Y);
        if (Fit) _picture.At(0.5f, 0).Sized(sprite.Size.X * s, sprite.Size.Y * s);
        else _picture.At(0.5f, 0.5f).Sized(sprite.Size.X * s, sprite.Size.Y * s);
    }

    public Vector2 ShownSize => _picture.Size;

    /// <summary>True once the requested picture has arrived and shows.</summary>
    public bool HasPicture => _picture.Sprite != null;
}
