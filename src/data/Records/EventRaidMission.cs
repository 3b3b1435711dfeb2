/*
 * Copies three dictionary entries onto typed properties through Initialize, after which the
 * derived type looks up its win and lose texts in the stored message map each time they are read.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventRaidMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string DisplayMessageMapBase = "display_message_map";
        public const string RewardPtSuffix = "reward_pt_suffix";
        public const string EventCreationItemId = "event_creation_item_id";
    }

    public IDictionary<string, object?>? DisplayMessageMapBase { get; set; }
    public string? RewardPtSuffix { get; set; }
    public int EventCreationItemId { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        DisplayMessageMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.DisplayMessageMapBase);
        RewardPtSuffix = dictionary.GetValue<string>(ValueKey.RewardPtSuffix);
        EventCreationItemId = dictionary.GetValue<int>(ValueKey.EventCreationItemId);
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Runs as the last step of Initialize, so an override can rely on the three properties being
    /// assigned.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class EventRaidMission : EventRaidMissionBase
{
    public string? DisplayWinMessage => Message("win");

    public string? DisplayLoseMessage => Message("lose");

    /// <summary>
    /// A null map ends the lookup with null, as happens before Initialize has run.
    /// </summary>
    string? Message(string key) => DisplayMessageMapBase?.GetValue<string>(key);
}
