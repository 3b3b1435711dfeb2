using Sorvell.Engine.Core;
using Sorvell.Shell.Notifications;

namespace Sorvell.Shell.Tests.Notifications;

public sealed class DesktopNotifierTests
{
    [Fact]
    public void A_reminder_further_ahead_than_a_timer_can_wait_is_not_scheduled_and_replaces_the_old_one()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        using var _ = World.Enter(world);
        var notifier = DesktopNotifier.Of(world);
        notifier.SetLocalNotification(1, "AP", "全快", 3600);
        Assert.Equal([1], notifier.Scheduled);

        // About 228 days: what an account whose clock runs ahead of the device's can ask for.
        notifier.SetLocalNotification(1, "AP", "全快", 19_746_551);
        Assert.Empty(notifier.Scheduled);
    }
}
