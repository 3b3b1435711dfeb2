/*
 * Links a user and a character to the background of that character's room. Initialize fills the
 * three properties from a dictionary, and CreateOfflineData takes the same path to build a record
 * from its arguments and the offline settings.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserCharacterRoomBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string CharacterId = "character_id";
        public const string BackgroundId = "background_id";
    }

    public string? UserId { get; set; }
    public int CharacterId { get; set; }
    public int BackgroundId { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        BackgroundId = dictionary.GetValue<int>(ValueKey.BackgroundId);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserCharacterRoom : UserCharacterRoomBase
{
    public static UserCharacterRoom CreateOfflineData(int characterId, int backgroundId)
    {
        var record = new UserCharacterRoom();
        // A background id below 1 counts as not given: 0 takes the stored BackgroundId, while 5 is
        // kept. The character id is passed on unchanged, with no fallback.
        record.Initialize(new OrderedDictionary<string, object?>
        {
            ["user_id"] = Settings.Offlines.UserData.UserId,
            ["character_id"] = characterId,
            ["background_id"] = backgroundId < 1 ? Settings.Offlines.UserData.BackgroundId : backgroundId,
        });
        return record;
    }
}
