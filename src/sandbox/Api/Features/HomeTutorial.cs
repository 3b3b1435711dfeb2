using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The end of the home tutorial's first stretch: the favourite student's first love story, unlocked and handed over
/// whole to be read at once. Reading it ends the player's tutorial at home, as no later stretch is played yet.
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
        var story = c.Master.Stories.Values
            .Where(s => s.Int("character_id") == characterId && s.Int("type_id") == 3)
            .OrderBy(s => s.Int("order_num")).ThenBy(MasterData.Id)
            .FirstOrDefault() ?? throw ApiContext.Refuse("ストーリーが見つかりません");
        var id = MasterData.Id(story);
        var script = c.Master.StoryScript(id) ?? throw ApiContext.Refuse("ストーリーが見つかりません");
        c.Grants.UnlockStory(id);
        c.Account.GameStatus = Account.GameStatusPlay;
        c.Changed();
        c.Answer["story_json"] = script.Script;
        c.Answer["story_title"] = story.Text("title") ?? "";
        c.Answer["story_sub_title"] = story.Text("sub_title") ?? "";
        c.Answer["writer_name"] = StoryRules.WriterName(script.WriterId);
        c.Answer["user_modification"] = c.Grants.Report();
    }
}
