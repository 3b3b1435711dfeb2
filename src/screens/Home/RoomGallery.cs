/*
 * Builds the gallery entries for the character room, the album and the room index. Room wraps a
 * scene's own actions: it opens the room from home, waits until it is ready and then hands it to
 * the given lambda. The lambdas click as a player would and use Until to wait for a visible result
 * before the next click, so the order of clicks and waits matters. Album and Index look up the
 * controllers of screens reached by a switch, and LevelUp prepares the reward scene through a
 * server request.
 */
using Sorvell.Engine.Core;
using Sorvell.Screens.CharacterRoomIndices;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The rooms in the gallery, against the local server on a new account: the room after a greeting, each of its
/// panels, a love level's rewards (the debug switch puts her one point short of the level), and the room index.
/// </summary>
public static class RoomGallery
{
    /// <summary>
    /// Calling this builds the list; the clicks sit in lambdas passed on to HomeGallery.Entry.
    /// </summary>
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Room("home-room", (c, room) => { }),
        Room("home-room-greeting", (c, room) =>
        {
            room.OnClickedGreetButton();
            c.Until(() => room.MenuView.CountingUp, "the gauge counting up");
        }, seconds: 1.5),
        Room("home-room-gift", (c, room) =>
        {
            room.OnClickedShowUseItemsButton();
            // The item is picked only once the panel is active.
            c.Until(() => room.UseItemsView.Active, "the gift panel");
            room.UseItemsView.OnClickedItemButton(1);
        }, seconds: 1),
        Room("home-room-reward", (c, room) =>
        {
            // Must come before the greeting, which then supplies the missing point and brings up
            // the rewards.
            LevelUp(c, room);
            room.OnClickedGreetButton();
            c.Until(() => room.RewardView?.Window != null, "the love level's rewards");
        }, seconds: 1.5),
        Room("home-room-dress", (c, room) =>
        {
            room.OnClickedDressButton();
            c.Until(() => room.DressListView.Active, "the dress changer");
        }, seconds: 1),
        Room("home-room-dress-mini", (c, room) =>
        {
            room.OnClickedDressButton();
            c.Until(() => room.DressListView.Active, "the dress changer");
            room.DressListView.Tabs.Selected = 1;
        }, seconds: 1.5),
        Room("home-room-background", (c, room) =>
        {
            room.OnClickedDressButton();
            c.Until(() => room.DressListView.Active, "the dress changer");
            // The tab changes first, so the entry is picked while tab 2 is selected.
            room.DressListView.Tabs.Selected = 2;
            room.DressListView.OnClickedEntry(1);
        }, seconds: 1.5),
        Room("home-room-voices", (c, room) =>
        {
            room.OnClickedVoiceButton();
            c.Until(() => room.VoiceListView.Active, "the voice list");
        }, seconds: 1),
        Room("home-room-profile", (c, room) =>
        {
            room.OnClickedProfileButton();
            c.Until(() => room.ProfileView.Active, "the profile");
        }, seconds: 1),
        Room("home-room-group", (c, room) =>
        {
            room.OnClickedProfileButton();
            c.Until(() => room.ProfileView.Active, "the profile");
            // The club's page is reached through the profile, hence two waits.
            room.ProfileView.ClubDetailButton.Click();
            c.Until(() => room.DetailView.Active, "the club's page");
        }, seconds: 1),
        Room("album-rules", (c, room) =>
        {
            // Set before the album opens, and set again in each album entry, so none depends on
            // the value another one left behind.
            Vantor.Transport.PrefUtil.SetBool(Albums.AlbumController.ReadRuleKey, false);
            room.OnClickedCardButton();
            // Waits for the rules, the cards behind them and the last overlay to go, so the scene
            // is not taken half loaded.
            c.Until(() => Album(c) is { RuleView: not null } a && a.CharacterCardListView.CardIds.Count > 0 && Observations.Of(c.World).Overlays() == 0, "the album's rules");
        }, seconds: 1.5),
        Room("album-cards", (c, room) =>
        {
            Vantor.Transport.PrefUtil.SetBool(Albums.AlbumController.ReadRuleKey, true);
            room.OnClickedCardButton();
            c.Until(() => Album(c) is { } a && a.CharacterCardListView.CardIds.Count > 0 && Observations.Of(c.World).Overlays() == 0, "the album's cards");
        }, seconds: 1.5),
        HomeGallery.Entry("album-grid", (c, home) =>
        {
            Vantor.Transport.PrefUtil.SetBool(Albums.AlbumController.ReadRuleKey, true);
            // Opened straight from home without a character, so the wait is for the character list
            // and not for cards.
            AppApplication.SwitchController(typeof(Albums.AlbumController), null, null, null, LoadingView.LoadingViewType.FullScreen);
            c.Until(() => Album(c) is { } a && a.CharacterListView.Initialized && Observations.Of(c.World).Overlays() == 0, "the album's grid");
        }, seconds: 1.5),
        HomeGallery.Entry("room-index", (c, home) =>
        {
            AppApplication.SwitchController(typeof(CharacterRoomIndexController), null, null, null, LoadingView.LoadingViewType.FullScreen);
            c.Until(() => Index(c) is { } index && index.CharacterListView.Items.Count > 0 && Observations.Of(c.World).Overlays() == 0, "the room index");
        }, seconds: 1.5),
    ];

    /// <summary>
    /// Null while the scene is not loaded or has no such root. The waiting conditions match on a
    /// non-null result, so null simply means not yet.
    /// </summary>
    static Albums.AlbumController? Album(GalleryContext c) =>
        c.World.Loop.Scenes.Find(Albums.AlbumController.SceneName)?.Roots.OfType<Albums.AlbumController>().FirstOrDefault();

    static CharacterRoomIndexController? Index(GalleryContext c) =>
        c.World.Loop.Scenes.Find(CharacterRoomIndexController.SceneName)?.Roots.OfType<CharacterRoomIndexController>().FirstOrDefault();

    /// <summary>The debug switch: her points one short of the next level, so the next greeting raises it.</summary>
    sealed class LevelUpRequest : Protocol.Core.ServerRequest
    {
        public LevelUpRequest(int characterId) : base(Protocol.Core.MethodType.POST, "debug/character_rooms/love_level_up") =>
            Parameter.Set("character_id", characterId);
    }

    /// <summary>
    /// LevelUp needs to know only that an answer came, so nothing is read from it.
    /// </summary>
    sealed class Done : Protocol.Core.ServerResponse
    {
        protected override void AfterInitialize(IDictionary<string, object?> map)
        {
        }
    }

    /// <summary>
    /// Needs the room's character to be set, since its id goes into the request.
    /// </summary>
    static void LevelUp(GalleryContext c, CharacterRoomView room)
    {
        var done = false;
        // Both callbacks end the wait, so a failed request does not hold it up; the points are
        // then not known to have changed.
        ServerRequests.Communicate<Done>(new LevelUpRequest(room.Character!.Id), LoadingView.LoadingViewType.Default, _ => done = true, _ => done = true);
        c.Until(() => done, "the love level's debug switch");
    }

    /// <summary>Home at rest, then her room slid in.</summary>
    static GalleryEntry Room(string name, Action<GalleryContext, CharacterRoomView> drive, double seconds = 1.2) => HomeGallery.Entry(name, (c, home) =>
    {
        home!.OnClickedRoomButton();
        // The view type alone is not enough: the columns must be shown and the overlays gone
        // before a lambda may click.
        c.Until(() => home.CurrentViewType == MypageController.ViewType.CharacterRoom && home.CharacterRoomView.ColumnsShown
            && Observations.Of(c.World).Overlays() == 0, "the room");
        // The name on the plate is a wait of its own, so drive starts with the character's data on
        // screen.
        c.Until(() => home.CharacterRoomView.MenuView.CharacterName.Length > 0, "the room's plate");
        drive(c, home.CharacterRoomView);
    }, seconds: seconds);
}
