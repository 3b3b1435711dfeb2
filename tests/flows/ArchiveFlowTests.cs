using Sorvell.Screens.StoryLists;

namespace Sorvell.Flows.Tests;

public sealed class ArchiveFlowTests
{
    [Fact]
    public void Start_opens_the_archive_and_a_chapter_lists_its_stories_with_their_detail()
    {
        using var game = Games.Start();
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>();
        game.Until("全3話").Tap("読む").Until("坂の上の学院");
        game.TapInRow("坂の上の学院", "詳細").Until("シナリオ");
        game.AssertNoUnexpectedErrors();
    }
}
