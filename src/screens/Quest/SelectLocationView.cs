/*
 * Handles both halves of a move in the quest, choosing a place and arriving there. TryShow picks
 * the Show overload by the type of the structure. For a choice, Show regroups the students by
 * place, binds the buttons and calls SelectLocation, through which all later browsing passes as
 * well. Submitting sends the place, and only the answer starts the slide and fade that end in
 * Callback with that answer. An arrival hides the window and calls Callback with null, after a tap
 * if there is a message and on the next frame if not.
 */
using System.Collections;
using System.Numerics;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Tasks;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// Where to go next. For the choice it slides in a window with one button per place the server offers, the picture
/// of the highlighted place and the students who are there, each with a mark of how likely a meeting is; the places
/// are browsed by their buttons, by swiping or by the arrows, and the chosen one is sent. On arrival it shows the
/// place's background and the server's message, and the session goes on.
/// </summary>
public sealed partial class SelectLocationView : QuestEventView
{
    public const int LocationButtonCount = 6;
    public const int CharacterSlotCount = 3;

    readonly QuestController _questController;
    readonly Node _locationWindowRoot = new("LocationWindow");
    readonly AsyncTextureLoader _currentLocationImage = new(TextureFit.Cover, "CurrentLocation");
    readonly Label _currentLocationName = Ui.Text(TextStyle.Subtitle, "", TextTone.OnDark, TextAlign.Left, "CurrentLocationName").Middle().OneLine();
    readonly LocationButton[] _locationButtons = new LocationButton[LocationButtonCount];
    readonly Node[] _characterSlots = new Node[CharacterSlotCount];
    readonly AsyncTextureLoader[] _characterImages = new AsyncTextureLoader[CharacterSlotCount];
    readonly Label[] _namePlates = new Label[CharacterSlotCount];
    readonly EncounterRateMark[] _marks = new EncounterRateMark[CharacterSlotCount];
    readonly RoundIconButton _leftArrow = new("back", 44);
    readonly RoundIconButton _rightArrow = new("next", 44);
    readonly KitButton _submitButton = Ui.PrimaryButton("ここへ行く");
    readonly Node _messageWindow = new("MessageWindow");
    readonly Label _message = Ui.Text(TextStyle.Lead, "", TextTone.Paper, TextAlign.Center, "Message").Middle();
    readonly Button _tapTarget = new("TapTarget");
    readonly Swipe _swipe;
    /// <summary>
    /// Student ids keyed by location id, rebuilt for each choice. After Show every offered place
    /// has an entry, if only an empty list.
    /// </summary>
    readonly OrderedDictionary<int, List<int>> _characterIdsFromLocation = [];
    OrderedDictionary<int, int> _characterScoreMap = [];
    List<int> _locationIds = [];
    /// <summary>
    /// A position in _locationIds, not a location id. The buttons share this numbering, and the
    /// tutorial compares against it.
    /// </summary>
    int _currentLocationIndex;

    public SelectLocationView(QuestController controller) : base("SelectLocationView")
    {
        _questController = controller;
        Fill();
        _tapTarget.Fill();
        _swipe = _locationWindowRoot.Attach(new Swipe());
        _locationWindowRoot.Place(0, 0, 1136, 640);
        var panel = new Node("Panel").Place(92, 150, 952, 470);
        var picture = new Node("Picture") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }.Place(20, 20, 560, 300).Add(
            new Decoration("Frame") { Radius = Sizes.PanelRadius, Color = Palette.Night, Shadows = Shadows.Panel }.Fill(),
            _currentLocationImage.Fill(4, 4, 4, 4),
            new Decoration("Shade") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.75f)) }.Place(4, 220, 552, 76),
            Ui.Icon("place", 22, Palette.Gold).Place(20, 258, 22, 22),
            _currentLocationName.Place(50, 250, 490, 40));
        var people = new Node("Characters").Place(596, 20, 336, 300).Add(
            new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge }.Fill(),
            Ui.Text(TextStyle.Label, "ここにいる生徒", TextTone.Gold, TextAlign.Center, "CharactersCaption").Place(0, 10, 336, 20));
        // Three slots of 104 at a step of 108 start at 8, 116 and 224 and end at 328, inside the
        // panel's width of 336.
        for (var i = 0; i < CharacterSlotCount; i++)
        {
            _characterImages[i] = new AsyncTextureLoader(TextureFit.Contain, "CharacterImage" + i);
            _namePlates[i] = Ui.Text(TextStyle.Caption, "", TextTone.Ink, TextAlign.Center, "NamePlate" + i).Middle().OneLine(ellipsis: true);
            _marks[i] = new EncounterRateMark();
            _characterSlots[i] = new Node("CharacterSlot" + i).Place(8 + i * 108, 36, 104, 256).Add(
                _characterImages[i].Place(0, 24, 104, 200),
                new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Paper }.Place(4, 226, 96, 24),
                _namePlates[i].Place(6, 226, 92, 24),
                _marks[i].Place(12, 0, 80, 24));
            people.Add(_characterSlots[i]);
        }
        var nobody = Ui.Text(TextStyle.Body, "だれもいないようだ", TextTone.Mist, TextAlign.Center, "Nobody").Middle();
        people.Add(nobody.Place(0, 130, 336, 40));
        Nobody = nobody;
        var buttons = new Node("LocationButtons").Place(72, 336, 808, 72);
        // Six buttons of 128 at a step of 136 fill the row exactly: the last starts at 680 and
        // ends at 808.
        for (var i = 0; i < LocationButtonCount; i++)
        {
            _locationButtons[i] = new LocationButton(i);
            buttons.Add(_locationButtons[i].Place(i * 136, 0, 128, 72));
        }
        _leftArrow.Sound = _rightArrow.Sound = null;
        // The click handler plays "ok" itself, so the button must not add a sound of its own.
        _submitButton.Sound = null;
        panel.Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(),
            picture, people, buttons, _leftArrow.Place(16, 350, 44, 44), _rightArrow.Place(892, 350, 44, 44),
            _submitButton.Place(376, 414, 200, Sizes.Button));
        _locationWindowRoot.Add(panel);
        _messageWindow.Place(168, 84, 800, 52);
        _messageWindow.Add(
            new Decoration("Glass") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.5f) }.Fill(),
            _message.Fill(24, 0, 24, 0));
        // The message lies over the tap target and the window, so it has to let taps through to
        // them.
        _messageWindow.BlocksInput = false;
        // The order is back to front: the tap target lies under the window and gets only the taps
        // that the window does not take.
        Add(_tapTarget, _locationWindowRoot, _messageWindow);
    }

    /// <summary>
    /// The caption for an empty place; SelectLocation shows it when no slot is filled.
    /// </summary>
    public Node Nobody { get; }

    /// <summary>A tap on the screen outside the window: it puts the message away, or ends the arrival.</summary>
    public void TapScreen() => _tapTarget.Click();

    /// <summary>
    /// True only on arrival with a message. During a choice the window is active, so a message
    /// shown then does not count as waiting.
    /// </summary>
    public bool WaitsForTap => Active && !_locationWindowRoot.Active && _messageWindow.Active;
    public IReadOnlyList<LocationButton> LocationButtons => _locationButtons;
    public KitButton SubmitButton => _submitButton;
    public int CurrentLocationIndex => _currentLocationIndex;
    public IReadOnlyList<int> LocationIds => _locationIds;
    public string CurrentLocationName => _currentLocationName.Text;
    /// <summary>
    /// Checks the alpha too, because the fade-out leaves the window active with an alpha of 0.
    /// </summary>
    public bool WindowShown => _locationWindowRoot.Active && _locationWindowRoot.GroupAlpha > 0;
    public string Message => _messageWindow.Active ? _message.Text : "";

    /// <summary>The students shown in the slots, by slot: null for an empty slot.</summary>
    public IReadOnlyList<string?> SlotNames => [.. _characterSlots.Select((s, i) => s.Active ? _namePlates[i].Text : null)];

    public IReadOnlyList<EncounterRateMark> Marks => _marks;

    /// <summary>
    /// Returns false for any other structure and leaves the view untouched.
    /// </summary>
    protected override bool TryShow(UserQuestSession? session, Structure structure)
    {
        switch (structure)
        {
            case BeforeSelectLocation before:
                Show(session, before);
                return true;
            case AfterSelectLocation after:
                Show(session, after);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Prepares the whole choice before anything moves. The student map has to be complete before
    /// SelectLocation reads it, and the submit handler has to be set before the tutorial adds its
    /// own.
    /// </summary>
    public void Show(UserQuestSession? session, BeforeSelectLocation structure)
    {
        Active = true;
        _locationWindowRoot.Active = true;
        _locationWindowRoot.GroupAlpha = 1;
        // Handlers are added to the tap target further down, so those of an earlier step are
        // dropped first or they would pile up turn by turn.
        _tapTarget.OnClick.Clear();
        _characterScoreMap = structure.CharacterScoreMap;
        _locationIds = structure.LocationIds;
        _characterIdsFromLocation.Clear();
        // Turns the map from student to place into one from place to students. For example, 7 to
        // 1, 8 to 1 and 9 to 2 become 1 with [7, 8] and 2 with [9].
        foreach (var (characterId, locationId) in structure.CharacterLocationMap)
        {
            if (!_characterIdsFromLocation.TryGetValue(locationId, out var list))
                _characterIdsFromLocation[locationId] = list = [];
            list.Add(characterId);
        }
        // Gives places without students an empty list; TryAdd leaves the lists filled above alone.
        foreach (var id in _locationIds)
            _characterIdsFromLocation.TryAdd(id, []);
        for (var i = 0; i < _locationButtons.Length; i++)
        {
            // A for loop has one variable for all its passes, so without this copy every button
            // would call OnClickedItem with the final value, 6.
            var index = i;
            var shown = i < _locationIds.Count;
            _locationButtons[i].Active = shown;
            if (shown)
                _locationButtons[i].Set(EntityCache.SharedInstance.TryGet<QuestLocation>(_locationIds[i]), () => OnClickedItem(index));
        }
        // Set is used here because Show runs again for each choice; adding instead would make one
        // swipe move several places.
        _swipe.OnSwipeLeft.Set(OnSwipedLeft);
        _swipe.OnSwipeRight.Set(OnSwipedRight);
        // The arrows are crossed on purpose: swiping left brings the next place, which is what the
        // right arrow stands for, and the left arrow goes to the previous one.
        _leftArrow.OnClick.Set(OnSwipedRight);
        _rightArrow.OnClick.Set(OnSwipedLeft);
        // Starts on the place where the session stands. Without a session, or when that place is
        // not offered, the index is -1 and the first place is taken.
        var current = session == null ? -1 : _locationIds.IndexOf(session.CurrentLocationId);
        SelectLocation(current < 0 ? 0 : current);
        // Before the first place is reached the screen shows the place highlighted, not an empty night.
        if (string.IsNullOrEmpty(_questController.BackgroundAsset) && _locationIds.Count > 0)
            _questController.SetBackground(EntityCache.SharedInstance.TryGet<QuestLocation>(_locationIds[_currentLocationIndex]));
        _submitButton.Active = true;
        // The index is read at the click, not now, so the place sent is the one highlighted at
        // that moment.
        _submitButton.OnClick.Set(() =>
        {
            CommonAudioPlayer.PlaySE("ok");
            OnClickedSubmitButton(EntityCache.SharedInstance.TryGet<QuestLocation>(_locationIds[_currentLocationIndex]));
        });
        ShowMessage(structure.Message);
        if (!string.IsNullOrEmpty(structure.Message))
            _tapTarget.OnClick.Add(() => _messageWindow.Active = false);
        _questController.Header.ShowForSelectLocation();
        StartRoutine(SlideInAnimation());
        // Comes last because the guide's finger needs the buttons bound, and its extra click
        // handler must follow the Set on the submit button.
        ShowTutorialMessage();
    }

    /// <summary>
    /// A null or empty message hides the window, so callers need not check first.
    /// </summary>
    void ShowMessage(string? message)
    {
        _messageWindow.Active = !string.IsNullOrEmpty(message);
        _message.Text = message ?? "";
    }

    /// <summary>
    /// Moves the highlight and redraws what depends on it: students, picture, name and buttons. The
    /// index must lie within _locationIds, since it is not checked here; with no places the call
    /// changes nothing.
    /// </summary>
    public void SelectLocation(int index)
    {
        if (_locationIds.Count == 0)
            return;
        _currentLocationIndex = index;
        var locationId = _locationIds[index];
        var characters = _characterIdsFromLocation.GetValueOrDefault(locationId) ?? [];
        // Maps each slot to a position in the student list, or to -1 for an empty slot. One
        // student gives -1, 0, -1; two give 0, 1, -1; from the fourth on, students are not shown.
        for (var slot = 0; slot < CharacterSlotCount; slot++)
        {
            // A lone student takes the middle slot.
            var at = characters.Count == 1 ? (slot == 1 ? 0 : -1) : slot < characters.Count ? slot : -1;
            // A student missing from the cache counts as an empty slot, even if the list names
            // one.
            var character = at < 0 ? null : EntityCache.SharedInstance.TryGet<Character>(characters[at]);
            _characterSlots[slot].Active = character != null;
            if (character == null)
            {
                _characterImages[slot].Load(null);
                continue;
            }
            // The stage's own picture of the student goes first; the default body picture by id is
            // used when there is no stage or it has none.
            _characterImages[slot].Load(_questController.QuestStage?.GetCharacterTalkImage(character.Id)
                ?? Character.GetDefaultTalkBodyAsset(character.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            _namePlates[slot].Text = character.Name ?? "";
            EncounterAnimation(slot, character.Id);
        }
        // Must follow the loop, as it reads the slots' new states.
        Nobody.Active = _characterSlots.All(s => !s.Active);
        var location = EntityCache.SharedInstance.TryGet<QuestLocation>(locationId);
        _currentLocationImage.Load(location?.Asset);
        _currentLocationName.Text = location?.Name ?? "";
        // Runs over every button, so the previous highlight is cleared in the same pass.
        for (var j = 0; j < _locationButtons.Length; j++)
            _locationButtons[j].Selected(j == index);
    }

    /// <summary>The meeting mark of a slot by the student's score: none to 55, then three grades.</summary>
    public void EncounterAnimation(int index, int characterId)
    {
        if (index >= _marks.Length)
            return;
        // A student without a score counts as 0, which falls in the lowest grade, -1, and leaves
        // the mark hidden.
        _marks[index].Show(EncounterGrade(_characterScoreMap.GetValueOrDefault(characterId)));
    }

    /// <summary>The mark's animation number for a score: -1 hidden, 0, 1, or 3 (2 is not used).</summary>
    public static int EncounterGrade(int score) => score switch
    {
        <= 55 => -1,
        <= 70 => 0,
        <= 85 => 1,
        _ => 3,
    };

    /// <summary>
    /// In the tutorial this tap is the step the guide was waiting for, so the finger moves from the
    /// place to the submit button before the place is selected.
    /// </summary>
    public void OnClickedItem(int index)
    {
        ShowTutorialFinger();
        CommonAudioPlayer.PlaySE("quest_tap");
        SelectLocation(index);
    }

    /// <summary>
    /// Steps to the next place and wraps at the end: with four places, index 3 gives (3 + 1) % 4 =
    /// 0.
    /// </summary>
    public void OnSwipedLeft()
    {
        if (_locationIds.Count > 0)
            SelectLocation((_currentLocationIndex + 1) % _locationIds.Count);
    }

    /// <summary>
    /// Steps back and wraps at the start. The count is added first because % keeps the sign of a
    /// negative number in C#: with four places, index 0 gives (0 + 4 - 1) % 4 = 3, where -1 % 4
    /// would stay -1.
    /// </summary>
    public void OnSwipedRight()
    {
        if (_locationIds.Count > 0)
            SelectLocation((_currentLocationIndex + _locationIds.Count - 1) % _locationIds.Count);
    }

    /// <summary>
    /// Sends the choice and leaves the window as it is until the answer comes. The new background
    /// is set before the animations start, and the answer is held back from Callback until they
    /// have ended. A location missing from the cache sends nothing.
    /// </summary>
    public void OnClickedSubmitButton(QuestLocation? location)
    {
        if (location == null)
            return;
        _questController.CommunicateServer<UpdateSessionResponse>(UpdateSessionRequest.CreateForSelectLocation(location.Id), response =>
        {
            QuestEffects.Scene.Complete();
            _questController.SetBackground(location);
            StartRoutine(LocationSelectAnimations(() => Callback(response)));
        }, () => { });
    }

    /// <summary>
    /// Slides the window away, then fades it, one after the other. The hold is released in finally,
    /// so it does not outlast a routine that fails or is disposed early, and it is gone before
    /// complete hands control on.
    /// </summary>
    IEnumerator LocationSelectAnimations(Action complete)
    {
        var blocked = LoadingView.Hold(LoadingView.LoadingViewType.Invisible);
        try
        {
            yield return SlideOutAnimation();
            yield return FadeOutAnimation();
        }
        finally
        {
            blocked.Dispose();
        }
        complete();
    }

    IEnumerator SlideInAnimation()
    {
        using var blocked = LoadingView.Hold(LoadingView.LoadingViewType.Invisible);
        yield return Slide(-160, 0);
        _locationWindowRoot.AnchoredPosition = new Vector2(0, 0);
    }

    IEnumerator SlideOutAnimation() => Slide(0, -160);

    /// <summary>
    /// Moves the window vertically, one step per frame. The loop ends without applying the easing's
    /// last value, so the line after it puts the window exactly on the target.
    /// </summary>
    IEnumerator Slide(float from, float to)
    {
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeInOutQuint };
        eased.Ease(from, to, 0.3f);
        while (!eased.Completed)
        {
            _locationWindowRoot.AnchoredPosition = new Vector2(0, eased.Value);
            yield return null;
        }
        _locationWindowRoot.AnchoredPosition = new Vector2(0, to);
    }

    /// <summary>
    /// Starts the background's animation together with the fade. The window stays active with an
    /// alpha of 0 and at the offset of -160; the next choice sets the alpha back to 1 and slides in
    /// from there.
    /// </summary>
    IEnumerator FadeOutAnimation()
    {
        _questController.StartBackgroundAnimation();
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.linear };
        eased.Ease(1, 0, 0.2f);
        while (!eased.Completed)
        {
            _locationWindowRoot.GroupAlpha = eased.Value;
            yield return null;
        }
        _locationWindowRoot.GroupAlpha = 0;
    }

    public void Show(UserQuestSession? session, AfterSelectLocation structure)
    {
        _questController.SetBackground(structure.Location);
        Active = true;
        _locationWindowRoot.Active = false;
        if (string.IsNullOrEmpty(structure.Message))
        {
            // Waits a frame so that Callback does not run inside Show: the caller gets its return
            // value before the session moves on.
            ActionChainManager.NextFrame(() =>
            {
                _messageWindow.Active = false;
                _questController.Header.ShowAll();
                Callback(null);
            });
            return;
        }
        ShowMessage(structure.Message);
        _tapTarget.OnClick.Add(() =>
        {
            // Cleared before Callback so that another tap cannot move the session on a second
            // time.
            _tapTarget.OnClick.Clear();
            _messageWindow.Active = false;
            Callback(null);
        });
    }
}
