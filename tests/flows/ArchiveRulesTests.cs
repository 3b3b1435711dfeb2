using Sorvell.Data.Records;
using Sorvell.Screens.StoryArchive;

namespace Sorvell.Flows.Tests;

using Story = Sorvell.Data.Records.Story;

/// <summary>The archive's orders, row heights and captions, and what it does with data that is missing or unknown.</summary>
public sealed class ArchiveRulesTests
{
    static Chapter C(int id, int month, int published) => new() { Id = id, PeriodTypeOrderNum = month, PublishedOrderNum = published };

    static Story S(int id, int period) => new() { Id = id, PeriodTypeId = period };

    [Theory]
    // Ties on the key fall back to the chapter id, in the same direction.
    [InlineData(StorySortType.MONTH, OrderType.Asc, new[] { 2, 3, 1, 4 })]
    [InlineData(StorySortType.MONTH, OrderType.Desc, new[] { 4, 1, 3, 2 })]
    [InlineData(StorySortType.PUBLISH, OrderType.Asc, new[] { 4, 1, 2, 3 })]
    [InlineData(StorySortType.PUBLISH, OrderType.Desc, new[] { 3, 2, 1, 4 })]
    public void The_carousel_sorts_chapters_by_month_or_publication(StorySortType sort, OrderType order, int[] ids)
    {
        Chapter[] chapters = [C(1, 2, 2), C(2, 1, 3), C(3, 1, 4), C(4, 5, 1)];
        Assert.Equal(ids, ChapterScrollView.Sorted(chapters, sort, order).Select(c => c.Id));
    }

    [Theory]
    // April (4) comes before May (5), and no period reads as "other", last. Ascending, one period keeps the given
    // order; descending, the higher id comes first. Publication is the story id.
    [InlineData(StorySortType.MONTH, OrderType.Asc, new[] { 7, 5, 2, 9 }, new[] { 145f, 93, 145, 145 })]
    [InlineData(StorySortType.MONTH, OrderType.Desc, new[] { 9, 2, 7, 5 }, new[] { 145f, 145, 145, 93 })]
    [InlineData(StorySortType.PUBLISH, OrderType.Asc, new[] { 2, 5, 7, 9 }, new[] { 93f, 93, 93, 93 })]
    [InlineData(StorySortType.PUBLISH, OrderType.Desc, new[] { 9, 7, 5, 2 }, new[] { 93f, 93, 93, 93 })]
    public void A_students_stories_sort_and_take_a_caption_row_for_each_new_period(StorySortType sort, OrderType order, int[] ids, float[] heights)
    {
        Story[] stories = [S(9, 0), S(2, 5), S(7, 4), S(5, 4)];
        var sorted = CharacterStoryListView.Sorted(stories, sort, order);
        Assert.Equal(ids, sorted.Select(s => s.Id));
        Assert.Equal(heights, CharacterStoryListView.Heights(sorted, sort));
    }

    [Theory]
    [InlineData(new[] { 1, 1, 2, 3, 3 }, new[] { 143f, 90, 143, 143, 90 })]
    [InlineData(new int[0], new float[0])]
    public void The_first_student_of_each_year_has_a_ribbon_row(int[] years, float[] heights) =>
        Assert.Equal(heights, CharacterListView.RowHeights([.. years.Select(y => new Character { YearTypeId = y })]));

    [Theory]
    [InlineData("0405", "4月5日")]
    [InlineData("1224", "12月24日")]
    [InlineData("12/24", "12/24")]
    [InlineData("405", "405")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_four_digit_birthday_reads_as_month_and_day(string? stored, string shown) =>
        Assert.Equal(shown, CharacterProfileController.Birthday(stored));
}
