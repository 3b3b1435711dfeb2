/*
 * Carries a ranking phase's name and score range from a map; the range stays display text and is
 * not split into numeric bounds, so it cannot be compared with a score.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewRankingPhase : Entity
{
    public abstract class ValueKey
    {
        public const string Name = "name";
        public const string ScoreRange = "score_range";
    }

    public string? Name { get; set; }
    public string? ScoreRange { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Name = dictionary.GetValue<string>(ValueKey.Name);
        ScoreRange = dictionary.GetValue<string>(ValueKey.ScoreRange);
    }
}
