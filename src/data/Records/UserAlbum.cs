/*
 * Fills one player's album entry for a card from a string-keyed dictionary and picks the card's
 * pictures. Initialize assigns the properties of UserAlbumBase and then calls AfterInitialize.
 * UserAlbum hands the card id and its two state flags to Card's static methods to get the image
 * assets. For offline play, CreateOfflineData builds such a dictionary itself and sends it through
 * the same Initialize.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserAlbumBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string CardId = "card_id";
        public const string Evolved = "evolved";
        public const string Special = "special";
        public const string EvolvedAndSpecial = "evolved_and_special";
        public const string UsagePtMax = "usage_pt_max";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int CardId { get; set; }
    public bool Evolved { get; set; }
    public bool Special { get; set; }
    public bool EvolvedAndSpecial { get; set; }
    public bool UsagePtMax { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        CardId = dictionary.GetValue<int>(ValueKey.CardId);
        Evolved = dictionary.GetValue<bool>(ValueKey.Evolved);
        Special = dictionary.GetValue<bool>(ValueKey.Special);
        EvolvedAndSpecial = dictionary.GetValue<bool>(ValueKey.EvolvedAndSpecial);
        UsagePtMax = dictionary.GetValue<bool>(ValueKey.UsagePtMax);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One card in the album.</summary>
public class UserAlbum : UserAlbumBase
{
    /// <summary>
    /// This and the three pictures below depend on Evolved and Special as separate flags;
    /// EvolvedAndSpecial plays no part in the choice. They are computed at each read, so they
    /// follow changes to the record.
    /// </summary>
    public string HalfsizeFrameImageAsset => Card.GetHalfsizeFrameImageAsset(CardId, Evolved, Special);
    public string FullsizeFrameImageAsset => Card.GetFullsizeFrameImageAsset(CardId, Evolved, Special);
    public string FullsizeNoFrameImageAsset => Card.GetFullsizeNoFrameImageAsset(CardId, Evolved, Special);
    public string SquareFrameImageAsset => Card.GetSquareFrameImageAsset(CardId, Evolved, Special);

    /// <summary>
    /// Makes a new record on each call for the offline user, with the card marked as both evolved
    /// and special. Nothing here stores it; the caller keeps the result.
    /// </summary>
    public static UserAlbum CreateOfflineData(int cardId)
    {
        // Read once, so that both timestamps of the record are equal.
        var now = Sorvell.Engine.Core.World.Current.Wall.Now;
        var record = new UserAlbum();
        // Going through Initialize keeps offline records on the same path as other data, including
        // the hook. The literal keys must match the ValueKey constants, or the entries will not be
        // found.
        record.Initialize(new OrderedDictionary<string, object?>
        {
            ["user_id"] = Settings.Offlines.UserData.UserId,
            ["card_id"] = cardId,
            ["evolved"] = true,
            ["special"] = true,
            ["evolved_and_special"] = true,
            ["usage_pt_max"] = 0,
            ["updated_at"] = now,
            ["created_at"] = now,
        });
        return record;
    }
}
