/*
 * Fetches the quest overview: main, challenge and event quests, with stages, the current event and
 * cleared social achievements. Cleared statuses arrive in a map apart from the quests, so
 * AfterInitialize reads that map first and then writes a status into each quest. Lists read as
 * optional may be null, which differs from an empty list.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Quests;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(bool wantClearedAchievement)
        : base(MethodType.GET, "quests") =>
        Parameter.Set("want_cleared_achievement", wantClearedAchievement);
}

public sealed class IndexResponse : ServerResponse
{
    public static new class ValueKey
    {
        public const string Stages = "stages";
        public const string QuestIdClearedStatusMap = "quest_id_cleared_status_map";
        public const string MainQuests = "main_quests";
        public const string ChallengeQuests = "challenge_quests";
        public const string EventQuests = "event_quests";
        public const string LastStartedQuestStageId = "last_started_quest_stage_id";
        public const string CurrentEvent = "current_event";
        public const string ClearedSocialAchievements = "cleared_social_achievements";
        public const string NextUnpublishedStageId = "next_unpublished_stage_id";
    }

    public List<QuestStage>? Stages { get; private set; }

    /// <summary>Each with its cleared status; null when the answer has no main quests.</summary>
    public List<Quest>? MainQuests { get; private set; }

    public List<Quest>? ChallengeQuests { get; private set; }

    /// <summary>
    /// The first of the event quests in the answer, or null when the list is absent or empty.
    /// </summary>
    public Quest? EventQuest { get; private set; }

    public int LastStartedQuestStageId { get; private set; }

    public Data.Records.Event? CurrentEvent { get; private set; }

    public List<SocialAchievement>? ClearedSocialAchievements { get; private set; }

    public int NextUnpublishedStageId { get; private set; }

    /// <summary>Every listed quest needs an entry in the cleared-status map.</summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Stages = OptionalRecords<QuestStage>(map, ValueKey.Stages);
        // Must come before the quest lists, because WithStatus reads this map for each quest.
        var statuses = IdMap(RequiredMap(map, ValueKey.QuestIdClearedStatusMap), value => (QuestStageClearedStatus)IntFromText(value));
        // Sets the status on the quest objects themselves and returns the same list, so calls can
        // be chained. A null list skips the loop and comes back as null.
        List<Quest>? WithStatus(List<Quest>? quests)
        {
            // With statuses for quests 1 and 2, a list of 1 and 3 sets quest 1 and then throws at
            // 3; properties assigned before that keep their new values.
            foreach (var quest in quests ?? [])
                quest.ClearedStatus = statuses.TryGetValue(quest.Id, out var status) ? status : throw new InvalidDataException("quest " + quest.Id + " has no cleared status");
            return quests;
        }
        MainQuests = WithStatus(OptionalRecords<Quest>(map, ValueKey.MainQuests));
        ChallengeQuests = WithStatus(OptionalRecords<Quest>(map, ValueKey.ChallengeQuests));
        // Statuses are set on the whole list before the first quest is taken, so a later event
        // quest without a status still fails the reading.
        EventQuest = WithStatus(OptionalRecords<Quest>(map, ValueKey.EventQuests))?.FirstOrDefault();
        LastStartedQuestStageId = map.GetValue<int>(ValueKey.LastStartedQuestStageId);
        CurrentEvent = Record<Data.Records.Event>(map, ValueKey.CurrentEvent);
        ClearedSocialAchievements = OptionalRecords<SocialAchievement>(map, ValueKey.ClearedSocialAchievements);
        NextUnpublishedStageId = map.GetValue<int>(ValueKey.NextUnpublishedStageId);
    }
}
