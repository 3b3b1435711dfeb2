/*
 * Fetches the player's event score and the score rewards, which may arrive in either of two forms.
 * Ready-made reward views are read directly; otherwise the achieved rewards are joined by id with
 * a separate map of contents, so callers see one type in both cases.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetScoreRewardsRequest : ServerRequest
{
    public GetScoreRewardsRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/get_score_rewards") =>
        Parameter.Set("event_id", eventId);
}

public sealed class GetScoreRewardsResponse : ServerResponse
{
    public int EventScore { get; private set; }

    /// <summary>Null when the answer carries neither form of the score rewards.</summary>
    public List<ViewEventScoreReward>? ScoreRewards { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        EventScore = map.GetValue<int>("event_score");
        // The choice depends on which key is present, and the ready-made form wins when both are.
        if (map.ContainsKey("view_event_score_rewards"))
            ScoreRewards = Records<ViewEventScoreReward>(map, "view_event_score_rewards");
        else if (map.ContainsKey("achieved_score_rewards"))
        {
            // A missing contents map counts as empty: with no rewards the result is an empty list,
            // but with any reward the lookup below throws.
            var contents = RecordListMap<ViewContent>(map, "reward_id_view_content_maps") ?? [];
            ScoreRewards = [.. Records<EventAchievedScoreReward>(map, "achieved_score_rewards").Select(reward => new ViewEventScoreReward
            {
                Score = reward.ScorePt,
                ViewContents = contents.TryGetValue(reward.Id, out var rewards)
                    ? [.. rewards]
                    : throw new InvalidDataException("score reward " + reward.Id + " has no contents"),
            })];
        }
    }
}
