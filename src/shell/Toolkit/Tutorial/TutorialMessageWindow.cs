using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Loading;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>
/// The guide's message: a night-glass window with the text at its left and the guide at its right, whose face follows
/// the message's expression, over a tap area that covers the screen and closes the message.
/// </summary>
public sealed class TutorialMessageWindow : Node
{
    /// <summary>The window's centre above or below the screen's middle.</summary>
    public const float OffsetY = 176;

    /// <summary>The face pictures by name.</summary>
    public static readonly IReadOnlyList<string> FaceNames = ["joy_1", "joy_2", "sorrow_1", "sorrow_2", "earnest_1", "surprise", "shy", "deformation"];

    const float WindowWidth = 940, WindowHeight = 168;

    // The guide's bust as packed (the talk body's upper part) and the face's place on it, in the bust's own units.
    const float BustWidth = 528, BustHeight = 420, FaceLeft = 178, FaceTop = 138, FaceWidth = 172, FaceHeight = 146;
    const float BustScale = 0.6f;

    readonly Label _description;
    readonly Picture _rightCharacter;
    readonly Picture _face;
    readonly Button _tapField;
    readonly List<Sprite> _faceSprites = [];
    readonly Node _window;
    string? _faceName;
    Action? _callback;

    public TutorialMessageWindow() : base("TutorialMessagePanel")
    {
        Fill();
        _tapField = new Button("TapField");
        _tapField.Fill();
        _window = new Node("Window").At(0.5f, 0.5f).Sized(WindowWidth, WindowHeight);
        // Opaque: the guide often speaks over a talk window or a panel's words, which must not show through hers.
        var balloon = new Decoration("Balloon")
        {
            Gradient = Gradient.Vertical(Palette.Indigo, Palette.Night),
            Radius = 20,
            BorderWidth = 1.5f,
            BorderColor = Palette.Gold.WithAlpha(0.9f),
            Shadows = [Shadows.Of(8, 12, 0.5f)],
        };
        var hairline = new Decoration("Hairline") { Radius = 15, Color = Color.Clear, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.35f) };
        balloon.Add(hairline.Fill(6, 6, 6, 6));
        _description = Ui.Text(TextStyle.Dialogue, "", TextTone.Paper, name: "Description");
        _description.Place(56, 24, 640, 124);
        // The guide stands at the window's right, her head above its edge.
        var bust = new Node("Guide").At(1, 0, -24, 0).Sized(BustWidth * BustScale, BustHeight * BustScale);
        bust.Pivot = new Vector2(1, 0);
        bust.BlocksInput = false;
        _rightCharacter = new BuiltinPicture(TutorialArt.Guide, 2f, "RightCharacter");
        _rightCharacter.Fill();
        _face = new DecorationPicture(null, "Face");
        _face.Place(FaceLeft * BustScale, FaceTop * BustScale, FaceWidth * BustScale, FaceHeight * BustScale);
        _face.Active = false;
        bust.Add(_rightCharacter, _face);
        var next = new Sparkle(Palette.Gold, 18, "Next") { Glow = 1.2f };
        next.At(1, 0, -BustWidth * BustScale - 36, 22);
        _window.Add(balloon.Fill(), bust, _description, next);
        _window.BlocksInput = false;
        Add(_tapField, _window);
        TutorialArt.Faces.Of(World).Load(sprites =>
        {
            if (!IsAlive) return;
            _faceSprites.AddRange(sprites);
            ShowFace();
        });
    }

    public string Description => _description.Text;

    /// <summary>The face shown over the guide, or null for her own.</summary>
    public string? FaceName => _face.Active ? _faceName : null;

    /// <summary>The window's vertical offset from the screen's middle.</summary>
    public float WindowY => _window.AnchoredPosition.Y;

    public Button TapField => _tapField;

    /// <summary>The window itself (the tap field covers the whole screen).</summary>
    public Node Frame => _window;

    /// <summary>Whether the guide and the face she wears have arrived (pictures are read in the background).</summary>
    public bool IsPictureLoaded => _rightCharacter is BuiltinPicture { IsLoaded: true } && (!_face.Active || _face.Sprite != null);

    /// <summary>Fills the window and shows it; <paramref name="speaker"/> is not used.</summary>
    public void Set(string? speaker, string? description, TutorialMessagePositionType positionType, TutorialMessageCharacterExpressionType expressionType,
        Action? callback)
    {
        _tapField.OnClick.Clear();
        _tapField.OnClick.Add(OnTap);
        _callback = callback;
        _description.Text = description ?? "";
        var next = NextFace(expressionType, _faceName);
        _face.Active = expressionType != TutorialMessageCharacterExpressionType.DEFAULT;
        if (next != null)
        {
            _faceName = next;
            ShowFace();
        }
        _window.AnchoredPosition = new Vector2(_window.AnchoredPosition.X, positionType switch
        {
            TutorialMessagePositionType.UP => OffsetY,
            TutorialMessagePositionType.DOWN => -OffsetY,
            _ => 0,
        });
        Active = true;
    }

    /// <summary>
    /// The face an expression turns to, given the face shown now: joy and sorrow each take turns between their two
    /// faces, so that two happy lines in a row do not look the same; DEFAULT (and anything unknown) names none.
    /// </summary>
    public static string? NextFace(TutorialMessageCharacterExpressionType expression, string? shown) => expression switch
    {
        TutorialMessageCharacterExpressionType.JOY => shown == "joy_2" ? "joy_1" : "joy_2",
        TutorialMessageCharacterExpressionType.SAD => shown == "sorrow_1" ? "sorrow_1" : "sorrow_2",
        TutorialMessageCharacterExpressionType.SERIOUS => "earnest_1",
        TutorialMessageCharacterExpressionType.SURPRISE => "surprise",
        TutorialMessageCharacterExpressionType.SHY => "shy",
        TutorialMessageCharacterExpressionType.VERY_JOY => "deformation",
        _ => null,
    };

    void ShowFace() => _face.Sprite = _faceSprites.Find(s => s.Name == _faceName);

    void OnTap()
    {
        CommonAudioPlayer.PlaySE("tap");
        if (_callback is { } callback)
        {
            _callback = null;
            callback();
            Destroy();
            return;
        }
        Active = false;
    }
}

/// <summary>The built-in pictures of the tutorial overlay (each also in an ".hd" form at two pixels a unit).</summary>
public static class TutorialArt
{
    public const string Folder = "images/tutorial/";

    /// <summary>The guide's bust, 528×420 units.</summary>
    public const string Guide = Folder + "guide.hd.png";

    /// <summary>The pointing finger, its tip at the bottom middle, pointing down.</summary>
    public const string Finger = Folder + "finger.hd.png";

    /// <summary>The finger that holds a press, with the rings of the press under its tip.</summary>
    public const string FingerLongPush = Folder + "finger_long.hd.png";

    /// <summary>The arrow, pointing down and to the right, its head at the bottom right.</summary>
    public const string Arrow = Folder + "arrow.hd.png";

    public static string Face(string name) => Folder + "face/" + name + ".hd.png";

    /// <summary>The eight face pictures, read once per world and shared by every message window.</summary>
    public sealed class Faces
    {
        readonly List<Sprite> _sprites = [];
        List<Action<IReadOnlyList<Sprite>>>? _waiting;
        bool _loaded;

        public static Faces Of(World world) => world.Service(() => new Faces());

        /// <summary>Calls <paramref name="done"/> with the faces that could be read (at once when they are in).</summary>
        public void Load(Action<IReadOnlyList<Sprite>> done)
        {
            if (_loaded)
            {
                done(_sprites);
                return;
            }
            if (_waiting != null)
            {
                _waiting.Add(done);
                return;
            }
            _waiting = [done];
            var pending = TutorialMessageWindow.FaceNames.Count;
            foreach (var name in TutorialMessageWindow.FaceNames)
            {
                var face = name;
                LocalResourceAsyncLoader.Load<Texture>(Face(face), 2f, texture =>
                {
                    if (texture != null) _sprites.Add(new Sprite(texture, name: face));
                    if (--pending > 0) return;
                    _loaded = true;
                    var waiting = _waiting;
                    _waiting = null;
                    foreach (var d in waiting!) d(_sprites);
                });
            }
        }
    }
}
