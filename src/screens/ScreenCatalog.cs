/*
 * Fills a ScreenTable with the factories that build the application's screens, and tells where the
 * way home leads. Fill registers a factory under a ScreenName or, for a few screens, on its own,
 * and passes the same table to groups such as StoryScreens and CardScreens, which register their
 * own. It then sets the table's boot, title and maintenance roles. Home reads
 * ScreenTable.SharedInstance rather than the table given to Fill, so it can find the Mypage entry
 * only once the shared table holds it.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Community;
using Sorvell.Screens.Debug;
using Sorvell.Screens.Home;
using Sorvell.Screens.Mailpages;
using Sorvell.Screens.Movie;
using Sorvell.Screens.Samples;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryArchive;
using Sorvell.Screens.StoryIndex;
using Sorvell.Screens.TakeOvers;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;

namespace Sorvell.Screens;

/// <summary>
/// Fills the screen table: every screen by the name data uses for it. A screen a server may not name (sample and test
/// screens, the boot screen) says so here. A new screen adds its line, under its <see cref="ScreenName"/> when data names it.
/// </summary>
public static class ScreenCatalog
{
    /// <summary>Where the way home leads: the home screen online; offline, where it cannot be entered, the title.</summary>
    public static Type Home =>
        (ServerConsts.IsOfflineMode ? null : ScreenTable.SharedInstance.Find(ScreenName.Mypage)?.Type) ?? ScreenTable.SharedInstance.Title ?? typeof(TitleController);

    /// <summary>
    /// The entries are lambdas, so a controller is constructed only when its factory is invoked,
    /// and each invocation gives a new instance.
    /// </summary>
    public static void Fill(ScreenTable table)
    {
        table.Add(ScreenName.Main, () => new MainController(), serverMayName: false);
        table.Add(ScreenName.Title, () => new TitleController());
        table.Add(ScreenName.Reload, () => new ReloadController());
        table.Add(ScreenName.Maintenance, () => new MaintenanceController());
        // No ScreenName is passed here, so the factory alone identifies the screen; code that
        // looks screens up by ScreenName has no entry for it from this line.
        table.Add(() => new TestController(), serverMayName: false);
        table.Add(ScreenName.StoryList, () => new StoryListController());
        table.Add(ScreenName.CharacterProfile, () => new CharacterProfileController());
        table.Add(ScreenName.Mailpage, () => new MailpageController());
        table.Add(ScreenName.StoryIndex, () => new StoryIndexController());
        // The group writes into this same table, so its screens stand beside those listed here;
        // look in StoryScreens before adding or changing a story screen in this method.
        StoryScreens.Register(table);
        table.Add(ScreenName.PlayMovie, () => new PlayMovieController(), serverMayName: false);
        table.Add(ScreenName.TakeOver, () => new TakeOverController(), serverMayName: false);
        table.Add(() => new ClearAchievementsAnimationController(), serverMayName: false);
        table.Add(ScreenName.Achievement, () => new AchievementController());
        // The short prefix resolves inside the enclosing Sorvell.Screens namespace, to
        // Sorvell.Screens.Settings, which is why no using directive is needed for it.
        table.Add(ScreenName.Setting, () => new Settings.SettingController());
        CardScreens.Register(table);
        table.Add(ScreenName.Present, () => new Gacha.PresentController());
        table.Add(ScreenName.Purchase, () => new Purchases.PurchaseController());
        Gacha.GachaScreens.Register(table);
        table.Add(ScreenName.Mypage, () => new MypageController());
        table.Add(ScreenName.QuestIndex, () => new QuestIndex.QuestIndexController());
        QuestResult.QuestResults.Register(table);
        table.Add(ScreenName.Infos, () => new InfosController());
        table.Add(ScreenName.CharacterRoomIndex, () => new CharacterRoomIndices.CharacterRoomIndexController());
        table.Add(ScreenName.Album, () => new Albums.AlbumController());
        table.Add(ScreenName.SelectFavoriteCharacter, () => new Tutorials.SelectFavoriteCharacterController());
        table.Add(() => new LoginBonusAnimationController(), serverMayName: false);
        Events.EventScreens.Register(table);
        table.Add(ScreenName.UserProfileEdit, () => new UserProfileEditController());
        table.Add(() => new UserProfileController(), serverMayName: false);
        table.Add(ScreenName.Talk, () => new TalkHub.TalkController());
        // The sample screens have ScreenNames for use within the program, yet each one down to
        // SocialSample must keep serverMayName: false.
        table.Add(ScreenName.BackgroundImageSample, () => new BackgroundImageSampleController(), serverMayName: false);
        table.Add(ScreenName.CharacterImageSample, () => new CharacterImageSampleController(), serverMayName: false);
        table.Add(ScreenName.StorySample, () => new StorySampleController(), serverMayName: false);
        table.Add(ScreenName.MovieSample, () => new MovieSampleController(), serverMayName: false);
        table.Add(ScreenName.PuppetSample, () => new PuppetSampleController(), serverMayName: false);
        table.Add(ScreenName.SpriteAnimSample, () => new SpriteAnimSampleController(), serverMayName: false);
        table.Add(ScreenName.TutorialSample, () => new TutorialSampleController(), serverMayName: false);
        table.Add(ScreenName.CardSample, () => new CardSampleController(), serverMayName: false);
        table.Add(ScreenName.UserChatSample, () => new UserChatSampleController(), serverMayName: false);
        table.Add(ScreenName.SocialSample, () => new SocialSampleController(), serverMayName: false);
        Quest.QuestScreens.Register(table);
        table.Boot = typeof(MainController);
        // Home falls back to this type offline, or when Mypage is not found; its own
        // typeof(TitleController) covers a table whose Title is still null.
        table.Title = typeof(TitleController);
        table.Maintenance = typeof(MaintenanceController);
        table.TitleParameter = TitleController.GenerateParameter;
        table.MaintenanceParameter = MaintenanceController.GenerateParameter;
    }
}
