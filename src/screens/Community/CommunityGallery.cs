/*
 * Builds the gallery's entries for the profile overlay in its various states, driving the real
 * controller instead of mock views. Each entry starts the client, may install a sample answer,
 * stacks the overlay and waits until the deck pictures are loaded and no other overlay is left. An
 * optional step then acts on the windows as a player would, and an optional condition holds the
 * entry back until the result of that step is visible.
 */
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Screens.Community;

/// <summary>The community screens in the gallery, online over the stand-in server, each shown once its cards have arrived.</summary>
public static class CommunityGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Profile("profile-own", () => UserProfileController.GenerateParameter(null, true, null), null),
        Profile("profile-other", () => UserProfileController.GenerateParameter("200000001", false, null), SampleOther),
        Profile("profile-comment-editor", () => UserProfileController.GenerateParameter(null, true, null), null,
            c => c.ProfileWindow.MessageEditButton.Click()),
        Profile("profile-appeal-edit", () => UserProfileController.GenerateParameter(null, true, null), null, c =>
        {
            c.ProfileWindow.EditStartButton.Click();
            // Called directly in place of a real press. Edit mode has to be on first, as the
            // method itself does not check it; the fourth slot then shows as selected for a swap.
            c.ProfileWindow.OnLongTapCard(c.ProfileWindow.ProfileCards[3]);
        }),
        Profile("profile-card-zoom", () => UserProfileController.GenerateParameter(null, true, null), null,
            c => c.ProfileWindow.OnTapCard(c.ProfileWindow.ProfileCards[0]), c => c.ProfileWindow.CardZoomView.ImageLoaded),
        Profile("appeal-card-picker", () => UserProfileController.GenerateParameter(null, true, null), null, c =>
        {
            c.ProfileWindow.StartEdit();
            c.ProfileWindow.OnTapCard(c.ProfileWindow.ProfileCards[1]);
        }, c => c.CardSelectWindow.Active),
        Profile("appeal-variation", () => UserProfileController.GenerateParameter(null, true, null), null, c =>
        {
            c.ProfileWindow.StartEdit();
            // Slot 0 is the leader, so the picker opens without the random entry and Cards[0]
            // below is a real card that can open the chooser.
            c.ProfileWindow.OnTapCard(c.ProfileWindow.ProfileCards[0]);
        }, c =>
        {
            if (!c.CardSelectWindow.Active) return false;
            // The condition can be asked repeatedly, so the click is made only while the chooser
            // is closed.
            if (!c.CardSelectWindow.SelectVariationView.Active) c.CardSelectWindow.OnClickedItem(c.CardSelectWindow.Cards[0]);
            return true;
        }),
    ];

    /// <summary>Another player's profile: a friend with a full friend list, last seen three hours ago.</summary>
    static void SampleOther(World world) => LocalAnswers.Of(world).Answer("users/profile", new OrderedDictionary<string, object?>
    {
        ["target_user"] = new OrderedDictionary<string, object?> { ["id"] = "200000001", ["name"] = "ゆずは", ["level"] = 42, ["logged_at"] = world.Wall.Now.AddHours(-3) },
        ["target_user_nickname"] = "ゆずは",
        ["target_user_message"] = "毎朝のランニングが日課です！イベントもがんばります",
        ["target_user_friend_count"] = 30,
        ["friend_count"] = 12,
        ["max_friend_count"] = 30,
        ["search_id"] = "200000001",
        ["my_friend"] = true,
        ["friend_requested"] = false,
        ["max_message_length"] = 40,
        ["appeal_deck_cards"] = new List<object?>
        {
            Card(1019, true), Card(1021, false), Card(1025, false), null, Card(1026, true),
        },
    });

    static OrderedDictionary<string, object?> Card(int id, bool evolved) => new() { ["card_id"] = id, ["evolved"] = evolved, ["special"] = false };

    static GalleryEntry Profile(string name, Func<Vantor.Controllers.ControllerParameter> parameter, Action<World>? answers, Action<UserProfileController>? then = null,
        Func<UserProfileController, bool>? settled = null) =>
        new(name, context =>
        {
            context.StartClient();
            // The sample answer must be in place before the controller is added, because the
            // profile request goes out as the overlay appears.
            answers?.Invoke(context.World);
            UserProfileController? shown = null;
            AppApplication.AddSubController<UserProfileController>(parameter(), c => shown = c);
            context.Until(() =>
            {
                // A dialog on top is confirmed on each check, so that it can't keep the wait from
                // ending.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                return shown is { IsAlive: true } && Observations.Of(context.World).Overlays() == 0
                    && shown.ProfileWindow.CardsLoaded;
            }, name);
            then?.Invoke(shown!);
            if (settled != null) context.Until(() => settled(shown!) && Observations.Of(context.World).Overlays() == 0, name);
        }, 1.0, online: true);
}
