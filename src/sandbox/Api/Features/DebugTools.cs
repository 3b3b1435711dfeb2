using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// What the debug menu and the sample screens call: grant test data, forget this client, reset the player's lists,
/// end the tutorial, seed the draws, list and fetch story scripts by path (only paths from the list are served), and name the debug
/// model storage with its one version.
/// </summary>
public sealed class DebugTools : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("debug/lists/add_data", AddData);
        // The installation lets go of its account: its next request starts a new one (its id and secret stay valid).
        routes.Add("debug/login/delete_client_id", c => SandboxDb.Exec(c.Db, c.Tx, "UPDATE clients SET user_id = NULL WHERE client = $c", ("$c", c.Client)));
        routes.Add("debug/lists/reset", Reset);
        // The player's draws follow this seed from now on, so a draw can be shown again card for card.
        routes.Add("debug/gachas/seed", c => GachaRules.Seed(c, c.Int("seed")));
        routes.Add("debug/lists/skip", c =>
        {
            // A tutorial skipped in its quest leaves no session of it: the quest's entry would lead back into its course.
            if (TutorialRoad.InTutorial(c))
                TutorialRoad.DropSession(c);
            c.Account.GameStatus = Account.GameStatusPlay;
            c.Account.TutorialId = TutorialRoad.Finished;
            c.Changed();
        });
        routes.Add("debug/stories", c => c.Answer["story_file_paths"] = StoryPaths(c.Master).Keys.Select(p => (object?)p).ToList());
        routes.Add("debug/stories/get_story", c =>
        {
            if (!StoryPaths(c.Master).TryGetValue(c.Text("story_file_path"), out var id) || c.Master.StoryScript(id) is not { } script)
                throw ApiContext.Refuse("ストーリーが見つかりません");
            c.Answer["story_json"] = script.Script;
        });
        routes.Add("debug/puppet/get_s3_info", c =>
        {
            c.Answer["base_url"] = c.BaseUrl.TrimEnd('/') + DebugPuppetStorage.Route;
            c.Answer["versions"] = new List<object?> { c.Master.DebugPuppets.Version };
        });
    }

    /// <summary>"main/3.json" and the like, by story type, to the story id.</summary>
    static OrderedDictionary<string, int> StoryPaths(MasterData m)
    {
        var result = new OrderedDictionary<string, int>();
        foreach (var (id, story) in m.Stories)
        {
            var folder = story.Int("type_id") switch { 1 => "main", 2 => "sub", 3 => "love", _ => "other" };
            result[folder + "/" + id.ToString(CultureInfo.InvariantCulture) + ".json"] = id;
        }
        return result;
    }

    static void AddData(ApiContext c)
    {
        int Number(string key)
        {
            var text = c.Text(key).Trim();
            if (text.Length == 0)
                return 0;
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n is >= -1_000_000 and <= 1_000_000
                ? n : throw ApiContext.Refuse(key + " は数字で入力してください");
        }
        if (Number("story_id") is var story and > 0 && !c.Grants.UnlockStory(story) && !c.Master.Stories.ContainsKey(story))
            throw ApiContext.Refuse("ストーリーが見つかりません");
        if (Number("daia_amount") is var credit and not 0)
            c.Grants.AddCredit(credit);
        if (Number("card_exp_pt") is var exp and not 0)
            c.Grants.AddCardExpPt(exp);
        if (Number("item_id") is var item and > 0)
            c.Grants.AddItem(MasterData.Id(ItemRules.Get(c, item)), 1);
        if (Number("card_id") is var card and > 0)
            c.Grants.AddCard(card);
        if (Number("gacha_film") is var films and not 0)
            GachaRules.AddFilms(c, films);
        // A gacha is drawn, not handed out: asking for one is refused rather than reported as granted.
        if (Number("gacha_id") != 0)
            throw ApiContext.Refuse("ガチャは付与できません");
    }

    static void Reset(ApiContext c)
    {
        foreach (var table in new[] { "story_states", "user_items", "user_achievements", "user_cards", "user_albums", "user_decks", "user_characters", "user_room_characters", "user_room_unlocks", "user_quest_sessions", "user_quest_stages", "user_quest_last", "user_quest_failures", "user_quest_seeds", "user_gachas", "gacha_players", "user_presents" })
            SandboxDb.Exec(c.Db, c.Tx, $"DELETE FROM {table} WHERE user_id = $u", ("$u", c.Account.Id));
        c.Account.LastReadStoryId = 0;
        c.Account.Credit = 0;
        c.Account.CardExpPt = 0;
        c.Changed();
        NewAccounts.Start(c);
    }
}
