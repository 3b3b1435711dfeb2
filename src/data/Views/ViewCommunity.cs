/*
 * Holds a community with its latest response and message, read from a keyed dictionary by
 * Initialize, and offers a shortened form of that message.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewCommunity : Entity
{
    public abstract class ValueKey
    {
        public const string Community = "community";
        public const string LastResponse = "last_response";
        public const string LastMessage = "last_message";
    }

    public Community? Community { get; set; }
    public ITalkResponse? LastResponse { get; set; }
    public string? LastMessage { get; set; }

    /// <summary>
    /// Cut anew from LastMessage at each read, with 12 as the length argument, so it follows later
    /// changes.
    /// </summary>
    public string ShortLastMessage => StringUtil.CutLongText(LastMessage, 12);

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Community = ConvertTo<Community>(dictionary.GetValue(ValueKey.Community));
        // The property is typed as the interface, but conversion needs a concrete record to
        // create.
        LastResponse = ConvertTo<CommunityResponse>(dictionary.GetValue(ValueKey.LastResponse));
        LastMessage = dictionary.GetValue<string>(ValueKey.LastMessage);
    }
}
