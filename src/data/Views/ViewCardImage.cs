/*
 * Carries the id and the two variant flags that choose a card picture, filled by Initialize from a
 * keyed dictionary.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewCardImage : Entity
{
    public abstract class ValueKey
    {
        public const string CardId = "card_id";
        public const string Evolved = "evolved";
        public const string Special = "special";
    }

    /// <summary>No value when the key is absent or null.</summary>
    public int? CardId { get; set; }
    public bool Evolved { get; set; }
    public bool Special { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // Read as a nullable int, so a missing card stays distinct from id 0; callers must handle
        // both.
        CardId = dictionary.GetValue<int?>(ValueKey.CardId);
        Evolved = dictionary.GetValue<bool>(ValueKey.Evolved);
        Special = dictionary.GetValue<bool>(ValueKey.Special);
    }
}
