/*
 * Holds the player's progress with one character: love points and level-ups, last room time and
 * chosen dresses. Initialize fills the properties from a dictionary and then calls the
 * AfterInitialize hook. UserCharacter derives the love level and thumbnail from those properties.
 * CreateOfflineData builds a record on the device by sending a handmade dictionary through the
 * same Initialize path, so offline records are converted by the same code as others.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserCharacterBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string CharacterId = "character_id";
        public const string LoveLevelUppedCount = "love_level_upped_count";
        public const string LovePt = "love_pt";
        public const string LastRoomAt = "last_room_at";
        public const string DressId = "dress_id";
        public const string MiniDressId = "mini_dress_id";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int CharacterId { get; set; }
    public int LoveLevelUppedCount { get; set; }
    public int LovePt { get; set; }
    public DateTimeOffset LastRoomAt { get; set; }
    public int DressId { get; set; }
    public int MiniDressId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    /// <summary>
    /// Values are found by key, so the order of entries in the dictionary does not matter.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        LoveLevelUppedCount = dictionary.GetValue<int>(ValueKey.LoveLevelUppedCount);
        LovePt = dictionary.GetValue<int>(ValueKey.LovePt);
        LastRoomAt = dictionary.GetValue<DateTimeOffset>(ValueKey.LastRoomAt);
        DressId = dictionary.GetValue<int>(ValueKey.DressId);
        MiniDressId = dictionary.GetValue<int>(ValueKey.MiniDressId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>The player's relation to one character.</summary>
public class UserCharacter : UserCharacterBase
{
    /// <summary>A character starts at love level 1.</summary>
    public int LoveLevel => LoveLevelUppedCount + 1;

    /// <summary>
    /// Worked out from CharacterId on each read, so it follows a later change of that property.
    /// </summary>
    public string ThumbnailImageAsset => Character.GetThumbnailImageAsset(CharacterId);

    /// <summary>The offline relation to a character: the stored favourite and dresses where none is given, love level 60.</summary>
    public static UserCharacter CreateOfflineData(int characterId, int dressId, int miniDressId)
    {
        // Read once, so that the three timestamps of the record are equal.
        var now = Sorvell.Engine.Core.World.Current.Wall.Now;
        // Must come before the dictionary is built, because the dress lookups below use the
        // resolved id: a character id of 0 gets the favourite character and that character's
        // dresses.
        if (characterId < 1)
            characterId = Settings.Offlines.UserData.FavoriteCharacterId;
        var record = new UserCharacter();
        // The keys must equal the ValueKey strings that Initialize looks up. The count of 59
        // becomes level 60 through LoveLevel, and a dress id below 1, such as 0, is replaced by
        // the stored one for the character.
        record.Initialize(new OrderedDictionary<string, object?>
        {
            ["user_id"] = Settings.Offlines.UserData.UserId,
            ["character_id"] = characterId,
            ["love_level_upped_count"] = 59,
            ["love_pt"] = 989700,
            ["last_room_at"] = now,
            ["dress_id"] = dressId < 1 ? Settings.Offlines.UserData.GetDressId(characterId) : dressId,
            ["mini_dress_id"] = miniDressId < 1 ? Settings.Offlines.UserData.GetMiniDressId(characterId) : miniDressId,
            ["updated_at"] = now,
            ["created_at"] = now,
        });
        return record;
    }
}
