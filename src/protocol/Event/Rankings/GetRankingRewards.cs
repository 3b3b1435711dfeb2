/*
 * Fetches the ranking rewards of an event, for the first half or otherwise as the flag says. The
 * response reads the reward bands and the maps that go with them, then derives the first rank of
 * each band with RankMins, since a band itself states its last rank.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetRankingRewardsRequest : ServerRequest
{
    public GetRankingRewardsRequest(int eventId, bool isFirstHalf)
        : base(MethodType.GET, "/event/rankings/get_ranking_rewards")
    {
        Parameter.Set("event_id", eventId);
        Parameter.Set("first_half", isFirstHalf);
    }
}

public sealed class GetRankingRewardsResponse : ServerResponse
{
    /// <summary>The reward bands in the server's order.</summary>
    public List<EventPhasedRankingReward> RankingRewards { get; private set; } = [];
    public OrderedDictionary<int, List<ViewContent>> ViewContentMaps { get; private set; } = [];
    public OrderedDictionary<int, int> BorderScoreMap { get; private set; } = [];
    public OrderedDictionary<int, ViewRankingPhase?> PhaseMap { get; private set; } = [];
    public int FirstHalfRankingPhaseId { get; private set; }
    public bool FirstHalfRankingRewardReceivable { get; private set; }

    /// <summary>Reward id to the first rank of its band: 1 at the start of each phase, else one past the band before.</summary>
    public OrderedDictionary<int, int> RankingRewardRankMinMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        RankingRewards = Records<EventPhasedRankingReward>(map, "ranking_rewards");
        // A missing map is an error here rather than an empty result.
        ViewContentMaps = RecordListMap<ViewContent>(map, "view_content_maps") ?? throw new InvalidDataException("\"view_content_maps\" is missing");
        BorderScoreMap = RequiredIntMap(map, "border_score_map");
        PhaseMap = IdMap(RequiredMap(map, "view_ranking_phase_map"), Entity.ConvertTo<ViewRankingPhase>);
        FirstHalfRankingPhaseId = map.GetValue<int>("first_half_ranking_phase_id");
        FirstHalfRankingRewardReceivable = map.GetValue<bool>("first_half_ranking_reward_receivable");
        // Works on the list read above, so it must come after it.
        RankingRewardRankMinMap = RankMins(RankingRewards);
    }

    /// <summary>
    /// Expects the bands of a phase to be adjacent and in rising order of MaxRank; it does not sort
    /// them. For phase 1 with MaxRank 1, 10 and 100, then phase 2 with MaxRank 50, the first ranks
    /// are 1, 2, 11 and 1. An empty list gives an empty map.
    /// </summary>
    public static OrderedDictionary<int, int> RankMins(IReadOnlyList<EventPhasedRankingReward> rewards)
    {
        var result = new OrderedDictionary<int, int>();
        for (var i = 0; i < rewards.Count; i++)
        {
            // The test for index 0 comes first, so the band before is not looked up when there is
            // none.
            var first = i == 0 || rewards[i].PhaseId != rewards[i - 1].PhaseId ? 1 : rewards[i - 1].MaxRank + 1;
            if (!result.TryAdd(rewards[i].Id, first))
                throw new InvalidDataException("reward " + rewards[i].Id + " is listed twice");
        }
        return result;
    }
}
