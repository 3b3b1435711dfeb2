/*
 * Records a quest stage the user has cleared, with the completed tasks and defeated missions. The
 * base class reads both id lists raw and then calls AfterInitialize, where the derived class
 * converts the completed-task list to integers.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserClearedQuestStageBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string QuestStageId = "quest_stage_id";
        public const string CompletedTaskIdsBase = "completed_task_ids";
        public const string DefeatedMissionIdsBase = "defeated_mission_ids";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int QuestStageId { get; set; }
    public List<object?> CompletedTaskIdsBase { get; set; } = [];
    /// <summary>
    /// Stays in raw form; only the completed-task list gets a typed copy.
    /// </summary>
    public List<object?> DefeatedMissionIdsBase { get; set; } = [];
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        QuestStageId = dictionary.GetValue<int>(ValueKey.QuestStageId);
        CompletedTaskIdsBase = dictionary.GetList<object?>(ValueKey.CompletedTaskIdsBase);
        DefeatedMissionIdsBase = dictionary.GetList<object?>(ValueKey.DefeatedMissionIdsBase);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        // Has to follow the list assignments, since the override in UserClearedQuestStage reads
        // CompletedTaskIdsBase.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserClearedQuestStage : UserClearedQuestStageBase
{
    /// <summary>
    /// Set only by AfterInitialize, so it is empty before Initialize and does not follow a later
    /// change to the raw list.
    /// </summary>
    public List<int> CompletedTaskIds { get; private set; } = [];

    /// <summary>
    /// Builds a new list on each Initialize, one integer per raw entry in the same order.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        CompletedTaskIds = [.. CompletedTaskIdsBase.Select(DictionaryExtentions.Cast<int>)];
}
