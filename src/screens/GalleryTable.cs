/*
 * Joins the gallery's entries into one list in the order written here: two kit entries made in
 * place, then those that each area's own gallery supplies, spread into the same list.
 */
using Sorvell.Shell.App;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens;

/// <summary>Every screen and panel that `./dev gallery` draws. A new screen adds its entries here.</summary>
public static class GalleryTable
{
    /// <summary>
    /// The initializer runs once, so later reads return the same list. The lambdas of the two kit
    /// entries run only when they are given a context, so building the table does not draw them.
    /// </summary>
    public static IReadOnlyList<GalleryEntry> Entries { get; } =
    [
        new("kit", context => KitPage.Show(context.Stage("kit"), context.CastFace, focusSearch: true), seconds: 1.2),
        new("kit-list", context => context.Stage("kit-list").AddChild(new KitListSample()).Open("櫂原 いさな"), seconds: 0.5),
        .. StoryIndex.IndexGallery.Entries(),
        .. Home.HomeGallery.Entries(),
        .. Home.RoomGallery.Entries(),
        .. Tutorials.TutorialGallery.Entries(),
        .. Title.ShellGallery.Entries(),
        .. BridgeGallery.Entries,
        .. Story.StoryGallery.Entries(),
        .. StoryArchive.ArchiveGallery.Entries(),
        .. Samples.SampleGallery.Entries(),
        .. Cards.CardGallery.Entries(),
        .. Gacha.GachaGallery.Entries(),
        .. Purchases.PurchaseGallery.Entries(),
        .. Quest.QuestGallery.Entries(),
        .. QuestIndex.QuestIndexGallery.Entries(),
        .. Events.EventGallery.Entries(),
        .. QuestResult.QuestResultGallery.Entries(),
        .. Community.CommunityGallery.Entries(),
        .. TalkHub.TalkGallery.Entries(),
        .. Achievements.AchievementGallery.Entries(),
        .. Settings.SettingGallery.Entries(),
    ];
}
