using Sorvell.Sandbox.Api.Features;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api;

/// <summary>
/// Grants things to the player within the request's transaction and keeps what it granted, so that the answer's
/// "user_modification" reports exactly that: unlocked stories, cleared achievements (with their rewards granted
/// here too), items and currency.
/// </summary>
public sealed class Grants(ApiContext context)
{
    readonly List<object?> _unlocked = [];
    readonly List<object?> _cleared = [];

    public bool Any => _unlocked.Count > 0 || _cleared.Count > 0;

    /// <summary>Unlocks a locked story (and the stories grouped with it); true when something was unlocked.</summary>
    public bool UnlockStory(int storyId)
    {
        if (!context.Master.Stories.TryGetValue(storyId, out var story) || StoryStates.Get(context, storyId) != StoryStates.Locked)
            return false;
        StoryStates.Set(context, storyId, StoryStates.Unread);
        _unlocked.Add(story.Copy());
        if (story.Value("group_story_ids") is List<object?> group)
            foreach (var other in group)
                if (other is long id && id != storyId)
                    UnlockStory((int)id);
        return true;
    }

    public void AddItem(int itemId, int amount) => UserItems.Add(context, itemId, amount);

    public void AddCredit(int amount)
    {
        context.Account.Credit = Math.Max(0, context.Account.Credit + amount);
        context.Changed();
    }

    public void AddCardExpPt(int amount)
    {
        context.Account.CardExpPt = Math.Max(0, context.Account.CardExpPt + amount);
        context.Changed();
    }

    /// <summary>Clears an achievement once and grants its reward; true when it was cleared now.</summary>
    public bool ClearAchievement(SandboxAchievement achievement)
    {
        if (UserAchievements.Has(context, achievement.Id))
            return false;
        UserAchievements.Add(context, achievement.Id);
        if (achievement.RewardItemId > 0)
            AddItem(achievement.RewardItemId, achievement.RewardAmount);
        _cleared.Add(achievement.ToClearWire(context));
        return true;
    }

    /// <summary>The change report of this request.</summary>
    public OrderedDictionary<string, object?> Report() => new()
    {
        ["card_diffs"] = new List<object?>(),
        ["character_diffs"] = new List<object?>(),
        ["unlocked_stories"] = _unlocked,
        ["clear_achievements"] = _cleared,
        ["previous_user_level"] = context.Account.Level,
        ["previous_user_total_exp"] = context.Account.Exp,
        ["current_user_total_exp"] = context.Account.Exp,
    };
}
