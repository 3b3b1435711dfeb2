using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tests;

/// <summary>Requests answered from a world's table by path, online or offline, sorted as server answers are.</summary>
public sealed class AnswersByPathTests
{
    static readonly Dictionary<string, object?> s_ok = new() { ["story_chapter_id"] = 3, ["story_chapter_name"] = "宵凪の屋上で" };

    public static TheoryData<bool, Dictionary<string, object?>?, string, string?> Cases => new()
    {
        { false, s_ok, "succeeded", null },
        { true, s_ok, "succeeded", null },
        // A request that reaches no server rolls back quietly; an error answer shows the server's dialog.
        { false, null, "failed", null },
        { true, null, "failed", null },
        { false, new() { ["app_status_code"] = 1001, ["app_message"] = "期間外です" }, "failed", "確認|期間外です" },
        { true, new() { ["app_status_code"] = 1000 }, "interrupted", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_listed_path_is_answered_from_the_table_and_sorted_like_a_server_answer(bool offline, Dictionary<string, object?>? answer,
        string expected, string? dialog)
    {
        using var w = new ProtocolWorld(offline);
        var asked = new List<IReadOnlyDictionary<string, object?>>();
        LocalAnswers.Of(w.Transport.World).Answer("campaigns", parameters =>
        {
            asked.Add(parameters);
            return answer;
        });
        var calls = new List<string>();

        ServerCommunicator.Load<Campaigns.IndexResponse>(new Campaigns.IndexRequest(), _ => calls.Add("succeeded"), _ => calls.Add("failed"),
            _ => calls.Add("interrupted"));

        Assert.Equal([expected], calls);
        Assert.Single(asked);
        Assert.Equal(dialog is null ? [] : [dialog], w.Dialogs);
    }

    [Fact]
    public void A_deferred_answer_comes_a_frame_later_and_an_unlisted_path_takes_its_usual_way()
    {
        using var w = new ProtocolWorld(offline: true);
        var answers = LocalAnswers.Of(w.Transport.World);
        answers.Answer("campaigns", s_ok).Deferred = true;
        var calls = new List<string>();

        ServerCommunicator.Load<Campaigns.IndexResponse>(new Campaigns.IndexRequest(), _ => calls.Add("campaigns"), _ => calls.Add("failed"), null);
        Assert.Empty(calls);
        w.Transport.Step();
        Assert.Equal(["campaigns"], calls);

        // Offline, a request with no answer of its own on the device fails with the offline message, as before the table.
        answers.Forget("campaigns");
        ServerCommunicator.Load<Campaigns.IndexResponse>(new Campaigns.IndexRequest(), _ => calls.Add("campaigns"), _ => calls.Add("failed"), null);
        w.Transport.Step();
        Assert.Equal(["campaigns", "failed"], calls);
        Assert.Equal(["確認|" + ServerCommunicator.OfflineFailureMessage], w.Dialogs);
    }
}
