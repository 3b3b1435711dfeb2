/*
 * Ties a score to the contents rewarded for it, filled either from a keyed dictionary or directly
 * from values by the other Initialize overload.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewEventScoreReward : Entity
{
    public abstract class ValueKey
    {
        public const string Score = "score";
        public const string ViewContents = "view_contents";
    }

    public int Score { get; set; }
    public List<ViewContent?> ViewContents { get; set; } = [];

    /// <summary>
    /// Keeps the caller's list itself, not a copy, and returns this instance so that creation and
    /// filling fit in one expression.
    /// </summary>
    public ViewEventScoreReward Initialize(int score, List<ViewContent?> viewContents)
    {
        Score = score;
        ViewContents = viewContents;
        return this;
    }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Score = dictionary.GetValue<int>(ValueKey.Score);
        ViewContents = ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.ViewContents));
    }
}
