/*
 * Turns a keyed dictionary into a typed mission record. Initialize reads one entry per property
 * and then calls AfterInitialize, the hook where a subclass can derive more from the same
 * dictionary. The derived type stores nothing itself: its win and lose texts come from the message
 * map that Initialize kept.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventStabMissionBase : Entity
{
    /// <summary>
    /// These strings must match the dictionary's keys exactly; renaming a C# property is harmless,
    /// but changing a literal makes Initialize look up another entry.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Type = "type";
        public const string EncounterProbability = "encounter_probability";
        public const string DurationSeconds = "duration_seconds";
        public const string RewardCardGroup = "reward_card_group";
        public const string DisplayMessageMapBase = "display_message_map";
        public const string RewardPtSuffix = "reward_pt_suffix";
        public const string EventCreationItemId = "event_creation_item_id";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Type { get; set; }
    public float EncounterProbability { get; set; }
    public int DurationSeconds { get; set; }
    public int RewardCardGroup { get; set; }
    public IDictionary<string, object?>? DisplayMessageMapBase { get; set; }
    public string? RewardPtSuffix { get; set; }
    public int EventCreationItemId { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    /// <summary>
    /// An override that skips this body must assign the properties and call AfterInitialize itself,
    /// or the hook never runs.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Type = dictionary.GetValue<string>(ValueKey.Type);
        EncounterProbability = dictionary.GetValue<float>(ValueKey.EncounterProbability);
        DurationSeconds = dictionary.GetValue<int>(ValueKey.DurationSeconds);
        RewardCardGroup = dictionary.GetValue<int>(ValueKey.RewardCardGroup);
        DisplayMessageMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.DisplayMessageMapBase);
        RewardPtSuffix = dictionary.GetValue<string>(ValueKey.RewardPtSuffix);
        EventCreationItemId = dictionary.GetValue<int>(ValueKey.EventCreationItemId);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class EventStabMission : EventStabMissionBase
{
    public string? DisplayWinMessage => Message("win");

    public string? DisplayLoseMessage => Message("lose");

    /// <summary>
    /// Looks up the map at each call, so replacing DisplayMessageMapBase changes both texts at
    /// once. With a null map the result is null.
    /// </summary>
    string? Message(string key) => DisplayMessageMapBase?.GetValue<string>(key);
}
