using Sorvell.Screens.Achievements;
using Sorvell.Screens.Debug;
using Sorvell.Screens.Mailpages;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryLists;
using Sorvell.Screens.StoryIndex;
using Sorvell.Screens.Movie;
using Sorvell.Screens.Samples;
using Sorvell.Screens.TakeOvers;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;

namespace Sorvell.Screens;

/// <summary>
/// Fills the screen table: every screen by the name data uses for it. A screen a server may not name (sample and test
/// screens, the boot screen) says so here. A new screen adds its line.
/// </summary>
public static class ScreenCatalog
{
    /// <summary>Where the way home leads: the home screen, which is the title until home is built.</summary>
    public static Type Home =>
        ScreenTable.SharedInstance.Find("Sorvell.MypageController")?.Type ?? ScreenTable.SharedInstance.Title ?? typeof(TitleController);

    public static void Fill(ScreenTable table)
    {
        table.Add(() => new MainController(), serverMayName: false);
        table.Add(() => new TitleController());
        table.Add(() => new ReloadController());
        table.Add(() => new MaintenanceController());
        table.Add(() => new TestController(), serverMayName: false);
        table.Add(() => new StoryListController());
        table.Add(() => new CharacterProfileController());
        table.Add(() => new MailpageController());
        table.Add(() => new StoryIndexController());
        StoryScreens.Register(table);
        table.Add(() => new PlayMovieController(), serverMayName: false);
        table.Add(() => new TakeOverController(), serverMayName: false);
        table.Add(() => new ClearAchievementsAnimationController(), serverMayName: false);
        table.Add(() => new BackgroundImageSampleController(), serverMayName: false);
        table.Add(() => new CharacterImageSampleController(), serverMayName: false);
        table.Add(() => new StorySampleController(), serverMayName: false);
        table.Add(() => new MovieSampleController(), serverMayName: false);
        table.Add(() => new PuppetSampleController(), serverMayName: false);
        table.Add(() => new SpriteAnimSampleController(), serverMayName: false);
        table.Boot = typeof(MainController);
        table.Title = typeof(TitleController);
        table.Maintenance = typeof(MaintenanceController);
        table.TitleParameter = TitleController.GenerateParameter;
        table.MaintenanceParameter = MaintenanceController.GenerateParameter;
    }
}
