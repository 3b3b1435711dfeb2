
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>What a battle animation needs of any battle: the mission, its HP, background, music and opponent.</summary>
public interface IBattleMission
{
    QuestMission? Mission { get; }
    int MaxHP { get; }
    int PreviousDamage { get; }
    string? BackgroundImage { get; }
    string? BgmAsset { get; }
    string? CharacterName { get; }
}

/// <summary>A fight inside a quest session.</summary>
public class BattleQuestMission : Entity, IBattleMission
{
    public abstract class ValueKey
    {
        public const string Mission = "mission";
        public const string PreviousDamage = "previous_damage";
        public const string BackgroundId = "background_id";
        public const string TimeRange = "time_range";
        public const string BgmAsset = "bgm_asset";
        public const string CharacterName = "character_name";
    }

    public QuestMission? Mission { get; set; }
    public int PreviousDamage { get; set; }
    public string? BackgroundImage { get; set; }
    public string? BgmAsset { get; set; }
    public string? CharacterName { get; set; }

    public int MaxHP => Mission?.Hp ?? 0;

    /// <summary>The HP shown before the fight; not clamped.</summary>
    public int PreviousRemainingHP => MaxHP - PreviousDamage;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Mission = ConvertTo<QuestMission>(dictionary.GetValue(ValueKey.Mission));
        PreviousDamage = dictionary.GetValue<int>(ValueKey.PreviousDamage);
        // The mission's own background wins; the battle names one by place and time of day otherwise.
        BackgroundImage = Mission?.BackgroundImageAsset
            ?? AssetDictionary.GetBackgroundImage(dictionary.GetValue<string>(ValueKey.BackgroundId), dictionary.GetValue<string>(ValueKey.TimeRange));
        BgmAsset = EngineAsset.ReadCode(dictionary, ValueKey.BgmAsset);
        CharacterName = dictionary.GetValue<string>(ValueKey.CharacterName);
    }
}

/// <summary>The part raid and stab battles share: their master, HP and damage come from the answer.</summary>
public abstract class BattleEventMission<TMaster> : Entity, IBattleMission where TMaster : Entity, new()
{
    protected abstract string MasterKey { get; }

    protected TMaster? Master { get; set; }
    public QuestMission? Mission { get; set; }
    public int MaxHP { get; set; }
    public int TotalDamage { get; set; }
    public int PreviousDamage { get; set; }
    public int Level { get; set; }

    /// <summary>The mission's own background; none when it has none.</summary>
    public string? BackgroundImage { get; set; }
    public string? BgmAsset { get; set; }
    public string? CharacterName { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Master = ConvertTo<TMaster>(dictionary.GetValue(MasterKey));
        Mission = ConvertTo<QuestMission>(dictionary.GetValue("mission"));
        MaxHP = dictionary.GetValue<int>("max_hp");
        TotalDamage = dictionary.GetValue<int>("total_damage");
        PreviousDamage = dictionary.GetValue<int>("previous_damage");
        Level = dictionary.GetValue<int>("level");
        BackgroundImage = Mission?.BackgroundImageAsset;
        BgmAsset = EngineAsset.ReadCode(dictionary, "bgm_asset");
        CharacterName = dictionary.GetValue<string>("character_name");
    }
}

/// <summary>A raid battle, from the answer of a raid attack.</summary>
public class BattleRaidMission : BattleEventMission<EventRaidMission>
{
    protected override string MasterKey => "raid_mission";

    public EventRaidMission? RaidMission { get => Master; set => Master = value; }
}

/// <summary>A stab battle, from the answer of a stab attack.</summary>
public class BattleStabMission : BattleEventMission<EventStabMission>
{
    protected override string MasterKey => "event_mission";

    public EventStabMission? EventMission { get => Master; set => Master = value; }
}
