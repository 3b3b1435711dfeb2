/*
 * Posts how many of an event deliverable to craft and reads the outcome. The response extends the
 * event top's response: it takes the crafting values from the answer map, then lets the base class
 * read the event top from that same map.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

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

/// <summary>A crafting result with the complete event top that follows it.</summary>
public sealed class CreateItemResponse : Tops.IndexResponse
{
    public int SuccessTypeId { get; private set; }
    public int BackgroundId { get; private set; }
    public int TimeRange { get; private set; }
    /// <summary>
    /// Null until the answer is read, as is CreationsCharacter.
    /// </summary>
    public EventCreationsDeliverable? Deliverable { get; private set; }
    public EventCreationsCharacter? CreationsCharacter { get; private set; }
    public int Amount { get; private set; }
    public string? MotionName { get; private set; }
    public string? StartAnimationFolderName { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        SuccessTypeId = map.GetValue<int>("success_type_id");
        BackgroundId = map.GetValue<int>("background_id");
        TimeRange = map.GetValue<int>("time_range");
        Deliverable = Record<EventCreationsDeliverable>(map, "deliverable");
        CreationsCharacter = Record<EventCreationsCharacter>(map, "creations_character");
        Amount = map.GetValue<int>("amount");
        MotionName = map.GetValue<string?>("motion_name");
        StartAnimationFolderName = map.GetValue<string?>("start_animation_folder_name");
        // Without this call the inherited event, scores and creation lists would stay at their
        // defaults. It throws when a current chapter comes without its first half, and by then the
        // crafting values above are already set.
        base.AfterInitialize(map);
    }
}
