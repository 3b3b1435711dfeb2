/*
 * Checks who receives the back key: a BackKeyBindAction drawn in the current screen, a stacked
 * screen, or the screen's own back, which HomeScreen counts in Backs. Tests enter a screen, create
 * BackKeyService, and then either post Escape and run a frame or call Execute directly, which
 * skips the input path.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Shell.BackKey;

namespace Sorvell.Shell.Tests;

public sealed class BackKeyTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(GameStatus.init, 0)]
    [InlineData(GameStatus.tutorial, 0)]
    [InlineData(GameStatus.play, 1)]
    public void The_back_key_acts_only_for_a_player_past_the_tutorial(GameStatus? status, int backs)
    {
        using var w = new ShellWorld();
        Sorvell.Data.Settings.ServerConsts.IsOfflineMode = false; // offline, there is no player record and the key always acts
        var home = w.Enter<HomeScreen>();
        BackKeyService.Create();
        // A null status leaves the world without any player record.
        if (status is { } s) w.Player(s);
        // Empties what was recorded so far, so the later reading holds only the sounds of the key
        // press.
        w.Observed();
        w.Loop.Input.PostKey(Key.Escape);
        w.Frame();
        Assert.Equal(backs, home.Backs);
        Assert.Equal(backs == 0 ? [] : ["sound/se/back.wav.respack"], w.Observed().Sounds);
    }

    [Fact]
    public void Offline_the_back_key_acts_without_a_player_record()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        BackKeyService.Create();
        Sorvell.Data.Settings.ServerConsts.IsOfflineMode = true;
        w.Loop.Input.PostKey(Key.Escape);
        w.Frame();
        Assert.Equal(1, home.Backs);
    }

    [Fact]
    public void The_handler_drawn_last_in_the_current_screen_takes_the_key()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        BackKeyService.Create();
        w.Player(GameStatus.play);
        var taken = new List<string>();
        var panel = home.Canvas.AddChild(new Node("Panel"));
        panel.Attach(new BackKeyBindAction(() => taken.Add("panel")));
        var inner = panel.AddChild(new Node("Inner"));
        inner.Attach(new BackKeyBindAction(() => taken.Add("inner")));
        var earlier = new Node("Earlier");
        home.Canvas.Add(earlier);
        // Attached last but drawn first, so going by order of attachment would give a different
        // answer from going by order of drawing.
        earlier.SetAsFirstSibling();
        earlier.Attach(new BackKeyBindAction(() => taken.Add("earlier")));
        w.Frame();
        BackKeyService.SharedInstance.Execute();
        // An inactive node no longer takes the key. Switching off one handler after another passes
        // it from inner to panel to earlier, and finally to the screen itself.
        inner.Active = false;
        BackKeyService.SharedInstance.Execute();
        panel.Active = false;
        BackKeyService.SharedInstance.Execute();
        earlier.Active = false;
        BackKeyService.SharedInstance.Execute();
        Assert.Equal(["inner", "panel", "earlier"], taken);
        Assert.Equal(1, home.Backs);
    }

    [Fact]
    public void A_stacked_screen_takes_the_key_and_removes_itself_leaving_the_root_screens_handlers_alone()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        BackKeyService.Create();
        var rootHandler = 0;
        home.Canvas.Attach(new BackKeyBindAction(() => rootHandler++));
        Controllers.AppApplication.AddSubController<StackedScreen>(null, null);
        // The stacked screen does not count as open until it appears in Subs, so the key must wait
        // for it.
        w.Until(() => w.Subs.Count == 1);
        BackKeyService.SharedInstance.Execute();
        Assert.Empty(w.Subs);
        Assert.Equal((0, 0), (rootHandler, home.Backs));
    }
}
