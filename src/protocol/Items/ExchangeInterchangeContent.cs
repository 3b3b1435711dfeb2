/*
 * Posts the exchange of one interchange content at the price the caller gives, and keeps the user
 * modification read from the answer. The price is sent as given, without a check here.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Items;

public sealed class ExchangeInterchangeContentRequest : ServerRequest
{
    public ExchangeInterchangeContentRequest(int interchangeContentId, int price)
        : base(MethodType.POST, "/items/exchange_interchange_content")
    {
        Parameter.Set("interchange_content_id", interchangeContentId);
        Parameter.Set("price", price);
    }
}

public sealed class ExchangeInterchangeContentResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserModification = Modification(map);
}
