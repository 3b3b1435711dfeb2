/*
 * Describes a character of the cast and turns ids, dress names and poses into asset codes.
 * CharacterBase copies the stored columns in Initialize, and Character adds derived properties and
 * code builders on top. Most builders are static and take the id as text or number, so a caller
 * can form a code without a loaded record; the instance forms pass their own Id on to the same
 * paths. Bundle codes go through AssetCodes, while voice files get a "web:" code directly. Only
 * the talk expression lookup asks whether a code is registered; the other builders return the code
 * unchecked.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Scripts;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CharacterBase : Entity
{
    /// <summary>
    /// Keys of the incoming dictionary. A property and its key must be kept in step here and in
    /// Initialize.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string FirstName = "first_name";
        public const string Description = "description";
        public const string YearTypeId = "year_type_id";
        public const string ClassTypeId = "class_type_id";
        public const string OrderNum = "order_num";
        public const string Height = "height";
        public const string Weight = "weight";
        public const string Bust = "bust";
        public const string Waist = "waist";
        public const string Hip = "hip";
        public const string BloodType = "blood_type";
        public const string Birthday = "birthday";
        public const string Color = "color";
        public const string Family = "family";
        public const string Hobby = "hobby";
        public const string NormalCardId = "normal_card_id";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string HiraganaName = "hiragana_name";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public string? FirstName { get; set; }
    public string? Description { get; set; }
    public int YearTypeId { get; set; }
    public int ClassTypeId { get; set; }
    public int OrderNum { get; set; }
    public int Height { get; set; }
    public int Weight { get; set; }
    public int Bust { get; set; }
    public int Waist { get; set; }
    public int Hip { get; set; }
    public string? BloodType { get; set; }
    public string? Birthday { get; set; }
    public string? Color { get; set; }
    public string? Family { get; set; }
    public string? Hobby { get; set; }
    public int NormalCardId { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public string? HiraganaName { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        FirstName = dictionary.GetValue<string>(ValueKey.FirstName);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        YearTypeId = dictionary.GetValue<int>(ValueKey.YearTypeId);
        ClassTypeId = dictionary.GetValue<int>(ValueKey.ClassTypeId);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        Height = dictionary.GetValue<int>(ValueKey.Height);
        Weight = dictionary.GetValue<int>(ValueKey.Weight);
        Bust = dictionary.GetValue<int>(ValueKey.Bust);
        Waist = dictionary.GetValue<int>(ValueKey.Waist);
        Hip = dictionary.GetValue<int>(ValueKey.Hip);
        BloodType = dictionary.GetValue<string>(ValueKey.BloodType);
        Birthday = dictionary.GetValue<string>(ValueKey.Birthday);
        Color = dictionary.GetValue<string>(ValueKey.Color);
        Family = dictionary.GetValue<string>(ValueKey.Family);
        Hobby = dictionary.GetValue<string>(ValueKey.Hobby);
        NormalCardId = dictionary.GetValue<int>(ValueKey.NormalCardId);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        HiraganaName = dictionary.GetValue<string>(ValueKey.HiraganaName);
        // Extension point after all columns are copied; Character leaves it at the empty base
        // version.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One character of the cast, shared by id: the one place where every character asset code is formed.</summary>
public class Character : CharacterBase, ICachableEntity
{
    /// <summary>
    /// A plain enum cast: it does not check the number, so a YearTypeId without a named member
    /// still comes through as an unnamed YearType value instead of throwing.
    /// </summary>
    public YearType YearType => (YearType)YearTypeId;

    public string SmallImageAsset => GetSmallImageAsset(Id);
    public string ThumbnailImageAsset => GetThumbnailImageAsset(Id);

    /// <summary>
    /// Formats an id the same way under any culture, because the result becomes part of an asset
    /// path that has to match exactly.
    /// </summary>
    static string Dec(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The code of a character's model in one dress; one model per dress, one mini model per mini dress.</summary>
    public static string GetPuppetAssetCode(string? characterId, string? dress) =>
        AssetCodes.Bundle("puppet/character/" + characterId + "/" + dress + "/model.json");

    /// <summary>
    /// Combines the model code with the motion and expression to start in. The costume is the dress
    /// part of the path, so id "5" and costume "casual" give
    /// "puppet/character/5/casual/model.json".
    /// </summary>
    public static PuppetAsset CreateDefaultPuppetAsset(string? id, string? costume, string? initialMotion, string? initialExpression) =>
        PuppetAsset.CreateDefault(GetPuppetAssetCode(id, costume), initialMotion, initialExpression);

    /// <summary>
    /// Uses the same path scheme as the default puppet; what makes it mini is the CreateMini call,
    /// which takes no expression, and the dress name passed in.
    /// </summary>
    public static PuppetAsset CreateMiniPuppetAsset(string? id, string? costume, string? initialMotion) =>
        PuppetAsset.CreateMini(GetPuppetAssetCode(id, costume), initialMotion);

    /// <summary>
    /// Differs from the thumbnail only in its folder, story_cast instead of thumbnail; id 5 ends in
    /// "story_cast/5.png".
    /// </summary>
    public static string GetSmallImageAsset(int id) => AssetCodes.Bundle("image/character/story_cast/" + Dec(id) + ".png");

    public static string GetThumbnailImageAsset(int id) => AssetCodes.Bundle("image/character/thumbnail/" + Dec(id) + ".png");

    /// <summary>
    /// Id, dress and pose are joined as given, so id "5", dress "casual" and pose "2" lead to
    /// "image/character/talk/5/casual/2.png". A null part adds no text and leaves an empty path
    /// segment.
    /// </summary>
    public static string GetTalkBodyAsset(string? id, string? dress, string? pose) =>
        AssetCodes.Bundle("image/character/talk/" + id + "/" + dress + "/" + pose + ".png");

    public string GetTalkBodyAsset(string? dress, string? pose) => GetTalkBodyAsset(Dec(Id), dress, pose);

    /// <summary>
    /// The fixed fallback picture of a character: dress "default" in pose "1".
    /// </summary>
    public static string GetDefaultTalkBodyAsset(string? id) => GetTalkBodyAsset(id, "default", "1");

    /// <summary>
    /// A talk picture by expression: the picture named by the whole expression when it is registered, else
    /// for "dress/face" the face of the pose in that dress when registered, else the first code as it stands.
    /// </summary>
    public static string GetTalkExpressionAsset(string? id, string? pose, string? expression)
    {
        // With id "5", pose "2" and expression "casual/smile" this is
        // "image/character/talk/5/casual/smile.png". It is tried first, so a picture drawn for the
        // whole expression wins over the one chosen by pose.
        var whole = AssetCodes.Bundle("image/character/talk/" + id + "/" + expression + ".png");
        if (AssetCodes.IsRegisteredBundle(whole))
            return whole;
        // A null expression gives -1, the same as one without a slash, and so skips the pose
        // lookup.
        var slash = expression?.LastIndexOf('/') ?? -1;
        if (slash >= 0)
        {
            // Splits at the last slash: "casual/smile" becomes dress "casual" and face "smile",
            // and with pose "2" the file is "casual/2_smile.png". With deeper names such as
            // "a/b/smile" the whole "a/b" stays as the dress folder.
            var byPose = AssetCodes.Bundle("image/character/talk/" + id + "/" + expression![..slash] + "/" + pose + "_" + expression[(slash + 1)..] + ".png");
            if (AssetCodes.IsRegisteredBundle(byPose))
                return byPose;
        }
        // Neither picture is registered, or there was no slash to split at. The caller still gets
        // a non-null code, but must not take that as proof that the picture exists.
        return whole;
    }

    /// <summary>
    /// Needs a loaded record, since the path is built on this character's own Id.
    /// </summary>
    public string GetWholeBodyAsset() => AssetCodes.Bundle("image/character/whole_body/" + Dec(Id) + ".png");

    public string GetNameAsset() => AssetCodes.Bundle("image/character/name/" + Dec(Id) + ".png");

    /// <summary>A voice file on the raw-asset server.</summary>
    public static string GetVoiceAsset(int id, string? basename) => "web:voice/character/" + Dec(id) + "/" + basename + ".wav";
}
