/*
 * Presents the offered students one at a time, lets the player step to a neighbour, hear a voice
 * line or go on to the confirm question. Three windows are reused for any number of students: the
 * front index runs round the windows, while the profiles put into them follow the display order.
 * Show fills the three; a swipe slides two and refills the third, so the next swipe in either
 * direction finds its neighbour ready. A window fills its own labels, closes up its fact rows and
 * runs its slide. Init has to come before Show, because the profile list is read through the
 * controller.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Title;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Tasks;

namespace Sorvell.Screens.Tutorials;

/// <summary>
/// The profiles of the offered students as a ring of windows: the one in front, the next and the previous in display
/// order (wrapping at both ends). A swipe (or an arrow) slides the front window out and the neighbour in, then fills
/// the window beyond it; the front student speaks as she arrives.
/// </summary>
public sealed class ProfileView : Node
{
    public const int WindowCount = 3;

    /// <summary>Seconds after the ring opens before the front student speaks.</summary>
    public const float VoiceDelay = 0.2f;

    readonly ProfileCharacterWindow[] _characterProfiles = [.. Enumerable.Range(0, WindowCount).Select(_ => new ProfileCharacterWindow())];
    readonly ConfirmView _confirmView;
    readonly KitButton _selectButton = Ui.PrimaryButton("この生徒にする").Sounding(ButtonSounds.Alert);
    readonly KitButton _cancelButton = Ui.DarkButton("もどる").Sounding(ButtonSounds.Back);
    readonly KitButton _voiceButton = Ui.Button("ボイス", ButtonKind.Secondary, 150, Sizes.Button);
    /// <summary>
    /// Null until Init. Until then the profile list is null, Show returns without opening and the
    /// back button does nothing.
    /// </summary>
    SelectFavoriteCharacterController? _controller;
    /// <summary>
    /// The place of the front window in the array, 0 to 2, not the place of a student in the list.
    /// Show doesn't reset it but fills the ring around wherever it stands.
    /// </summary>
    int _selectCharacterIndex;

    public ProfileView(ConfirmView confirmView) : base("ProfileView")
    {
        _confirmView = confirmView;
        // Gives the question its way back, so that no can reveal this ring again.
        confirmView.ProfileView = this;
        Fill();
        var stage = new Node("Stage").Fill();
        // The whole stage takes the swipe, not only the pictures and texts on it.
        stage.Add(new Box("SwipeArea") { Color = Color.Clear }.Fill());
        foreach (var window in _characterProfiles) stage.Add(window);
        var swipe = stage.Attach(new Swipe());
        swipe.OnSwipeLeft.Add(OnLeftSwipe);
        swipe.OnSwipeRight.Add(OnRightSwipe);
        // The arrows share the swipe handlers. Swiping left pulls in what lies to the right, so
        // the next arrow calls OnLeftSwipe and the previous one OnRightSwipe.
        var previous = new RoundIconButton("back", 44) { Name = "PreviousStudent" };
        previous.OnClick.Add(OnRightSwipe);
        var next = new RoundIconButton("next", 44) { Name = "NextStudent" };
        next.OnClick.Add(OnLeftSwipe);
        _selectButton.OnClick.Add(OnClickedSelectButton);
        _cancelButton.Caption.Fill(36, 0, 12, 0);
        _cancelButton.Caption.Parent!.Add(new IconView("back", Palette.OnDark, 16).At(0, 0.5f, 24, 0));
        _cancelButton.OnClick.Add(OnClickedCancelButton);
        _voiceButton.Caption.Fill(40, 0, 12, 0);
        _voiceButton.Caption.Parent!.Add(new IconView("voice", Palette.Indigo, 18).At(0.5f, 0.5f, -30, 0));
        _voiceButton.OnClick.Add(OnClickedVoiceButton);
        // The stage goes in first, so the buttons lie above its swipe area, which fills the whole
        // view.
        Add(stage,
            _cancelButton.Place(20, 20, 112, 40),
            previous.Place(22, 308, 44, 44),
            next.Place(1070, 308, 44, 44),
            _voiceButton.Place(584, 556, 150, Sizes.Button),
            _selectButton.Place(756, 556, 280, Sizes.Button));
        foreach (var window in _characterProfiles) window.Active = false;
        Active = false;
    }

    public ConfirmView ConfirmView => _confirmView;

    public IReadOnlyList<ProfileCharacterWindow> Windows => _characterProfiles;

    public int SelectCharacterIndex => _selectCharacterIndex;

    public KitButton SelectButton => _selectButton;

    public KitButton CancelButton => _cancelButton;

    public List<ViewCharacterProfile>? CharacterProfileList => _controller?.CharacterProfileList;

    /// <summary>
    /// Read from the front window itself, so it follows the index without a copy to keep in step.
    /// It is null until that window has been filled.
    /// </summary>
    public ViewCharacterProfile? SelectCharacterProfile => _characterProfiles[_selectCharacterIndex].ViewCharacterProfile;

    public void Init(SelectFavoriteCharacterController controller) => _controller = controller;

    /// <summary>
    /// Accepts an index one or two steps outside the array. In C# -1 % 3 is -1, so 3 is added and
    /// the remainder taken again, giving 2; an index of 4 gives 1.
    /// </summary>
    ProfileCharacterWindow Window(int index) => _characterProfiles[((index % WindowCount) + WindowCount) % WindowCount];

    /// <summary>
    /// An id that isn't in the list leaves the ring as it was. Otherwise the next student goes one
    /// window ahead and the previous one two ahead, which in a ring of three is the same as one
    /// behind.
    /// </summary>
    public void Show(int character_id)
    {
        var profile = CharacterProfileList?.FirstOrDefault(p => p.Character?.Id == character_id);
        if (profile == null) return;
        SetCharacterProfile(_selectCharacterIndex, profile, true);
        SetCharacterProfile(_selectCharacterIndex + 1, GetNextCharacterProfile(profile), false);
        SetCharacterProfile(_selectCharacterIndex + 2, GetPrevCharacterProfile(profile), false);
        // An earlier slide may have left this window shifted and transparent. At 1 the side plays
        // no part, so this puts it at rest.
        Window(_selectCharacterIndex).SetValueRight(1);
        Active = true;
        ActionChainManager.Create().Wait(VoiceDelay).Add(PlayCharacterVoice).Execute();
    }

    /// <summary>
    /// With a null profile the window keeps its old contents, but its visibility is still set.
    /// </summary>
    public void SetCharacterProfile(int index, ViewCharacterProfile? profile, bool active)
    {
        var window = Window(index);
        if (profile != null) window.SetCharacterProfile(profile);
        window.Active = active;
    }

    /// <summary>The first profile whose student comes after <paramref name="baseProfile"/>'s in display order; else the first.</summary>
    public ViewCharacterProfile? GetNextCharacterProfile(ViewCharacterProfile baseProfile)
    {
        // The first match is the nearest neighbour as long as the list is sorted by ascending
        // OrderNum. The comparison is strict, so students need different numbers to be reached in
        // turn. With 10, 20 and 30, 10 leads to 20, and 30 finds no match and wraps to 10.
        var all = CharacterProfileList ?? [];
        var order = baseProfile.Character?.OrderNum ?? 0;
        return all.FirstOrDefault(p => p.Character?.OrderNum > order) ?? all.FirstOrDefault();
    }

    /// <summary>The last profile whose student comes before <paramref name="baseProfile"/>'s in display order; else the last.</summary>
    public ViewCharacterProfile? GetPrevCharacterProfile(ViewCharacterProfile baseProfile)
    {
        // Mirrors the search forward: in a sorted list the last smaller number is the nearest.
        // With 10, 20 and 30, 30 leads to 20, and 10 wraps to 30. With a single student both
        // searches return her own profile.
        var all = CharacterProfileList ?? [];
        var order = baseProfile.Character?.OrderNum ?? 0;
        return all.LastOrDefault(p => p.Character?.OrderNum < order) ?? all.LastOrDefault();
    }

    public void PlayCharacterVoice()
    {
        // Show calls this after a delay, by which time the ring may have been hidden for the
        // question or destroyed.
        if (IsAlive && Active) Window(_selectCharacterIndex).PlayCharacterVoice();
    }

    /// <summary>
    /// The front window leaves to the left and the one after it comes in from the right. The old
    /// front is now the previous student, so just the window beyond needs a new profile. From index
    /// 2 the front becomes 0 and window 1 is refilled.
    /// </summary>
    public void OnLeftSwipe()
    {
        Window(_selectCharacterIndex).StartOutAnimation(true);
        _selectCharacterIndex = (_selectCharacterIndex + 1) % WindowCount;
        Window(_selectCharacterIndex).StartInAnimation(false);
        if (SelectCharacterProfile is { } front) SetCharacterProfile(_selectCharacterIndex + 1, GetNextCharacterProfile(front), false);
    }

    public void OnRightSwipe()
    {
        Window(_selectCharacterIndex).StartOutAnimation(false);
        // Adding 2 instead of subtracting 1 keeps the index from going negative: 0 becomes 2, 2
        // becomes 1. Other code uses this field to index the array directly.
        _selectCharacterIndex = (_selectCharacterIndex + WindowCount - 1) % WindowCount;
        Window(_selectCharacterIndex).StartInAnimation(true);
        // The window refilled here was the next student's before the swipe. The index may be -1,
        // which Window wraps to 2.
        if (SelectCharacterProfile is { } front) SetCharacterProfile(_selectCharacterIndex - 1, GetPrevCharacterProfile(front), false);
    }

    public void OnClickedVoiceButton() => PlayCharacterVoice();

    public void OnClickedSelectButton()
    {
        // A front window without a student opens no question, and the ring stays visible.
        if (SelectCharacterProfile?.Character is not { } character) return;
        _confirmView.Show(character);
        Active = false;
    }

    public void OnClickedCancelButton() => _controller?.SwitchCharacterList();
}

/// <summary>One window of the ring: the student's picture at the left, her name, voice actor, facts and description on a card.</summary>
public sealed class ProfileCharacterWindow : Node
{
    /// <summary>
    /// How far from its resting place, in layout units, the picture starts or ends a slide.
    /// </summary>
    const float Slide = 200;

    readonly AsyncTextureLoader _texture = new(TextureFit.Bottom, "CharacterPicture");
    readonly Node _profileTexts = new("ProfileTexts");
    readonly Label _kana = Ui.Text(TextStyle.Label, "", TextTone.Gold, name: "Kana").OneLine();
    readonly Label _characterName = Ui.Text(TextStyle.Name, "", TextTone.OnDark, name: "Name").OneLine(ellipsis: true);
    readonly Label _voiceActorName = Ui.Text(TextStyle.Row, "", TextTone.OnDark, TextAlign.Right, "VoiceActor").OneLine(ellipsis: true);
    readonly Label _className = Fact("ClassName");
    readonly Label _clubName = Fact("ClubName");
    readonly Label _committeeName = Fact("CommitteeName");
    readonly Label _height = Fact("Height");
    readonly Label _weight = Fact("Weight");
    readonly Label _threeSize = Fact("ThreeSize");
    readonly Label _birthday = Fact("Birthday");
    readonly Label _bloodType = Fact("BloodType");
    readonly Label _description = Ui.Text(TextStyle.Body, "", name: "Description");
    /// <summary>
    /// Kept in reading order, left to right and then down, which Reflow relies on when it closes
    /// gaps.
    /// </summary>
    readonly Node[] _factRows;
    ViewCharacterProfile? _viewCharacterProfile;
    /// <summary>
    /// The latest slide. It is stopped before another begins, so that two tweens don't move the
    /// same picture at once.
    /// </summary>
    Tween? _tween;

    static Label Fact(string name) => Ui.Text(TextStyle.Row, "", name: name).Wrapping().Ellipsis().Middle().ShrinksTo(TextStyle.Caption);

    public ProfileCharacterWindow() : base("ProfileCharacterWindow")
    {
        Fill();
        var card = new Node("Card").Place(508, 28, 568, 512);
        var head = new Node("HeadClip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius };
        head.Add(new Box("Band") { Gradient = Palette.Bar, Decorate = Waves.Pattern(14, 0.08f) }.Place(0, 0, 568, 160));
        card.Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }.Fill(),
            head.Place(0, 0, 568, 128),
            new Decoration("Rule") { Color = Palette.Gold }.Place(0, 126, 568, 2));
        _factRows =
        [
            Row("クラス", _className, 0, 0), Row("部活", _clubName, 1, 0),
            Row("委員会", _committeeName, 0, 1), Row("誕生日", _birthday, 1, 1),
            Row("身長", _height, 0, 2), Row("血液型", _bloodType, 1, 2),
            Row("体重", _weight, 0, 3), Row("3サイズ", _threeSize, 1, 3),
        ];
        _profileTexts.Fill().Add(
            _kana.Place(32, 24, 300, 20),
            _characterName.Place(32, 44, 380, 58),
            _voiceActorName.Place(300, 84, 240, 28));
        _profileTexts.Add(_factRows);
        _profileTexts.Add(
            Ui.ItemFrame("Note", shadow: false).Place(32, 352, 504, 136),
            new Sparkle(Palette.Gold, 20) { Glow = 1.5f }.Place(22, 342, 20, 20),
            _description.Place(52, 364, 468, 116));
        // The texts sit in a node of their own so that one alpha fades them together while the
        // card's paper stays. The cards of two windows lie in the same place, so a swipe seems to
        // change the writing on one card.
        card.Add(_profileTexts);
        Add(
            new Decoration("Halo") { Radius = 220, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Paper.WithAlpha(0.7f) }.Place(56, 40, 420, 420),
            new Decoration("Disc") { Radius = 190, Color = Palette.Paper.WithAlpha(0.24f) }.Place(86, 70, 360, 360),
            _texture.Place(40, 20, 440, 620),
            card);
    }

    /// <summary>
    /// The value label must be a direct child of the row, since Shown hides a fact through the
    /// label's parent. FactTexts depends on this build too: it cuts the five characters of "Fact:"
    /// from the name and takes the last label as the value.
    /// </summary>
    static Node Row(string caption, Label value, int column, int row)
    {
        var node = new Node("Fact:" + caption).Place(32 + column * 260, 150 + row * 48, 244, 44);
        node.Add(
            new Decoration("Chip") { Radius = Box.Pill, Color = Palette.Mist }.Place(0, 8, 84, 26),
            Ui.Text(TextStyle.Caption, caption, TextTone.Ink, TextAlign.Center).OneLine().Middle().Place(0, 8, 84, 26),
            value.Place(98, 2, 146, 40),
            new Decoration("Rule") { Color = Palette.CellEdge }.Place(0, 43, 244, 1));
        return node;
    }

    public ViewCharacterProfile? ViewCharacterProfile => _viewCharacterProfile;

    public AsyncTextureLoader CharacterImage => _texture;

    public float ProfileTextsAlpha => _profileTexts.GroupAlpha;

    public string NameText => _characterName.Text;

    public string VoiceActorText => _voiceActorName.Text;

    public string BirthdayText => _birthday.Text;

    public string HeightText => _height.Text;

    public string ThreeSizeText => _threeSize.Text;

    public string ClubText => _clubName.Text;

    /// <summary>The facts shown, "caption value", in order.</summary>
    public IReadOnlyList<string> FactTexts => [.. _factRows.Where(r => r.Active).Select(r => r.Name[5..] + " " + r.Children.OfType<Label>().Last().Text)];

    public void SetCharacterProfile(ViewCharacterProfile profile)
    {
        // The same profile object again costs no new texts or picture load, as when Show reopens
        // on the student already in front. It also means that changes made inside that object
        // don't appear.
        if (ReferenceEquals(_viewCharacterProfile, profile)) return;
        _viewCharacterProfile = profile;
        var character = profile.Character;
        _kana.Text = character?.HiraganaName ?? "";
        _characterName.Text = character?.Name ?? "";
        _voiceActorName.Text = "CV:" + (profile.VoiceActor ?? "");
        _height.Text = Invariant("{0}cm", character?.Height ?? 0);
        _weight.Text = Invariant("{0}kg", character?.Weight ?? 0);
        _threeSize.Text = Invariant("{0}/{1}/{2}", character?.Bust ?? 0, character?.Waist ?? 0, character?.Hip ?? 0);
        _birthday.Text = Birthday(character?.Birthday);
        _bloodType.Text = Invariant("{0}型", character?.BloodType ?? "");
        _description.Text = character?.Description ?? "";
        _className.Text = profile.ClassName ?? "";
        _clubName.Text = profile.ClubName ?? "";
        _committeeName.Text = profile.CommitteeName ?? "";
        // A measure the tables leave at 0 and a group she is in none of give no row, rather than "0kg" or a blank.
        Shown(_weight, character?.Weight > 0);
        // One measure above 0 is enough to keep the row.
        Shown(_threeSize, character is { } c && (c.Bust > 0 || c.Waist > 0 || c.Hip > 0));
        // With no character the comparison is null > 0, which is false, so the row is hidden as it
        // is for 0.
        Shown(_height, character?.Height > 0);
        Shown(_className, _className.Text.Length > 0);
        Shown(_clubName, _clubName.Text.Length > 0);
        Shown(_committeeName, _committeeName.Text.Length > 0);
        Shown(_bloodType, !string.IsNullOrEmpty(character?.BloodType));
        Shown(_birthday, _birthday.Text.Length > 0);
        // Has to follow the Shown calls, because it counts the rows that are active by then.
        Reflow();
        _texture.Load(Character.GetDefaultTalkBodyAsset(character?.Id.ToString(CultureInfo.InvariantCulture)));
    }

    static void Shown(Label value, bool shown) => value.Parent!.Active = shown;

    // The rows shown close up, two to a line, in their order.
    void Reflow()
    {
        // Counts shown rows and not array places. With the club hidden, the committee becomes
        // number 1 and moves to the right column of the first line (292, 150), and the birthday
        // becomes number 2 at (32, 198).
        var i = 0;
        foreach (var row in _factRows.Where(r => r.Active))
        {
            row.Place(32 + (i % 2) * 260, 150 + (i / 2) * 48, 244, 44);
            i++;
        }
    }

    /// <summary>
    /// The fixed culture keeps the device's language settings from changing how numbers are
    /// written.
    /// </summary>
    static string Invariant(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>Four digits are a month and a day ("0405" is 4月5日); any other text shows as it stands.</summary>
    public static string Birthday(string? birthday) =>
        birthday != null && Regex.IsMatch(birthday, "^[0-9]{4}$")
            ? Invariant("{0}月{1}日", int.Parse(birthday[..2], CultureInfo.InvariantCulture), int.Parse(birthday[2..], CultureInfo.InvariantCulture))
            : birthday ?? "";

    public void SetValueLeft(float v) => SetValue(v, -Slide);

    public void SetValueRight(float v) => SetValue(v, Slide);

    /// <summary>
    /// At v = 1 the window is at rest, at 0 the picture is fully aside and transparent. The texts
    /// use the upper half of the range: at 0.5 with side -200 the picture is at x = -60 and half
    /// visible, the texts are at 0; at 0.75 they reach 0.5. In a swipe one window falls as the
    /// other rises, so their texts don't show over each other.
    /// </summary>
    void SetValue(float v, float side)
    {
        _texture.Place(40 + (1 - v) * side, 20, 440, 620);
        _texture.Tint = Color.White.WithAlpha(v);
        _profileTexts.GroupAlpha = Math.Clamp(2 * v - 1, 0, 1);
    }

    void Apply(bool moveLeft, float v)
    {
        if (moveLeft) SetValueLeft(v);
        else SetValueRight(v);
    }

    /// <summary>
    /// The flag names the side the window leaves towards, while in StartInAnimation it names the
    /// side it comes from. A swipe therefore passes opposite values to the two.
    /// </summary>
    public void StartOutAnimation(bool moveLeft)
    {
        Apply(moveLeft, 1);
        _tween?.Stop();
        _tween = Tween.Value(1, 0, Motion.Profile, v => Apply(moveLeft, v), Motion.ProfileEase, this).Then(EndOutAnimation);
    }

    public void StartInAnimation(bool moveLeft)
    {
        // Moved aside and made transparent before it turns active, so the student doesn't flash up
        // at rest before the tween's first step.
        Apply(moveLeft, 0);
        Active = true;
        _tween?.Stop();
        _tween = Tween.Value(0, 1, Motion.Profile, v => Apply(moveLeft, v), Motion.ProfileEase, this).Then(EndInAnimation);
    }

    /// <summary>
    /// Runs when the slide is over; hiding the window sooner would cut the movement short.
    /// </summary>
    public void EndOutAnimation() => Active = false;

    /// <summary>
    /// The student speaks once her window has arrived, not when the swipe begins.
    /// </summary>
    public void EndInAnimation() => PlayCharacterVoice();

    public void PlayCharacterVoice()
    {
        // The voice code is built from the student's id and the clip name. A window that hasn't
        // been given a student stays silent.
        if (_viewCharacterProfile?.Character is { } character)
            CommonAudioPlayer.PlayVoiceAsync(TitleVoice.Asset(Character.GetVoiceAsset(character.Id, "profile-1")), 1f);
    }
}
