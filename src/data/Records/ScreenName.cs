namespace Sorvell.Data.Records;

/// <summary>
/// The name that data uses for a screen ("Sorvell.EventTopController"): a server's answer, a banner, a web page's link
/// and the screen table all name screens so. Code compares and looks names up only as these entries, so a misspelt name
/// does not compile; the text of each stands once, here. A screen still to be built has its name declared here ahead of
/// its class, and the screen table attaches the class to the name once the screen exists
/// (<c>table.Add(ScreenName.Gacha, () => new GachaController())</c>); until then a look-up of the name finds nothing.
/// </summary>
public sealed class ScreenName
{
    /// <param name="value">The full name as data writes it: "Sorvell." and the screen's class name.</param>
    public ScreenName(string value) => Value = value;

    public string Value { get; }

    /// <summary>Whether <paramref name="name"/>, as it arrived, is this name (exactly).</summary>
    public bool Is(string? name) => string.Equals(name, Value, StringComparison.Ordinal);

    public override string ToString() => Value;

    public static readonly ScreenName Main = new("Sorvell.MainController");
    public static readonly ScreenName Title = new("Sorvell.TitleController");
    public static readonly ScreenName Reload = new("Sorvell.ReloadController");
    public static readonly ScreenName Maintenance = new("Sorvell.MaintenanceController");
    public static readonly ScreenName StoryList = new("Sorvell.StoryListController");
    public static readonly ScreenName CharacterProfile = new("Sorvell.CharacterProfileController");
    public static readonly ScreenName UserProfileEdit = new("Sorvell.UserProfileEditController");
    public static readonly ScreenName Mailpage = new("Sorvell.MailpageController");
    public static readonly ScreenName StoryIndex = new("Sorvell.StoryIndexController");
    public static readonly ScreenName PlayMovie = new("Sorvell.PlayMovieController");
    public static readonly ScreenName TakeOver = new("Sorvell.TakeOverController");
    public static readonly ScreenName Achievement = new("Sorvell.AchievementController");
    public static readonly ScreenName Setting = new("Sorvell.SettingController");

    /// <summary>The home screen of the online game.</summary>
    public static readonly ScreenName Mypage = new("Sorvell.MypageController");

    /// <summary>The card menu and the owned-card list; a quest's result and the story index's way back may name them.</summary>
    public static readonly ScreenName CardMenu = new("Sorvell.CardMenuController");

    public static readonly ScreenName Card = new("Sorvell.CardController");

    /// <summary>Deck editing; the card menu and the quest index lead to it.</summary>
    public static readonly ScreenName Deck = new("Sorvell.DeckController");

    /// <summary>The album storage; the home screen's card button and the album lead to it.</summary>
    public static readonly ScreenName StoredCard = new("Sorvell.StoredCardController");

    /// <summary>The item list.</summary>
    public static readonly ScreenName Item = new("Sorvell.ItemController");

    /// <summary>The premium-credit shop; the ways to it are left out while no screen is attached to it.</summary>
    public static readonly ScreenName Purchase = new("Sorvell.PurchaseController");

    /// <summary>The notices, stacked over the current screen; banners name it.</summary>
    public static readonly ScreenName Infos = new("Sorvell.InfosController");

    /// <summary>The present box; the header's menu leads to it.</summary>
    public static readonly ScreenName Present = new("Sorvell.PresentController");

    /// <summary>The room index, from which any student's room opens; the header's menu and the rooms lead to it.</summary>
    public static readonly ScreenName CharacterRoomIndex = new("Sorvell.CharacterRoomIndexController");

    /// <summary>The album of every student's cards; a room leads to it with the student.</summary>
    public static readonly ScreenName Album = new("Sorvell.AlbumController");

    /// <summary>The favourite student's choice of the first-run tutorial.</summary>
    public static readonly ScreenName SelectFavoriteCharacter = new("Sorvell.SelectFavoriteCharacterController");

    /// <summary>The gacha; a web page may name it.</summary>
    public static readonly ScreenName Gacha = new("Sorvell.GachaController");

    /// <summary>An event's top; banners, web pages and event quests name it.</summary>
    public static readonly ScreenName EventTop = new("Sorvell.EventTopController");

    /// <summary>The talk hub: the boards and the friends; home and the header lead to it.</summary>
    public static readonly ScreenName Talk = new("Sorvell.TalkController");

    /// <summary>The quest index; home's quest button, a result's way back and the header lead to it.</summary>
    public static readonly ScreenName QuestIndex = new("Sorvell.QuestIndexController");

    /// <summary>The quest screen; the server names it to resume an open session.</summary>
    public static readonly ScreenName Quest = new("Sorvell.QuestController");
    public static readonly ScreenName QuestResultSucceed = new("Sorvell.QuestResultSucceedController");
    public static readonly ScreenName QuestResultFailed = new("Sorvell.QuestResultFailedController");

    /// <summary>A creation event's top; banners, web pages and event quests name it.</summary>
    public static readonly ScreenName CreationEvent = new("Sorvell.CreationEventController");

    /// <summary>A campaign's top; banners name it, and the story index comes back to it.</summary>
    public static readonly ScreenName CampaignTop = new("Sorvell.CampaignTopController");

    // The developer's sample screens, opened from the debug menu.
    public static readonly ScreenName BackgroundImageSample = new("Sorvell.BackgroundImageSampleController");
    public static readonly ScreenName CharacterImageSample = new("Sorvell.CharacterImageSampleController");
    public static readonly ScreenName StorySample = new("Sorvell.StorySampleController");
    public static readonly ScreenName MovieSample = new("Sorvell.MovieSampleController");
    public static readonly ScreenName PuppetSample = new("Sorvell.PuppetSampleController");
    public static readonly ScreenName SpriteAnimSample = new("Sorvell.SpriteAnimSampleController");
    public static readonly ScreenName TutorialSample = new("Sorvell.TutorialSampleController");
    public static readonly ScreenName CardSample = new("Sorvell.CardSampleController");
    public static readonly ScreenName UserChatSample = new("Sorvell.UserChatSampleController");
    public static readonly ScreenName SocialSample = new("Sorvell.SocialSampleController");
}
