
/*
 * Reads a card master from an answer's dictionary and forms the codes of its pictures. Initialize
 * in CardBase copies the raw values, then calls the AfterInitialize hook; Card derives its texts,
 * enum values and picture codes from them on demand. The static Get… methods build a path from an
 * id and the evolved and special flags, and the instance methods of the same names pass in the
 * card's own Id. Paths wrapped by AssetCodes.WebResource are .jpg files under "images/", while
 * those wrapped by AssetCodes.Bundle are .png files under "image/".
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CardBase : Entity
{
    /// <summary>
    /// Keys looked up in the dictionary by Initialize. They have to match the answer's spelling
    /// exactly, so renaming a constant is harmless but changing its text is not.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string MainName = "main_name";
        public const string SubName = "sub_name";
        public const string CharacterId = "character_id";
        public const string RareTypeId = "rare_type_id";
        public const string YearTypeId = "year_type_id";
        public const string OrderNum = "order_num";
        public const string AtInitLevel = "at_init_level";
        public const string AtMax1Level = "at_max1_level";
        public const string AtMax2Level = "at_max2_level";
        public const string DfInitLevel = "df_init_level";
        public const string DfMax1Level = "df_max1_level";
        public const string DfMax2Level = "df_max2_level";
        public const string SkillId = "skill_id";
        public const string Enable = "enable";
        public const string Published = "published";
        public const string UnlockStoryId = "unlock_story_id";
        public const string SkillName = "skill_name";
        public const string SkillComment = "skill_comment";
        public const string Description = "description";
        public const string CommentsMap = "comments_map";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string ChapterId = "chapter_id";
    }

    public int Id { get; set; }
    public string? MainName { get; set; }
    public string? SubName { get; set; }
    public int CharacterId { get; set; }
    /// <summary>
    /// Kept as the plain number; Card.RareType gives the same value as an enum, and YearTypeId
    /// pairs with Card.YearType in the same way.
    /// </summary>
    public int RareTypeId { get; set; }
    public int YearTypeId { get; set; }
    public int OrderNum { get; set; }
    public int AtInitLevel { get; set; }
    public int AtMax1Level { get; set; }
    public int AtMax2Level { get; set; }
    public int DfInitLevel { get; set; }
    public int DfMax1Level { get; set; }
    public int DfMax2Level { get; set; }
    public int SkillId { get; set; }
    public bool Enable { get; set; }
    public bool Published { get; set; }
    public int UnlockStoryId { get; set; }
    public string? SkillName { get; set; }
    public string? SkillComment { get; set; }
    /// <summary>
    /// The text before its line breaks are converted; Card.Description hides this property and
    /// returns the converted form.
    /// </summary>
    public string? Description { get; set; }
    /// <summary>
    /// Holds the comment texts under keys of their own; Card reads "default", "evolved" and
    /// "usage_pt_max" from it.
    /// </summary>
    public IDictionary<string, object?>? CommentsMapBase { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public int ChapterId { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        MainName = dictionary.GetValue<string>(ValueKey.MainName);
        SubName = dictionary.GetValue<string>(ValueKey.SubName);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        RareTypeId = dictionary.GetValue<int>(ValueKey.RareTypeId);
        YearTypeId = dictionary.GetValue<int>(ValueKey.YearTypeId);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        AtInitLevel = dictionary.GetValue<int>(ValueKey.AtInitLevel);
        AtMax1Level = dictionary.GetValue<int>(ValueKey.AtMax1Level);
        AtMax2Level = dictionary.GetValue<int>(ValueKey.AtMax2Level);
        DfInitLevel = dictionary.GetValue<int>(ValueKey.DfInitLevel);
        DfMax1Level = dictionary.GetValue<int>(ValueKey.DfMax1Level);
        DfMax2Level = dictionary.GetValue<int>(ValueKey.DfMax2Level);
        SkillId = dictionary.GetValue<int>(ValueKey.SkillId);
        Enable = dictionary.GetValue<bool>(ValueKey.Enable);
        Published = dictionary.GetValue<bool>(ValueKey.Published);
        UnlockStoryId = dictionary.GetValue<int>(ValueKey.UnlockStoryId);
        SkillName = dictionary.GetValue<string>(ValueKey.SkillName);
        SkillComment = dictionary.GetValue<string>(ValueKey.SkillComment);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        CommentsMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.CommentsMap);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        ChapterId = dictionary.GetValue<int>(ValueKey.ChapterId);
        // Comes after the last assignment so that an override can rely on all the properties;
        // moving it up would hand subclasses half-filled cards.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A card master, shared by id: the one place where every card picture code is formed.</summary>
public class Card : CardBase, ICachableEntity
{
    /// <summary>"[sub]main", or the main name alone without a sub name.</summary>
    public string Name => string.IsNullOrEmpty(SubName) ? MainName ?? "" : "[" + SubName + "]" + MainName;

    /// <summary>
    /// Converted on each read, while the stored value stays raw. This hides the base property and
    /// does not override it, so the same card seen through a CardBase reference returns the
    /// unconverted text.
    /// </summary>
    public new string Description => base.Description.SanitizedNewLineToNewLine();

    /// <summary>
    /// A plain cast without a check: an id that has no enum member passes through as an unnamed
    /// value instead of throwing, so a switch over it needs a default branch.
    /// </summary>
    public YearType YearType => (YearType)YearTypeId;
    public RareType RareType => (RareType)RareTypeId;

    /// <summary>
    /// Null when the card has no comments map, as are the two comments below, so callers need a
    /// fallback text.
    /// </summary>
    public string? DefaultComment => CommentsMapBase?.GetValue<string>("default");
    public string? EvolvedComment => CommentsMapBase?.GetValue<string>("evolved");
    public string? UsagePtMaxComment => CommentsMapBase?.GetValue<string>("usage_pt_max");

    /// <summary>
    /// The trailing slash is part of the result, as in SpecialFolder, so the path builders can join
    /// the pieces directly.
    /// </summary>
    public static string EvolvedFolder(bool evolved) => evolved ? "evolved/" : "default/";

    public static string SpecialFolder(bool special) => special ? "special/" : "normal/";

    /// <summary>
    /// The invariant culture keeps the device's language settings out of the paths; the number gets
    /// no padding or separators, so 1234 gives "1234".
    /// </summary>
    static string Dec(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// With id 12, evolved and not special, the path is
    /// "images/card/fullsize/no_frame/evolved/normal/12.jpg". The other builders follow this order
    /// of size, frame, evolved folder, special folder and id, except where noted.
    /// </summary>
    public static string GetFullsizeNoFrameImageAsset(int id, bool evolved, bool special) =>
        AssetCodes.WebResource("images/card/fullsize/no_frame/" + EvolvedFolder(evolved) + SpecialFolder(special) + Dec(id) + ".jpg");

    public static string GetFullsizeFrameImageAsset(int id, bool evolved, bool special) =>
        AssetCodes.WebResource("images/card/fullsize/frame/" + EvolvedFolder(evolved) + SpecialFolder(special) + Dec(id) + ".jpg");

    public static string GetHalfsizeFrameImageAsset(int id, bool evolved, bool special) =>
        AssetCodes.WebResource("images/card/halfsize/frame/" + EvolvedFolder(evolved) + SpecialFolder(special) + Dec(id) + ".jpg");

    public static string GetHalfsizeNoFrameImageAsset(int id, bool evolved, bool special) =>
        AssetCodes.WebResource("images/card/halfsize/no_frame/" + EvolvedFolder(evolved) + SpecialFolder(special) + Dec(id) + ".jpg");

    /// <summary>
    /// Takes no special flag: the folder is fixed to "normal/", so a special card shares its
    /// blurred picture with the normal one.
    /// </summary>
    public static string GetBlurImageAsset(int id, bool evolved) =>
        AssetCodes.WebResource("images/card/blur/no_frame/" + EvolvedFolder(evolved) + "normal/" + Dec(id) + ".jpg");

    /// <summary>
    /// The only path with an extra "content/" folder after the frame folder: id 12 with neither
    /// flag gives "image/card/square/frame/content/default/normal/12.png".
    /// </summary>
    public static string GetSquareFrameImageAsset(int id, bool evolved, bool special) =>
        AssetCodes.Bundle("image/card/square/frame/content/" + EvolvedFolder(evolved) + SpecialFolder(special) + Dec(id) + ".png");

    public static string GetRectImageAsset(int id, bool evolved, bool special) =>
        AssetCodes.Bundle("image/card/rect/frame/" + EvolvedFolder(evolved) + SpecialFolder(special) + Dec(id) + ".png");

    /// <summary>
    /// Has no special or normal folder at all, so id 12 without evolution gives
    /// "image/card/fullsize/transparent/default/12.png". Adding the folder for symmetry would
    /// change the code that is looked up.
    /// </summary>
    public static string GetTransparentImageAsset(int id, bool evolved) =>
        AssetCodes.Bundle("image/card/fullsize/transparent/" + EvolvedFolder(evolved) + Dec(id) + ".png");

    /// <summary>
    /// These shortcuts need a filled card: before Initialize the Id is 0 and the path would end in
    /// "0.jpg". Where only an id is at hand, the static forms do the same without a Card.
    /// </summary>
    public string FullsizeNoFrameImageAsset(bool evolved, bool special) => GetFullsizeNoFrameImageAsset(Id, evolved, special);
    public string FullsizeFrameImageAsset(bool evolved, bool special) => GetFullsizeFrameImageAsset(Id, evolved, special);
    public string HalfsizeFrameImageAsset(bool evolved, bool special) => GetHalfsizeFrameImageAsset(Id, evolved, special);
    public string SquareFrameImageAsset(bool evolved, bool special) => GetSquareFrameImageAsset(Id, evolved, special);
    public string RectImageAsset(bool evolved, bool special) => GetRectImageAsset(Id, evolved, special);
    public string BlurImageAsset(bool evolved) => GetBlurImageAsset(Id, evolved);
}
