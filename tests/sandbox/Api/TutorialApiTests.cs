using System.Text.Json.Nodes;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>
/// The first-run tutorial as the server keeps it: a new account begins it, the step moves on at the tutorial's own
/// requests, home sends a player whose step is played elsewhere to that screen, the deck saved ends it, and the reset
/// begins it again.
/// </summary>
public sealed class TutorialApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("tutorial", clocked: false, firstRunTutorial: true);
        _client = _sandbox.Client;
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static (int Status, int Step) Player(JsonObject answer) =>
        (answer["user"]!["game_status"]!.GetValue<int>(), answer["user"]!["current_tutorial_id"]!.GetValue<int>());

    static string? SentTo(JsonObject answer) =>
        answer["app_status_code"]!.GetValue<int>() == 2000 ? answer["app_controller_name"]!.GetValue<string>() : null;

    async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(answer["app_status_code"]!.GetValue<int>() == 0, answer["app_message"]?.ToString());
        return answer;
    }

    Task<JsonObject> Draw() => _client.Post("tutorials/execute_gacha", ("gacha_id", 9), ("execute_count", 10), ("by_ticket", false));

    /// <summary>The steps of one answer, by kind.</summary>
    static List<string> Kinds(JsonObject answer) => [.. answer["structures"]!.AsArray().Select(QuestApiTests.KindOf)];

    [Fact]
    public async Task The_tutorial_quest_finds_one_item_on_its_first_free_turn_and_its_step_moves_on_only_after_that_answer()
    {
        await _client.Get("tutorials/set_param_for_end_movie");
        var answer = await Ok(_client.Post("tutorials/create_session"));
        JsonObject? finding = null;
        var turnsBefore = 0;
        while (finding == null)
        {
            Assert.Equal((1, 2), Player(answer));
            Assert.Empty(answer["session"]!["item_ids"]!.AsArray());
            var kinds = Kinds(answer);
            turnsBefore += kinds.Count(k => k == "BeforeSelectLocation");
            if (turnsBefore == 3)
            {
                // A restart in the quest's first turns asks for a new session again: the open one goes on as it stood.
                var again = await Ok(_client.Post("tutorials/create_session"));
                Assert.Equal(answer["structures"]!.ToJsonString(), again["structures"]!.ToJsonString());
            }
            answer = await Ok(_client.Post("tutorials/update_session",
                [.. QuestApiTests.ChoiceFor(answer["structures"]!.AsArray()[^1]!, 0).Select(p => ("quest_parameters[" + p.Key + "]", p.Value))]));
            if (Kinds(answer).Contains("GetItemAnimation"))
                finding = answer;
        }
        // The answer that finds it: displayed turn 3's visit ends on the item, then turn 2's place choice; the step still 2.
        Assert.Equal((1, 2), Player(finding));
        Assert.Single(finding["session"]!["item_ids"]!.AsArray());
        Assert.Equal(["GetItemAnimation", "BeforeSelectLocation"], Kinds(finding).TakeLast(2));
        Assert.Equal(1, finding["remaining_turn_count"]!.GetValue<int>());
        var after = await Ok(_client.Post("tutorials/update_session",
            [.. QuestApiTests.ChoiceFor(finding["structures"]!.AsArray()[^1]!, 0).Select(p => ("quest_parameters[" + p.Key + "]", p.Value))]));
        Assert.Equal((1, 4), Player(after));
        Assert.DoesNotContain("GetItemAnimation", Kinds(after));
    }

    [Fact]
    public async Task The_step_moves_on_by_the_tutorials_requests_home_sends_the_player_to_it_and_the_reset_begins_again()
    {
        var home = await _client.Get("tutorials/my_page");
        Assert.Equal((1, 1), Player(home));
        Assert.Equal("Sorvell.QuestController", SentTo(home));
        // The tutorial's own card is drawn, not held from the start.
        Assert.DoesNotContain((await Ok(_client.Get("cards/")))["cards"]!.AsArray(), c => c!["user_card"]!["card_id"]!.GetValue<int>() == 14);

        // The opening's end and the tutorial quest: the session opens at its first turn, and home sends the player back into it.
        Assert.Equal("Sorvell.QuestController", SentTo(await _client.Get("tutorials/set_param_for_end_movie")));
        var session = await Ok(_client.Post("tutorials/create_session"));
        Assert.Equal((1, 2), Player(session));
        Assert.Equal(9, session["remaining_turn_count"]!.GetValue<int>());
        Assert.Equal("Sorvell.QuestController", SentTo(await _client.Get("tutorials/my_page")));
        Assert.Equal(session["structures"]!.ToJsonString(), (await Ok(_client.Get("tutorials/resume_session")))["structures"]!.ToJsonString());

        // The gacha's draw leads to the training of its card, from the card menu.
        var draw = await Ok(Draw());
        Assert.Equal((1, 17), Player(draw));
        Assert.Equal("Sorvell.CardMenuController", SentTo(await _client.Get("tutorials/my_page")));
        Assert.Equal((1, 18), Player(await Ok(_client.Post("tutorials/consume_card_exp_pt", ("card_id", 14), ("exp", 1)))));
        Assert.Null(SentTo(await _client.Get("tutorials/my_page")));

        // The reset: the start again, the session gone, the tutorial gacha offered again.
        await Ok(_client.Get("tutorials/reset"));
        var again = await _client.Get("tutorials/my_page");
        Assert.Equal((1, 1), Player(again));
        Assert.Equal("Sorvell.QuestController", SentTo(again));
        Assert.Equal(1, (await _client.Get("tutorials/resume_session"))["app_status_code"]!.GetValue<int>());
        Assert.Single((await Ok(_client.Get("tutorials/get_gacha_list/")))["view_gachas"]!.AsArray());

        // The deck saved ends it; its own requests are refused after.
        var deck = (await Ok(_client.Get("decks/1")))["view_deck"]!["user_deck"]!["card_ids"]!.AsArray().Select(n => n!.ToString()).ToArray();
        var saved = await Ok(_client.Post("tutorials/update_deck_cards", ("deck_id", 1), ("card_ids", deck)));
        Assert.Equal((2, 100), Player(saved));
        Assert.Equal("チュートリアルは終了しています", (await _client.Post("tutorials/create_session"))["app_message"]!.GetValue<string>());
        Assert.Null(SentTo(await Ok(_client.Get("my_pages/"))));
    }

    [Fact]
    public async Task The_developers_skip_in_the_tutorial_quest_drops_its_session_so_the_quest_index_opens()
    {
        await _client.Get("tutorials/set_param_for_end_movie");
        await Ok(_client.Post("tutorials/create_session"));
        await Ok(_client.Get("debug/lists/skip"));
        Assert.Equal((2, 100), Player(await Ok(_client.Get("my_pages/"))));
        Assert.Null(SentTo(await Ok(_client.Get("quests/"))));
    }
}
