/*
 * Shows one student's figure beside a card of facts and voice buttons, and slides the figure in or
 * out when students change. SetCharacterProfile fills the texts and the picture but does not make
 * the window visible; StartInAnimation does that, and StartOutAnimation hides it once its tween
 * ends. Both animations drive a single value from 0 (away) to 1 (at rest) through Apply, which
 * moves the figure and fades the texts. Voice clicks only go to the controller; the selected look
 * changes when SelectedVoice is set.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

/// <summary>One student's profile: the whole figure at the left, the name, the facts and the voices on a paper card.</summary>
public sealed class ProfileWindow : Node
{
    public const int VoiceCount = 3;
    /// <summary>
    /// Three buttons take 480 of the row's 504, which leaves 24 for the two gaps between them.
    /// </summary>
    const float VoiceWidth = 160;

    readonly AsyncTextureLoader _texture = new(TextureFit.Bottom, "WholeBody");
    readonly Node _profileTexts = new("ProfileTexts");
    readonly Label _kana = Ui.Text(TextStyle.Label, "", TextTone.Gold, name: "Kana").OneLine();
    readonly Label _characterName = Ui.Text(TextStyle.Name, "", TextTone.OnDark, name: "Name").OneLine();
    readonly Label _year = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, name: "Year").OneLine().Middle();
    readonly Label _voiceActorName = Value("VoiceActor", TextTone.OnDark);
    readonly Label _description = Ui.Text(TextStyle.Body, "", name: "Description");
    readonly Label _height = FactValue("Height");
    readonly Label _bloodType = FactValue("BloodType");
    readonly Label _birthday = FactValue("Birthday");
    readonly Label _clubName = FactValue("Club");
    readonly Label _committeeName = FactValue("Committee");
    readonly Label _hobby = FactValue("Hobby");
    readonly Label _color = FactValue("Color");
    readonly Label _family = FactValue("Family");
    readonly KitButton[] _voicePlain = new KitButton[VoiceCount];
    readonly KitButton[] _voiceSelected = new KitButton[VoiceCount];
    readonly CharacterProfileController _controller;
    int _characterId;
    int _selectedVoice;
    /// <summary>
    /// The one running slide, in or out. Each start stops the one before, so that two tweens do not
    /// write the same position and alpha.
    /// </summary>
    Tween? _tween;

    static Label Value(string name, TextTone tone = TextTone.Ink) =>
        Ui.Text(TextStyle.Row, "", tone, name: name).OneLine(ellipsis: true);

    /// <summary>A fact's value: one line while it fits, else two smaller ones (a hobby of two parts), cut only past that.</summary>
    static Label FactValue(string name) =>
        Ui.Text(TextStyle.Row, "", name: name).Wrapping().Ellipsis().Middle().ShrinksTo(TextStyle.Caption);

    public ProfileWindow(CharacterProfileController controller) : base("ProfileWindow")
    {
        _controller = controller;
        Fill();
        var card = new Node("Card").Place(508, 28, 568, 584);
        // The band is 160 high in a head of 128, so the clip cuts off its lower part as well as
        // rounding it to the card's corners.
        var head = new Node("HeadClip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius };
        head.Add(new Box("Band") { Gradient = Palette.Bar, Decorate = Waves.Pattern(14, 0.08f) }.Place(0, 0, 568, 160));
        card.Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }.Fill(),
            head.Place(0, 0, 568, 128),
            new Decoration("Rule") { Color = Palette.Gold }.Place(0, 126, 568, 2));
        var year = new Node("YearChip").Add(new Decoration("Chip") { Radius = Box.Pill, Color = Palette.Mist }.Fill(), _year.Fill());
        // Texts, facts and voice buttons sit together in this node so that one GroupAlpha fades
        // them, while the paper and the band of the card stay as they are.
        _profileTexts.Fill().Add(
            _kana.Place(32, 24, 300, 20),
            _characterName.Place(32, 44, 380, 58),
            year.Place(476, 24, 64, 28),
            _voiceActorName.Place(300, 84, 240, 28),
            Fact("誕生日", _birthday, 0, 0), Fact("血液型", _bloodType, 1, 0),
            Fact("身長", _height, 0, 1), Fact("好きな色", _color, 1, 1),
            Fact("部活", _clubName, 0, 2), Fact("委員会", _committeeName, 1, 2),
            Fact("趣味", _hobby, 0, 3), Fact("家族", _family, 1, 3),
            Ui.ItemFrame("Note", shadow: false).Place(32, 352, 504, 124),
            new Sparkle(Palette.Gold, 20) { Glow = 1.5f }.Place(22, 342, 20, 20),
            _description.Place(52, 364, 468, 104),
            Voices().Place(32, 508, 504, Sizes.Button));
        _voiceActorName.Aligned(TextAlign.Right);
        card.Add(_profileTexts);
        // The card is added last, so it covers the figure when that slides up to 200 to the right
        // and reaches in behind the card's left edge at 508.
        Add(
            // A thin ring with a soft disc inside it, a little apart.
            new Decoration("Halo") { Radius = 220, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Paper.WithAlpha(0.7f) }.Place(56, 40, 420, 420),
            new Decoration("Disc") { Radius = 190, Color = Palette.Paper.WithAlpha(0.24f) }.Place(86, 70, 360, 360),
            _texture.Place(40, 20, 440, 660),
            card);
        Active = false;
    }

    /// <summary>
    /// The value must stay a direct child of the row: SetCharacterProfile hides a blank fact by
    /// turning off the value's Parent. Rows have fixed places, so a hidden one leaves its gap.
    /// </summary>
    static Node Fact(string label, Label value, int column, int row)
    {
        // Columns are 260 apart and rows 48. Column 1, row 3 lands at 292, 294 and ends at 536,
        // 338: level with the note's right edge and 14 above its top.
        var node = new Node("Fact:" + label) { Name = "Fact:" + label }.Place(32 + column * 260, 150 + row * 48, 244, 44);
        node.Add(
            new Decoration("Chip") { Radius = Box.Pill, Color = Palette.Mist }.Place(0, 8, 84, 26),
            Ui.Text(TextStyle.Caption, label, TextTone.Ink, TextAlign.Center).OneLine().Middle().Place(0, 8, 84, 26),
            value.Place(98, 2, 146, 40),
            new Decoration("Rule") { Color = Palette.CellEdge }.Place(0, 43, 244, 1));
        return node;
    }

    /// <summary>
    /// The three voice buttons, each in two looks: paper, and indigo for the voice played last on this student's page.
    /// Both looks of a voice play it; only one is shown.
    /// </summary>
    Node Voices()
    {
        var row = new RowLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Center, Name = "Voices" };
        for (var i = 1; i <= VoiceCount; i++)
        {
            // The click handlers capture this copy. The loop variable is shared by all turns, so
            // capturing it would make every button ask for voice 4.
            var index = i;
            var slot = new Node("Voice" + i.ToString(CultureInfo.InvariantCulture)) { Size = new Vector2(VoiceWidth, Sizes.Button) };
            foreach (var kind in new[] { ButtonKind.Secondary, ButtonKind.Dark })
            {
                // The voice is the button's answer; it makes no click sound over it.
                var button = new KitButton("ボイス" + i.ToString(CultureInfo.InvariantCulture), kind, Sizes.Button, VoiceWidth).Silent();
                button.Caption.Fill(40, 0, 12, 0);
                button.Caption.Parent!.Add(new IconView("voice", kind == ButtonKind.Dark ? Palette.OnDark : Palette.Indigo, 18).At(0.5f, 0.5f, -30, 0));
                button.OnClick.Add(() => _controller.OnVoiceButton(index));
                (kind == ButtonKind.Dark ? _voiceSelected : _voicePlain)[i - 1] = button;
                slot.Add(button.Fill());
            }
            row.Add(slot);
        }
        // Set only after the loop, because the setter touches both looks of every voice and the
        // arrays are not filled before then.
        SelectedVoice = 0;
        return row;
    }

    /// <summary>The voice shown as selected (the one played last on this page), 1 to 3; 0 for none.</summary>
    public int SelectedVoice
    {
        get => _selectedVoice;
        set
        {
            // A value outside 1 to 3 counts as none. With 2, the second slot shows its dark button
            // and the others their paper ones; with 0, or with 4, all three show paper.
            _selectedVoice = value is >= 1 and <= VoiceCount ? value : 0;
            for (var i = 0; i < VoiceCount; i++)
            {
                _voiceSelected[i].Active = i + 1 == _selectedVoice;
                _voicePlain[i].Active = i + 1 != _selectedVoice;
            }
        }
    }

    public int CharacterId => _characterId;

    public string NameText => _characterName.Text;

    public string BirthdayText => _birthday.Text;

    public string ClubText => _clubName.Text;

    public void SetCharacterProfile(Character character, CharacterProfile? profile, CharacterGroup? classGroup, CharacterGroup? clubGroup, CharacterGroup? committeeGroup)
    {
        // A repeated call for the student already shown returns here, keeping the texts and the
        // selected voice and loading no picture again.
        if (_characterId == character.Id) return;
        _characterId = character.Id;
        SelectedVoice = 0;
        _kana.Text = character.HiraganaName ?? "";
        _characterName.Text = character.Name ?? "";
        _year.Text = character.YearTypeId.ToString(CultureInfo.InvariantCulture) + "年";
        // A missing profile and a blank voice actor both give an empty line, without the lone
        // "CV." prefix.
        _voiceActorName.Text = string.IsNullOrEmpty(profile?.VoiceActor) ? "" : "CV." + profile.VoiceActor;
        // A height of 158 reads "158cm"; 0 gives an empty text, which hides the row further down.
        _height.Text = character.Height > 0 ? character.Height.ToString(CultureInfo.InvariantCulture) + "cm" : "";
        _birthday.Text = CharacterProfileController.Birthday(character.Birthday);
        _bloodType.Text = string.IsNullOrEmpty(character.BloodType) ? "" : character.BloodType + "型";
        _description.Text = character.Description ?? "";
        _hobby.Text = character.Hobby ?? "";
        _color.Text = character.Color ?? "";
        _family.Text = character.Family ?? "";
        _clubName.Text = clubGroup?.Name ?? "";
        _committeeName.Text = committeeGroup?.Name ?? "";
        // A fact the tables leave at 0 or blank gives no row, rather than "0cm" or a lone "型".
        foreach (var value in new[] { _height, _birthday, _bloodType, _hobby, _color, _family, _clubName, _committeeName })
            value.Parent!.Active = value.Text.Length > 0;
        _texture.Load(character.GetWholeBodyAsset());
    }

    /// <summary>
    /// Starts from the resting place whatever an earlier slide had reached, then runs to 0. The
    /// window is turned off only when the tween is done, so it stays visible while it leaves.
    /// </summary>
    public void StartOutAnimation(bool moveLeft)
    {
        Apply(moveLeft, 1);
        _tween?.Stop();
        _tween = Tween.Value(1, 0, Shell.Skin.Motion.Profile, v => Apply(moveLeft, v), Shell.Skin.Motion.ProfileEase, this).Then(EndOutAnimation);
    }

    /// <summary>
    /// The flag names the side the figure comes from, not the way it moves: with moveLeft true it
    /// starts 200 to the left and travels right. Two windows moving in the same direction therefore
    /// need opposite flags, one for leaving and one for entering.
    /// </summary>
    public void StartInAnimation(bool moveLeft)
    {
        // Put at the start of the slide before the window is turned on, so that it does not appear
        // for a moment where it last stood.
        Apply(moveLeft, 0);
        // A student who comes on screen has no voice played yet.
        SelectedVoice = 0;
        Active = true;
        _tween?.Stop();
        _tween = Tween.Value(0, 1, Shell.Skin.Motion.Profile, v => Apply(moveLeft, v), Shell.Skin.Motion.ProfileEase, this);
    }

    void Apply(bool moveLeft, float v)
    {
        if (moveLeft) SetValueLeft(v);
        else SetValueRight(v);
    }

    public void SetValueLeft(float v) => SetValue(v, -200);

    public void SetValueRight(float v) => SetValue(v, 200);

    /// <summary>
    /// The side is the figure's offset at v = 0, and it shrinks to nothing at v = 1. With v = 0.75
    /// and side -200 the offset is -50, so the figure stands at -10 instead of 40, at alpha 0.75.
    /// </summary>
    void SetValue(float v, float side)
    {
        _texture.AnchoredPosition = new Vector2((1 - v) * side, _texture.AnchoredPosition.Y);
        _texture.Place(40 + (1 - v) * side, 20, 440, 660);
        _texture.GroupAlpha = v;
        // The texts use only the upper half of the range: alpha 0 up to v = 0.5, 0.5 at 0.75 and
        // full at 1. Coming in they follow the figure, going out they are gone before it. The
        // clamp keeps the lower half from turning negative.
        _profileTexts.GroupAlpha = Math.Clamp(2 * v - 1, 0, 1);
    }

    public void EndOutAnimation() => Active = false;
}
