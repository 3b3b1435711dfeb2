using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Screens.Story;

/// <summary>The talk pictures of the speaking characters, one slot per id, placed between a left and a right pivot.</summary>
public sealed class CharacterView : Node
{
    readonly Node _leftPivot;
    readonly Node _rightPivot;
    readonly OrderedDictionary<string, StoryCharacter> _characters = new(StringComparer.Ordinal);

    public CharacterView() : base("CharacterView")
    {
        Fill();
        BlocksInput = false;
        // Body centres stand 100 units below the screen's middle: hair clears the top edge and the place plate, faces
        // sit in the upper third, and the talk window covers the figures from the waist down.
        _leftPivot = new Node("LeftPivot").At(0.5f, 0.5f, -180, -100);
        _rightPivot = new Node("RightPivot").At(0.5f, 0.5f, 180, -100);
        Add(_leftPivot, _rightPivot);
    }

    public IReadOnlyDictionary<string, StoryCharacter> Characters => _characters;

    public void UpdateCharacter(string? id, string? body, string? expression, float? position, bool active, Vector2 expressionPosition)
    {
        var key = id ?? "";
        if (body == null)
        {
            if (_characters.Remove(key, out var gone)) gone.Destroy();
            return;
        }
        if (!_characters.TryGetValue(key, out var character))
        {
            character = new StoryCharacter(key) { Active = false };
            Add(character);
            _characters[key] = character;
        }
        character.SetColor(active ? Color.White : Palette.InactiveSpeaker);
        if (position is { } p)
        {
            var t = Math.Clamp(p, 0f, 1f);
            character.AnchoredPosition = Vector2.Lerp(_leftPivot.AnchoredPosition, _rightPivot.AnchoredPosition, t);
        }
        character.SetTexture(body, expression, expressionPosition);
    }

    /// <summary>The layout point (Y up) of a slot plus an offset in the view's units; the offset alone for an unknown slot.</summary>
    public Vector2 GetCharacterScreenPosition(string? id, Vector2 offset)
    {
        var local = offset;
        if (id != null && _characters.TryGetValue(id, out var c)) local += c.AnchoredPosition;
        return InputSystem.LocalToScreen(this, local);
    }

    public void SetCurrentEmotion(string? id, StoryEmotionAnimations.Handler handler)
    {
        if (id != null && _characters.TryGetValue(id, out var c)) c.SetCurrentEmotion(handler);
    }

    public void ClearCharacter()
    {
        foreach (var c in _characters.Values) c.Destroy();
        _characters.Clear();
    }
}

/// <summary>One talk slot: the body picture and the face laid over it on the body's own pixel grid.</summary>
public sealed class StoryCharacter : Node
{
    readonly Picture _image;
    readonly Picture _expressionImage;
    string? _textureAsset;
    string? _expressionTextureAsset;
    AsyncTask? _loadTask;
    AsyncTask? _expressionLoadTask;
    Vector2 _expressionPosition;
    StoryEmotionAnimations.Handler? _emotionEffect;

    public StoryCharacter(string id) : base("Character." + id)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f, 0.5f);
        BlocksInput = false;
        _image = new DecorationPicture(null, "Body");
        _image.Fill();
        _expressionImage = new DecorationPicture(null, "Expression") { Active = false };
        _expressionImage.AnchorMin = _expressionImage.AnchorMax = _expressionImage.Pivot = new Vector2(0.5f, 0.5f);
        Add(_image, _expressionImage);
    }

    public string? BodyAsset => _textureAsset;

    public string? ExpressionAsset => _expressionTextureAsset;

    public Picture Body => _image;

    public Picture Expression => _expressionImage;

    public void SetColor(Color color)
    {
        _image.Color = color;
        _expressionImage.Color = color;
    }

    public void SetTexture(string body, string? expression, Vector2 expressionPosition)
    {
        var bodyChanges = !string.Equals(body, _textureAsset, StringComparison.Ordinal);
        if (!string.Equals(expression, _expressionTextureAsset, StringComparison.Ordinal))
        {
            _expressionTextureAsset = expression;
            _expressionLoadTask?.Stop();
            _expressionLoadTask = null;
            _expressionPosition = expressionPosition;
            if (expression == null) ShowExpression(null, Vector2.Zero);
            else if (Cached(expression) is { } cached) ShowExpression(cached, expressionPosition);
            else
            {
                if (bodyChanges) ShowExpression(null, expressionPosition);
                var asked = expression;
                _expressionLoadTask = AssetManager.SharedInstance.GetAsset(expression).GetMainAssetAsync<Texture>(t =>
                {
                    if (!IsAlive || !string.Equals(asked, _expressionTextureAsset, StringComparison.Ordinal)) return;
                    _expressionLoadTask = null;
                    ShowExpression(t, expressionPosition);
                });
            }
        }
        if (bodyChanges)
        {
            _textureAsset = body;
            _loadTask?.Stop();
            _loadTask = null;
            if (Cached(body) is { } cached) ShowBody(cached);
            else
            {
                ShowBody(null);
                var asked = body;
                _loadTask = AssetManager.SharedInstance.GetAsset(body).GetMainAssetAsync<Texture>(t =>
                {
                    if (!IsAlive || !string.Equals(asked, _textureAsset, StringComparison.Ordinal)) return;
                    _loadTask = null;
                    ShowBody(t);
                });
            }
            EndEmotion();
        }
    }

    static Texture? Cached(string code) => AssetManager.SharedInstance.GetAsset(code).TryGetMainAssetCache<Texture>();

    void ShowExpression(Texture? texture, Vector2 position)
    {
        _expressionImage.Sprite = texture == null ? null : new Sprite(texture);
        _expressionImage.Active = texture != null;
        _expressionPosition = position;
        if (texture != null)
        {
            _expressionImage.Size = new Vector2(texture.Width, texture.Height);
            PlaceExpression();
        }
    }

    /// <summary>
    /// The face's centre stands at the command's offset from the body's centre, one unit higher, in the body's own
    /// units: the pack cuts each face from its body's composite so that this lands it on the body's texels.
    /// </summary>
    void PlaceExpression() => _expressionImage.AnchoredPosition = new Vector2(_expressionPosition.X, _expressionPosition.Y + 1);

    void ShowBody(Texture? texture)
    {
        _image.Sprite = texture == null ? null : new Sprite(texture);
        Active = texture != null;
        if (texture == null) return;
        // A body picture the colour-pack table does not list is taken as the transparent packed form.
        var type = ColorpackDictionary.SharedInstance.GetInfo(_textureAsset)?.Type ?? TextureType.TransparentColorPack;
        _image.Packing = type.ToPacking();
        var width = type.GetImageWidth(texture.PixelWidth) / texture.Density;
        Size = new Vector2(width, texture.Height);
    }

    public void SetCurrentEmotion(StoryEmotionAnimations.Handler handler)
    {
        EndEmotion();
        _emotionEffect = handler;
    }

    void EndEmotion()
    {
        _emotionEffect?.Destroy();
        _emotionEffect = null;
    }

    protected override void OnDisable() => EndEmotion();

    protected override void OnDestroy()
    {
        _loadTask?.Stop();
        _expressionLoadTask?.Stop();
        EndEmotion();
    }
}
