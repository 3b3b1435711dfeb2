
/*
 * Holds one gacha record and the display values worked out from it. The base type's Initialize
 * copies the dictionary into typed properties, leaving nested lists and maps in raw object form,
 * and then calls AfterInitialize. The derived type uses that hook to record whether an end date
 * was supplied, which the date property alone cannot tell. Its other members are computed on each
 * read from the copied values, so they are meaningful only after Initialize. Image members build a
 * relative path and hand it to AssetCodes, either as a bundled asset or as a web resource.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>
/// The numbers are explicit because CostType casts the record's cost_type_id straight to this enum;
/// renumbering a member would change how existing records are read.
/// </summary>
public enum GachaCostType
{
    Credit = 1,
    Tutorial = 2,
}

public class GachaBase : Entity
{
    /// <summary>
    /// Keys of the source dictionary. For collections, the property adds a Base suffix that the
    /// constant lacks: BallTypeIds names the entry "ball_type_ids", which lands in BallTypeIdsBase.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string Type = "type";
        public const string Description = "description";
        public const string TabName = "tab_name";
        public const string OrderNum = "order_num";
        public const string Enable = "enable";
        public const string BeganAt = "began_at";
        public const string EndedAt = "ended_at";
        public const string MaxMultiExecutableCountByCost = "max_multi_executable_count_by_cost";
        public const string MaxMultiExecutableCountByTicket = "max_multi_executable_count_by_ticket";
        public const string CostTypeId = "cost_type_id";
        public const string Cost = "cost";
        public const string TotalCostIfMaxCountExecuting = "total_cost_if_max_count_executing";
        public const string DiscountCost = "discount_cost";
        public const string DiscountTotalCostIfMaxCountExecuting = "discount_total_cost_if_max_count_executing";
        public const string DiscountBeganAt = "discount_began_at";
        public const string DiscountEndedAt = "discount_ended_at";
        public const string BallTypeIds = "ball_type_ids";
        public const string RareTypeIdPickupProbabilityMap = "rare_type_id_pickup_probability_map";
        public const string PickupConditionIdsBallTypeIdsMaps = "pickup_condition_ids_ball_type_ids_maps";
        public const string CardIdRateMap = "card_id_rate_map";
        public const string SamplingCount = "sampling_count";
        public const string ReceiveTypeId = "receive_type_id";
        public const string AdditionalContentMaps = "additional_content_maps";
        public const string AdditionalContentsBeganAt = "additional_contents_began_at";
        public const string AdditionalContentsEndedAt = "additional_contents_ended_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string HasWebDescription = "has_web_description";
        public const string AdditionalBallTypeId = "additional_ball_type_id";
        public const string FirstSrFixationWhenMaxCount = "first_sr_fixation_when_max_count";
        public const string ExecutableCount = "executable_count";
        public const string GachaCountContentMap = "gacha_count_content_map";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Type { get; set; }
    public string? Description { get; set; }
    public string? TabName { get; set; }
    public int OrderNum { get; set; }
    public bool Enable { get; set; }
    public DateTimeOffset BeganAt { get; set; }
    /// <summary>
    /// A non-nullable struct, so it holds some date even when the record names no end. Check
    /// LimitedPeriod before treating it as a deadline.
    /// </summary>
    public DateTimeOffset EndedAt { get; set; }
    public int MaxMultiExecutableCountByCost { get; set; }
    public int MaxMultiExecutableCountByTicket { get; set; }
    public int CostTypeId { get; set; }
    public int Cost { get; set; }
    public int TotalCostIfMaxCountExecuting { get; set; }
    public int DiscountCost { get; set; }
    public int DiscountTotalCostIfMaxCountExecuting { get; set; }
    public DateTimeOffset DiscountBeganAt { get; set; }
    public DateTimeOffset DiscountEndedAt { get; set; }
    /// <summary>
    /// Starts as an empty list, so it can be enumerated before Initialize runs. Elements stay
    /// untyped and need converting by the reader, unlike the scalar properties.
    /// </summary>
    public List<object?> BallTypeIdsBase { get; set; } = [];
    /// <summary>
    /// Maps are nullable and have no default, in contrast to the lists, so readers must handle
    /// null. The keys are strings even where the name speaks of ids.
    /// </summary>
    public IDictionary<string, object?>? RareTypeIdPickupProbabilityMapBase { get; set; }
    public List<object?> PickupConditionIdsBallTypeIdsMapsBase { get; set; } = [];
    public IDictionary<string, object?>? CardIdRateMapBase { get; set; }
    public int SamplingCount { get; set; }
    public int ReceiveTypeId { get; set; }
    public List<object?> AdditionalContentMapsBase { get; set; } = [];
    public DateTimeOffset AdditionalContentsBeganAt { get; set; }
    public DateTimeOffset AdditionalContentsEndedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public bool HasWebDescription { get; set; }
    public int AdditionalBallTypeId { get; set; }
    public bool FirstSrFixationWhenMaxCount { get; set; }
    public int ExecutableCount { get; set; }
    public IDictionary<string, object?>? GachaCountContentMapBase { get; set; }

    /// <summary>
    /// Calling this again on the same instance replaces the earlier values, including the lists and
    /// maps, so a list obtained from a property before the second call is no longer the one the
    /// record exposes.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Type = dictionary.GetValue<string>(ValueKey.Type);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        TabName = dictionary.GetValue<string>(ValueKey.TabName);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        Enable = dictionary.GetValue<bool>(ValueKey.Enable);
        BeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BeganAt);
        EndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.EndedAt);
        MaxMultiExecutableCountByCost = dictionary.GetValue<int>(ValueKey.MaxMultiExecutableCountByCost);
        MaxMultiExecutableCountByTicket = dictionary.GetValue<int>(ValueKey.MaxMultiExecutableCountByTicket);
        CostTypeId = dictionary.GetValue<int>(ValueKey.CostTypeId);
        Cost = dictionary.GetValue<int>(ValueKey.Cost);
        TotalCostIfMaxCountExecuting = dictionary.GetValue<int>(ValueKey.TotalCostIfMaxCountExecuting);
        DiscountCost = dictionary.GetValue<int>(ValueKey.DiscountCost);
        DiscountTotalCostIfMaxCountExecuting = dictionary.GetValue<int>(ValueKey.DiscountTotalCostIfMaxCountExecuting);
        DiscountBeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscountBeganAt);
        DiscountEndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscountEndedAt);
        // List entries go through GetList, while nested maps use GetValue with a dictionary type;
        // a new collection property should follow the call that fits its shape.
        BallTypeIdsBase = dictionary.GetList<object?>(ValueKey.BallTypeIds);
        RareTypeIdPickupProbabilityMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.RareTypeIdPickupProbabilityMap);
        PickupConditionIdsBallTypeIdsMapsBase = dictionary.GetList<object?>(ValueKey.PickupConditionIdsBallTypeIdsMaps);
        CardIdRateMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.CardIdRateMap);
        SamplingCount = dictionary.GetValue<int>(ValueKey.SamplingCount);
        ReceiveTypeId = dictionary.GetValue<int>(ValueKey.ReceiveTypeId);
        AdditionalContentMapsBase = dictionary.GetList<object?>(ValueKey.AdditionalContentMaps);
        AdditionalContentsBeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.AdditionalContentsBeganAt);
        AdditionalContentsEndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.AdditionalContentsEndedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        HasWebDescription = dictionary.GetValue<bool>(ValueKey.HasWebDescription);
        AdditionalBallTypeId = dictionary.GetValue<int>(ValueKey.AdditionalBallTypeId);
        FirstSrFixationWhenMaxCount = dictionary.GetValue<bool>(ValueKey.FirstSrFixationWhenMaxCount);
        ExecutableCount = dictionary.GetValue<int>(ValueKey.ExecutableCount);
        GachaCountContentMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.GachaCountContentMap);
        // Must stay last: an override may read the assigned properties as well as the dictionary.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Empty here, so an override directly below this type loses nothing by not calling base.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One gacha as the server describes it.</summary>
public class Gacha : GachaBase
{
    /// <summary>Whether the record names an end at all ("ended_at" present and not null).</summary>
    public bool LimitedPeriod { get; private set; }

    /// <summary>
    /// Asks the dictionary and not EndedAt, because the struct cannot express a missing date.
    /// EndedAtText depends on this flag and stays null until it has been set to true.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) => LimitedPeriod = dictionary.HasValue(ValueKey.EndedAt);

    /// <summary>
    /// Hides the base property and does not override it: code holding the object as GachaBase reads
    /// the raw tab_name, while code holding it as Gacha gets the text after SlashToNewLine.
    /// </summary>
    public new string TabName => base.TabName.SlashToNewLine();

    /// <summary>
    /// A limit of 0 executions by cost means that only tickets remain as payment; a limit of 10
    /// gives false. It is also true on an instance not yet initialized, since the int starts at 0.
    /// </summary>
    public bool TicketOnly => MaxMultiExecutableCountByCost == 0;

    /// <summary>
    /// The cast does no range check. A CostTypeId of 2 gives Tutorial, but 3 gives an unnamed enum
    /// value without throwing, so a switch over this needs a default branch.
    /// </summary>
    public GachaCostType CostType => (GachaCostType)CostTypeId;

    /// <summary>"2018/03/02 18:30まで" on the device's clock, for a limited-period gacha; null otherwise.</summary>
    public string? EndedAtText => LimitedPeriod ? EndedAt.ToLocalTime().ToString("yyyy/MM/dd HH:mm", System.Globalization.CultureInfo.InvariantCulture) + "まで" : null;

    /// <summary>
    /// Invariant formatting keeps the device's culture out of asset paths; 1234 becomes "1234",
    /// with no group separators.
    /// </summary>
    static string Dec(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keyed by an asset code supplied by the caller, not by the gacha id. A null code concatenates
    /// as nothing, giving "image/gacha/thumbnail/.png".
    /// </summary>
    public static string GetThumbnailImageAsset(string? imageAssetCode) => AssetCodes.Bundle("image/gacha/thumbnail/" + imageAssetCode + ".png");
    public static string GetTicketNoFrameImageAsset(int id) => AssetCodes.Bundle("image/gacha/ticket/no_frame/content/" + Dec(id) + ".png");
    /// <summary>
    /// Web paths start with "images/" and end in ".jpg", while bundled ones start with "image/" and
    /// end in ".png". For id 12 the path is "images/gacha/ticket/frame/content/12.jpg".
    /// </summary>
    public static string GetTicketFrameImageAsset(int id) => AssetCodes.WebResource("images/gacha/ticket/frame/content/" + Dec(id) + ".jpg");
    /// <summary>
    /// Points at one shared default image, so the result is the same for any id.
    /// </summary>
    public static string GetPtNoFrameImageAsset(int id) => AssetCodes.Bundle("image/gacha/pt/no_frame/content/default.png");
    public static string GetPtFrameImageAsset(int id) => AssetCodes.WebResource("images/gacha/pt/frame/content/default.jpg");

    /// <summary>
    /// These instance members pass the record's own Id to the static builders, which remain usable
    /// when only an id is at hand.
    /// </summary>
    public string TicketNoFrameImageAsset => GetTicketNoFrameImageAsset(Id);
    public string TicketFrameImageAsset => GetTicketFrameImageAsset(Id);
    public string PtNoFrameImageAsset => GetPtNoFrameImageAsset(Id);
    public string PtFrameImageAsset => GetPtFrameImageAsset(Id);
    /// <summary>
    /// For Id 7 this asks AssetCodes for the web resource "images/gacha/banner/7.jpg".
    /// </summary>
    public string BannerImageAsset => AssetCodes.WebResource("images/gacha/banner/" + Dec(Id) + ".jpg");
}
