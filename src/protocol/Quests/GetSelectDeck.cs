/*
 * Fetches what the deck selection for a stage needs: the stage's tasks, the decks to choose from,
 * and the missions that go with them.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Quests;

public sealed class GetSelectDeckRequest : ServerRequest
{
    public GetSelectDeckRequest(int stageId)
        : base(MethodType.GET, "quests/get_select_deck") =>
        Parameter.Set("stage_id", stageId);
}

public sealed class GetSelectDeckResponse : ServerResponse
{
    /// <summary>
    /// Filled from view_tasks; this list holds view records, while the missions below are plain
    /// records.
    /// </summary>
    public List<ViewQuestTask> Tasks { get; private set; } = [];

    public List<ViewDeck> ViewDecks { get; private set; } = [];

    public List<QuestMission> RandomMissions { get; private set; } = [];

    /// <summary>
    /// A single record that may be null, unlike the mission list above, which starts empty.
    /// </summary>
    public QuestMission? LastMission { get; private set; }

    /// <summary>An event mission of the player is still running.</summary>
    public bool EventActiveMissionExists { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Tasks = Records<ViewQuestTask>(map, "view_tasks");
        ViewDecks = Records<ViewDeck>(map, "view_decks");
        RandomMissions = Records<QuestMission>(map, "random_missions");
        LastMission = Record<QuestMission>(map, "last_mission");
        EventActiveMissionExists = map.GetValue<bool>("event_active_mission_exists");
    }
}
