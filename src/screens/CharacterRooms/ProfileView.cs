/*
 * Shows one character's data on a card that is built once and refilled by each Show. Show writes
 * all the texts first, then hides the rows whose numbers are 0, and lets Group set the name, row
 * and button of the class, the club and the committee. Rows are toggled, not rebuilt, so a row
 * hidden for one character comes back for the next. The view stays inactive until the first Show.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// The room's profile card: her name and voice, her body data, birthday, blood type, colour, family, hobby and
/// description, and the class, club and committee she belongs to, each opening the group's page. A row at 0 (weight,
/// measurements) is left out, as every profile of the cast leaves them at 0.
/// </summary>
public sealed partial class ProfileView : Node
{
    /// <summary>
    /// Public because ProfileRow derives its own width from it: 600 - 56 = 544.
    /// </summary>
    public const float CardWidth = 600;
    public const float CardHeight = 548;

    readonly Label _characterName = Ui.Text(TextStyle.Name, "", TextTone.OnDark, name: "CharacterName").OneLine(ellipsis: true);
    readonly Label _hiraganaName = Ui.Text(TextStyle.Caption, "", TextTone.Gold, name: "HiraganaName").OneLine();
    readonly Label _voiceActorName = Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Right, "VoiceActor").OneLine();
    readonly Label _className = Value("ClassName");
    readonly Label _clubName = Value("ClubName");
    readonly Label _committeeName = Value("CommitteeName");
    readonly Label _height = Value("Height");
    readonly Label _weight = Value("Weight");
    readonly Label _threeSize = Value("ThreeSize");
    readonly Label _birthday = Value("Birthday");
    readonly Label _bloodType = Value("BloodType");
    readonly Label _favoriteColor = Value("FavoriteColor");
    readonly Label _family = Value("Family");
    readonly Label _hobby = Value("Hobby");
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Description").Wrapping();
    readonly KitButton _classDetailButton = Ui.Button("クラス", ButtonKind.Secondary, 160, Sizes.ButtonSmall);
    readonly KitButton _clubDetailButton = Ui.Button("部活", ButtonKind.Secondary, 160, Sizes.ButtonSmall);
    readonly KitButton _committeeDetailButton = Ui.Button("委員会", ButtonKind.Secondary, 160, Sizes.ButtonSmall);
    readonly RoundIconButton _closeButton = new RoundIconButton("close", 44).Sounding(ButtonSounds.Back);
    readonly ColumnLayout _rows = new(0) { Name = "Rows", CrossAlign = Align.Start };

    public ProfileView() : base("ProfileView")
    {
        // Build relies on the labels, buttons and row column existing, which holds because field
        // initialisers run before this body.
        Fill();
        Build();
        Active = false;
    }

    public RoundIconButton CloseButton => _closeButton;
    public KitButton ClassDetailButton => _classDetailButton;
    public KitButton ClubDetailButton => _clubDetailButton;
    public KitButton CommitteeDetailButton => _committeeDetailButton;
    public string CharacterName => _characterName.Text;
    public string VoiceActorName => _voiceActorName.Text;
    public string BirthdayText => _birthday.Text;
    public string ClubName => _clubName.Text;

    /// <summary>The rows shown, as "label value", in order.</summary>
    public IReadOnlyList<string> RowTexts => [.. _rows.Children.OfType<ProfileRow>().Where(r => r.Active).Select(r => r.Caption + " " + r.Value)];

    /// <summary>
    /// Missing texts become empty strings, and a missing profile leaves just "CV:" on the voice
    /// line. A null group is allowed and hides its row and button.
    /// </summary>
    public void Show(Character character, CharacterProfile? characterProfile, ViewCharacterGroup? characterGroupClass,
        ViewCharacterGroup? characterGroupClub, ViewCharacterGroup? characterGroupCommittee, Action<ViewCharacterGroup> openDetail)
    {
        _characterName.Text = character.Name ?? "";
        _hiraganaName.Text = character.HiraganaName ?? "";
        _voiceActorName.Text = "CV:" + (characterProfile?.VoiceActor ?? "");
        // A height of 158 gives "158cm". A 0 is written as "0cm" as well, but SetRow below hides
        // that row.
        _height.Text = Invariant("{0}cm", character.Height);
        _weight.Text = Invariant("{0}kg", character.Weight);
        _threeSize.Text = Invariant("{0}/{1}/{2}", character.Bust, character.Waist, character.Hip);
        _birthday.Text = Birthday(character.Birthday);
        _bloodType.Text = Invariant("{0}型", character.BloodType ?? "");
        _favoriteColor.Text = character.Color ?? "";
        _family.Text = character.Family ?? "";
        _hobby.Text = character.Hobby ?? "";
        _description.Text = character.Description ?? "";
        // Called for shown rows too, since an earlier character may have left the row hidden.
        SetRow(_height, character.Height != 0);
        SetRow(_weight, character.Weight != 0);
        // One measurement other than 0 is enough: 0, 58, 0 shows as "0/58/0", and only three zeros
        // hide the row.
        SetRow(_threeSize, character.Bust != 0 || character.Waist != 0 || character.Hip != 0);
        Group(_className, _classDetailButton, characterGroupClass, openDetail);
        Group(_clubName, _clubDetailButton, characterGroupClub, openDetail);
        Group(_committeeName, _committeeDetailButton, characterGroupCommittee, openDetail);
        Active = true;
    }

    /// <summary>
    /// Keeps number formatting the same whatever the device's language.
    /// </summary>
    static string Invariant(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>Four digits are a month and a day ("0405" is 4月5日); any other text shows as it stands.</summary>
    public static string Birthday(string? birthday) => StoryArchive.CharacterProfileController.Birthday(birthday);

    /// <summary>
    /// Finds the row through the label's parent, so callers need only the label. A label that is
    /// not directly in a ProfileRow is left as it is.
    /// </summary>
    static void SetRow(Label value, bool shown)
    {
        if (value.Parent is ProfileRow row) row.Active = shown;
    }

    /// <summary>
    /// Fills one group's row and wires its button. The pattern covers both a null group and a group
    /// without its record; either way the text is emptied, so no name from an earlier character
    /// remains.
    /// </summary>
    static void Group(Label name, KitButton button, ViewCharacterGroup? group, Action<ViewCharacterGroup> openDetail)
    {
        if (group?.CharacterGroup is not { } g)
        {
            button.Active = false;
            name.Text = "";
            SetRow(name, false);
            return;
        }
        name.Text = g.Name ?? "";
        SetRow(name, true);
        button.Active = true;
        // The handler captures the group and callback of this Show, so the one from an earlier
        // character has to be replaced. It passes on the whole view object, not the inner record
        // the name is read from.
        button.OnClick.Set(() =>
        {
            ButtonSounds.Play(ButtonSounds.Tap);
            openDetail(group);
        });
    }
}
