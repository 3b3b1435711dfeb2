using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The end of the home tutorial's first stretch: the favourite student's first love story, unlocked and handed over
/// whole to be read at once. The tutorial goes on at home with the gacha.
/// </summary>
public sealed class HomeTutorial : IApiFeature
{
    /// <summary>The gift the tutorial hands over for the room's gift window: one beach bouquet.</summary>
    public const int GiftItemId = 502;

    public void Register(ApiRoutes routes) => routes.Add("tutorials/get_love_story", LoveStory);

    static void LoveStory(ApiContext c)
    {
        if (c.Account.GameStatus >= Account.GameStatusPlay)
            throw ApiContext.Refuse("チュートリアルは終了しています");
        var characterId = HomeState.Load(c).CharacterId;
        // A student whose love stories are not written yet hands over the school's first one, so the stretch always ends in a story.
        var loveStories = c.Master.Stories.Values.Where(s => s.Int("type_id") == 3 && c.Master.StoryScript(MasterData.Id(s)) is not null)
            .OrderBy(s => s.Int("order_num")).ThenBy(MasterData.Id).ToList();
        var story = loveStories.FirstOrDefault(s => s.Int("character_id") == characterId) ?? loveStories.FirstOrDefault()
            ?? throw ApiContext.Refuse("ストーリーが見つかりません");
        var id = MasterData.Id(story);
        var script = c.Master.StoryScript(id) ?? throw ApiContext.Refuse("ストーリーが見つかりません");
        c.Grants.UnlockStory(id);
        c.Answer["story_json"] = script.Script;
        c.Answer["story_title"] = story.Text("title") ?? "";
        c.Answer["story_sub_title"] = story.Text("sub_title") ?? "";
        c.Answer["writer_name"] = StoryRules.WriterName(script.WriterId);
        c.Answer["user_modification"] = c.Grants.Report();
    }
}
