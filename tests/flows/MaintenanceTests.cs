/*
 * Checks what the maintenance screen shows for different mixes of known and unknown message, start
 * and end. The screen is added to a scene of an empty game, filled through its view and read after
 * one frame. The table's cases hand the values over directly and expect fixed clock times; the
 * other test reads them out of a server answer and expects them in the machine's own time zone.
 */
using System.Globalization;
using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

public sealed class MaintenanceTests
{
    static readonly DateTimeOffset s_began = new(2026, 5, 14, 15, 0, 0, TimeSpan.FromHours(9));
    static readonly DateTimeOffset s_ended = new(2026, 5, 14, 18, 30, 0, TimeSpan.FromHours(9));

    /// <summary>
    /// DateTimeOffset.MinValue stands for a time that is not known. A missing end reads 未定, but a
    /// missing start hides the period even when the end is known. The last two columns are the
    /// expected period and message, where null means not shown.
    /// </summary>
    public static TheoryData<string?, DateTimeOffset, DateTimeOffset, string?, string?> Notices => new()
    {
        { "点検中", s_began, s_ended, "05月14日 15:00 〜 05月14日 18:30", "点検中" },
        { null, s_began, DateTimeOffset.MinValue, "05月14日 15:00 〜 未定", null },
        { "点検中", DateTimeOffset.MinValue, s_ended, null, "点検中" },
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
        // With all three values missing the text field is hidden and the heading is larger, 30
        // against 26.
        var plain = message == null && began == DateTimeOffset.MinValue && ended == DateTimeOffset.MinValue;
        Assert.Equal(plain ? 30 : 26, view.TopText.Format.Size);
        Assert.Equal(!plain, view.TextField.ActiveInTree);
    }

    [Fact]
    public void A_period_the_server_sends_in_its_own_zone_is_shown_in_the_players_clock()
    {
        using var game = Pilot.Pilot.Empty();
        var answer = new Sorvell.Protocol.Core.EmptyResponse();
        answer.Initialize(new OrderedDictionary<string, object?>
        {
            ["app_status_code"] = 1000L,
            ["maintenance"] = new OrderedDictionary<string, object?> { ["message"] = "点検中", ["began_at"] = "2026-05-14T15:00:00+09:00", ["ended_at"] = "2026-05-14T18:30:00+09:00" },
        }, 200);
        var screen = new MaintenanceController();
        game.World.Loop.Scenes.CreateNow("Maintenance").Add(screen);
        screen.View.Show(answer.Maintenance!.Message, answer.Maintenance.BeganAt, answer.Maintenance.EndedAt);
        game.Frame();

        // On a machine in UTC, 15:00 at +09:00 becomes 06:00. The invariant culture keeps the
        // colon from turning into a local time separator.
        string Clock(DateTimeOffset at) => TimeZoneInfo.ConvertTime(at, TimeZoneInfo.Local).ToString("MM月dd日 HH:mm", CultureInfo.InvariantCulture);
        Assert.Equal(Clock(s_began) + " 〜 " + Clock(s_ended), screen.View.TimeRange.Text);
        // Anywhere but in the server's zone the player's clock is not the server's.
        if (TimeZoneInfo.Local.GetUtcOffset(s_began) != s_began.Offset)
            Assert.DoesNotContain("15:00", screen.View.TimeRange.Text, StringComparison.Ordinal);
    }
}
