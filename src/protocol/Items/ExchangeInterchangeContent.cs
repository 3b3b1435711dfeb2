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
