using System.Globalization;
using System.Text.RegularExpressions;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Title;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.StoryArchive;

/// <summary>
/// The student profiles, stacked over the archive: one student at a time, swiped to the next or previous in display order
/// (wrapping at both ends) with a slide and fade, and three profile voices. Three windows take turns: the one on screen,
/// the next and the previous.
/// </summary>
public sealed class CharacterProfileController : AppSceneSubController
{
    const int RingSize = 3;

    readonly ProfileWindow[] _characterProfiles = new ProfileWindow[RingSize];
    CharacterProfileList? _characterProfileList;
    CharacterList? _characterList;
    int _selectCharacterIndex;
    readonly AsyncTextureLoader _backdrop = new(TextureFit.Cover, "Backdrop");

    public CharacterProfileController() : base("CharacterProfileController")
    {
        var canvas = new Canvas("CharacterProfile");
        var stage = new Node("Stage").Fill();
        // The school behind, softened; the students stand on a coral sheet cut by a slanting white line.
        var sheet = new Node("Sheet");
        sheet.Add(
            new Decoration("Coral") { Gradient = new Gradient(90, DuskCoral(0.13f, 0.33f), DuskCoral(0.15f, 0.2f)), Decorate = Waves.Pattern(44, 0.14f) }.Fill(),
            new Decoration("Line") { Color = Palette.Paper.WithAlpha(0.9f) }.Place(700, 0, 7, 1000));
        sheet.Place(-240, -120, 707, 1000);
        sheet.Rotation = -5;
        // The slanted sheet's waves cost more than all the rest of the screen: the still ground is drawn once and shown
        // as one copy while the students swipe over it, painted ahead while the screen is still behind the loading cover.
        var ground = new Node("Ground") { CacheDrawing = true }.Fill().Add(
            new Decoration("Sky") { Gradient = new Gradient(90, Palette.PaperCool, Palette.Mist) }.Fill(),
            _backdrop.Fill(),
            new Decoration("Mist") { Color = Palette.Paper.WithAlpha(0.55f) }.Fill(),
            sheet,
            // Stars hung on the halo behind the student.
            new Sparkle(Palette.Paper, 36) { Glow = 3 }.Place(74, 152, 36, 36),
            new Sparkle(Palette.Paper, 24) { Glow = 2 }.Place(428, 108, 24, 24),
            new Sparkle(Palette.Paper, 20) { Glow = 2 }.Place(60, 410, 20, 20));
        stage.Add(ground);
        ground.PaintAhead();
        // The whole stage takes the swipe, not only the pictures and texts on it.
        stage.Add(new Box("SwipeArea") { Color = Color.Clear }.Fill());
        for (var i = 0; i < RingSize; i++) stage.Add(_characterProfiles[i] = new ProfileWindow(this));
        var swipe = stage.Attach(new Swipe());
        swipe.OnSwipeLeft.Add(OnLeftSwipe);
        swipe.OnSwipeRight.Add(OnRightSwipe);
        var back = Ui.DarkButton("もどる").Sounding(ButtonSounds.Back);
        back.Caption.Fill(36, 0, 12, 0);
        back.Caption.Parent!.Add(new IconView("back", Palette.OnDark, 16).At(0, 0.5f, 24, 0));
        back.OnClick.Add(OnClickedBackButton);
        var previous = new RoundIconButton("back", 44) { Name = "PreviousStudent" };
        previous.OnClick.Add(OnRightSwipe);
        var next = new RoundIconButton("next", 44) { Name = "NextStudent" };
        next.OnClick.Add(OnLeftSwipe);
        canvas.Add(stage, back.Place(20, 20, 112, 40), previous.Place(22, 308, 44, 44), next.Place(1070, 308, 44, 44));
        Add(canvas);
    }

    /// <summary>The sheet's coral as the evening takes it: dimmed toward night, then softened toward mist.</summary>
    static Color DuskCoral(float dim, float soften) => Color.Lerp(Palette.Darker(Palette.CoralLight, dim), Palette.Mist, soften);

    public static new string SceneName => "CharacterProfile";

    public Action? OnClosed { get; set; }

    public int SelectCharacterId => _characterProfiles[_selectCharacterIndex].CharacterId;

    public ProfileWindow Current => _characterProfiles[_selectCharacterIndex];

    public static ControllerParameter GenerateParameter(int firstCharactrId) => new() { ["first_character_id"] = firstCharactrId };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        DataCacheService.SharedInstance.LoadCharacter(characters =>
        {
            _characterList = characters;
            CharacterProfileList.Load(profiles =>
            {
                if (characters == null || profiles == null)
                {
                    completion(ControllerTransitionStatus.Failed);
                    return;
                }
                _characterProfileList = profiles;
                var id = parameter.GetValueOrDefault("first_character_id") is int first ? first : 1;
                _selectCharacterIndex = 0;
                Show(id);
                completion(ControllerTransitionStatus.Completed);
            });
        });
    }

    /// <summary>The backdrop loads once the screen is live (its loader runs on the screen's own frames).</summary>
    protected override void onAppear() => _backdrop.LoadBuiltin("images/chapter-blur/1.jpg");

    public void Show(int character_id)
    {
        var character = _characterList?.GetCharacter(character_id) ?? _characterList?.ToList().FirstOrDefault();
        if (character == null) return;
        SetCharacterProfile(_selectCharacterIndex, character, true);
        SetCharacterProfile(_selectCharacterIndex + 1, GetNextCharacterProfile(character.OrderNum), false);
        SetCharacterProfile(_selectCharacterIndex + 2, GetPrevCharacterProfile(character.OrderNum), false);
        base.Show();
    }

    public void SetCharacterProfile(int index, Character? character, bool active)
    {
        if (character == null || _characterProfileList == null) return;
        var window = _characterProfiles[((index % RingSize) + RingSize) % RingSize];
        window.SetCharacterProfile(character, _characterProfileList.GetProfile(character.Id), _characterProfileList.GetClass(character.Id),
            _characterProfileList.GetClub(character.Id), _characterProfileList.GetCommittee(character.Id));
        window.Active = active;
        if (active) window.SetValueRight(1);
    }

    public Character? GetNextCharacterProfile(int orderNum)
    {
        var all = _characterList?.ToList() ?? [];
        return all.FirstOrDefault(c => c.OrderNum > orderNum) ?? all.FirstOrDefault();
    }

    public Character? GetPrevCharacterProfile(int orderNum)
    {
        var all = _characterList?.ToList() ?? [];
        return all.LastOrDefault(c => c.OrderNum < orderNum) ?? all.LastOrDefault();
    }

    public void OnLeftSwipe()
    {
        _characterProfiles[_selectCharacterIndex].StartOutAnimation(true);
        _selectCharacterIndex = (_selectCharacterIndex + 1) % RingSize;
        _characterProfiles[_selectCharacterIndex].StartInAnimation(false);
        var on = _characterList?.GetCharacter(SelectCharacterId);
        if (on != null) SetCharacterProfile(_selectCharacterIndex + 1, GetNextCharacterProfile(on.OrderNum), false);
    }

    public void OnRightSwipe()
    {
        _characterProfiles[_selectCharacterIndex].StartOutAnimation(false);
        _selectCharacterIndex = (_selectCharacterIndex - 1 + RingSize) % RingSize;
        _characterProfiles[_selectCharacterIndex].StartInAnimation(true);
        var on = _characterList?.GetCharacter(SelectCharacterId);
        if (on != null) SetCharacterProfile(_selectCharacterIndex - 1, GetPrevCharacterProfile(on.OrderNum), false);
    }

    /// <summary>Plays profile voice <paramref name="index"/> of the student on screen and marks its button as the one last played.</summary>
    public void OnVoiceButton(int index)
    {
        Current.SelectedVoice = index;
        CommonAudioPlayer.PlayVoiceAsync(TitleVoice.Asset(Character.GetVoiceAsset(SelectCharacterId, "profile-" + index.ToString(CultureInfo.InvariantCulture))), 1f);
    }

    public override void OnClickedBackButton()
    {
        OnClosed?.Invoke();
        Hide();
        base.OnClickedBackButton();
    }

    /// <summary>A stored birthday of four digits reads as month and day ("0405" is 4月5日); anything else stands as it is.</summary>
    public static string Birthday(string? stored)
    {
        if (stored == null || !Regex.IsMatch(stored, "^[0-9]{4}$")) return stored ?? "";
        var month = int.Parse(stored[..2], CultureInfo.InvariantCulture);
        var day = int.Parse(stored[2..], CultureInfo.InvariantCulture);
        return month.ToString(CultureInfo.InvariantCulture) + "月" + day.ToString(CultureInfo.InvariantCulture) + "日";
    }
}
