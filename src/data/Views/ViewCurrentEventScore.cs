/*
 * Holds an event score after a gain: the increase, the current score, and the next score reward
 * with the distance to it. Initialize reads each value from a keyed dictionary; nothing is
 * calculated here.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewCurrentEventScore : Entity
{
    public abstract class ValueKey
    {
        public const string IncreasedEventScore = "increased_event_score";
        public const string CurrentEventScore = "current_event_score";
        public const string NextScoreReward = "next_score_reward";
        public const string NextScoreRewardContent = "next_score_reward_content";
        public const string RemainingScoreToNextScoreReward = "remaining_score_to_next_score_reward";
    }

    public int IncreasedEventScore { get; set; }
    public int CurrentEventScore { get; set; }
    /// <summary>
    /// The reward record and its displayable content below come from separate keys and are
    /// converted independently, so test each for null on its own.
    /// </summary>
    public EventAchievedScoreReward? NextScoreReward { get; set; }
    public ViewContent? NextScoreRewardContent { get; set; }
    /// <summary>
    /// Taken as delivered, not worked out from CurrentEventScore and NextScoreReward; changing
    /// either of those does not update it.
    /// </summary>
    public int RemainingScoreToNextScoreReward { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        IncreasedEventScore = dictionary.GetValue<int>(ValueKey.IncreasedEventScore);
        CurrentEventScore = dictionary.GetValue<int>(ValueKey.CurrentEventScore);
        NextScoreReward = ConvertTo<EventAchievedScoreReward>(dictionary.GetValue(ValueKey.NextScoreReward));
        NextScoreRewardContent = ConvertTo<ViewContent>(dictionary.GetValue(ValueKey.NextScoreRewardContent));
        RemainingScoreToNextScoreReward = dictionary.GetValue<int>(ValueKey.RemainingScoreToNextScoreReward);
    }
}
