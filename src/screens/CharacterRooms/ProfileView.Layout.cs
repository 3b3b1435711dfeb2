/*
 * Lays out the profile card once, when the view is constructed, from labels and buttons that the
 * field initialisers have already made. Later calls to Show change only texts, click handlers and
 * what is active, so the tree built here stays. ProfileRow becomes the parent of the value label
 * it is given, and the view hides a row by way of that parent.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.CharacterRooms;

public sealed partial class ProfileView
{
    /// <summary>
    /// The name ends at 38 + 56 = 94 and the voice line at 80 + 22 = 102, so both stay on the band.
    /// </summary>
    const float BandHeight = 112;

    /// <summary>
    /// Static because field initialisers call it, and those cannot use instance methods.
    /// </summary>
    static Label Value(string name) => Ui.Text(TextStyle.Row, "", TextTone.Ink, name: name).OneLine(ellipsis: true);

    void Build()
    {
        var card = AddChild(new Node("Card")).Place(Space.L, Space.HeaderHeight + Space.S, CardWidth, CardHeight);
        var clip = new Node("Clip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius };
        clip.Add(new Decoration("Band") { Gradient = Gradient.Horizontal(Palette.IndigoDeep, Palette.Violet), Decorate = Waves.Pattern(16, 0.08f) }.Place(0, 0, CardWidth, BandHeight),
            new Decoration("BandRule") { Color = Palette.Gold }.Place(0, BandHeight, CardWidth, 2));
        // This order is also the order of RowTexts. Rows start at 112 + 14 = 126 and are 25 high,
        // so nine of them end at 351, above the note at 372.
        _rows.Add(
            new ProfileRow("誕生日", _birthday),
            new ProfileRow("血液型", _bloodType),
            new ProfileRow("身長", _height),
            new ProfileRow("体重", _weight),
            new ProfileRow("スリーサイズ", _threeSize),
            new ProfileRow("好きな色", _favoriteColor),
            new ProfileRow("クラス", _className),
            new ProfileRow("部活", _clubName),
            new ProfileRow("委員会", _committeeName),
            new ProfileRow("趣味", _hobby),
            new ProfileRow("家族", _family));
        _rows.FitHeight = true;
        var note = new Node("Note");
        note.Add(Ui.ItemFrame("NoteFrame", shadow: false).Fill(), _description.Fill(16, 10, 16, 10));
        card.Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }.Fill(),
            clip.Fill(),
            _hiraganaName.Place(28, 18, 300, 18),
            _characterName.Place(28, 38, 420, 56),
            _voiceActorName.Place(CardWidth - 330, 80, 240, 22),
            _closeButton.At(1, 1, -34, -34),
            _rows.Place(28, BandHeight + 14, CardWidth - 56, 300),
            note.Place(28, CardHeight - 176, CardWidth - 56, 110),
            Ui.Row(Space.M, _classDetailButton, _clubDetailButton, _committeeDetailButton).At(0.5f, 0, 0, 16).Sized(CardWidth - 56, Sizes.ButtonSmall));
        // The card takes presses, so they do not reach the room under it.
        card.AddChild(new Blocker("Catch")).SetAsFirstSibling();
    }
}

/// <summary>A profile row: a lilac label chip and its value.</summary>
public sealed class ProfileRow : Node
{
    readonly Label _caption;
    readonly Label _value;

    /// <summary>
    /// Adding the label makes this row its parent, which SetRow depends on. The value gets 600 - 56
    /// - 112 = 432 of width beside the chip.
    /// </summary>
    public ProfileRow(string caption, Label value) : base("Row:" + caption)
    {
        _caption = Ui.Text(TextStyle.Fine, caption, TextTone.Accent, TextAlign.Center, "Caption").Middle();
        _value = value;
        this.Sized(ProfileView.CardWidth - 56, 25);
        Add(new Decoration("Chip") { Radius = Box.Pill, Color = Palette.Mist }.Place(0, 2, 96, 21), _caption.Place(0, 2, 96, 21), value.Place(112, 0, ProfileView.CardWidth - 56 - 112, 25));
    }

    public string Caption => _caption.Text;

    public string Value => _value.Text;
}
