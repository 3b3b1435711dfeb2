using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// Reading and unlocking. Reading a story hands out its script, marks it read, unlocks the next one and may clear
/// an achievement; a locked story is refused unless its chapter is the recommended one. A sub-story ticket unlocks
/// one locked ticket story, from the time the story names, and is spent.
/// </summary>
public sealed class StoryReading : IApiFeature
{
    public const string LockedMessage = "このストーリーはまだ解放されていません";

    public void Register(ApiRoutes routes)
    {
        routes.Add("stories/read_script", ReadScript);
        routes.Add("stories/unlock_sub_story_by_item", UnlockByItem);
    }

    static void ReadScript(ApiContext c)
    {
        var m = c.Master;
        var story = m.Stories.GetValueOrDefault(c.Int("story_id")) ?? throw ApiContext.Refuse("ストーリーが見つかりません");
        var id = MasterData.Id(story);
        if (StoryStates.Get(c, id) == StoryStates.Locked && !StoryRules.InRecommendedChapter(m, story))
            throw ApiContext.Refuse(LockedMessage);
        var script = m.StoryScript(id) ?? throw ApiContext.Refuse("ストーリーのデータがありません");

        StoryStates.Set(c, id, StoryStates.Read);
        c.Account.LastReadStoryId = id;
        c.Changed();
        if (StoryRules.NextStory(m, id) is { } next)
            c.Grants.UnlockStory(next);
        Achievements.CheckStories(c, story);

        c.Answer["script"] = script.Script;
        c.Answer["writer_name"] = StoryRules.WriterName(script.WriterId);
        c.Answer["user_modification"] = c.Grants.Report();
    }

    static void UnlockByItem(ApiContext c)
    {
        var story = c.Master.Stories.GetValueOrDefault(c.Int("story_id")) ?? throw ApiContext.Refuse("ストーリーが見つかりません");
        if (c.Int("item_id") != StoryRules.TicketItemId || !story.Flag("usable_substory_ticket"))
            throw ApiContext.Refuse("このアイテムではこのストーリーを解放できません");
        if (DateTimeOffset.TryParse(story.Text("usable_substory_ticket_began_at"), CultureInfo.InvariantCulture, DateTimeStyles.None, out var began) && began > c.Now)
            throw ApiContext.Refuse("このストーリーはまだチケットで解放できません");
        if (StoryStates.Get(c, MasterData.Id(story)) != StoryStates.Locked)
            throw ApiContext.Refuse("このストーリーはすでに解放されています");
        if (UserItems.Amount(c, StoryRules.TicketItemId) < 1)
            throw ApiContext.Refuse("サブストーリーチケットが足りません");
        c.Grants.AddItem(StoryRules.TicketItemId, -1);
        c.Grants.UnlockStory(MasterData.Id(story));
        c.Answer["user_modification"] = c.Grants.Report();
        c.Answer["unlock_sub_story_user_item"] = UserItems.ToWire(c, StoryRules.TicketItemId);
    }
}
