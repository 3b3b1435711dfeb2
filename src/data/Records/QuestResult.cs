/*
 * Reads what a finished quest session brought: changes to the user, tasks, rewards, achievement
 * progress and the screen to open next. Initialize does the work in one pass, turning nested maps
 * into entities with ConvertTo and nested lists with ConvertToList. Several lists stay null when
 * the server leaves them out, so a reader can tell "not sent" from "sent but empty". The next
 * screen is held as a type name with its parameters; opening it is left to the result screens.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Views;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>The outcome of a whole quest session; the result screens open the screen it names, if it is one of ours, else the quest index.</summary>
public class QuestResult : Entity
{
    public abstract class ValueKey
    {
        public const string UserModification = "user_modification";
        public const string UserClearedQuestStage = "user_cleared_quest_stage";
        public const string Tasks = "tasks";
        public const string TensionRewardContents = "tension_reward_contents";
        public const string DropItemContents = "drop_item_contents";
        public const string CampaignCollectionContents = "campaign_collection_contents";
        public const string FirstClearContent = "first_clear_content";
        public const string FirstClear = "first_clear";
        public const string ClearedNowTaskIds = "cleared_now_task_ids";
        public const string IosAchievementId = "ios_achievement_id";
        public const string AndroidAchievementId = "android_achievement_id";
        public const string AchievementProgress = "achievement_progress";
        public const string NextControllerType = "next_controller_type";
        public const string NextControllerParameter = "next_controller_parameter";
        public const string ViewCurrentEventScore = "view_current_event_score";
    }

    public UserModification? UserModification { get; set; }
    public UserClearedQuestStage? UserClearedQuestStage { get; set; }
    /// <summary>
    /// Null when the map has no such key; an entry may be null too, so both levels need a test.
    /// </summary>
    public List<ViewQuestTask?>? Tasks { get; set; }
    /// <summary>
    /// Null means the result carried no such rewards, which differs from an empty list; the two
    /// lists below follow the same rule.
    /// </summary>
    public List<ViewContent?>? TensionRewardContents { get; set; }
    public List<ViewContent?>? DropItemContents { get; set; }
    public List<ViewContent?>? CampaignCollectionContents { get; set; }
    public ViewContent? FirstClearContent { get; set; }
    public bool FirstClear { get; set; }
    /// <summary>
    /// Starts as an empty list and is declared non-null, unlike the content lists above.
    /// </summary>
    public List<int> ClearedNowTaskIds { get; set; } = [];
    public string? IosAchievementId { get; set; }
    public string? AndroidAchievementId { get; set; }
    public float AchievementProgress { get; set; }
    /// <summary>
    /// May be null; it pairs with NextControllerParameter, so the two should be read together.
    /// </summary>
    public string? NextControllerType { get; set; }
    /// <summary>The parameters of the next screen: a copy of the decoded map, empty when absent or null; never null.</summary>
    public OrderedDictionary<string, object?> NextControllerParameter { get; set; } = [];
    public ViewCurrentEventScore? ViewCurrentEventScore { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // The untyped GetValue passes the raw nested value on, and ConvertTo makes the entity from
        // it. The property is nullable, so callers must test it.
        UserModification = ConvertTo<UserModification>(dictionary.GetValue(ValueKey.UserModification));
        UserClearedQuestStage = ConvertTo<UserClearedQuestStage>(dictionary.GetValue(ValueKey.UserClearedQuestStage));
        // Asks merely whether the key is there, so a key that holds null still goes to
        // ConvertToList. The three lists below ask HasValue instead; keep this difference in mind
        // before making them alike.
        Tasks = dictionary.ContainsKey(ValueKey.Tasks) ? ConvertToList<ViewQuestTask>(dictionary.GetValue(ValueKey.Tasks)) : null;
        TensionRewardContents = dictionary.HasValue(ValueKey.TensionRewardContents) ? ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.TensionRewardContents)) : null;
        DropItemContents = dictionary.HasValue(ValueKey.DropItemContents) ? ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.DropItemContents)) : null;
        CampaignCollectionContents = dictionary.HasValue(ValueKey.CampaignCollectionContents) ? ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.CampaignCollectionContents)) : null;
        FirstClearContent = ConvertTo<ViewContent>(dictionary.GetValue(ValueKey.FirstClearContent));
        FirstClear = dictionary.GetValue<bool>(ValueKey.FirstClear);
        ClearedNowTaskIds = dictionary.GetList<int>(ValueKey.ClearedNowTaskIds);
        IosAchievementId = dictionary.GetValue<string>(ValueKey.IosAchievementId);
        AndroidAchievementId = dictionary.GetValue<string>(ValueKey.AndroidAchievementId);
        AchievementProgress = dictionary.GetValue<float>(ValueKey.AchievementProgress);
        NextControllerType = dictionary.GetValue<string>(ValueKey.NextControllerType);
        // The copy lets the next screen's parameters be added to or removed without touching the
        // decoded map. It is shallow: nested maps and lists are still shared with the source.
        NextControllerParameter = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.NextControllerParameter) is { } next
            ? new OrderedDictionary<string, object?>(next) : [];
        ViewCurrentEventScore = ConvertTo<ViewCurrentEventScore>(dictionary.GetValue(ValueKey.ViewCurrentEventScore));
    }
}
