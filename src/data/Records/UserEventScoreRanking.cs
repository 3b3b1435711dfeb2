/*
 * Holds a user's points and rank in one phase of an event score ranking. Initialize copies the
 * four values from a dictionary and then calls AfterInitialize; UserEventScoreRanking adds no
 * members.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserEventScoreRankingBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Point = "point";
        public const string Rank = "rank";
        public const string PhaseId = "phase_id";
    }

    public string? UserId { get; set; }
    public int Point { get; set; }
    public int Rank { get; set; }
    public int PhaseId { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Point = dictionary.GetValue<int>(ValueKey.Point);
        Rank = dictionary.GetValue<int>(ValueKey.Rank);
        PhaseId = dictionary.GetValue<int>(ValueKey.PhaseId);
        // Kept as the last step, so that an override sees the new point and rank rather than the
        // values from before the call.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserEventScoreRanking : UserEventScoreRankingBase
{
}
