/*
 * Fetches the stage selection of one quest: cleared stages, per-stage statuses and chapter texts,
 * characters, tasks, progress and event standing. The two maps are keyed by stage id, so a caller
 * combines them by looking up the same id in both.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Quests;

public sealed class GetSelectStageRequest : ServerRequest
{
    public GetSelectStageRequest(int questId)
        : base(MethodType.GET, "quests/get_select_stage") =>
        Parameter.Set("quest_id", questId);
}

public sealed class GetSelectStageResponse : ServerResponse
{
    public List<UserClearedQuestStage> UserClearedQuestStage { get; private set; } = [];

    /// <summary>
    /// Look up with TryGetValue unless the stage id is known to be listed, as the reader does not
    /// compare this map with the other lists.
    /// </summary>
    public OrderedDictionary<int, QuestStageClearedStatus> StageIdClearedStatusMap { get; private set; } = [];

    public OrderedDictionary<int, string> StageIdRelatedChapterTextMap { get; private set; } = [];

    public List<Character> Characters { get; private set; } = [];

    public List<QuestTask> Tasks { get; private set; } = [];

    public float StagesProgress { get; private set; }

    public float TasksProgress { get; private set; }

    public int EventRanking { get; private set; }

    public int EventPt { get; private set; }

    public bool EventJoinable { get; private set; }

    public int EventRankingPhaseId { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        UserClearedQuestStage = Records<UserClearedQuestStage>(map, "cleared_quest_stages");
        // Each value passes through IntFromText and is then cast to the status enum, so the text 1
        // becomes the status numbered 1. The cast does not reject numbers without a defined
        // member.
        StageIdClearedStatusMap = IdMap(RequiredMap(map, "stage_id_cleared_status_map"), value => (QuestStageClearedStatus)IntFromText(value));
        StageIdRelatedChapterTextMap = RequiredTextMap(map, "stage_id_related_chapter_text_map");
        Characters = Records<Character>(map, "characters");
        Tasks = Records<QuestTask>(map, "tasks");
        StagesProgress = map.GetValue<float>("stages_progress");
        TasksProgress = map.GetValue<float>("tasks_progress");
        EventRanking = map.GetValue<int>("event_ranking");
        EventPt = map.GetValue<int>("event_pt");
        EventJoinable = map.GetValue<bool>("event_joinable");
        EventRankingPhaseId = map.GetValue<int>("event_ranking_phase_id");
    }
}
