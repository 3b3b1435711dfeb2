/*
 * Holds a story chapter with its status counts and the name of its period type. The values arrive
 * by one of two paths: Initialize reads them from a keyed dictionary, while CreateOfflineData
 * derives them from a Chapter record and a story count.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewChapter : Entity
{
    public abstract class ValueKey
    {
        public const string Chapter = "chapter";
        public const string StatusCountMap = "status_count_map";
        public const string PeriodTypeName = "period_type_name";
    }

    public Chapter? Chapter { get; set; }
    public StatusCountMap? StatusCountMap { get; set; }
    public string? PeriodTypeName { get; set; }

    /// <summary>
    /// The period name is looked up from the chapter's order number; storyNum goes in as the middle
    /// of three counts, so 12 stories give (0, 12, 0).
    /// </summary>
    public static ViewChapter CreateOfflineData(Chapter chapter, int storyNum) => new()
    {
        Chapter = chapter,
        PeriodTypeName = ChapterPeriodType.FindByOrderNum(chapter.PeriodTypeOrderNum).Name,
        StatusCountMap = StatusCountMap.CreateOfflineData(0, storyNum, 0),
    };

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Chapter = ConvertTo<Chapter>(dictionary.GetValue(ValueKey.Chapter));
        // Built by constructor rather than ConvertTo, so the property is non-null once this method
        // has returned.
        StatusCountMap = new StatusCountMap(dictionary.GetValue<IDictionary<string, object?>>(ValueKey.StatusCountMap));
        PeriodTypeName = dictionary.GetValue<string>(ValueKey.PeriodTypeName);
    }
}
