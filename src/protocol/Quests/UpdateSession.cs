namespace Sorvell.Protocol.Quests;

/// <summary>
/// Asks for the session's next steps; the factories report a choice as the one parameter "quest_parameters",
/// whose entries are sent as "quest_parameters[name]".
/// </summary>
public sealed class UpdateSessionRequest : TutorialAwareRequest
{
    public UpdateSessionRequest()
        : base(MethodType.POST, "quests/update_session", "tutorials/update_session")
    {
    }

    UpdateSessionRequest(OrderedDictionary<string, object?> questParameters)
        : this() =>
        Parameter.Set("quest_parameters", questParameters);

    static UpdateSessionRequest With(params (string Name, object? Value)[] entries)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (name, value) in entries)
            map.Add(name, value);
        return new UpdateSessionRequest(map);
    }

    public static UpdateSessionRequest CreateForSelectLocation(int locationId) => With(("location_id", locationId));

    public static UpdateSessionRequest CreateForSelectAction(string? actionId) => With(("action_id", actionId));

    public static UpdateSessionRequest CreateForBeforeMission(bool execute, int bpCost) => With(("execute", execute), ("cost", bpCost));

    public static UpdateSessionRequest CreateForRiskyEvent(string? selectionId) => With(("selection_id", selectionId));

    public static UpdateSessionRequest CreateForCharacterEvent(string? selectionKey) => With(("selection", selectionKey));

    public static UpdateSessionRequest CreateForTouchEvent(string? touchedPart) => With(("touched_part", touchedPart));

    /// <summary>Retry by item (true, id, amount, 0), by credit (true, 0, 0, credit) or give up (false, 0, 0, 0).</summary>
    public static UpdateSessionRequest CreateForLastMissionLost(bool retry, int itemId, int itemAmount, int creditAmount)
    {
        var map = new OrderedDictionary<string, object?> { ["retry"] = retry };
        if (itemAmount > 0)
        {
            map.Add("item_id", itemId);
            map.Add("item_amount", itemAmount);
        }
        if (creditAmount > 0)
            map.Add("credit_amount", creditAmount);
        return new UpdateSessionRequest(map);
    }
}
