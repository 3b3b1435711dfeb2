/*
 * Carries a user record together with the nickname, message and icon card shown for that user.
 * Initialize reads them from one map, and IconAsset derives the picture from the three icon card
 * values.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewUser : Entity
{
    public abstract class ValueKey
    {
        public const string User = "user";
        public const string Nickname = "nickname";
        public const string Message = "message";
        public const string IconCardId = "icon_card_id";
        public const string IconCardEvolved = "icon_card_evolved";
        public const string IconCardSpecial = "icon_card_special";
    }

    public User? User { get; set; }
    /// <summary>
    /// Read from the outer map's own key, not from the nested User record, so it is available even
    /// when User is null.
    /// </summary>
    public string? Nickname { get; set; }
    public string? Message { get; set; }
    public int IconCardId { get; set; }
    public bool IconCardEvolved { get; set; }
    public bool IconCardSpecial { get; set; }

    /// <summary>
    /// Computed at each read, so all three card values must be set first; before Initialize it asks
    /// for card 0, neither evolved nor special.
    /// </summary>
    public string IconAsset => Card.GetSquareFrameImageAsset(IconCardId, IconCardEvolved, IconCardSpecial);

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        User = ConvertTo<User>(dictionary.GetValue(ValueKey.User));
        Nickname = dictionary.GetValue<string>(ValueKey.Nickname);
        Message = dictionary.GetValue<string>(ValueKey.Message);
        IconCardId = dictionary.GetValue<int>(ValueKey.IconCardId);
        IconCardEvolved = dictionary.GetValue<bool>(ValueKey.IconCardEvolved);
        IconCardSpecial = dictionary.GetValue<bool>(ValueKey.IconCardSpecial);
    }
}
