/*
 * An entity without data, used as ViewDeck's card element type; Initialize reads nothing.
 */
using Vantor;

namespace Sorvell.Data;

public class ViewCardBattle : Entity
{
    public abstract class ValueKey
    {
    }


    public override void Initialize(IDictionary<string, object?> dictionary)
    {
    }
}
