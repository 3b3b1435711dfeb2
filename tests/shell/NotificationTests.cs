/*
 * Checks the reminders for recovered points from the manager down to the desktop notifier.
 * LocalNotificationManager keeps one entry per type with a delay, and DesktopNotifier holds the
 * ids that are really scheduled, so tests look at both. The world is online except where offline
 * behaviour is the subject.
 */
using System.Globalization;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Notifications;

namespace Sorvell.Shell.Tests;

public sealed class NotificationTests
{
    [Fact]
    public void Cancelling_all_notifications_also_cancels_the_scheduled_ones()
    {
        using var w = new ShellWorld(online: true);
        var manager = LocalNotificationManager.SharedInstance;
        var now = TimeService.SharedInstance.ServerDateTime;
        manager.SetNotification(NotificationType.RecoverSt, "AP", now.AddHours(1), "AP全回復");
        manager.SetNotification(NotificationType.RecoverBp, "BP", now.AddHours(2), "BP全回復");
        // The ids are sorted first because the order in which the notifier lists them does not
        // matter.
        Assert.Equal([1, 2], DesktopNotifier.Of(w.World).Scheduled.Order());
        manager.CancelAllNotifications();
        Assert.Empty(DesktopNotifier.Of(w.World).Scheduled);
        Assert.Empty(manager.Entries);
    }

    [Fact]
    public void The_delay_is_counted_on_the_servers_clock_and_a_past_time_gives_a_negative_delay()
    {
        using var w = new ShellWorld(online: true);
        // The device's clock runs three hours behind the server.
        TimeService.SharedInstance.Initialize(w.World.Wall.Now.AddHours(3));
        var server = TimeService.SharedInstance.ServerDateTime;
        var manager = LocalNotificationManager.SharedInstance;
        manager.SetNotification(NotificationType.RecoverBp, "BP", server.AddSeconds(90.7), "t");
        // The fraction is cut off, not rounded: 90.7 seconds ahead gives 90.
        Assert.Equal(90, manager.Entries[NotificationType.RecoverBp].Delay);
        manager.SetNotification(NotificationType.RecoverBp, "BP", server.AddSeconds(-5), "t");
        Assert.Equal(-5, manager.Entries[NotificationType.RecoverBp].Delay);
        // Setting the same type again replaced its entry instead of adding a second.
        Assert.Single(manager.Entries);
    }

    [Fact]
    public void Offline_nothing_is_scheduled()
    {
        using var w = new ShellWorld(online: false);
        LocalNotificationManager.SharedInstance.SetNotification(NotificationType.RecoverSt, "AP", w.World.Wall.Now.AddHours(1), "t");
        // Enabling must not bring anything back either, since offline no entry was kept.
        LocalNotificationManager.SharedInstance.Enable();
        Assert.Empty(LocalNotificationManager.SharedInstance.Entries);
        Assert.Empty(DesktopNotifier.Of(w.World).Scheduled);
    }

    [Fact]
    public void A_received_player_sets_or_cancels_the_recovery_notifications_by_the_settings()
    {
        using var w = new ShellWorld(online: true);
        var settings = LocalUserSetting.SharedInstance;
        settings.StNotification = true;
        settings.BpNotification = false;
        var manager = LocalNotificationManager.SharedInstance;
        // Set beforehand so that its absence at the end proves a cancellation, not merely that
        // nothing was set.
        manager.SetNotification(NotificationType.RecoverBp, "BP", w.World.Wall.Now.AddHours(1), "t");
        // With 10 of 100 points there is recovery left to wait for, so a reminder is due.
        UserService.SharedInstance.MaxSt = 100;
        var user = Entity.ConvertTo<User>(new OrderedDictionary<string, object?> { ["id"] = "p", ["st"] = 10, ["st_updated_at"] = w.World.Wall.Now.ToString("o", CultureInfo.InvariantCulture), ["bp"] = 1, ["bp_updated_at"] = w.World.Wall.Now.ToString("o", CultureInfo.InvariantCulture) })!;
        ApplicationEntry.OnReceiveUser(user);
        Assert.Equal([NotificationType.RecoverSt], manager.Entries.Keys);
    }
}
