using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

public sealed class MaintenanceTests
{
    static readonly DateTimeOffset Began = new(2026, 5, 14, 15, 0, 0, TimeSpan.FromHours(9));
    static readonly DateTimeOffset Ended = new(2026, 5, 14, 18, 30, 0, TimeSpan.FromHours(9));

    public static TheoryData<string?, DateTimeOffset, DateTimeOffset, string?, string?> Notices => new()
    {
        { "点検中", Began, Ended, "05月14日 15:00 〜 05月14日 18:30", "点検中" },
        { null, Began, DateTimeOffset.MinValue, "05月14日 15:00 〜 未定", null },
        { "点検中", DateTimeOffset.MinValue, Ended, null, "点検中" },
        { null, DateTimeOffset.MinValue, DateTimeOffset.MinValue, null, null },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void The_maintenance_screen_shows_the_period_it_knows_and_the_message(string? message, DateTimeOffset began, DateTimeOffset ended, string? period, string? content)
    {
        using var game = Pilot.Pilot.Empty();
        var screen = new MaintenanceController();
        game.World.Loop.Scenes.CreateNow("Maintenance").Add(screen);
        screen.View.Show(message, began, ended);
        game.Frame();
        var view = screen.View;
        Assert.Equal(period, view.TimeRange.ActiveInTree ? view.TimeRange.Text : null);
        Assert.Equal(content, view.Content.ActiveInTree && view.Content.Text.Length > 0 ? view.Content.Text : null);
        var plain = message == null && began == DateTimeOffset.MinValue && ended == DateTimeOffset.MinValue;
        Assert.Equal(plain ? 30 : 26, view.TopText.Format.Size);
        Assert.Equal(!plain, view.TextField.ActiveInTree);
    }
}
