/*
 * Checks the common header on its own, with player records built in memory. A nested fixture
 * starts an empty game, enters its world, puts the header on a canvas and runs one frame; a test
 * then hands over a record, runs another frame and reads the drawn texts. Sounds are collected in
 * batches, so a test empties them before the action it measures. The help address is tested as a
 * plain function, with no game running.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Screens.Header;
using Sorvell.Screens.StoryIndex;

namespace Sorvell.Flows.Tests;

/// <summary>The common header on a screen of its own, drawn from the player records a server answer would bring.</summary>
public sealed class HeaderTests
{
    sealed class Bar : IDisposable
    {
        readonly IDisposable _entered;

        public Bar()
        {
            Game = Pilot.Pilot.Empty();
            _entered = World.Enter(Game.World);
            Shell.BackKey.BackKeyService.Create();
            Header = Game.World.Loop.Scenes.CreateNow("HeaderTest").Add(new Canvas("HeaderTest")).AddChild(new CommonHeader());
            Game.Frames(1);
        }

        public Pilot.Pilot Game { get; }
        public CommonHeader Header { get; }

        /// <summary>A new player record, as an answer brings it: AP and BP as of now.</summary>
        public void Receive(int st, int maxSt, int bp, int credit = 2350)
        {
            // Both recovery stamps take the server's present time, so no recovery has built up
            // when the record arrives and 84 of 120 is drawn as 84/120.
            var now = Sorvell.Data.Settings.TimeService.SharedInstance.ServerDateTime.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
            UserService.SharedInstance.Receive(Entity.ConvertTo<User>(new Dictionary<string, object?>
            {
                ["id"] = "header",
                ["game_status"] = (int)GameStatus.play,
                ["st"] = st,
                ["st_updated_at"] = now,
                ["bp"] = bp,
                ["bp_updated_at"] = now,
                ["card_exp_pt"] = 500,
            }), credit, maxSt);
        }

        public List<string> Texts() => Game.Texts();

        /// <summary>
        /// Taking also empties: a second call returns only what was played since the first.
        /// </summary>
        public List<string> Sounds() => Observations.Of(Game.World).Take().Sounds;

        public void Dispose()
        {
            // Undoes the constructor in reverse: the world is left before the game that owns it is
            // disposed.
            _entered.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void The_windows_redraw_only_when_an_answer_replaces_the_player_and_a_full_gauge_reads_MAX()
    {
        using var bar = new Bar();
        bar.Receive(st: 84, maxSt: 120, bp: 2);
        bar.Game.Frames(1);
        Assert.Contains("84/120", bar.Texts());
        Assert.Contains(bar.Texts(), t => t.StartsWith("あと ", StringComparison.Ordinal));
        Assert.Equal(2, bar.Header.BpLamps);
        var timers = bar.Texts().Where(t => t.StartsWith("あと ", StringComparison.Ordinal)).ToList();

        // Time passing without a new record leaves the recovery times as they were drawn.
        bar.Game.Wait(90);
        Assert.Equal(timers, bar.Texts().Where(t => t.StartsWith("あと ", StringComparison.Ordinal)));

        // Healed above the maximum: shown as it stands, the timer reads MAX.
        bar.Receive(st: 125, maxSt: 120, bp: 5, credit: 99);
        bar.Game.Frames(1);
        Assert.Contains("125/120", bar.Texts());
        // Both gauges are full, 125 being past 120 and BP lighting five lamps, so MAX stands
        // twice.
        Assert.Equal(2, bar.Texts().Count(t => t == "MAX"));
        Assert.DoesNotContain(bar.Texts(), t => t.StartsWith("あと ", StringComparison.Ordinal));
        Assert.Equal(5, bar.Header.BpLamps);
        Assert.Contains("99", bar.Texts());
    }

    [Fact]
    public void The_menu_opens_with_tap_closes_with_back_and_its_story_entry_only_closes_it_on_the_story_index()
    {
        using var bar = new Bar();
        // Drops the sounds of the setup, so the comparison below sees only the two clicks.
        bar.Sounds();
        bar.Header.OnClickedMenuButton();
        Assert.True(bar.Header.MenuOpen);
        bar.Header.OnClickedMenuButton();
        Assert.False(bar.Header.MenuOpen);
        Assert.Equal(["tap", "back"], bar.Sounds().Select(SoundName));

        bar.Header.OnClickedMenuButton();
        bar.Game.Frames(1);
        Assert.Contains("ヘルプ", bar.Texts());
        // An empty scene bearing the story index's name is enough for the header to count as being
        // there; the entry then closes the menu with a single back sound.
        bar.Game.World.Loop.Scenes.CreateNow(StoryIndexController.SceneName);
        bar.Sounds();
        bar.Game.Tap("ストーリー").Frames(1);
        Assert.False(bar.Header.MenuOpen);
        Assert.Equal(["back"], bar.Sounds().Select(SoundName));
    }

    /// <summary>
    /// One base ends in a slash and the other does not, yet both give a single slash before help.
    /// The stamp keeps the clock of the given offset: 16:45:00 at +09:00 ends in 164500, not the
    /// UTC 074500.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5100/api/", "http://127.0.0.1:5100/api/help/index.html?20260514164500")]
    [InlineData("https://example.com/api", "https://example.com/api/help/index.html?20260514164500")]
    public void Help_opens_the_servers_help_page_stamped_with_the_local_time(string apiBase, string url) =>
        Assert.Equal(url, HeaderMenu.HelpUrl(apiBase, new DateTimeOffset(2026, 5, 14, 16, 45, 0, TimeSpan.FromHours(9))));

    /// <summary>
    /// Back is looked for first, so a code holding both words counts as back. A code with neither
    /// is returned whole and shows up in the failed comparison.
    /// </summary>
    static string SoundName(string code) => code.Contains("back", StringComparison.Ordinal) ? "back" : code.Contains("tap", StringComparison.Ordinal) ? "tap" : code;
}
