/*
 * Lays out an event's top page and redraws it from a server answer. The constructor builds the
 * node tree once and places it by fixed coordinates; Show then only changes texts, pictures and
 * Active flags, so it can run again on each visit. The buttons carry no handlers of their own:
 * EventTopLinks and the owning screen attach them through the public properties. The string and
 * bool properties read the nodes back, and EventId and the story chapter are kept for the links,
 * which need Show to have run first.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using TopsApi = Sorvell.Protocol.Event.Tops;

namespace Sorvell.Screens.Events;

/// <summary>
/// The event top's view over the event's key picture: the logo, the deadlines, the player's rank and score with the
/// phase's crest, what the next phase and the next score reward still need, the end notice once the event is over,
/// the raid alerts, and the buttons: the rankings and the score rewards always, the limited stories only while the
/// event runs.
/// </summary>
public sealed class EventTopView : Node
{
    /// <summary>
    /// The end notice and the bottom-left buttons are also placed from these, so moving the panel
    /// moves them with it.
    /// </summary>
    const float PanelLeft = Space.L;
    const float PanelTop = 236;
    const float PanelWidth = 430;

    readonly AsyncTextureLoader _eventTopImage = new(TextureFit.Cover, "EventTopImage");
    readonly AsyncTextureLoader _eventLogoImage = new(TextureFit.Contain, "EventLogoImage");
    readonly Label _eventEndedTime = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, name: "EventEndedTime").OneLine();
    readonly Label _firstHalfEndedTime = Ui.Text(TextStyle.Label, "", TextTone.Mist, name: "FirstHalfEndedTime").OneLine();
    readonly Label _currentRank = Ui.Text(TextStyle.Title, "", TextTone.OnDark, TextAlign.Left, "CurrentRank").Middle().OneLine();
    readonly Label _currentScore = Ui.Text(TextStyle.Title, "", TextTone.Gold, TextAlign.Right, "CurrentScore").Middle().OneLine();
    readonly Node _nextPhaseConditionArea = new("NextPhaseConditionArea");
    readonly Label _nextRewardScore = Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Center, "NextRewardScore").Middle().OneLine();
    readonly Node _eventEndMessage = new("EventEndMessage");
    readonly AsyncTextureLoader _nextAchievedScoreRewardImage = new(TextureFit.Contain, "NextRewardImage");
    readonly Label _nextAchievedScoreRewardScore = Ui.Text(TextStyle.Strong, "", TextTone.Gold, name: "NextRewardScore").OneLine();
    readonly Label _nextAchievedScoreRewardName = Ui.Text(TextStyle.Label, "", TextTone.OnDark, name: "NextRewardName").OneLine(ellipsis: true);
    readonly Label _missionCountText = Ui.Text(TextStyle.Mark, "", TextTone.OnDark, TextAlign.Center, "MissionCount").Middle();
    readonly Node _missionEncounterdObject = new("MissionEncountered");
    readonly Node _specialMissionEncounterdObject = new("SpecialMissionEncountered");
    readonly Label _eventLimitedStoryCount = Ui.Text(TextStyle.Mark, "", TextTone.OnDark, TextAlign.Center, "LimitedStoryCount").Middle();
    readonly Node _limitedStoryBadge = new("LimitedStoryBadge");
    readonly Node _rightLayoutButtons = new("RightLayoutButtons");
    readonly Node _leftLayoutButtons = new("LeftLayoutButtons");
    /// <summary>
    /// Index i holds the crest of phase i + 1. Show and ShownPhase both count on that order.
    /// </summary>
    readonly List<DecorationPicture> _currentRankingPhaseMarkButtons = [];
    readonly Node _rewardPhoto = new("Photo");

    public EventTopView() : base("EventTopView")
    {
        Fill();
        var veil = new Decoration("Veil") { Gradient = Gradient.Horizontal(Palette.Night.WithAlpha(0.72f), Palette.Night.WithAlpha(0)) }.Place(0, 0, 620, 640);
        var panel = new Node("InfoPanel").Place(PanelLeft, PanelTop, PanelWidth, 290);
        // RankButton has a property initializer, so it already exists here. The buttons without
        // one, such as TaskButton and LimitedStoryButton, must be assigned in this constructor
        // before they are placed or given children.
        var marks = RankButton.Place(PanelWidth - 96, 64, 80, 80);
        for (var phase = 1; phase <= EventMarks.PhaseCount; phase++)
        {
            // The crests all fill the same button and start hidden; Show turns on at most one of
            // them.
            var mark = new DecorationPicture(EventMarks.CrestSprite(phase, 80), "PhaseMark" + phase.ToString(CultureInfo.InvariantCulture)) { Active = false };
            marks.Add(mark.Fill());
            _currentRankingPhaseMarkButtons.Add(mark);
        }
        _nextPhaseConditionArea.Place(16, 154, PanelWidth - 32, 32).Add(
            new Decoration("Pill") { Radius = Box.Pill, Gradient = Palette.CoralAction, Shadows = Shadows.Button }.Fill(),
            _nextRewardScore.Fill(12, 0, 12, 0));
        _rewardPhoto.Clip = ClipMode.Rounded;
        _rewardPhoto.ClipRadius = Sizes.PhotoRadius;
        var rewardPhoto = _rewardPhoto.Place(16, 210, 64, 64);
        rewardPhoto.Add(new Decoration("Ground") { Color = Palette.Paper.WithAlpha(0.9f) }.Fill(), _nextAchievedScoreRewardImage.Fill(4, 4, 4, 4));
        TaskButton = Ui.Chip("イベント課題", 140, 36, "crest");
        panel.Add(
            new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, Shadows = Shadows.Panel }.Fill(),
            _eventEndedTime.Place(20, 14, PanelWidth - 40, 26),
            _firstHalfEndedTime.Place(20, 40, PanelWidth - 40, 20),
            TaskButton.Place(PanelWidth - 16 - 140, 16, 140, 36),
            new Decoration("Rule") { Color = Palette.Gold.WithAlpha(0.6f) }.Place(20, 66, PanelWidth - 40, 1.5f),
            Ui.Text(TextStyle.Heading, "現在の順位", TextTone.Gold, name: "RankCaption").Place(20, 76, 120, 18),
            _currentRank.Place(20, 94, 150, 44),
            Ui.Text(TextStyle.Heading, "イベントポイント", TextTone.Gold, TextAlign.Right, "ScoreCaption").Place(150, 76, 160, 18),
            _currentScore.Place(150, 94, 160, 44),
            marks,
            _nextPhaseConditionArea,
            Ui.Text(TextStyle.Heading, "次のポイント報酬", TextTone.Gold, name: "NextRewardCaption").Place(20, 192, 200, 16),
            rewardPhoto,
            _nextAchievedScoreRewardName.Place(92, 218, PanelWidth - 108, 22),
            _nextAchievedScoreRewardScore.Place(92, 244, PanelWidth - 108, 26));
        // Sits outside the panel but over the next-phase pill: the pill spans 236 + 154 = 390 to
        // 422, this plate 388 to 424. They do not clash because Show hides the pill whenever the
        // event has ended.
        _eventEndMessage.Place(PanelLeft + 16, PanelTop + 152, PanelWidth - 32, 36).Add(
            new Decoration("Plate") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 1.5f, BorderColor = Palette.Gold }.Fill(),
            Ui.Text(TextStyle.Strong, "このイベントは終了しました", TextTone.OnDark, TextAlign.Center, "EndText").Middle().Fill());
        _eventEndMessage.Active = false;

        RankingButton = Ui.Button("ランキング", ButtonKind.Primary, 236, 56);
        ScoreRewardButton = Ui.Button("ポイント報酬", ButtonKind.Secondary, 236, 48);
        LimitedStoryButton = Ui.Button("イベントストーリー", ButtonKind.Secondary, 236, 48);
        HelpButton = Ui.Chip("ルール", 120, 40, "info");
        // Sticks out of the 236 wide button on purpose: 206 + 34 = 240 puts it 4 past the right
        // edge, and -8 lifts it above the top.
        _limitedStoryBadge.Place(206, -8, 34, 26).Add(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.Badge, BorderWidth = 2, BorderColor = Palette.Paper }.Fill(),
            _eventLimitedStoryCount.Fill());
        LimitedStoryButton.Add(_limitedStoryBadge);
        // Both alerts take the same place at the top of the group, so Show must never activate the
        // two together.
        _missionEncounterdObject.Place(0, 0, 236, 40).Add(MissionButton.Fill().Add(
            new Decoration("Alert") { Radius = Box.Pill, Gradient = Palette.CoralAction }.Fill(),
            Ui.Text(TextStyle.Label, "お願いが発生中！", TextTone.OnDark, TextAlign.Center).Middle().Fill(0, 0, 40, 0),
            _missionCountText.Place(196, 0, 40, 40)));
        _specialMissionEncounterdObject.Place(0, 0, 236, 40).Add(SpecialMissionButton.Fill().Add(
            new Decoration("Alert") { Radius = Box.Pill, Gradient = Palette.GoldCoin, BorderWidth = 1.5f, BorderColor = Palette.Paper }.Fill(),
            Ui.Text(TextStyle.Label, "特別なお願いが発生中！", TextTone.Night, TextAlign.Center).Middle().Fill()));
        _missionEncounterdObject.Active = false;
        _specialMissionEncounterdObject.Active = false;
        // The alerts and the story button share this group and vanish with it. The score reward
        // and ranking buttons are added to the column itself, which is why they remain when the
        // group is hidden.
        _rightLayoutButtons.Place(0, 0, 236, 104).Add(_missionEncounterdObject, _specialMissionEncounterdObject, LimitedStoryButton.Place(0, 52, 236, 48));
        // Measured back from the right and bottom of a 1136 by 640 layout, less the Space.L
        // margin. The height of 228 is the last button's top, 172, plus its 56.
        var right = new Node("RightColumn").Place(1136 - Space.L - 236, 640 - Space.L - 228, 236, 228);
        right.Add(_rightLayoutButtons.Place(0, 0, 236, 104), ScoreRewardButton.Place(0, 114, 236, 48), RankingButton.Place(0, 172, 236, 56));
        QuestStartButton = Ui.Button("イベントクエスト", ButtonKind.Primary, 190, 48);
        MissionIndexButton = Ui.Button("ミッション一覧", ButtonKind.Secondary, 160, 48);
        // The second button ends at 202 + 160 = 362, the width PlaceQuestButtons gives the group;
        // change them together.
        _leftLayoutButtons.Add(QuestStartButton.Place(0, 0, 190, 48), MissionIndexButton.Place(202, 0, 160, 48));
        // Starts after the help button, which is 120 wide, with a gap of 12. A top that adds
        // something there can call PlaceQuestButtons again with another left edge.
        PlaceQuestButtons(PanelLeft + 132);
        Add(Ui.Night(), _eventTopImage.Fill(), veil,
            _eventLogoImage.Place(PanelLeft - 4, 70, 440, 160), panel, _eventEndMessage, right,
            HelpButton.Place(PanelLeft, 640 - Space.L - 40, 120, 40), _leftLayoutButtons);
    }

    /// <summary>The alert of the raids on foot leads to their list.</summary>
    public Button MissionButton { get; } = new("MissionButton");

    /// <summary>
    /// EventTopLinks does not wire this or MissionButton; the owning screen does.
    /// EventTopController gives both the same handler, which plays the tap sound itself before
    /// opening the mission list.
    /// </summary>
    public Button SpecialMissionButton { get; } = new("SpecialMissionButton");

    /// <summary>
    /// EventTopLinks adds its handlers to this and the other link buttons in its constructor, so a
    /// second links object on the same view would make each press act twice.
    /// </summary>
    public KitButton RankingButton { get; }

    /// <summary>The crest of the player's phase, which leads to the rankings.</summary>
    public SoundingButton RankButton { get; } = new("RankButton");

    /// <summary>The event's achievements.</summary>
    public GlassChip TaskButton { get; }

    /// <summary>
    /// Whether a score of 0 hides the crest (the creation top); the event top leaves the crests as the last answer
    /// with a score drew them.
    /// </summary>
    public bool HidesRankWithoutScore { get; init; }

    /// <summary>
    /// Whether the event's stories stay on offer after its end, without the mission alerts (the creation top's ended
    /// state); the event top puts the whole right-hand group away then.
    /// </summary>
    public bool KeepsStoriesAfterEnd { get; init; }

    /// <summary>Puts the quest and mission list buttons at <paramref name="left"/> on the bottom row, beside what a top adds there.</summary>
    public void PlaceQuestButtons(float left) => _leftLayoutButtons.Place(left, 640 - Space.L - 46, 362, 48);

    /// <summary>The event's quests: the quest index on the event's stage list.</summary>
    public KitButton QuestStartButton { get; }

    /// <summary>The list of the raid missions open to the player and finished.</summary>
    public KitButton MissionIndexButton { get; }

    public KitButton ScoreRewardButton { get; }

    public KitButton LimitedStoryButton { get; }

    public GlassChip HelpButton { get; }

    /// <summary>
    /// 0 until the first Show. The links read it at the moment of the press, not when they are
    /// built.
    /// </summary>
    public int EventId { get; private set; }

    public int StoryChapterId { get; private set; }

    public string? StoryChapterName { get; private set; }

    public string EventEndedText => _eventEndedTime.Text;

    public string FirstHalfEndedText => _firstHalfEndedTime.Text;

    public string RankText => _currentRank.Text;

    public string ScoreText => _currentScore.Text;

    /// <summary>
    /// Looks at the pill's flag first, since Show leaves the old text in the label when it hides
    /// the pill.
    /// </summary>
    public string NextPhaseText => _nextPhaseConditionArea.Active ? _nextRewardScore.Text : "";

    public string NextRewardName => _nextAchievedScoreRewardName.Text;

    public string NextRewardScore => _nextAchievedScoreRewardScore.Text;

    /// <summary>
    /// Null means the badge is hidden; its label is still written then.
    /// </summary>
    public string? LimitedStoryBadge => _limitedStoryBadge.Active ? _eventLimitedStoryCount.Text : null;

    public string MissionCountText => _missionCountText.Text;

    public bool RaidAlert => _missionEncounterdObject.Active;

    public bool SpecialRaidAlert => _specialMissionEncounterdObject.Active;

    public bool EndMessageShown => _eventEndMessage.Active;

    public bool RightButtonsShown => _rightLayoutButtons.Active;

    public string? TopImageCode => _eventTopImage.AssetCode;

    public string? LogoImageCode => _eventLogoImage.AssetCode;

    /// <summary>The phase whose crest shows; 0 when none does.</summary>
    public int ShownPhase => RankButton.Active ? _currentRankingPhaseMarkButtons.FindIndex(m => m.Active) + 1 : 0;

    /// <summary>
    /// Draws a whole answer over whatever the last one left. Two things may deliberately carry
    /// over: the crest, when the score is 0 and HidesRankWithoutScore is off, and the key picture
    /// and logo, when the event id is too low to load new ones.
    /// </summary>
    public void Show(TopsApi.IndexResponse response)
    {
        // The event is required: the "!" only quiets the compiler, and a null one throws on the
        // next line.
        var e = response.Event!;
        EventId = e.Id;
        _eventEndedTime.Text = "期日：" + EventUtil.Deadline(e.EndedAt) + "まで";
        // An answer without a first half (no chapter) leaves the line empty.
        _firstHalfEndedTime.Text = response.FirstHalfChapter is { } half ? "中間：" + EventUtil.Deadline(half.EndedAt) + "まで" : "";
        _currentRank.Text = EventUtil.GetRankText(response.EventRank, response.EventScore);
        _currentScore.Text = EventUtil.Points(response.EventScore);
        if (response.EventScore != 0)
        {
            var next = response.NextRankPhase;
            // The pattern is false for a null phase as well as for an id below 1, so either hides
            // the pill, as does an ended event.
            _nextPhaseConditionArea.Active = !response.EventEnded && next is { Id: >= 1 };
            // The "!" holds because the pill is only active when the pattern above has matched a
            // phase.
            if (_nextPhaseConditionArea.Active)
                _nextRewardScore.Text = next!.Name + "まであと" + EventUtil.Points(next.ReachPoint);
            RankButton.Active = true;
            // Phase 3 lights index 2 and puts out the rest. An id outside 1 to PhaseCount lights
            // none, though the button stays active; ShownPhase then gets -1 from FindIndex and
            // returns 0.
            for (var i = 0; i < _currentRankingPhaseMarkButtons.Count; i++)
                _currentRankingPhaseMarkButtons[i].Active = response.EventRankingPhaseId == i + 1;
        }
        else
        {
            _nextPhaseConditionArea.Active = false;
            // With the flag off the button is left untouched, so a view that has never had a score
            // shows no crest, and one that has keeps its last.
            if (HidesRankWithoutScore)
                RankButton.Active = false;
        }
        _eventEndMessage.Active = response.EventEnded;
        // A missing reward and a reward without content both take the else branch.
        if (response.NextScoreReward?.ViewContent is { } reward)
        {
            _rewardPhoto.Active = true;
            _nextAchievedScoreRewardImage.Load(reward.ImageAsset);
            // The amount is named only above 1: three of "A" read "A×3まで", a single one "Aまで".
            _nextAchievedScoreRewardName.Text = reward.DisplayName + (reward.Amount > 1 ? "×" + reward.Amount.ToString(CultureInfo.InvariantCulture) : "") + "まで";
            _nextAchievedScoreRewardScore.Text = "あと" + EventUtil.Points(response.NextScoreReward.ReachScore);
        }
        else
        {
            _nextAchievedScoreRewardImage.Load(null);
            // No reward, no empty frame for its picture.
            _rewardPhoto.Active = false;
            _nextAchievedScoreRewardName.Text = "次のポイント報酬はありません";
            _nextAchievedScoreRewardScore.Text = "";
        }
        // An answer without a story counts as nothing unread, which hides the badge.
        var unread = response.Story?.UnlockedAndUnreadCount ?? 0;
        _limitedStoryBadge.Active = unread > 0;
        _eventLimitedStoryCount.Text = EventUtil.Count(unread);
        var alerts = !response.EventEnded;
        // A special raid outranks the ordinary ones: with one special and three ordinary raids
        // only the special alert shows, with no special and three ordinary only the counted one.
        // After the event's end neither shows.
        _missionEncounterdObject.Active = alerts && !response.ActiveSpecialRaidMissionExists && response.ActiveRaidMissionCount > 0;
        _specialMissionEncounterdObject.Active = alerts && response.ActiveSpecialRaidMissionExists;
        _missionCountText.Text = EventUtil.Count(response.ActiveRaidMissionCount, emptyBelowOne: true);
        // The key picture needs an id of at least 1, the logo one of at least 4: event 2 loads the
        // picture alone, event 4 both. Below a limit the loader is not touched.
        if (e.Id >= 1)
            _eventTopImage.Load(Event.GetTopImageAsset(e.Id));
        if (e.Id >= 4)
            _eventLogoImage.Load(Event.GetLogoImageAsset(e.Id));
        // With KeepsStoriesAfterEnd the group survives the end, but both alerts are already off by
        // then, so the story button is what remains in it.
        _rightLayoutButtons.Active = !response.EventEnded || KeepsStoriesAfterEnd;
        // No flag keeps these: quests and the mission list go as soon as the event has ended.
        _leftLayoutButtons.Active = !response.EventEnded;
        // Reset to 0 and null when the answer has no story, so the story link does not open with
        // the chapter of an earlier answer.
        StoryChapterId = response.Story?.ChapterId ?? 0;
        StoryChapterName = response.Story?.ChapterName;
    }
}
