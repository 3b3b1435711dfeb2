using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Clips;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

/// <summary>
/// One card of the chapter carousel: the chapter's picture and its title on a paper card. Its scale, tilt and fading along
/// the carousel are the clip state "ScrollCell", sampled at the cell's place and never played in time.
/// </summary>
public sealed class ChapterScrollCell : Node
{
    public const float CardWidth = 536;
    public const float CardHeight = 392;
    public const string ScrollCellState = "ScrollCell";

    readonly Label _title;
    readonly Label _sideTitle;
    readonly Label _number;
    readonly AsyncTextureLoader _icon = new(TextureFit.Cover, "Icon") { LetGoWhileHidden = true };
    readonly ClipPlayer _anim;
    readonly SoundingButton _button = new("CellButton");
    readonly Node _photo;
    Chapter? _chapter;
    ChapterScrollView? _view;

    public ChapterScrollCell() : base("ChapterScrollCell")
    {
        Size = new Vector2(CardWidth, CardHeight);
        var card = new Node("Card").Fill();
        card.Add(
            // The paper, its shadow and the photo stay as they are while the card turns: one picture, moved with the card.
            new Node("Face") { CacheMovingDrawing = true }.Fill().Add(
                new Decoration("Paper") { Radius = CardRadius, Gradient = Palette.PaperPanel, BorderWidth = 3, BorderColor = Palette.Cell, Shadows = Shadows.Panel }.Fill(),
                _photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Add(
                    new Decoration("Mist") { Gradient = Palette.SelectedIndigo }.Fill(),
                    _icon.Fill()).Place(12, 12, CardWidth - 24, 288)),
            // Only the middle card wears the gold edge.
            new Decoration("Edge") { Radius = CardRadius, Color = Color.Clear, BorderWidth = 3, BorderColor = Palette.Gold.WithAlpha(0.8f) }.Fill());
        _number = card.AddChild(Ui.Text(TextStyle.Heading, "", TextTone.Ink, name: "Number").Colored(Palette.Coral));
        _number.Place(28, 312, 200, 18);
        // A long title goes on two lines broken between phrases and shrinks until both fit.
        _title = card.AddChild(Ui.Text(TextStyle.Title, "", name: "Title").OneLine().Middle().ShrinksTo(TextStyle.Footnote));
        // The resting card's story count stands at 252, so a long title stops short of it.
        _title.Place(28, 327, 216, 54);
        // A side card is read from afar: its title alone, larger, across the card.
        _sideTitle = card.AddChild(Ui.Text(TextStyle.Title, "", TextTone.Ink, TextAlign.Center, name: "SideTitle").OneLine().Middle());
        _sideTitle.Place(24, 300, CardWidth - 48, CardHeight - 300);
        _button.Add(new Box("Hit") { Color = Color.Clear }.Fill(), card);
        // Farther cards sink into the night: a veil over the whole card, thickest at the ends.
        var shade = new Decoration("Shade") { Radius = CardRadius, Color = Palette.Night };
        var pose = AddChild(new Node("Pose")).Fill();
        pose.Add(_button.Fill(), shade.Fill());
        _button.OnClick.Add(OnClickedButton);
        _anim = Attach(new ClipPlayer(null, ScrollCellClip()) { Speed = 0 });
        _anim.Play(ScrollCellState);
    }

    const float CardRadius = Sizes.PanelRadius - 6;

    /// <summary>
    /// The card's pose along the carousel, keyed by its place: 0.5 the middle, 0.3 and 0.7 the neighbours, 0.1 and 0.9
    /// the cards beyond them, 0 and 1 just off the ends. The neighbours stand small and tilted just outside the middle
    /// card, the cards beyond them smaller still, more tilted, half under the neighbours and veiled; between places the
    /// pose moves in a straight line, so a turn is as smooth as the scroll that drives it.
    /// </summary>
    static Clip ScrollCellClip()
    {
        // The strip steps by the view's pitch; these offsets move each card from there to where it is drawn.
        var p = ChapterScrollView.Pitch;
        float[] at = [0, 0.1f, 0.3f, 0.5f, 0.7f, 0.9f, 1];
        float[] place = [-2.5f, -2, -1, 0, 1, 2, 2.5f];
        float[] drawnAt = [-690, -600, -388, 0, 388, 600, 690];
        Keyframe[] Keys(params float[] values) => [.. at.Select((t, i) => new Keyframe(t, values[i]))];
        // The two titles take turns, the side one fading out before the middle one fades in, so a turning card never
        // shows its name twice.
        Keyframe[] middle = [new(0, 0), new(0.42f, 0), new(0.5f, 1), new(0.58f, 0), new(1, 0)];
        Keyframe[] side = [new(0, 1), new(0.36f, 1), new(0.42f, 0), new(0.58f, 0), new(0.64f, 1), new(1, 1)];
        return new Clip(ScrollCellState, 1)
            .Track("Pose", ClipProperty.X, Keys([.. drawnAt.Select((x, i) => x - place[i] * p)]))
            .Track("Pose", ClipProperty.Y, Keys(-28, -24, 4, 0, 4, -24, -28))
            .Track("Pose", ClipProperty.Scale, Keys(0.38f, 0.42f, 0.5f, 1, 0.5f, 0.42f, 0.38f))
            .Track("Pose", ClipProperty.Rotation, Keys(8, 7, 3.5f, 0, -3.5f, -7, -8))
            .Track("Pose", ClipProperty.Alpha, Keys(0, 0.85f, 1, 1, 1, 0.85f, 0))
            .Track("Pose/Shade", ClipProperty.Alpha, Keys(0.45f, 0.28f, 0.06f, 0, 0.06f, 0.28f, 0.45f))
            .Track("Pose/CellButton/Card/Edge", ClipProperty.Alpha, Keys(0, 0, 0, 1, 0, 0, 0))
            .Track("Pose/CellButton/Card/Number", ClipProperty.Alpha, middle)
            .Track("Pose/CellButton/Card/Title", ClipProperty.Alpha, middle)
            .Track("Pose/CellButton/Card/SideTitle", ClipProperty.Alpha, side);
    }

    public int ItemIndex { get; set; } = -1;

    public Chapter? Chapter => _chapter;

    public string TitleText => _title.Text;

    /// <summary>The chapter's picture, once it has arrived; null before.</summary>
    public Picture? Photo => _icon.IsLoaded ? _icon.Picture : null;

    /// <summary>The rounded frame the picture is cut to, which the resting chapter's photo covers when the card rests.</summary>
    public Node PhotoFrame => _photo;

    /// <summary>How far from the middle the card is drawn (its distance for the drawing order).</summary>
    public float Distance { get; private set; }

    public void SetContext(ChapterScrollView view) => _view = view;

    /// <summary>Samples the card's pose at its place along the carousel (0 the left end, 0.5 the middle, 1 the right end).</summary>
    public void UpdatePosition(float position)
    {
        position = Math.Clamp(position, 0, 1);
        Distance = MathF.Abs(position - 0.5f);
        _anim.Play(ScrollCellState, position);
    }

    public void UpdateContent(Chapter chapter)
    {
        if (ReferenceEquals(chapter, _chapter)) return;
        _chapter = chapter;
        _title.Text = TwoLineTitle(_title, chapter.Name ?? "");
        _sideTitle.Text = _sideTitle.ClipToFit(chapter.Name ?? "");
        _number.Text = "CHAPTER " + chapter.Id.ToString("00", CultureInfo.InvariantCulture);
        _icon.Load(chapter.DefaultImageAsset);
        Active = true;
    }

    /// <summary>The text whole when it fits the title; otherwise as many characters as fit, less one, and "…".</summary>
    public string ClipString(string text) => _title.ClipToFit(text);

    /// <summary>The card's title: on one line when it fits, else broken between phrases for two (the label shrinks the rest).</summary>
    public static string TwoLineTitle(Label label, string text) =>
        label.OneLineWidth(text) <= label.Width ? text : LineBreaking.BreakAtPhrase(text);

    public void OnClickedButton() => _view?.OnClickedCellButton(ItemIndex);
}
