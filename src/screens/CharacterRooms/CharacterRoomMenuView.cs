/*
 * Shows a student's love level, points, favourite state and greeting countdown on one plate. Show
 * copies a server response into the fields and labels, and it has to run first because the level
 * table and top level it stores are what ShowLoveLevel reads. IncreaseLovePt later starts a
 * routine that calls ShowLoveLevel with a growing total, so level, numbers and gauge come from the
 * same calculation whether they are animated or not. Update runs separately and redraws the
 * countdown about once a second from the wall clock.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.CharacterRooms;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// The room's status plate: the student's name, her love level with its gauge and points, the favourite mark (a tap
/// on the empty heart makes her the room's student), the new-story mark and the countdown to the next greeting. After
/// a greeting or a gift the gauge counts up over four seconds with a beating heart.
/// </summary>
public sealed class CharacterRoomMenuView : Node
{
    public const float PlateWidth = 392;
    public const float PlateHeight = 138;

    /// <summary>Seconds the gauge takes to count up to the new points.</summary>
    public const float CountUpSeconds = 4f;

    readonly SpriteAnimLayer _spriteAnimLayer = new("HeartLayer");
    readonly Label _characterName = Ui.Text(TextStyle.Subtitle, "", TextTone.OnDark, name: "CharacterName").OneLine(ellipsis: true);
    readonly Button _favoriteMarkOff = new("FavoriteMarkOff");
    readonly Node _favoriteMarkOn = new("FavoriteMarkOn");
    readonly Label _loveLevel = Ui.Text(TextStyle.Number, "", TextTone.Gold, name: "LoveLevel").OneLine();
    readonly Label _lovePt = Ui.Text(TextStyle.Status, "", TextTone.OnDark, TextAlign.Right, "LovePt").OneLine();
    readonly Label _lovePtSlash = Ui.Text(TextStyle.Status, "/", TextTone.Mist, TextAlign.Center, "LovePtSlash").OneLine();
    readonly Label _maxLovePt = Ui.Text(TextStyle.Status, "", TextTone.Mist, name: "MaxLovePt").OneLine();
    readonly Gauge _lovePtSlider = Ui.Gauge(300, coral: true);
    readonly Label _nextGreetableTimeText = Ui.Text(TextStyle.Caption, "", TextTone.OnDark, TextAlign.Center, "NextGreetableTime").Middle();
    readonly Node _greetableTime = new("GreetableTime");
    readonly Node _unreadIcon = new("UnreadIcon");
    readonly Node _heartRoot = new("HeartRoot");
    /// <summary>
    /// Each entry pairs a level with the total points it requires. ShowLoveLevel takes the first
    /// match as the level held and the last entry as the lowest level, so the descending order must
    /// be kept.
    /// </summary>
    readonly List<(int Level, int Total)> _loveLevelTotalRequiredPtMap = [];
    DateTimeOffset _nextGreetableTime;
    /// <summary>
    /// Game seconds left before the countdown text is refreshed again.
    /// </summary>
    float _greetableTimeUpdate;
    int _maxLoveLevel;
    int _currentViewLoveLevel;
    /// <summary>
    /// Points between the level held and the next one; together with the value below it gives the
    /// gauge's fraction. Neither is updated at the top level.
    /// </summary>
    int _gaugeMax;
    int _gaugeValue;
    UserCharacter? _userCharacter;
    SpriteAnimController? _favorabilityHeartAnimation;
    /// <summary>
    /// Set before the load starts and not cleared again, so repeated calls to Show create one heart
    /// at most.
    /// </summary>
    bool _heartRequested;
    /// <summary>
    /// Keeps its value after a count-up ends by itself, so CountingUp also has to check IsRunning.
    /// </summary>
    Routine? _countUp;

    public CharacterRoomMenuView() : base("CharacterRoomMenuView")
    {
        this.Sized(PlateWidth, PlateHeight);
        // The box is fully transparent: only the 26-unit heart is seen inside the 44 by 44 button.
        _favoriteMarkOff.Add(
            new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill(),
            Ui.Icon("heart", 26, Palette.Mist).At(0.5f, 0.5f));
        _favoriteMarkOff.OnClick.Add(OnClickedFavoriteMarkOff);
        _favoriteMarkOn.Add(
            new Decoration("Glow") { Radius = Box.Pill, Gradient = Palette.CoralAction, Shadows = Shadows.Button }.Fill(),
            Ui.Icon("heart", 22, Palette.OnDark).At(0.5f, 0.5f));
        _greetableTime.Add(
            new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Night.WithAlpha(0.72f), BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f) }.Fill(),
            _nextGreetableTimeText.Fill(12, 0, 12, 0));
        _unreadIcon.Add(Ui.Badge("NEW").At(0.5f, 0.5f));
        // Both favourite marks are centred on the same point (352, 40), so the heart stays put
        // when one replaces the other. The countdown starts 10 units below the plate's bottom
        // edge.
        Add(
            new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, Shadows = Shadows.Panel }.Fill(),
            Ui.Text(TextStyle.Heading, "LOVE", TextTone.Gold).Place(20, 16, 80, 16),
            _characterName.Place(20, 34, 260, 30),
            _favoriteMarkOff.Place(PlateWidth - 62, 18, 44, 44),
            _favoriteMarkOn.Place(PlateWidth - 60, 20, 40, 40),
            _unreadIcon.Place(PlateWidth - 128, 28, 56, 24),
            _loveLevel.Place(20, 72, 120, 28),
            _lovePt.Place(PlateWidth - 210, 76, 90, 22),
            _lovePtSlash.Place(PlateWidth - 120, 76, 20, 22),
            _maxLovePt.Place(PlateWidth - 100, 76, 80, 22),
            _heartRoot.Place(18, 106, 24, 24),
            _lovePtSlider.Place(46, 112, 326, 10),
            _greetableTime.Place(20, PlateHeight + 10, 236, 30),
            _spriteAnimLayer);
    }

    public string CharacterName => _characterName.Text;
    public string LoveLevelText => _loveLevel.Text;
    public string LovePtText => _lovePt.Text;
    public string MaxLovePtText => _maxLovePt.Text;
    public bool ShowsPoints => _lovePt.Active && _lovePtSlash.Active;
    public float GaugeFill => _lovePtSlider.Value;
    public bool IsFavorite => _favoriteMarkOn.Active;
    public bool ShowsUnread => _unreadIcon.Active;
    public bool ShowsCountdown => _greetableTime.Active;
    public string CountdownText => _nextGreetableTimeText.Text;
    public bool CountingUp => _countUp is { IsRunning: true };
    public bool HeartShown => _favorabilityHeartAnimation is { IsAlive: true, Active: true };
    public Button FavoriteMarkOff => _favoriteMarkOff;

    /// <summary>
    /// Fills the plate for one student. The level table and top level must be stored before
    /// ShowLoveLevel is called; a missing table counts as empty and a missing name as blank.
    /// </summary>
    public void Show(IndexResponse response)
    {
        _userCharacter = response.UserCharacter;
        _loveLevelTotalRequiredPtMap.Clear();
        // Highest level first: the first entry reached is the level held.
        _loveLevelTotalRequiredPtMap.AddRange((response.LoveLevelTotalRequiredPtMap ?? []).OrderByDescending(e => e.Key).Select(e => (e.Key, e.Value)));
        _characterName.Text = response.Character?.Name ?? "";
        _maxLoveLevel = response.MaxLoveLevel;
        _nextGreetableTime = response.NextGreetableTime;
        // With nothing left to wait, the next Update in which game time advances redraws the
        // countdown, so the time of the student before does not linger.
        _greetableTimeUpdate = 0;
        _unreadIcon.Active = response.UnlockedAndUnreadStoryCount > 0;
        // A student without a user record is shown with 0 points.
        ShowLoveLevel(_userCharacter?.LovePt ?? 0);
        SetFavorite(response.IsFavorite);
        LoadHeart();
        Active = true;
    }

    /// <summary>The level held for a total of love points and the gauge inside it: full with "MAX" at the top level.</summary>
    public void ShowLoveLevel(int total)
    {
        (int Level, int Total) reached = _loveLevelTotalRequiredPtMap.FirstOrDefault(e => e.Total <= total);
        // Points below every level's requirement show the lowest level, empty.
        if (reached.Level == 0 && _loveLevelTotalRequiredPtMap.Count > 0) reached = (_loveLevelTotalRequiredPtMap[^1].Level, total);
        // With levels 1, 2 and 3 requiring 0, 100 and 250, a total of 130 fails at 250 and stops
        // at 100, so level 2 is held.
        _currentViewLoveLevel = reached.Level;
        _loveLevel.Text = "Lv." + reached.Level.ToString(CultureInfo.InvariantCulture);
        // The top level has no next requirement to measure against, so the method ends here with
        // the points and slash hidden.
        if (reached.Level >= _maxLoveLevel)
        {
            _maxLovePt.Text = "MAX";
            _lovePtSlider.Value = 1;
            _lovePt.Active = false;
            _lovePtSlash.Active = false;
            return;
        }
        (int Level, int Total) next = _loveLevelTotalRequiredPtMap.FirstOrDefault(e => e.Level == reached.Level + 1);
        // Level 0 is the default tuple, meaning the table has no row for the next level. Equal
        // totals then make the span 0, which is drawn as a full gauge and avoids a division by
        // zero.
        if (next.Level == 0) next.Total = reached.Total;
        _gaugeMax = next.Total - reached.Total;
        // Continuing with 130 points at level 2: the span is 250 - 100 = 150 and the value 130 -
        // 100 = 30, so the gauge stands at 0.2.
        _gaugeValue = total - reached.Total;
        _lovePtSlider.Value = _gaugeMax <= 0 ? 1 : Math.Clamp((float)_gaugeValue / _gaugeMax, 0, 1);
        _maxLovePt.Text = _gaugeMax.ToString(CultureInfo.InvariantCulture);
        _lovePt.Text = _gaugeValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts the gauge up from the points held to the new record's, then keeps the new record.</summary>
    public void IncreaseLovePt(UserCharacter userCharacter)
    {
        // Read before the record is replaced, since the old total is the start of the count.
        var from = _userCharacter?.LovePt ?? 0;
        _userCharacter = userCharacter;
        // Two count-ups must not write to the same labels. The new one starts from the earlier
        // record's final points, even if the gauge had not reached them yet.
        StopRoutine(_countUp);
        _countUp = StartRoutine(CountUp(from, userCharacter.LovePt));
    }

    /// <summary>
    /// Each frame passes an in-between total to ShowLoveLevel, so a level passed on the way changes
    /// the label and restarts the gauge. The quadratic ease starts slowly: from 100 to 300, halfway
    /// through the time shows 150.
    /// </summary>
    IEnumerator CountUp(float from, float to)
    {
        var easing = new TimeEasingValue(Ease.InQuad, CountUpSeconds);
        // The heart loads asynchronously; if it is not there yet, the count runs without it.
        if (_favorabilityHeartAnimation is { IsAlive: true } heart)
        {
            heart.Active = true;
            heart.Root.Play(0, loops: 0);
        }
        while (true)
        {
            ShowLoveLevel((int)Math.Floor(float.Lerp(from, to, easing.Value)));
            // Tested after drawing, so the last pass shows the full new total before the loop
            // ends.
            if (easing.IsComplete) break;
            yield return null;
        }
        // Looked up again because the heart may have been destroyed, or have arrived, during the
        // count.
        if (_favorabilityHeartAnimation is { IsAlive: true } done) done.Active = false;
    }

    // A plate put away in the middle of a count-up shows the final points, never a gauge half-way.
    protected override void OnDisable()
    {
        // The new record was stored when the count began, so its points are already the final
        // ones. A count that has finished also passes this test and just shows the same points
        // again.
        if (_countUp != null && _userCharacter != null)
        {
            _countUp = null;
            ShowLoveLevel(_userCharacter.LovePt);
            if (_favorabilityHeartAnimation is { IsAlive: true } heart) heart.Active = false;
        }
    }

    /// <summary>
    /// The filled heart appears only on the server's successful reply; a failed request leaves the
    /// empty one to be tapped again.
    /// </summary>
    public void OnClickedFavoriteMarkOff()
    {
        if (_userCharacter == null) return;
        ButtonSounds.Play(ButtonSounds.Tap);
        ServerRequests.Communicate<UpdateRoomCharacterResponse>(new UpdateRoomCharacterRequest(_userCharacter.CharacterId), Shell.Loading.Loading.LoadingViewType.Default,
            _ =>
            {
                // The reply can arrive after the plate has been destroyed.
                if (IsAlive) SetFavorite(true);
            }, null);
    }

    /// <summary>
    /// Exactly one of the two marks is active after this call.
    /// </summary>
    public void SetFavorite(bool isFavorite)
    {
        _favoriteMarkOn.Active = isFavorite;
        _favoriteMarkOff.Active = !isFavorite;
    }

    /// <summary>
    /// Game time only paces the refresh; the remaining time itself comes from the wall clock, so a
    /// late refresh adds no error to it.
    /// </summary>
    protected override void Update()
    {
        _greetableTimeUpdate -= World.Time.DeltaTime;
        if (_greetableTimeUpdate >= 0) return;
        _greetableTimeUpdate = 1;
        RefreshCountdown();
    }

    /// <summary>The countdown as the plate shows it: hours and minutes of what remains, seconds dropped, whole days not shown.</summary>
    public static string Countdown(TimeSpan remaining) =>
        "あいさつまであと " + remaining.Hours.ToString("00", CultureInfo.InvariantCulture) + ":" + remaining.Minutes.ToString("00", CultureInfo.InvariantCulture);

    void RefreshCountdown()
    {
        // Read once, so the comparison and the subtraction agree and the remainder shown is
        // positive.
        var now = World.Wall.Now;
        var waiting = _nextGreetableTime > now;
        _greetableTime.Active = waiting;
        // With 1 h 5 min 40 s left the text ends in 01:05; during the last minute it reads 00:00
        // until the plate hides.
        if (waiting) _nextGreetableTimeText.Text = Countdown(_nextGreetableTime - now);
    }

    void LoadHeart()
    {
        if (_heartRequested) return;
        _heartRequested = true;
        SpriteAnimUtil.LoadTemplate("favorability_heart_animation", "scene", template =>
        {
            // The load may fail, or end after the plate is gone; the plate then works without a
            // heart.
            if (template == null || !IsAlive) return;
            var heart = _favorabilityHeartAnimation = _spriteAnimLayer.Create(template, "FavorabilityHeart");
            heart.Sized(48, 48);
            heart.SetParent(_heartRoot);
            heart.At(0.5f, 0.5f);
            // Stays hidden until a count-up shows it.
            heart.Active = false;
        });
    }
}
