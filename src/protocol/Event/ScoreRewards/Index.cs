/*
 * Fetches an event's score rewards with the player's score, rank and the scores already reached.
 * The rewards and their contents come separately: look up a reward's Id in RewardIdViewContentMaps
 * to find what it grants.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.ScoreRewards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(int eventId)
        : base(MethodType.GET, "events/score_rewards/") =>
        Parameter.Set("event_id", eventId);
}

public sealed class IndexResponse : ServerResponse
{
    /// <summary>
    /// Null until the answer is read; written with its namespace because Event is also part of this
    /// namespace's name.
    /// </summary>
    public Data.Records.Event? Event { get; private set; }
    public int EventScore { get; private set; }
    public int EventRank { get; private set; }
    public List<EventAchievedScoreReward> ScoreRewards { get; private set; } = [];

    /// <summary>Score-reward id to its rewards.</summary>
    public OrderedDictionary<int, List<ViewContent>> RewardIdViewContentMaps { get; private set; } = [];

    /// <summary>The score points the player has reached.</summary>
    public List<int> UserAchievedScores { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Event = Record<Data.Records.Event>(map, "event");
        EventScore = map.GetValue<int>("event_score");
        EventRank = map.GetValue<int>("event_rank");
        ScoreRewards = Records<EventAchievedScoreReward>(map, "achieved_score_rewards");
        // Only the presence of the map is enforced here. Whether each reward in ScoreRewards has
        // an entry is not checked, so a lookup should allow for a missing id.
        RewardIdViewContentMaps = RecordListMap<ViewContent>(map, "reward_id_view_content_maps")
            ?? throw new InvalidDataException("\"reward_id_view_content_maps\" is missing");
        UserAchievedScores = map.GetList<int>("user_achieved_scores");
    }
}
