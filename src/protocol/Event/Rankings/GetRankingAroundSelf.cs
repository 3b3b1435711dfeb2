/*
 * Fetches the part of an event's ranking around the player, with the player's own position, the
 * page it lies on and the paging sizes. AfterInitialize reads the users once and offers them both
 * as a list and as a map by user id.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetRankingAroundSelfRequest : ServerRequest
{
    public GetRankingAroundSelfRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/get_ranking_around_self") =>
        Parameter.Set("event_id", eventId);
}

public sealed class GetRankingAroundSelfResponse : ServerResponse
{
    public List<UserEventScoreRanking> ScoreRankings { get; private set; } = [];
    public List<ViewUser> ViewUsers { get; private set; } = [];
    /// <summary>
    /// Holds the same ViewUser objects as ViewUsers, so a change to one is seen through both.
    /// </summary>
    public OrderedDictionary<string, ViewUser> ViewUsersMap { get; private set; } = [];
    public int RankingUserCount { get; private set; }
    public int RankingPage { get; private set; }
    public float SelfRankingPosition { get; private set; }
    public int UserCountPerPage { get; private set; }
    public int UserCountPerTab { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ScoreRankings = Records<UserEventScoreRanking>(map, "score_rankings");
        ViewUsers = Records<ViewUser>(map, "view_users");
        // Needs ViewUsers to be set first; a repeated id or a user without a record throws here.
        ViewUsersMap = RankedUsers.ByUserId(ViewUsers);
        RankingUserCount = map.GetValue<int>("ranking_user_count");
        RankingPage = map.GetValue<int>("ranking_page");
        SelfRankingPosition = map.GetValue<float>("self_ranking_position");
        UserCountPerPage = map.GetValue<int>("user_count_per_page");
        UserCountPerTab = map.GetValue<int>("user_count_per_tab");
    }
}
