/*
 * Carries one achievement with its progress, reward content, trophy and link target for display.
 * Initialize fills it from a keyed dictionary, turning nested records into entities, and Cleared
 * is then worked out from the two counts.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewAchievement : Entity
{
    public abstract class ValueKey
    {
        public const string Achievement = "achievement";
        public const string ProgressValue = "progress_value";
        public const string ConditionValue = "condition_value";
        public const string Content = "content";
        public const string ClearedNow = "cleared_now";
        public const string Trophy = "trophy";
        public const string LinkControllerName = "link_controller_name";
        public const string LinkControllerParams = "link_controller_params";
    }

    public Achievement? Achievement { get; set; }
    public int ProgressValue { get; set; }
    public int ConditionValue { get; set; }
    public ViewContent? Content { get; set; }
    public bool ClearedNow { get; set; }
    public Trophy? Trophy { get; set; }
    public string? LinkControllerName { get; set; }
    /// <summary>
    /// Kept as a raw dictionary, unlike the nested records, so whoever follows the link must
    /// interpret the values.
    /// </summary>
    public IDictionary<string, object?>? LinkControllerParams { get; set; }

    /// <summary>
    /// Worked out from the counts and independent of ClearedNow. Reaching the condition is enough:
    /// 10 of 10 is cleared, 9 of 10 is not. A view not yet filled has 0 of 0 and so counts as
    /// cleared.
    /// </summary>
    public bool Cleared => ProgressValue >= ConditionValue;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Achievement = ConvertTo<Achievement>(dictionary.GetValue(ValueKey.Achievement));
        ProgressValue = dictionary.GetValue<int>(ValueKey.ProgressValue);
        ConditionValue = dictionary.GetValue<int>(ValueKey.ConditionValue);
        Content = ConvertTo<ViewContent>(dictionary.GetValue(ValueKey.Content));
        ClearedNow = dictionary.GetValue<bool>(ValueKey.ClearedNow);
        Trophy = ConvertTo<Trophy>(dictionary.GetValue(ValueKey.Trophy));
        LinkControllerName = dictionary.GetValue<string>(ValueKey.LinkControllerName);
        LinkControllerParams = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.LinkControllerParams);
    }
}
