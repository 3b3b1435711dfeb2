/*
 * Fills a player's achievement record from a string-keyed dictionary. Initialize stores the two id
 * lists untyped, then calls AfterInitialize, where UserAchievement converts them into sets of int
 * for quick membership tests.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserAchievementBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string UnlockableIdsBase = "unlockable_ids";
        public const string UnlockedIdsBase = "unlocked_ids";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    /// <summary>
    /// The source of UnlockableIds. Changing this list after Initialize does not update the set.
    /// </summary>
    public List<object?> UnlockableIdsBase { get; set; } = [];
    public List<object?> UnlockedIdsBase { get; set; } = [];
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        UnlockableIdsBase = dictionary.GetList<object?>(ValueKey.UnlockableIdsBase);
        UnlockedIdsBase = dictionary.GetList<object?>(ValueKey.UnlockedIdsBase);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserAchievement : UserAchievementBase
{
    public HashSet<int> UnlockableIds { get; private set; } = [];
    public HashSet<int> UnlockedIds { get; private set; } = [];

    /// <summary>
    /// Reads the base lists, so it depends on Initialize having assigned them first. It builds new
    /// sets on each run; a caller still holding an earlier set keeps the old contents.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary)
    {
        // Each element is converted to int and duplicates collapse: 3, 3, 5 gives a set of 3 and
        // 5.
        UnlockableIds = [.. UnlockableIdsBase.Select(DictionaryExtentions.Cast<int>)];
        UnlockedIds = [.. UnlockedIdsBase.Select(DictionaryExtentions.Cast<int>)];
    }
}
