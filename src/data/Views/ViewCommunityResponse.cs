/*
 * Holds a talk post together with its author's name, icon card and message text. The generic base
 * does all the reading in Initialize; the two sealed classes add no members and only fix which
 * record type the "response" entry is converted to.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

/// <summary>A post as a board or chat list shows it; the twins differ only in the record of "response".</summary>
public abstract class ViewTalkResponse<TResponse> : Entity where TResponse : Entity, ITalkResponse, new()
{
    public abstract class ValueKey
    {
        public const string Response = "response";
        public const string AuthorUserName = "author_user_name";
        public const string IconCardId = "icon_card_id";
        public const string IconCardEvolved = "icon_card_evolved";
        public const string IconCardSpecial = "icon_card_special";
        public const string Message = "message";
    }

    /// <summary>
    /// Typed by the subclass, so callers get the concrete record without a cast, while the
    /// constraint still guarantees the ITalkResponse members to generic code.
    /// </summary>
    public TResponse? Response { get; set; }
    public string? AuthorUserName { get; set; }
    /// <summary>
    /// The id and the two flags below describe one card and are read from separate keys, so they
    /// must be changed together.
    /// </summary>
    public int IconCardId { get; set; }
    public bool IconCardEvolved { get; set; }
    public bool IconCardSpecial { get; set; }
    public string? Message { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Response = ConvertTo<TResponse>(dictionary.GetValue(ValueKey.Response));
        AuthorUserName = dictionary.GetValue<string>(ValueKey.AuthorUserName);
        IconCardId = dictionary.GetValue<int>(ValueKey.IconCardId);
        IconCardEvolved = dictionary.GetValue<bool>(ValueKey.IconCardEvolved);
        IconCardSpecial = dictionary.GetValue<bool>(ValueKey.IconCardSpecial);
        Message = dictionary.GetValue<string>(ValueKey.Message);
    }
}

public sealed class ViewCommunityResponse : ViewTalkResponse<CommunityResponse>
{
}

public sealed class ViewChatResponse : ViewTalkResponse<ChatResponse>
{
}
