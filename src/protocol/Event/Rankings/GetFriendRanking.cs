/*
 * Fetches the friend ranking of an event: the score rows, the users they refer to and two page
 * sizes. The users arrive as a list and are indexed by id through RankedUsers, which the other
 * ranking answers in this namespace share.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetFriendRankingRequest : ServerRequest
{
    public GetFriendRankingRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/get_friend_ranking") =>
        Parameter.Set("event_id", eventId);
}

public sealed class GetFriendRankingResponse : ServerResponse
{
    public List<UserEventScoreRanking> ScoreRankings { get; private set; } = [];
    public OrderedDictionary<string, ViewUser> ViewUsersMap { get; private set; } = [];
    public int UserCountPerPage { get; private set; }
    public int UserCountPerTab { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ScoreRankings = Records<UserEventScoreRanking>(map, "score_rankings");
        // Throws InvalidDataException when a user has no record or an id repeats, which leaves the
        // two counts below unread.
        ViewUsersMap = RankedUsers.ByUserId(Records<ViewUser>(map, "view_users"));
        UserCountPerPage = map.GetValue<int>("user_count_per_page");
        UserCountPerTab = map.GetValue<int>("user_count_per_tab");
    }
}
