/*
 * Describes the talk hub's gallery pictures as scripts that act on the live hub through the
 * handlers its buttons call. A script starts a client, switches to the hub, waits until the
 * community list is up with no overlay, then runs a first step and, where given, a second. Each
 * step can have a condition to wait for, so the second acts only on what the first has finished
 * loading. The conditions are polled and must hold when asked repeatedly.
 */
using Sorvell.Engine.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.TalkHub;

/// <summary>The talk hub's pictures in the gallery, online over the stand-in server: every tab, the rule pages, a thread, a chat, the stamp picker.</summary>
public static class TalkGallery
{
    /// <summary>
    /// Building the list drives nothing: the steps are lambdas that run when an entry's own
    /// callback is invoked.
    /// </summary>
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("talk-rules", t => { }, rules: true),
        Entry("talk-communities", t => { }),
        Entry("talk-new-message", t => { }, t => t.NewTalk.Panel.IsOpen, newTalk: true),
        Entry("talk-following", t =>
        {
            // Community and row are taken at the same index, so the button state changes on the
            // row of the community followed. The next step waits for a count of exactly two, since
            // the following list is then expected to show two rows.
            t.CommunityList.OnClickedFollowButton(t.CommunityList.ShowCommunities[1], t.CommunityList.Rows[1]);
            t.CommunityList.OnClickedFollowButton(t.CommunityList.ShowCommunities[3], t.CommunityList.Rows[3]);
        }, t => t.CommunityList.FollowingCommunityIds.Count == 2, t => t.ShowFollowingCommunityList(),
            t => t.FollowCommunityList.ActiveInTree && t.FollowCommunityList.Rows.Count == 2),
        Entry("talk-thread", t => t.Thread.Show(t.CommunityList.ShowCommunities.First(b => b.Id == 1), typeof(CommunityListView)), t => t.Thread.ActiveInTree && Loaded(t.Thread)),
        Entry("talk-stamps", t =>
        {
            t.Thread.Show(t.CommunityList.ShowCommunities.First(b => b.Id == 2), typeof(CommunityListView));
        }, t => t.Thread.ActiveInTree && Loaded(t.Thread), t =>
        {
            // The count is tested before the textures because All is true for an empty list, which
            // would pass before a cell exists.
            t.Thread.OnClickedStampButton();
        }, t => t.Stamps.ActiveInTree && t.Stamps.ShownCells.Count > 0 && t.Stamps.ShownCells.All(c => c.AsyncTextureLoader.IsLoaded)),
        Entry("talk-stamp-confirm", t => t.Thread.Show(t.CommunityList.ShowCommunities.First(b => b.Id == 2), typeof(CommunityListView)),
            t => t.Thread.ActiveInTree && Loaded(t.Thread), t =>
            {
                t.Thread.OnClickedStampButton();
            }, t =>
            {
                if (!t.Stamps.ActiveInTree || t.Stamps.FilteredStamps.Count == 0) return false;
                // The condition is polled, so the click is held back once the popup shows;
                // otherwise a later poll would click the stamp again.
                if (!t.Stamps.PopupShown) t.Stamps.OnClickedStamp(t.Stamps.FilteredStamps[5]);
                return true;
            }),
        Entry("talk-friends", t => t.ShowFriendList(), t => t.FriendList.ActiveInTree && t.FriendList.Rows.Count > 0),
        Entry("talk-friends-post-all", t => t.ShowFriendList(), t => t.FriendList.ActiveInTree, t => t.FriendList.OnClickedShowPostAllViewButton()),
        Entry("talk-chat", t => t.ShowFriendList(), t => t.FriendList.ActiveInTree && t.FriendList.Friends.Count > 0,
            t => t.FriendList.OnClickedMessageButton(t.FriendList.Friends[0].Key.User!), t => t.Chat.ActiveInTree && Loaded(t.Chat)),
        Entry("talk-search", t => t.ShowFriendSearch(), t => t.FriendSearch.ActiveInTree && t.FriendSearch.Rows.Count > 0),
        Entry("talk-requests", t => t.ShowApplyList(), t => t.ApplyList.ActiveInTree && t.ApplyList.RequestorRows.Count > 0),
        Entry("talk-requests-sent", t => t.ShowApplyList(), t => t.ApplyList.ActiveInTree && t.ApplyList.RequestorRows.Count > 0,
            t => t.ApplyList.OnClickedRequesteeButton(), t => t.ApplyList.RequesteeRows.Count > 0),
    ];

    /// <summary>
    /// One row on show is enough, so a room without posts would never count as loaded.
    /// </summary>
    static bool Loaded(TalkRoomView room) => room.ShownRows.Count > 0;

    /// <summary>
    /// Gives null while the scene or its controller is not there yet, which lets the caller poll
    /// through the switch.
    /// </summary>
    static TalkController? Find(GalleryContext c) =>
        c.World.Loop.Scenes.Find(TalkController.SceneName)?.Roots.OfType<TalkController>().FirstOrDefault();

    /// <summary>
    /// Without settled the first wait is skipped, and without then the script ends there and
    /// thenSettled is not looked at. The post-all picture has a second step but no second
    /// condition, so it ends right after the click.
    /// </summary>
    static GalleryEntry Entry(string name, Action<TalkController> drive, Func<TalkController, bool>? settled = null, Action<TalkController>? then = null,
        Func<TalkController, bool>? thenSettled = null, bool rules = false, bool newTalk = false) => new(name, context =>
        {
            context.StartClient();
            // Written before the switch, and in both directions, so a value left by another entry
            // does not decide whether the rules open.
            PrefUtil.SetBool(TalkController.RuleReadKey, !rules);
            AppApplication.SwitchController(typeof(TalkController), null, null, null, LoadingView.LoadingViewType.FullScreen);
            TalkController? talk = null;
            // Each poll looks the hub up afresh and stores it in talk; the steps below rely on the
            // instance from the poll that passed.
            context.Until(() => (talk = Find(context)) is { } t && t.CommunityList.ActiveInTree && Observations.Of(context.World).Overlays() == 0
                && (!rules || t.Rules != null), "the talk hub");
            // A new account's friends greet it: the popup that tells of it stands only in its own picture.
            if (!newTalk && talk!.NewTalk.Panel.IsOpen) talk.Panels.Close(talk.NewTalk.Panel);
            drive(talk!);
            if (settled != null) Settle(context, () => settled(talk!), name);
            if (then == null) return;
            then(talk!);
            if (thenSettled != null) Settle(context, () => thenSettled(talk!), name);
        }, 1.2, online: true);

    static void Settle(GalleryContext context, Func<bool> settled, string name) => context.Until(() =>
    {
        // Confirms whichever modal dialog is on top at each poll, so a dialog raised by a step
        // does not block the wait. A modal dialog therefore cannot be the subject of a picture
        // that settles here.
        ModalDialog.TopDialog?.OnClickedSubmitButton();
        return settled() && Observations.Of(context.World).Overlays() == 0;
    }, name);
}
