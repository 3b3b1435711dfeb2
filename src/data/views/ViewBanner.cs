/*
 * Builds a banner view from a string-keyed dictionary: Initialize reads the plain values directly
 * and passes the nested banner through ConvertTo.
 */
using Vantor;

namespace Sorvell.Data;

public class ViewBanner : Entity
{
    public abstract class ValueKey
    {
        public const string TODO_remaining_seconds = "remaining_seconds";
        public const string Banner = "banner";
        public const string Limited = "limited";
    }

    public int TODO_remaining_seconds { get; set; }
    public Banner? Banner { get; set; }
    public bool Limited { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        TODO_remaining_seconds = dictionary.GetValue<int>(ValueKey.TODO_remaining_seconds);
        // The entry is fetched untyped because it is a nested record, which ConvertTo turns into a
        // Banner; the property is nullable, so readers must allow for none.
        Banner = ConvertTo<Banner>(dictionary.GetValue(ValueKey.Banner));
        Limited = dictionary.GetValue<bool>(ValueKey.Limited);
    }
}
