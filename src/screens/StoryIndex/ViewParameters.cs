using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Protocol.Stories;
using Vantor.Controllers;
using Vantor.Utilities;

namespace Sorvell.Screens.StoryIndex;

/// <summary>Which view of the index a visit or a return shows. The numbers are part of the screen parameter.</summary>
public enum ViewType
{
    StoryList = 0,
    ChapterList = 1,
    StoryTypeList = 2,
    PeriodTypeList = 3,
    CharacterStoryList = 4,
    TopView = 5,
    RecommendList = 6,
}

/// <summary>The read-state filters and sort of a story list as one number, kept under "story_filter_sort".</summary>
[Flags]
public enum FilterSort : uint
{
    Readed = 1,
    Unread = 2,
    Locked = 4,
    Asc = 8,
    Desc = 16,
    Period = 32,
    Published = 64,
}

/// <summary>
/// The choices of one visit of the index, as a string-keyed map with one typed property per key. It only grows during a
/// visit, and reading a story turns it into the parameter that brings the player back to the same view.
/// </summary>
public sealed class ViewParameters : OrderedDictionary<string, object?>
{
    public ViewParameters() { }

    /// <summary>The choices a screen parameter carries; "story_period_type_id" is passed on but not read.</summary>
    public ViewParameters(ControllerParameter parameter)
    {
        if (parameter.ContainsKey("top_category_id")) TopCategory = (TopCategory)parameter.GetValue<int>("top_category_id");
        if (parameter.ContainsKey("story_type_id")) StoryType = (StoryType)parameter.GetValue<int>("story_type_id");
        if (parameter.ContainsKey("story_id")) StoryId = parameter.GetValue<int>("story_id");
        if (parameter.ContainsKey("character_id")) CharacterId = parameter.GetValue<int>("character_id");
        if (parameter.ContainsKey("chapter_id")) ChapterId = parameter.GetValue<int>("chapter_id");
        if (parameter.ContainsKey("tag_id")) TagId = parameter.GetValue<int>("tag_id");
        if (parameter.ContainsKey("event_id")) EventId = parameter.GetValue<int>("event_id");
        if (parameter.ContainsKey("character_name")) CharacterName = parameter.GetValue<string?>("character_name");
        if (parameter.ContainsKey("chapter_name")) ChapterName = parameter.GetValue<string?>("chapter_name");
        if (parameter.ContainsKey("story_filter_sort")) StoryFilterType = parameter.GetValue<uint>("story_filter_sort");
        if (parameter.ContainsKey("campaign_id")) CampaignId = parameter.GetValue<int>("campaign_id");
    }

    /// <summary>The keys a return parameter carries, in its order.</summary>
    public static readonly string[] CarriedKeys =
    [
        "top_category_id", "story_type_id", "story_period_type_id", "story_id", "tag_id", "character_id", "chapter_id", "event_id",
        "character_name", "chapter_name", "story_filter_sort", "campaign_id",
    ];

    public TopCategory TopCategory { get => (TopCategory)Int("top_category_id"); set => this["top_category_id"] = (int)value; }

    public StoryType StoryType { get => (StoryType)Int("story_type_id"); set => this["story_type_id"] = (int)value; }

    public int? StoryId { get => OptionalInt("story_id"); set => this["story_id"] = value; }

    public int? CharacterId { get => OptionalInt("character_id"); set => this["character_id"] = value; }

    public int ChapterId { get => Int("chapter_id"); set => this["chapter_id"] = value; }

    public int? TagId { get => OptionalInt("tag_id"); set => this["tag_id"] = value; }

    public int? EventId { get => OptionalInt("event_id"); set => this["event_id"] = value; }

    public string? CharacterName { get => this.GetValueOrDefault("character_name") as string; set => this["character_name"] = value; }

    public string? ChapterName { get => this.GetValueOrDefault("chapter_name") as string; set => this["chapter_name"] = value; }

    public uint StoryFilterType { get => this.GetValueOrDefault("story_filter_sort") is { } v ? Convert.ToUInt32(v, CultureInfo.InvariantCulture) : 0; set => this["story_filter_sort"] = value; }

    public int? CampaignId { get => OptionalInt("campaign_id"); set => this["campaign_id"] = value; }

    // A plain property read before it was set has no defined meaning; it reads as 0 rather than failing the screen.
    int Int(string key) => OptionalInt(key) ?? 0;

    int? OptionalInt(string key) => this.GetValueOrDefault(key) is { } v ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : null;
}
