/*
 * Provides the list entries for raid and stab missions in three forms: active ones, the player's
 * own finished ones and friends' finished ones. A base class for each copies its values from a
 * keyed dictionary in Initialize and then calls AfterInitialize. The derived class turns the raw
 * type ids into enumerations and builds the icon path from the display card. Finished entries also
 * implement an interface, one for raid and one for stab missions, through which own and friends'
 * missions are read alike.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>
/// Active is 0, so a field of this type that has not been assigned reads as Active.
/// </summary>
public enum RaidMissionStatus
{
    Active = 0,
    Completed = 1,
    Expired = 2,
}

/// <summary>
/// Same names and numbers as RaidMissionStatus but a separate type, so moving a value from one to
/// the other takes an explicit cast.
/// </summary>
public enum StabMissionStatus
{
    Active = 0,
    Completed = 1,
    Expired = 2,
}

/// <summary>
/// The raid records cast TypeId straight to this type, so renumbering a member changes what stored
/// ids mean. No member is 0, hence a TypeId that was never set has no name here.
/// </summary>
public enum RaidMissionType
{
    Normal = 1,
    Large = 2,
    SuperLarge = 3,
    Special = 4,
}

/// <summary>
/// The numbers do not match RaidMissionType by name: 2 is Medium here but Large there, and 3 is
/// Large here but SuperLarge there. A stab mission's TypeId must therefore be cast to this type and
/// not to the raid one.
/// </summary>
public enum StabMissionType
{
    Normal = 1,
    Medium = 2,
    Large = 3,
    Emergency = 4,
}

/// <summary>A finished raid mission, the player's own or a friend's: one list holds both.</summary>
public interface IFinishedRaidMission
{
    string? UserId { get; }
    string? Id { get; }
    /// <summary>
    /// Filled from its own entry, separate from the one behind UserId, so do not assume that the
    /// two ids are equal.
    /// </summary>
    string? OwnerUserId { get; }
    bool Finished { get; }
    int TypeId { get; }
    int DeckTypeId { get; }
    string? Name { get; }
    string? Description { get; }
    int Level { get; }
    string? OwnerUserName { get; }
    DateTimeOffset DiscoveredAt { get; }
    /// <summary>
    /// DeckType, Type and ImageAsset are computed in the implementing classes; the other members
    /// are met by properties that their base classes already declare.
    /// </summary>
    BattleDeckType DeckType { get; }
    RaidMissionType Type { get; }
    /// <summary>
    /// Gives the complete picture path, so a list needs neither the display card id nor its evolved
    /// flag, which the interface leaves out.
    /// </summary>
    string ImageAsset { get; }
}

/// <summary>A finished stab mission, the player's own or a friend's: one list holds both.</summary>
public interface IFinishedStabMission
{
    string? UserId { get; }
    string? Id { get; }
    string? OwnerUserId { get; }
    bool Finished { get; }
    int TypeId { get; }
    int DeckTypeId { get; }
    string? Name { get; }
    string? Description { get; }
    int Level { get; }
    string? OwnerUserName { get; }
    DateTimeOffset DiscoveredAt { get; }
    BattleDeckType DeckType { get; }
    /// <summary>
    /// The point where this differs from the raid interface. The two share no parent interface, so
    /// code that handles both kinds of mission has to treat them separately.
    /// </summary>
    StabMissionType Type { get; }
    string ImageAsset { get; }
}

/// <summary>
/// The widest of the mission records: ZeroAttacked, ScoreBoost and Damege exist here and not in the
/// stab or finished ones.
/// </summary>
public class UserEventRaidMissionActiveMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string IndexId = "index_id";
        public const string OwnerUserId = "owner_user_id";
        public const string Attacked = "attacked";
        public const string ZeroAttacked = "zero_attacked";
        public const string ScoreBoost = "score_boost";
        public const string Damege = "damege";
        public const string DisplayCardId = "display_card_id";
        public const string DisplayCardEvolved = "display_card_evolved";
        public const string TypeId = "type_id";
        public const string DeckTypeId = "deck_type_id";
        public const string Name = "name";
        public const string Description = "description";
        public const string Level = "level";
        public const string OwnerUserName = "owner_user_name";
        public const string ExpiredAt = "expired_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    public string? IndexId { get; set; }
    public string? OwnerUserId { get; set; }
    public bool Attacked { get; set; }
    public bool ZeroAttacked { get; set; }
    /// <summary>
    /// The one fractional value among the mission records, so it is read as float and not as int
    /// like the numbers around it.
    /// </summary>
    public float ScoreBoost { get; set; }
    public int Damege { get; set; }
    public int DisplayCardId { get; set; }
    public bool DisplayCardEvolved { get; set; }
    public int TypeId { get; set; }
    public int DeckTypeId { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int Level { get; set; }
    public string? OwnerUserName { get; set; }
    /// <summary>
    /// Active missions carry an expiry where finished ones carry DiscoveredAt. It is stored as
    /// read; whether the time has passed is not worked out here.
    /// </summary>
    public DateTimeOffset ExpiredAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        IndexId = dictionary.GetValue<string>(ValueKey.IndexId);
        OwnerUserId = dictionary.GetValue<string>(ValueKey.OwnerUserId);
        Attacked = dictionary.GetValue<bool>(ValueKey.Attacked);
        ZeroAttacked = dictionary.GetValue<bool>(ValueKey.ZeroAttacked);
        ScoreBoost = dictionary.GetValue<float>(ValueKey.ScoreBoost);
        Damege = dictionary.GetValue<int>(ValueKey.Damege);
        DisplayCardId = dictionary.GetValue<int>(ValueKey.DisplayCardId);
        DisplayCardEvolved = dictionary.GetValue<bool>(ValueKey.DisplayCardEvolved);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        DeckTypeId = dictionary.GetValue<int>(ValueKey.DeckTypeId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        OwnerUserName = dictionary.GetValue<string>(ValueKey.OwnerUserName);
        ExpiredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.ExpiredAt);
        // An override can already use DeckTypeId and DisplayCardId here, and so the derived
        // DeckType and ImageAsset too, as these are computed on demand.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// Does not implement IFinishedRaidMission, since it has Attacked and ExpiredAt in place of
/// Finished and DiscoveredAt.
/// </summary>
public class UserEventRaidMissionActiveMission : UserEventRaidMissionActiveMissionBase
{
    /// <summary>
    /// Recomputed on each read, so it follows DeckTypeId: 4 gives PveOffense. An id outside 1 to 6
    /// gives a value without a name, for which GetPowerType returns 0.
    /// </summary>
    public BattleDeckType DeckType => (BattleDeckType)DeckTypeId;
    /// <summary>
    /// Names exist for 1 to 4, so a TypeId of 3 gives SuperLarge; other numbers pass through the
    /// cast without an exception.
    /// </summary>
    public RaidMissionType Type => (RaidMissionType)TypeId;

    /// <summary>The mission's icon: the square framed card, evolved when shown so, never special.</summary>
    public string ImageAsset => Card.GetSquareFrameImageAsset(DisplayCardId, DisplayCardEvolved, false);
}

/// <summary>
/// Repeats the common part of the raid version instead of inheriting it, as both derive directly
/// from Entity. A change to a shared property or key therefore has to be made in each class.
/// </summary>
public class UserEventStabMissionActiveMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string IndexId = "index_id";
        public const string OwnerUserId = "owner_user_id";
        public const string Attacked = "attacked";
        public const string DisplayCardId = "display_card_id";
        public const string DisplayCardEvolved = "display_card_evolved";
        public const string TypeId = "type_id";
        public const string DeckTypeId = "deck_type_id";
        public const string Name = "name";
        public const string Description = "description";
        public const string Level = "level";
        public const string OwnerUserName = "owner_user_name";
        public const string ExpiredAt = "expired_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    /// <summary>
    /// A second identifier beside Id, present for active and friends' missions; the records of the
    /// player's own finished missions do not have it.
    /// </summary>
    public string? IndexId { get; set; }
    public string? OwnerUserId { get; set; }
    public bool Attacked { get; set; }
    public int DisplayCardId { get; set; }
    public bool DisplayCardEvolved { get; set; }
    public int TypeId { get; set; }
    public int DeckTypeId { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int Level { get; set; }
    public string? OwnerUserName { get; set; }
    public DateTimeOffset ExpiredAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        IndexId = dictionary.GetValue<string>(ValueKey.IndexId);
        OwnerUserId = dictionary.GetValue<string>(ValueKey.OwnerUserId);
        Attacked = dictionary.GetValue<bool>(ValueKey.Attacked);
        DisplayCardId = dictionary.GetValue<int>(ValueKey.DisplayCardId);
        DisplayCardEvolved = dictionary.GetValue<bool>(ValueKey.DisplayCardEvolved);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        DeckTypeId = dictionary.GetValue<int>(ValueKey.DeckTypeId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        OwnerUserName = dictionary.GetValue<string>(ValueKey.OwnerUserName);
        ExpiredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.ExpiredAt);
        // Reached after ExpiredAt is read, so an override can work with the complete mission.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserEventStabMissionActiveMission : UserEventStabMissionActiveMissionBase
{
    /// <summary>
    /// Shares BattleDeckType with raid missions, so 1 means PvpOffense in both kinds.
    /// </summary>
    public BattleDeckType DeckType => (BattleDeckType)DeckTypeId;
    /// <summary>
    /// Uses the stab numbering, in which a TypeId of 2 gives Medium.
    /// </summary>
    public StabMissionType Type => (StabMissionType)TypeId;

    /// <summary>The mission's icon: the square framed card, evolved when shown so, never special.</summary>
    public string ImageAsset => Card.GetSquareFrameImageAsset(DisplayCardId, DisplayCardEvolved, false);
}

/// <summary>
/// Holds a friend's finished raid mission. It differs from the record for the player's own by
/// having IndexId, which IFinishedRaidMission does not expose, so code holding the interface cannot
/// reach it.
/// </summary>
public class UserEventRaidMissionFinishedFriendMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string IndexId = "index_id";
        public const string OwnerUserId = "owner_user_id";
        public const string Finished = "finished";
        public const string DisplayCardId = "display_card_id";
        public const string DisplayCardEvolved = "display_card_evolved";
        public const string TypeId = "type_id";
        public const string DeckTypeId = "deck_type_id";
        public const string Name = "name";
        public const string Description = "description";
        public const string Level = "level";
        public const string OwnerUserName = "owner_user_name";
        public const string DiscoveredAt = "discovered_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    public string? IndexId { get; set; }
    public string? OwnerUserId { get; set; }
    /// <summary>
    /// Read from the data and not implied by the class, so an entry of this type can still hold
    /// false.
    /// </summary>
    public bool Finished { get; set; }
    public int DisplayCardId { get; set; }
    public bool DisplayCardEvolved { get; set; }
    public int TypeId { get; set; }
    public int DeckTypeId { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int Level { get; set; }
    public string? OwnerUserName { get; set; }
    /// <summary>
    /// Takes the place of the ExpiredAt of active missions and is part of the interface, so a list
    /// of own and friends' entries can be ordered by it.
    /// </summary>
    public DateTimeOffset DiscoveredAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        IndexId = dictionary.GetValue<string>(ValueKey.IndexId);
        OwnerUserId = dictionary.GetValue<string>(ValueKey.OwnerUserId);
        Finished = dictionary.GetValue<bool>(ValueKey.Finished);
        DisplayCardId = dictionary.GetValue<int>(ValueKey.DisplayCardId);
        DisplayCardEvolved = dictionary.GetValue<bool>(ValueKey.DisplayCardEvolved);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        DeckTypeId = dictionary.GetValue<int>(ValueKey.DeckTypeId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        OwnerUserName = dictionary.GetValue<string>(ValueKey.OwnerUserName);
        DiscoveredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscoveredAt);
        // By now the values behind the interface are in place, so an override may read them
        // through it as well.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// Inherited properties meet most of the interface, so renaming one of them in the base class,
/// OwnerUserName for example, breaks compilation here.
/// </summary>
public class UserEventRaidMissionFinishedFriendMission : UserEventRaidMissionFinishedFriendMissionBase, IFinishedRaidMission
{
    /// <summary>
    /// Not stored: to change the deck type, set DeckTypeId. Before Initialize runs that id is 0,
    /// which has no name.
    /// </summary>
    public BattleDeckType DeckType => (BattleDeckType)DeckTypeId;
    public RaidMissionType Type => (RaidMissionType)TypeId;

    /// <summary>The mission's icon: the square framed card, evolved when shown so, never special.</summary>
    public string ImageAsset => Card.GetSquareFrameImageAsset(DisplayCardId, DisplayCardEvolved, false);
}

/// <summary>
/// The stab counterpart of the friend's raid record, with the same keys and properties. They remain
/// separate types because the derived classes read TypeId with different enumerations.
/// </summary>
public class UserEventStabMissionFinishedFriendMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string IndexId = "index_id";
        public const string OwnerUserId = "owner_user_id";
        public const string Finished = "finished";
        public const string DisplayCardId = "display_card_id";
        public const string DisplayCardEvolved = "display_card_evolved";
        public const string TypeId = "type_id";
        public const string DeckTypeId = "deck_type_id";
        public const string Name = "name";
        public const string Description = "description";
        public const string Level = "level";
        public const string OwnerUserName = "owner_user_name";
        public const string DiscoveredAt = "discovered_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    /// <summary>
    /// Available only on the concrete type, since IFinishedStabMission leaves it out.
    /// </summary>
    public string? IndexId { get; set; }
    public string? OwnerUserId { get; set; }
    public bool Finished { get; set; }
    public int DisplayCardId { get; set; }
    public bool DisplayCardEvolved { get; set; }
    public int TypeId { get; set; }
    public int DeckTypeId { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int Level { get; set; }
    public string? OwnerUserName { get; set; }
    public DateTimeOffset DiscoveredAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        IndexId = dictionary.GetValue<string>(ValueKey.IndexId);
        OwnerUserId = dictionary.GetValue<string>(ValueKey.OwnerUserId);
        Finished = dictionary.GetValue<bool>(ValueKey.Finished);
        DisplayCardId = dictionary.GetValue<int>(ValueKey.DisplayCardId);
        DisplayCardEvolved = dictionary.GetValue<bool>(ValueKey.DisplayCardEvolved);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        DeckTypeId = dictionary.GetValue<int>(ValueKey.DeckTypeId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        OwnerUserName = dictionary.GetValue<string>(ValueKey.OwnerUserName);
        DiscoveredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscoveredAt);
        // The hook is virtual and separate from Initialize, so a subclass can add its own step
        // without repeating the copying or calling the base method.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// Belongs in lists of IFinishedStabMission next to the player's own entries; the raid interface
/// does not fit because its Type has another enumeration.
/// </summary>
public class UserEventStabMissionFinishedFriendMission : UserEventStabMissionFinishedFriendMissionBase, IFinishedStabMission
{
    public BattleDeckType DeckType => (BattleDeckType)DeckTypeId;
    /// <summary>
    /// A TypeId of 4 gives Emergency, where the raid classes would give Special.
    /// </summary>
    public StabMissionType Type => (StabMissionType)TypeId;

    /// <summary>The mission's icon: the square framed card, evolved when shown so, never special.</summary>
    public string ImageAsset => Card.GetSquareFrameImageAsset(DisplayCardId, DisplayCardEvolved, false);
}

/// <summary>
/// Holds a finished raid mission of the player. It matches the friend's record except for IndexId,
/// which is neither declared nor read here.
/// </summary>
public class UserEventRaidMissionFinishedMyMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string OwnerUserId = "owner_user_id";
        public const string Finished = "finished";
        public const string DisplayCardId = "display_card_id";
        public const string DisplayCardEvolved = "display_card_evolved";
        public const string TypeId = "type_id";
        public const string DeckTypeId = "deck_type_id";
        public const string Name = "name";
        public const string Description = "description";
        public const string Level = "level";
        public const string OwnerUserName = "owner_user_name";
        public const string DiscoveredAt = "discovered_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    /// <summary>
    /// Present on own missions too, so that the shared interface can show an owner for both sources
    /// without asking which class it has.
    /// </summary>
    public string? OwnerUserId { get; set; }
    public bool Finished { get; set; }
    public int DisplayCardId { get; set; }
    /// <summary>
    /// Passed on to the card picture in the derived class, so it selects the evolved picture and
    /// has no other effect here.
    /// </summary>
    public bool DisplayCardEvolved { get; set; }
    public int TypeId { get; set; }
    public int DeckTypeId { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int Level { get; set; }
    public string? OwnerUserName { get; set; }
    public DateTimeOffset DiscoveredAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        OwnerUserId = dictionary.GetValue<string>(ValueKey.OwnerUserId);
        Finished = dictionary.GetValue<bool>(ValueKey.Finished);
        DisplayCardId = dictionary.GetValue<int>(ValueKey.DisplayCardId);
        DisplayCardEvolved = dictionary.GetValue<bool>(ValueKey.DisplayCardEvolved);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        DeckTypeId = dictionary.GetValue<int>(ValueKey.DeckTypeId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        OwnerUserName = dictionary.GetValue<string>(ValueKey.OwnerUserName);
        DiscoveredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscoveredAt);
        // With the last date copied, the record is complete and an override may derive further
        // values.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// Meets the same interface as the friend's version. A member added to the interface has to be
/// available in both classes before either compiles.
/// </summary>
public class UserEventRaidMissionFinishedMyMission : UserEventRaidMissionFinishedMyMissionBase, IFinishedRaidMission
{
    public BattleDeckType DeckType => (BattleDeckType)DeckTypeId;
    /// <summary>
    /// A TypeId of 2 gives Large, while the same number in the stab classes gives Medium.
    /// </summary>
    public RaidMissionType Type => (RaidMissionType)TypeId;

    /// <summary>The mission's icon: the square framed card, evolved when shown so, never special.</summary>
    public string ImageAsset => Card.GetSquareFrameImageAsset(DisplayCardId, DisplayCardEvolved, false);
}

/// <summary>
/// Holds a finished stab mission of the player, with the same keys as the raid version and, like
/// it, without IndexId.
/// </summary>
public class UserEventStabMissionFinishedMyMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string OwnerUserId = "owner_user_id";
        public const string Finished = "finished";
        public const string DisplayCardId = "display_card_id";
        public const string DisplayCardEvolved = "display_card_evolved";
        public const string TypeId = "type_id";
        public const string DeckTypeId = "deck_type_id";
        public const string Name = "name";
        public const string Description = "description";
        public const string Level = "level";
        public const string OwnerUserName = "owner_user_name";
        public const string DiscoveredAt = "discovered_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    public string? OwnerUserId { get; set; }
    public bool Finished { get; set; }
    public int DisplayCardId { get; set; }
    public bool DisplayCardEvolved { get; set; }
    /// <summary>
    /// Kept as the raw number so that an id without a member in StabMissionType is still available
    /// unchanged.
    /// </summary>
    public int TypeId { get; set; }
    public int DeckTypeId { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int Level { get; set; }
    public string? OwnerUserName { get; set; }
    public DateTimeOffset DiscoveredAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        OwnerUserId = dictionary.GetValue<string>(ValueKey.OwnerUserId);
        Finished = dictionary.GetValue<bool>(ValueKey.Finished);
        DisplayCardId = dictionary.GetValue<int>(ValueKey.DisplayCardId);
        DisplayCardEvolved = dictionary.GetValue<bool>(ValueKey.DisplayCardEvolved);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        DeckTypeId = dictionary.GetValue<int>(ValueKey.DeckTypeId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        OwnerUserName = dictionary.GetValue<string>(ValueKey.OwnerUserName);
        DiscoveredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscoveredAt);
        // Ends the copying; a subclass that overrides Initialize instead has to call the base
        // method to keep both the values and this hook.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserEventStabMissionFinishedMyMission : UserEventStabMissionFinishedMyMissionBase, IFinishedStabMission
{
    /// <summary>
    /// Computed like the raid version: a DeckTypeId of 6 gives PveTotal, which GetPowerType then
    /// reduces to Total.
    /// </summary>
    public BattleDeckType DeckType => (BattleDeckType)DeckTypeId;
    /// <summary>
    /// Named values are 1 to 4. Code that switches on the result needs a default arm, as 0 or 5
    /// also pass the cast.
    /// </summary>
    public StabMissionType Type => (StabMissionType)TypeId;

    /// <summary>The mission's icon: the square framed card, evolved when shown so, never special.</summary>
    public string ImageAsset => Card.GetSquareFrameImageAsset(DisplayCardId, DisplayCardEvolved, false);
}
