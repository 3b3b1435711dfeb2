namespace Sorvell.Protocol.Event.Creations;

public sealed class CreateItemRequest : ServerRequest
{
    public CreateItemRequest(int deliverableId, int amount)
        : base(MethodType.POST, "/events/creations/create_item")
    {
        Parameter.Set("deliverable_id", deliverableId);
        Parameter.Set("amount", amount);
    }
}
