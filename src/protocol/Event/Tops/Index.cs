/*
 * Fetches an event's top screen, for a given event or with no event named. The response reads the
 * event and chapters first and rejects an answer whose chapters don't fit together, then the
 * player's standing, and groups related values into small parameter objects. Some of those objects
 * reuse values read earlier, so the order inside AfterInitialize matters. The crafting response
 * derives from this one and runs the same reading on its own answer.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.Tops;

public sealed class IndexRequest : ServerRequest
{
    /// <summary>
    /// Sends no event id, leaving the choice of event to the server.
    /// </summary>
    public IndexRequest()
        : base(MethodType.GET, "event/tops/")
    {
    }

    /// <summary>
    /// Chains to the constructor above for the method and path, then adds the id.
    /// </summary>
    public IndexRequest(int eventId)
        : this() =>
        Parameter.Set("event_id", eventId);
}

/// <summary>The event top: the event and its chapters, the player's standing, the popups to show, and the creation lists.</summary>
public class IndexResponse : ServerResponse
{
    public Data.Records.Event? Event { get; private set; }
    public EventChapter? CurrentChapter { get; private set; }
    public EventChapter? FirstHalfChapter { get; private set; }
    /// <summary>
    /// Computed on each access from the two chapters, and false when there is no current chapter.
    /// With current chapter 12 and first-half chapter 12 it is true; with current chapter 13 it is
    /// false.
    /// </summary>
    public bool InFirstHalfChapter => CurrentChapter is not null && CurrentChapter.Id == FirstHalfChapter?.Id;
    public int EventScore { get; private set; }
    public int EventRank { get; private set; }
    public int EventRankingPhaseId { get; private set; }
    /// <summary>
    /// Null until the answer is read; afterwards an object is present even if its name is null. The
    /// same holds for the other parameter objects.
    /// </summary>
    public NextRankPhaseParameter? NextRankPhase { get; private set; }
    public NextScoreRewardParameter? NextScoreReward { get; private set; }
    public bool EventEnded { get; private set; }
    public int ActiveRaidMissionCount { get; private set; }
    public bool ActiveSpecialRaidMissionExists { get; private set; }
    public List<ViewContent> EventScoreContents { get; private set; } = [];
    public int RulePageCount { get; private set; }
    public UserModification? UserModification { get; private set; }
    public RankPhaseUpAnimationParameter? RankPhaseUpAnimation { get; private set; }
    public EventStoryParameter? Story { get; private set; }
    public RankingRewardParameter? HalfReward { get; private set; }
    public RankingRewardParameter? FinalReward { get; private set; }

    /// <summary>The four creation lists are null when the answer has none.</summary>
    public List<EventCreationsItem>? CreationItems { get; private set; }
    public List<EventCreationsDeliverable>? Deliverables { get; private set; }
    public List<UserItem>? UserCreationItems { get; private set; }
    public List<UserEventDeliverable>? UserDeliverables { get; private set; }

    /// <summary>The event is required, and a current chapter needs its first-half chapter.</summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // Read first and required, so the story parameter below can use Event without a null
        // check.
        Event = RequiredRecord<Data.Records.Event>(map, "event");
        CurrentChapter = Record<EventChapter>(map, "chapter");
        FirstHalfChapter = Record<EventChapter>(map, "first_half_chapter");
        // The reverse is accepted: a first-half chapter without a current one passes, and
        // InFirstHalfChapter is then false.
        if (CurrentChapter is not null && FirstHalfChapter is null)
            throw new InvalidDataException("a chapter without its first half");
        EventScore = map.GetValue<int>("event_score");
        EventRank = map.GetValue<int>("event_rank");
        EventRankingPhaseId = map.GetValue<int>("event_ranking_phase_id");
        NextRankPhase = new NextRankPhaseParameter(map.GetValue<int>("next_ranking_phase_id"), map.GetValue<string?>("next_ranking_phase_name"),
            map.GetValue<int>("remaining_score_to_next_ranking_phase"));
        NextScoreReward = new NextScoreRewardParameter(Record<ViewContent>(map, "next_achieved_score_reward_content"),
            map.GetValue<int>("remaining_score_pt_to_next_achieved_score_reward"));
        EventEnded = map.GetValue<bool>("event_ended");
        ActiveRaidMissionCount = map.GetValue<int>("active_raid_mission_count");
        ActiveSpecialRaidMissionExists = map.GetValue<bool>("active_special_raid_mission_exists");
        EventScoreContents = Records<ViewContent>(map, "event_score_contents");
        RulePageCount = map.GetValue<int>("rule_page_count");
        // The modification is read only if its key is present, so UserModification stays null for
        // an answer that changes nothing.
        if (map.ContainsKey("user_modification"))
            UserModification = Modification(map);
        // The phase after the promotion is the current EventRankingPhaseId, which therefore has to
        // be read before this line; the answer supplies only the phase before it.
        RankPhaseUpAnimation = new RankPhaseUpAnimationParameter(map.GetValue<bool>("showable_phase_up"), map.GetValue<int>("phase_up_previous_phase_id"), EventRankingPhaseId);
        // The chapter id comes from the event record, while the name and count come from the
        // answer map.
        Story = new EventStoryParameter(Event.StoryChapterId, map.GetValue<string?>("story_chapter_name"), map.GetValue<int>("limted_story_unlocked_and_unread_count"));
        // Both rewards share one reader and differ by key prefix: here "rank" becomes
        // "final_first_half_rank", and on the next line "final_rank".
        HalfReward = RankingReward(map, "final_first_half_");
        FinalReward = RankingReward(map, "final_");
        // These four lists keep absent apart from empty, so check for null before enumerating
        // them.
        CreationItems = OptionalRecords<EventCreationsItem>(map, "creation_items");
        Deliverables = OptionalRecords<EventCreationsDeliverable>(map, "deliverables");
        UserCreationItems = OptionalRecords<UserItem>(map, "user_creation_items");
        UserDeliverables = OptionalRecords<UserEventDeliverable>(map, "user_deliverables");
    }

    /// <summary>The popup shows only when the reward key decodes to a reward record.</summary>
    static RankingRewardParameter RankingReward(IDictionary<string, object?> map, string prefix) =>
        new(Record<EventPhasedRankingReward>(map, prefix + "ranking_reward") is not null,
            map.GetValue<int>(prefix + "rank"),
            map.GetValue<int>(prefix + "ranking_phase_id"),
            map.GetValue<string?>(prefix + "ranking_phase_name"),
            Records<ViewContent>(map, prefix + "ranking_reward_view_contents"));
}
