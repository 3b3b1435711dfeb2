using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>An achievement of the sandbox's own: its name, trophy and reward.</summary>
public sealed class SandboxAchievement
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required string Description { get; init; }
    public required string TrophyName { get; init; }
    public int RewardItemId { get; init; }
    public int RewardAmount { get; init; }
    public string? Next { get; init; }

    /// <summary>The "clear_achievements" entry of a change report.</summary>
    public OrderedDictionary<string, object?> ToClearWire(ApiContext c) => new()
    {
        ["achievement"] = new OrderedDictionary<string, object?>
        {
            ["id"] = Id,
            ["type"] = "story",
            ["name"] = Name,
            ["description"] = Description,
            ["group"] = 1,
            ["level"] = 1,
            ["condition_map"] = new OrderedDictionary<string, object?>(),
            ["content_map"] = new OrderedDictionary<string, object?> { ["item_id"] = RewardItemId, ["amount"] = RewardAmount },
            ["link_scene_controller_name"] = null,
            ["created_at"] = StoryRules.MasterSince,
            ["updated_at"] = StoryRules.MasterSince,
            ["category"] = 1,
            ["event_id"] = 0,
            ["kind"] = 1,
            ["trophy_id"] = Id,
            ["condition_hash"] = "",
        },
        ["content"] = new OrderedDictionary<string, object?>
        {
            ["image_asset"] = new OrderedDictionary<string, object?> { ["code"] = "web:res/images/item/frame/content/" + RewardItemId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg" },
            ["display_name"] = "サブストーリーチケット",
            ["amount"] = RewardAmount,
            ["amount_with_suffix"] = "×" + RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["description"] = Description,
        },
        ["trophy_name"] = TrophyName,
        ["trophy_asset_code"] = "images/trophy/" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png",
        ["next_achievement_name"] = Next,
        ["is_bluk"] = false,
    };
}

/// <summary>The story achievements: the first story read, the first chapter read through, ten stories read.</summary>
public static class Achievements
{
    public static readonly SandboxAchievement FirstStory = new()
    {
        Id = 1,
        Name = "はじめの一話",
        Description = "ストーリーを1話読む",
        TrophyName = "しおり",
        RewardItemId = StoryRules.TicketItemId,
        RewardAmount = 1,
        Next = "ひとつの章",
    };

    public static readonly SandboxAchievement FirstChapter = new()
    {
        Id = 2,
        Name = "ひとつの章",
        Description = "ひとつのチャプターを読み終える",
        TrophyName = "ブックカバー",
        RewardItemId = StoryRules.TicketItemId,
        RewardAmount = 1,
        Next = "十話の旅",
    };

    public static readonly SandboxAchievement TenStories = new()
    {
        Id = 3,
        Name = "十話の旅",
        Description = "ストーリーを10話読む",
        TrophyName = "本棚",
        RewardItemId = StoryRules.TicketItemId,
        RewardAmount = 2,
    };

    public static readonly SandboxAchievement[] All = [FirstStory, FirstChapter, TenStories];

    /// <summary>Clears what reading <paramref name="story"/> (already marked read) achieves.</summary>
    public static void CheckStories(ApiContext c, Tree story)
    {
        var states = StoryStates.All(c);
        var read = states.Count(s => s.Value == StoryStates.Read);
        if (read >= 1)
            c.Grants.ClearAchievement(FirstStory);
        // Stories outside any chapter are no chapter to read through.
        var chapterId = story.Int("chapter_id");
        var chapter = c.Master.Chapters.ContainsKey(chapterId) ? c.Master.ChapterStories(chapterId) : [];
        if (chapter.Count > 0 && chapter.All(s => states.GetValueOrDefault(MasterData.Id(s)) == StoryStates.Read))
            c.Grants.ClearAchievement(FirstChapter);
        if (read >= 10)
            c.Grants.ClearAchievement(TenStories);
    }
}
