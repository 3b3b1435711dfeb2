using System.Globalization;
using System.Numerics;
using Sorvell.Data;
using Sorvell.Engine;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryLists;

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
    readonly Label _number;
    readonly AsyncTextureLoader _icon = new(TextureFit.Cover, "Icon");
    readonly ClipPlayer _anim;
    readonly Button _button = new("CellButton");
    Chapter? _chapter;
    ChapterScrollView? _view;

    public ChapterScrollCell() : base("ChapterScrollCell")
    {
        Size = new Vector2(CardWidth, CardHeight);
        var card = new Node("Card").Fill();
        card.Add(
            new Box("Paper") { Radius = Sizes.PanelRadius - 6, Gradient = Palette.PaperPanel, BorderWidth = 3, BorderColor = Palette.Gold.WithAlpha(0.8f), Shadows = Shadows.Panel, RaycastTarget = false }.Fill(),
            new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Add(
                new Box("Mist") { Gradient = Palette.SelectedIndigo, RaycastTarget = false }.Fill(),
                _icon.Fill()).Place(12, 12, CardWidth - 24, 288));
        _number = card.AddChild(new Label("", TextStyles.Format(TextStyle.Heading, TextTone.Ink).With(color: Palette.Coral)) { Name = "Number" });
        _number.Place(28, 312, 200, 18);
        _title = card.AddChild(new Label("", TextStyles.Format(TextStyle.Title).With(wrap: false)) { Name = "Title" });
        // The resting card's story count stands at 252, so a long title stops short of it.
        _title.Place(28, 334, 216, 40);
        _button.Add(new Box("Hit") { Color = Color.Clear }.Fill(), card);
        AddChild(_button).Fill();
        _button.OnClick.Add(OnClickedButton);
        _anim = Attach(new ClipPlayer(null, ScrollCellClip()) { Speed = 0 });
        _anim.Play(ScrollCellState);
    }

    /// <summary>The cards shrink, tilt back and fade towards the carousel's ends; the middle card stands upright.</summary>
    static Clip ScrollCellClip() => new Clip(ScrollCellState, 1)
        .Track("", ClipProperty.Scale, new Keyframe(0, 0.5f), new Keyframe(0.3f, 0.62f, Ease.OutCubic), new Keyframe(0.5f, 1f, Ease.InCubic), new Keyframe(0.7f, 0.62f, Ease.OutCubic), new Keyframe(1, 0.5f))
        .Track("", ClipProperty.Rotation, new Keyframe(0, 8), new Keyframe(0.3f, 4), new Keyframe(0.5f, 0), new Keyframe(0.7f, -4), new Keyframe(1, -8))
        .Track("", ClipProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.1f, 0.55f), new Keyframe(0.3f, 0.92f), new Keyframe(0.5f, 1), new Keyframe(0.7f, 0.92f), new Keyframe(0.9f, 0.55f), new Keyframe(1, 0));

    public int ItemIndex { get; set; } = -1;

    public Chapter? Chapter => _chapter;

    public string TitleText => _title.Text;

    public void SetContext(ChapterScrollView view) => _view = view;

    /// <summary>Samples the card's pose at its place along the carousel (0 the left end, 0.5 the middle, 1 the right end).</summary>
    public void UpdatePosition(float position) => _anim.Play(ScrollCellState, Math.Clamp(position, 0, 1));

    public void UpdateContent(Chapter chapter)
    {
        if (ReferenceEquals(chapter, _chapter)) return;
        _chapter = chapter;
        _title.Text = ClipString(chapter.Name ?? "");
        _number.Text = "CHAPTER " + chapter.Id.ToString("00", CultureInfo.InvariantCulture);
        _icon.Load(chapter.DefaultImageAsset);
        Active = true;
    }

    /// <summary>The text whole when it fits the title; otherwise as many characters as fit, less one, and "…".</summary>
    public string ClipString(string text) => ClipToFit(_title, text);

    public static string ClipToFit(Label label, string text)
    {
        var layout = TextLayout.Build(text, label.Format.With(wrap: true), label.Width, false);
        var fit = layout.Lines.Count <= 1 ? text.Length : layout.CharactersFitting(layout.Lines[0].Height);
        if (fit >= text.Length) return text;
        var keep = Math.Max(0, fit - 1);
        // A cut never splits a surrogate pair.
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        return text[..keep] + "…";
    }

    public void OnClickedButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        _view?.OnClickedCellButton(ItemIndex);
    }
}
