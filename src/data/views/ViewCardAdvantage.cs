/*
 * An entity without data: Initialize leaves the dictionary it is given unread.
 */
using Vantor;

namespace Sorvell.Data;

public class ViewCardAdvantage : Entity
{
    public abstract class ValueKey
    {
    }


    public override void Initialize(IDictionary<string, object?> dictionary)
    {
    }
}
