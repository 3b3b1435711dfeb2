/*
 * Fetches one page of an event's ranking and pairs its score rows with the users on it. The
 * request picks the page, the event and the hero flag. The response reads the rows, then has
 * RankedUsers index the users by id, a helper that the friend and around-self rankings use too.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetRankingRequest : ServerRequest
{
    public GetRankingRequest(int page, int eventId, bool isHero)
        : base(MethodType.GET, "/event/rankings/get_ranking")
    {
        Parameter.Set("page", page);
        Parameter.Set("event_id", eventId);
        Parameter.Set("hero", isHero);
    }
}

public sealed class GetRankingResponse : ServerResponse
{
    public List<UserEventScoreRanking> ScoreRankings { get; private set; } = [];

    /// <summary>The ranked players by user id; a row whose player is missing has no entry.</summary>
    public OrderedDictionary<string, ViewUser> ViewUsersMap { get; private set; } = [];
    public int RankingUserCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ScoreRankings = Records<UserEventScoreRanking>(map, "score_rankings");
        ViewUsersMap = RankedUsers.ByUserId(Records<ViewUser>(map, "view_users"));
        RankingUserCount = map.GetValue<int>("ranking_user_count");
    }
}

static class RankedUsers
{
    /// <summary>Users keyed by their id; one id twice cannot be read.</summary>
    public static OrderedDictionary<string, ViewUser> ByUserId(List<ViewUser> users)
    {
        // Ordinal comparison keeps ids that differ only in case apart, and entries stay in the
        // order of the incoming list.
        var result = new OrderedDictionary<string, ViewUser>(StringComparer.Ordinal);
        // The id is checked before the add, so a user without a record fails with its own message
        // instead of reaching the dictionary as a null key.
        foreach (var user in users)
            if (!result.TryAdd(user.User?.Id ?? throw new InvalidDataException("a ranked user has no record"), user))
                throw new InvalidDataException("a ranked user is listed twice");
        return result;
    }
}
