/*
 * Joins a story with its chapter, reading status and period, for lists of stories. There are two
 * ways to fill it: Initialize decodes a map, and CreateOfflineData builds it from local records.
 * Both set the same five properties, so a property added to one usually needs a value in the
 * other.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewStory : Entity
{
    public abstract class ValueKey
    {
        public const string Story = "story";
        public const string Chapter = "chapter";
        public const string Status = "status";
        public const string PeriodTypeOrderNum = "period_type_order_num";
        public const string PeriodTypeName = "period_type_name";
    }

    public Story? Story { get; set; }
    public Chapter? Chapter { get; set; }
    public StoryIndices.Status Status { get; set; }
    public int PeriodTypeOrderNum { get; set; }
    public string? PeriodTypeName { get; set; }

    /// <summary>
    /// A story without a chapter gets 0, so it sorts before chapters with positive numbers in
    /// ascending order.
    /// </summary>
    public int PublishedOrderNum => Chapter?.PublishedOrderNum ?? 0;

    /// <summary>A read story of the local archive. The period order carries the server's meaning: the period's display order.</summary>
    public static ViewStory CreateOfflineData(Story story, Chapter? chapter)
    {
        // Checked first because the period lookup reads story.PeriodTypeId. The chapter is not
        // checked, as null is allowed there.
        ArgumentNullException.ThrowIfNull(story);
        var period = ChapterPeriodType.FindById(story.PeriodTypeId);
        return new ViewStory
        {
            Story = story,
            Chapter = chapter,
            Status = StoryIndices.Status.Read,
            PeriodTypeOrderNum = period.OrderNum,
            PeriodTypeName = period.Name,
        };
    }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Story = ConvertTo<Story>(dictionary.GetValue(ValueKey.Story));
        Chapter = ConvertTo<Chapter>(dictionary.GetValue(ValueKey.Chapter));
        Status = dictionary.GetValue<StoryIndices.Status>(ValueKey.Status);
        // Taken from the map as sent, whereas CreateOfflineData looks the period's order and name
        // up through ChapterPeriodType.
        PeriodTypeOrderNum = dictionary.GetValue<int>(ValueKey.PeriodTypeOrderNum);
        PeriodTypeName = dictionary.GetValue<string>(ValueKey.PeriodTypeName);
    }
}
