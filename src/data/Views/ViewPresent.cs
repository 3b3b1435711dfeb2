/*
 * Pairs a user's present record with the view content that goes with it, both decoded by
 * Initialize from nested maps; either property can be null, so readers must check each one
 * separately.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewPresent : Entity
{
    public abstract class ValueKey
    {
        public const string UserPresent = "user_present";
        public const string ViewContent = "view_content";
    }

    public UserPresent? UserPresent { get; set; }
    public ViewContent? ViewContent { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserPresent = ConvertTo<UserPresent>(dictionary.GetValue(ValueKey.UserPresent));
        ViewContent = ConvertTo<ViewContent>(dictionary.GetValue(ValueKey.ViewContent));
    }
}
